using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using Gravewood.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Gravewood.Desktop;

/// <summary>
/// The window: runs the engine's frame at 64 per second, lets the host modules read devices, draw and
/// play sound, and maps the 1280x720 reference view into the window with bars where the shapes differ.
/// </summary>
public sealed class GravewoodGame : Game
{
    public const int ReferenceWidth = 1280, ReferenceHeight = 720; // pixels
    const int FramesPerSecond = 64;

    readonly GraphicsDeviceManager graphics;
    readonly RunOptions options;
    readonly List<IHostModule> modules = new();
    readonly Stopwatch clock = new();
    long lastTicks;
    int framesRun;
    bool fullscreenKeyWasDown;

    /// <summary>The process exit status once Run returns.</summary>
    public int exitCode { get; private set; }

    /// <summary>Where the reference view lands in the window: pixels = offset + reference * scale.</summary>
    public float viewScale { get; private set; } = 1f;
    public Vector2 viewOffset { get; private set; }

    public GraphicsDeviceManager Graphics => graphics;

    public GravewoodGame(RunOptions options)
    {
        this.options = options;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = ReferenceWidth,
            PreferredBackBufferHeight = ReferenceHeight,
            SynchronizeWithVerticalRetrace = false,
            IsFullScreen = options.fullscreen,
            // a borderless desktop-sized window: no mode switch, alt-tab stays quick
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / FramesPerSecond);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Gravewood";
        Activated += (_, _) => Focus(true);
        Deactivated += (_, _) => Focus(false);
    }

    static void Focus(bool focused)
    {
        if (focused != Platform.isFocused) Log.Info(focused ? "window focused" : "window lost the focus");
        Platform.SetApplicationFocus(focused);
    }

    /// <summary>The host's parts, in the order they run each frame; each plugs in with one line.</summary>
    ScriptedInput? script;
    ScriptRecorder? recorder;

    void AddModules()
    {
        modules.Add(new DeviceReader());
        modules.Add(new Drawing());
        modules.Add(new AudioOutput(options.audioCapture));
    }

    protected override void Initialize()
    {
        base.Initialize();
        Platform.targetFrameRate = FramesPerSecond;
        Platform.vSyncCount = 0;
        HostPlatform.Install(Exit);
        // a played game is not a replay: only scripted runs (or a given seed) start from a fixed seed
        bool replayable = options.script != null || options.record != null;
        Gravewood.Engine.Random.InitState(options.seed ?? (replayable ? RunOptions.DefaultSeed : Environment.TickCount));
        RunStore.Open(options.prefsFile ?? RunStore.defaultPath);
        foreach (var (key, text, number) in options.sets)
        {
            if (text != null) RunStore.SetString(key, text);
            else RunStore.SetInt(key, number);
        }
        if (options.level is { } level) RunStore.SelectLevel(level);
        if (options.world is { } world) RunStore.SelectWorld(world);
        if (options.script != null) script = new ScriptedInput(options.script);
        if (options.record != null) recorder = new ScriptRecorder(ScriptRecorder.Header(options));
        AddModules();
        foreach (var m in modules) m.Initialize(this);
        GameSetup.Install();
        SceneLoader.LoadSceneNow(options.scene);
        Log.Info($"window {GraphicsDevice.PresentationParameters.BackBufferWidth}x{GraphicsDevice.PresentationParameters.BackBufferHeight}, {GraphicsDevice.Adapter.Description}");
        clock.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        // the framework may run several updates before a draw: --frames N means N engine frames exactly
        if (options.frames > 0 && framesRun >= options.frames)
        {
            base.Update(gameTime);
            return;
        }
        // the engine gets the real time since the last frame; a stall (a dragged window, a debugger) is cut short
        long now = clock.ElapsedTicks;
        float dt = (float)((now - lastTicks) / (double)Stopwatch.Frequency);
        lastTicks = now;
        dt = Math.Clamp(dt, 0f, Time.maximumDeltaTime);
        // a recorded window plays fixed frames too, so its script replays to the bit
        if (recorder != null) dt = HeadlessRunner.FrameTime;
        if (script != null)
        {
            // a scripted window replays exactly what the headless runner plays: fixed frames, scripted input
            dt = HeadlessRunner.FrameTime;
            try { script.Apply(framesRun * HeadlessRunner.FrameTime); }
            catch (RunnerError e)
            {
                Log.Error($"script: {e.Message}");
                script = null;
            }
            // the script's "end" closes the window as it ends a headless run (the last picture is kept if asked for)
            if (script is { ended: true } && options.frames == 0) options.frames = framesRun + 1;
        }

        UpdateView();
        ToggleFullscreenOnKeys();
        foreach (var m in modules) m.BeforeFrame(dt);
        FrameLoop.Frame(dt);
        recorder?.AfterFrame();
        framesRun++;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(XnaColor.Black);
        foreach (var m in modules) m.Draw();
        base.Draw(gameTime);
        if (options.frames > 0 && framesRun >= options.frames)
        {
            if (options.screenshot != null) SaveScreenshot(options.screenshot);
            Exit();
        }
    }

    void UpdateView()
    {
        var pp = GraphicsDevice.PresentationParameters;
        float scale = MathF.Min(pp.BackBufferWidth / (float)ReferenceWidth, pp.BackBufferHeight / (float)ReferenceHeight);
        if (scale <= 0f) scale = 1f;
        viewScale = scale;
        viewOffset = new Vector2((pp.BackBufferWidth - ReferenceWidth * scale) / 2f, (pp.BackBufferHeight - ReferenceHeight * scale) / 2f);
    }

    /// <summary>The reference view's rectangle in window pixels.</summary>
    public Rectangle ViewRectangle => new((int)viewOffset.X, (int)viewOffset.Y, (int)MathF.Round(ReferenceWidth * viewScale), (int)MathF.Round(ReferenceHeight * viewScale));

    void ToggleFullscreenOnKeys()
    {
        if (!IsActive) return;
        var k = Keyboard.GetState();
        bool down = k.IsKeyDown(Keys.F11) || ((k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt)) && k.IsKeyDown(Keys.Enter));
        if (down && !fullscreenKeyWasDown)
        {
            graphics.IsFullScreen = !graphics.IsFullScreen;
            if (!graphics.IsFullScreen)
            {
                graphics.PreferredBackBufferWidth = ReferenceWidth;
                graphics.PreferredBackBufferHeight = ReferenceHeight;
            }
            graphics.ApplyChanges();
        }
        fullscreenKeyWasDown = down;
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

    protected override void UnloadContent()
    {
        SaveRecording();
        double seconds = clock.Elapsed.TotalSeconds;
        if (seconds > 0) Log.Info($"{framesRun} frames in {seconds:0.00} s ({framesRun / seconds:0.0} per second)");
        foreach (var m in modules) m.Dispose();
        modules.Clear();
        RunStore.Close();
        base.UnloadContent();
    }
}
