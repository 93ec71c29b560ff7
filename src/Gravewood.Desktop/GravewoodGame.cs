using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Gravewood.Engine.Rendering;
using Gravewood.Engine.Storage;
using Gravewood.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Gravewood.Desktop;

/// <summary>
/// The window: runs the engine's frame in fixed frames of 1/64 s as the headless runner does, presents at
/// the display's pace (vertical sync, or the sleeping limiter), draws between the last two simulation
/// states, and maps the 1280x720 reference view into the window with bars where the shapes differ.
/// </summary>
public sealed class GravewoodGame : Game
{
    public const int ReferenceWidth = 1280, ReferenceHeight = 720; // pixels
    const int FramesPerSecond = 64;
    // where the display reports no refresh rate
    const int AssumedRefresh = 60; // Hz

    readonly GraphicsDeviceManager graphics;
    readonly RunOptions options;
    readonly Task preload;
    readonly List<IHostModule> modules = new();
    readonly Stopwatch clock = new();
    readonly FramePacer pacer;
    readonly FrameTimes frameTimes = new();
    // what the player sees: the time from one present to the next, every wait included
    readonly FrameTimes presentIntervals = new();
    long lastPresentAt = -1;
    // clock ticks when this present's update began and its drawing ended (a last screenshot not counted)
    long workBegan, logicBegan, logicDoneAt, drawnAt;
    // with --debug-log, a present whose work passes this is logged with its parts, to find a hitch's cause
    const double SlowPresent = 8; // ms
    (double cpuMs, long waits, long preempted, long faults) usageAtBegin;
    int framesRun, presents;
    Scene? shownScene;
    bool restartAfterPresent;
    double mainThreadAtFirst = -1, processAtFirst, firstPresentAt;
    // the engine frame after which a --frames run closes (0: when the window closes); a script's end or failure stops at once
    int lastFrame;
    bool stopped;
    Point windowedSize = new(ReferenceWidth, ReferenceHeight), windowedPosition;
    ScriptedInput? script;
    Drawing? drawing;
    ScriptRecorder? recorder;

    /// <summary>The process exit status once Run returns.</summary>
    public int exitCode { get; private set; }

    /// <summary>Real seconds between the newest simulation state and the picture being drawn; null draws the state as it is (the last picture of a run).</summary>
    public float? drawSince { get; private set; }

    /// <summary>True while F3's physics view is on.</summary>
    public bool physicsView { get; private set; }

    public GraphicsDeviceManager Graphics => graphics;

    /// <param name="preload">Builds the first scene (<see cref="BuildFirstScene"/>); waited for before the host's parts are made.</param>
    public GravewoodGame(RunOptions options, Task preload)
    {
        this.options = options;
        this.preload = preload;
        lastFrame = options.frames;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = ReferenceWidth,
            PreferredBackBufferHeight = ReferenceHeight,
            SynchronizeWithVerticalRetrace = true,
            // a borderless desktop-sized window: no mode switch, alt-tab stays quick
            HardwareModeSwitch = false,
        };
        // the logic's fixed frames are counted by the pacer: the framework's own fixed step polls the clock
        IsFixedTimeStep = false;
        pacer = new FramePacer(() => clock.ElapsedTicks, Stopwatch.Frequency, ThreadSleep.For);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Gravewood";
        Window.ClientSizeChanged += (_, _) => FollowWindowSize();
        Window.KeyDown += (_, e) => OnKeyDown(e.Key);
        Window.KeyUp += (_, e) => held.Remove(e.Key);
        Activated += (_, _) => Focus(true);
        Deactivated += (_, _) => Focus(false);
    }

    static void Focus(bool focused)
    {
        if (focused != Platform.isFocused) Log.Info(focused ? "window focused" : "window lost the focus");
        Platform.SetApplicationFocus(focused);
    }

    /// <summary>The host's parts, in the order they run each frame; each plugs in with one line.</summary>
    void AddModules()
    {
        // a scripted window plays the script alone: the real devices would overwrite its keys
        if (script == null) modules.Add(new DeviceReader());
        drawing = new Drawing();
        modules.Add(drawing);
        modules.Add(new PhysicsOverlay());
        modules.Add(new AudioOutput(options.audioCapture));
    }

    protected override void Initialize()
    {
        Log.Debug($"start-up: window made at {SinceStart.Ms:0} ms");
        base.Initialize();
        HostPlatform.Install(Exit);
        // the first scene was built on a worker while the window was made (a fault building it, or opening
        // the store, is raised here)
        preload.GetAwaiter().GetResult();
        if (options.script != null) script = new ScriptedInput(options.script);
        if (options.record != null) recorder = new ScriptRecorder(ScriptRecorder.Header(options));
        if (options.physicsView) ShowPhysics(true);
        ApplyPacing();
        AddModules();
        foreach (var m in modules)
        {
            m.Initialize(this);
            Log.Debug($"start-up: {m.GetType().Name} ready at {SinceStart.Ms:0} ms");
        }
        Log.Debug($"start-up: window and host parts ready at {SinceStart.Ms:0} ms");
        Log.Info($"window {GraphicsDevice.PresentationParameters.BackBufferWidth}x{GraphicsDevice.PresentationParameters.BackBufferHeight}, {GraphicsDevice.Adapter.Description}");
        // the GL surface keeps the window's first size until a buffer swap: one swap while the window is still
        // hidden, so the first picture shown fills the window instead of a corner of it
        GraphicsDevice.Clear(XnaColor.Black);
        GraphicsDevice.Present();
        clock.Start();
    }

    /// <summary>
    /// Everything the first scene needs before it is built, then the scene: the engine's part of the
    /// start-up, which touches neither the window nor GL, so a worker does it while they are made.
    /// <paramref name="storeRead"/> opens the store (<see cref="OpenStore"/>) and may read what the scene needs.
    /// </summary>
    public static void BuildFirstScene(RunOptions options, Task storeRead)
    {
        Platform.targetFrameRate = FramesPerSecond;
        // a played game is not a replay: only scripted runs (or a given seed) start from a fixed seed
        // a recorded game is replayed later, so it starts from the runner's seed too
        bool replayable = options.script != null || options.record != null;
        Gravewood.Engine.Random.InitState(options.seed ?? (replayable ? RunOptions.DefaultSeed : Environment.TickCount));
        AdStandIn.Reset();
        storeRead.GetAwaiter().GetResult();
        foreach (var (key, text, number) in options.sets)
        {
            if (text != null) RunStore.SetString(key, text);
            else RunStore.SetInt(key, number);
        }
        if (options.level is { } level) RunStore.SelectLevel(level);
        if (options.world is { } world) RunStore.SelectWorld(world);
        Gravewood.Engine.Physics.PhysicsDebug.enabled = options.physicsView;
        GameSetup.Install();
        SceneLoader.LoadSceneNow(options.scene);
        Log.Debug($"start-up: scene {options.scene} built at {SinceStart.Ms:0} ms");
        if (options.script == null) DeviceReader.MatchKeys();
    }

    /// <summary>The preferences the run uses: scripted and test runs never touch the player's saves unless a file is named.</summary>
    public static void OpenStore(RunOptions options)
    {
        if (options.prefsFile != null) RunStore.Open(options.prefsFile);
        else if (options.script != null || options.sets.Count > 0) RunStore.UseInMemory();
        else RunStore.Open(RunStore.defaultPath);
    }

    /// <summary>Vertical sync (on unless turned off) and the frame cap, from the command line or the stored settings.</summary>
    void ApplyPacing()
    {
        bool vsync = options.vsync ?? Preferences.GetInt(FramePacingSetting.VsyncKey, 1) != 0;
        int cap = options.maxFps ?? Math.Clamp(Preferences.GetInt(FramePacingSetting.MaxFpsKey, 0), 0, 1000);
        // the settings' FRAMES row changes these while the game runs
        Platform.presentVsync = vsync;
        Platform.maxPresentRate = cap;
        refresh = Sdl.RefreshRate(Window.Handle);
        if (refresh <= 0) refresh = AssumedRefresh;
        FollowPacingSetting();
    }

    bool? appliedVsync;
    int appliedCap = -1, refresh;

    void FollowPacingSetting()
    {
        if (Platform.presentVsync == appliedVsync && Platform.maxPresentRate == appliedCap) return;
        appliedVsync = Platform.presentVsync;
        appliedCap = Platform.maxPresentRate;
        bool vsync = Platform.presentVsync;
        graphics.SynchronizeWithVerticalRetrace = vsync;
        graphics.ApplyChanges();
        // a cap holds only with sync off: with sync on the display sets the pace
        pacer.Configure(vsync, refresh, vsync ? 0 : appliedCap);
        Log.Info($"display {refresh} Hz; vsync {(vsync ? "on" : "off")}{(!vsync && appliedCap > 0 ? $", at most {appliedCap} frames a second" : "")}");
    }

    protected override void Update(GameTime gameTime)
    {
        FollowPacingSetting();
        // fullscreen waits for the first frame: a window made fullscreen before it is shown comes back at its first size
        if (options.fullscreen && presents == 0) SetFullscreen(true);
        workBegan = clock.ElapsedTicks;
        if (Log.debugEnabled) usageAtBegin = ThreadUsage.Now();
        // the window has this picture's size by now (resizes come with the events): the picture may be begun
        foreach (var m in modules) m.BeginPicture();
        logicBegan = clock.ElapsedTicks;
        int due = pacer.BeginPresent();
        for (int k = 0; k < due && !Finished; k++)
        {
            RunLogicFrame();
            // a scene loading a step a frame shows each step, and one just switched to is shown at once: neither
            // catches up on the time the loading took (the pacer starts again after the present)
            if (SceneLoader.isLoading || SceneLoader.activeScene != shownScene)
            {
                restartAfterPresent = true;
                break;
            }
        }
        logicDoneAt = clock.ElapsedTicks;
        drawSince = Finished ? null : (float)pacer.sinceLastFrame;
        base.Update(gameTime);
    }

    bool Finished => stopped || (lastFrame > 0 && framesRun >= lastFrame);

    /// <summary>One engine frame of exactly 1/64 s: the same frames, with the same input, as a headless run.</summary>
    void RunLogicFrame()
    {
        if (script != null)
        {
            try { script.Apply(framesRun * HeadlessRunner.FrameTime); }
            catch (RunnerError e)
            {
                // as the headless runner: the run failed, named with the script's line
                Log.Error($"script: {e.Message}");
                Console.Error.WriteLine($"gravewood: {e.Message}");
                exitCode = 1;
                script = null;
                stopped = true;
                return;
            }
            // the script's "end" closes the window where it ends a headless run (the last picture is kept if asked for)
            if (script.ended)
            {
                stopped = true;
                return;
            }
        }
        foreach (var m in modules) m.BeforeFrame(HeadlessRunner.FrameTime);
        FrameLoop.Frame(HeadlessRunner.FrameTime);
        recorder?.AfterFrame();
        framesRun++;
    }

    protected override void Draw(GameTime gameTime)
    {
        // no clear here: the drawing clears the whole picture to the camera's colour and paints the bars black
        foreach (var m in modules) m.Draw();
        base.Draw(gameTime);
        drawnAt = clock.ElapsedTicks;
        if (Finished)
        {
            if (options.screenshot != null) SaveScreenshot(options.screenshot);
            Exit();
        }
    }

    protected override void EndDraw()
    {
        // the clear that began the picture waited for the display server: that is the present's, not the frame's work
        double work = (drawnAt - workBegan - (drawing?.clearTicks ?? 0)) * 1000.0 / Stopwatch.Frequency;
        frameTimes.Add(work);
        if (Log.debugEnabled && work > SlowPresent && presents > 0)
        {
            // the thread's own work, a wait (a lock, the driver, the display server) or other work taking the CPU: each hitch has its own cure
            var u = ThreadUsage.Now();
            Log.Debug($"present {presents + 1}: {work:0.0} ms ({(logicDoneAt - logicBegan) * 1000.0 / Stopwatch.Frequency:0.0} logic, frame {framesRun}, {GC.CollectionCount(0)} collections so far; "
                + $"{u.cpuMs - usageAtBegin.cpuMs:0.0} ms on the CPU, {u.waits - usageAtBegin.waits} waits, {u.preempted - usageAtBegin.preempted} preemptions, {u.faults - usageAtBegin.faults} page faults)");
        }
        pacer.WaitToPresent();
        base.EndDraw();
        long presentedAt = clock.ElapsedTicks;
        if (lastPresentAt >= 0) presentIntervals.Add((presentedAt - lastPresentAt) * 1000.0 / Stopwatch.Frequency);
        lastPresentAt = presentedAt;
        presents++;
        if (presents == 1)
        {
            Log.Info($"first frame shown {SinceStart.Ms:0} ms after the process started");
            mainThreadAtFirst = MainThreadCpu.Seconds();
            processAtFirst = ProcessCpuSeconds();
            firstPresentAt = clock.Elapsed.TotalSeconds;
            // the first picture first, the rest after: the sound effects are synthesized on a worker, not when first played
            Task.Run(Gravewood.Engine.Audio.SoundLibrary.MakeAll);
        }
        // a new scene's first picture came after building it: its logic starts from here rather than rushing
        // through the frames the build took, which would make the next present the longest
        if (SceneLoader.activeScene != shownScene || restartAfterPresent)
        {
            shownScene = SceneLoader.activeScene;
            restartAfterPresent = false;
            pacer.Restart();
        }
        bool wasMissing = pacer.vsyncMissing;
        pacer.EndPresent();
        if (pacer.vsyncMissing && !wasMissing)
        {
            Log.Info("the display does not hold presents to its refresh: pacing with a sleeping limiter");
            // a sync the driver only pretends to keep can still cost it time at each present
            graphics.SynchronizeWithVerticalRetrace = false;
            graphics.ApplyChanges();
        }
    }

    // the window's own keys act on the key event itself, so a tap shorter than a frame still counts; held keys repeat and are ignored
    readonly HashSet<Keys> held = new();

    void OnKeyDown(Keys key)
    {
        if (!held.Add(key)) return;
        var k = Keyboard.GetState();
        bool alt = held.Contains(Keys.LeftAlt) || held.Contains(Keys.RightAlt) || k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt);
        if (key == Keys.F11 || (key == Keys.Enter && alt)) SetFullscreen(!fullscreen);
        else if (key == Keys.F3) ShowPhysics(!physicsView);
    }

    public void ShowPhysics(bool on)
    {
        physicsView = on;
        Gravewood.Engine.Physics.PhysicsDebug.enabled = on;
    }

    /// <summary>True while the window covers the whole display.</summary>
    public bool fullscreen { get; private set; }

    /// <summary>
    /// Fullscreen is a borderless window at the desktop's own resolution, placed over the whole display (no
    /// mode switch: alt-tab stays quick, and it works with or without a window manager); leaving it puts
    /// the window back at its last size and place.
    /// </summary>
    public void SetFullscreen(bool on)
    {
        if (on == fullscreen) return;
        fullscreen = on;
        if (on)
        {
            windowedSize = new Point(graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
            windowedPosition = Window.Position;
            var desktop = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            Window.IsBorderless = true;
            graphics.PreferredBackBufferWidth = desktop.Width;
            graphics.PreferredBackBufferHeight = desktop.Height;
            graphics.ApplyChanges();
            Window.Position = Point.Zero;
        }
        else
        {
            Window.IsBorderless = false;
            graphics.PreferredBackBufferWidth = windowedSize.X;
            graphics.PreferredBackBufferHeight = windowedSize.Y;
            graphics.ApplyChanges();
            Window.Position = windowedPosition;
        }
        Log.Info($"{(on ? "fullscreen" : "windowed")} {graphics.PreferredBackBufferWidth}x{graphics.PreferredBackBufferHeight}");
    }

    /// <summary>A window the player resized gets a back buffer of its new size, so the letterbox fits it.</summary>
    void FollowWindowSize()
    {
        if (fullscreen) return;
        var size = Window.ClientBounds;
        if (size.Width <= 0 || size.Height <= 0) return;
        if (size.Width == graphics.PreferredBackBufferWidth && size.Height == graphics.PreferredBackBufferHeight) return;
        graphics.PreferredBackBufferWidth = size.Width;
        graphics.PreferredBackBufferHeight = size.Height;
        graphics.ApplyChanges();
    }

    /// <summary>The headless runner's report of the run's end state, so a window run can be checked against a headless one.</summary>
    void WriteReport(string target)
    {
        var report = RunReport.Collect();
        report.unsaved = RunStore.UnsavedKeys;
        if (target == "-") { Console.Out.WriteLine(report.ToJson()); return; }
        try
        {
            // as the runner writes it: whole or not at all, and never over a device or a link
            AtomicFile.Write(target, report.Write);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"{target}: cannot write the report: {e.Message}");
            exitCode = 1;
        }
    }

    void SaveRecording()
    {
        if (recorder == null || options.record == null) return;
        string? place = ScriptRecorder.PlayerPlace();
        try
        {
            recorder.Save(options.record, place != null ? $"the window ended at frame {framesRun} with the player at {place}" : null);
            Log.Info($"recorded {framesRun} frames to {options.record}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"cannot write the recording {options.record}: {e.Message}");
            exitCode = 1;
        }
        recorder.Dispose();
        recorder = null;
    }

    void SaveScreenshot(string path)
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var pixels = new XnaColor[w * h];
        GraphicsDevice.GetBackBufferData(pixels);
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            using var texture = new Texture2D(GraphicsDevice, w, h);
            texture.SetData(pixels);
            using var file = File.Create(path);
            texture.SaveAsPng(file, w, h);
            Log.Info($"screenshot {path} ({w}x{h})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"cannot save the screenshot {path}: {e.Message}");
            exitCode = 1;
        }
    }

    static double ProcessCpuSeconds()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalSeconds;
    }

    protected override void UnloadContent()
    {
        SaveRecording();
        double seconds = clock.Elapsed.TotalSeconds;
        if (seconds > firstPresentAt && presents > 1) Log.Info($"{framesRun} frames and {presents} presents in {seconds:0.00} s ({(presents - 1) / (seconds - firstPresentAt):0.0} presents a second after the first)");
        if (presents > 1 && mainThreadAtFirst >= 0 && MainThreadCpu.Seconds() is var cpu and >= 0)
            Log.Info($"main thread {(cpu - mainThreadAtFirst) * 1000 / (presents - 1):0.00} ms of CPU a present after the first");
        // every thread: a software rasterizer shades the pixels on threads of its own
        if (presents > 1) Log.Info($"process {(ProcessCpuSeconds() - processAtFirst) * 1000 / (presents - 1):0.00} ms of CPU a present after the first, all threads");
        if (frameTimes.Summary() is { } f)
            Log.Info($"update and draw a present after the first (the swap left out, and the clear that begins a picture, where the driver waits for the display server): median {f.p50:0.00} ms, p99 {f.p99:0.00} ms, max {f.max:0.00} ms (present {f.maxAt + 1} of {frameTimes.Count})");
        // the first interval follows the level's first picture, which a new scene's pacing restarts after
        if (presentIntervals.Summary() is { } g)
            Log.Info($"present to present: median {g.p50:0.00} ms, p99 {g.p99:0.00} ms, max {g.max:0.00} ms (interval {g.maxAt + 1} of {presentIntervals.Count})");
        var gc = GC.GetGCMemoryInfo();
        Log.Info($"peak resident memory {PeakMemory.Megabytes():0} MB (managed heap {gc.HeapSizeBytes / 1048576.0:0} MB, {gc.TotalCommittedBytes / 1048576.0:0} MB committed, {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections)");
        if (options.reportGiven) WriteReport(options.report);
        foreach (var m in modules) m.Dispose();
        modules.Clear();
        RunStore.Close();
        base.UnloadContent();
    }
}
