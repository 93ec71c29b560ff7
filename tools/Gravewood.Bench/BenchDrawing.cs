/*
 * Opens a real window, fills a scene with sprites and a settings-style panel, and times the engine
 * frame and the drawing both together and apart. The engine frame produces the current draw list,
 * and the renderer then submits that list to the GPU, so the two must run in that order. Build
 * makes the scene through Img and Label, which place UI elements relative to their parent. Only
 * the whole-frame figure decides the result; the separate timings and the processor time are
 * printed to show where the cost lies.
 */
using System;
using System.IO;
using Gravewood.Desktop;
using Gravewood.Engine;
using Gravewood.Engine.Rendering;
using Gravewood.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using V2 = System.Numerics.Vector2;
using V3 = System.Numerics.Vector3;
using EColor = Gravewood.Engine.Color;

namespace Gravewood.Bench;

/// <summary>
/// A 1280x720 window drawing 2000 sprites from one atlas (a tenth of them moving) under a full UI
/// panel: the engine frame, the draw list submitted to the GPU and the present, timed together.
/// Run under Xvfb: xvfb-run -a -s "-screen 0 1280x720x24" with SDL_VIDEODRIVER=x11.
/// </summary>
public sealed class BenchDrawing : IBench
{
    const int Sprites = 2000;

    public string Name => "drawing";
    public string Summary => $"{Sprites} sprites from one atlas and a UI panel at 1280x720 (needs a display or Xvfb)";

    public int Run(string[] args)
    {
        using var game = new BenchGame();
        // The first frame initializes the game and creates the graphics device, which the renderer
        // and letterbox below need.
        game.RunOneFrame();
        Build();
        var device = game.GraphicsDevice;
        // Declared after the game, so it is disposed first, while the device still exists.
        using var renderer = new DrawListRenderer(device, TextDrawer.FindFont());
        // Takes the size the device reports, which need not be the size requested in BenchGame.
        var box = new Letterbox(device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);

        // Game time advances by a fixed 1/64 s per call however long the call takes, so the
        // simulated work doesn't depend on the machine's speed.
        void Engine() => FrameLoop.Frame(1f / 64f);
        void Draw()
        {
            device.Clear(Microsoft.Xna.Framework.Color.Black);
            renderer.Draw(DrawList.Current, box);
            device.Present();
        }
        // The delegates are created once here, so that creating them isn't counted as allocation
        // in the measured steps.
        Action whole = () => { Engine(); Draw(); };
        Action engineOnly = Engine;
        var total = Measure.Steps(whole, warmup: 200, samples: 600);
        // A separate pass of 600 frames, run after the timed one so that the scene and renderer
        // are already warm.
        double cpuMs = CpuPerFrame(whole, 600);
        var engine = Measure.Steps(engineOnly, warmup: 50, samples: 600);
        // Draws the list left by the last engine frame again and again, without a present, which
        // isolates the cost of submission.
        Action submit = () => { device.Clear(Microsoft.Xna.Framework.Color.Black); renderer.Draw(DrawList.Current, box); };
        var draw = Measure.Steps(submit, warmup: 50, samples: 300);
        var list = DrawList.Current;
        Console.WriteLine($"{Sprites} sprites + UI panel at {box.windowWidth}x{box.windowHeight}: {list.itemCount} items, {list.vertexCount} vertices, {renderer.drawCalls} draw calls, font {renderer.Text.fontFile ?? "built-in"}");
        Measure.Print("engine frame (update + draw list)", engine);
        Measure.Print("draw list to the GPU (no present)", draw);
        Measure.Print("whole frame (engine + GPU submit + present)", total);
        // the software rasterizer shades on threads of its own: the main thread's wall is not the machine's cost
        Console.WriteLine($"whole frame, CPU over all threads of the process: {cpuMs:0.00} ms a frame");
        // The byte check covers engine, submission and present together, so an allocation in any
        // of them fails the run.
        bool ok = total.medianMs <= 6.0 && total.bytesPerStep == 0;
        Console.WriteLine(ok ? "target met: median <= 6 ms, 0 bytes per frame" : "TARGET MISSED: median <= 6 ms and 0 bytes per frame");
        return ok ? 0 : 1;
    }

    sealed class BenchGame : Game
    {
        readonly GraphicsDeviceManager graphics;

        public BenchGame()
        {
            // With vertical sync off, present doesn't wait for the display's refresh, which would
            // otherwise hide the real cost in the timing.
            graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720, SynchronizeWithVerticalRetrace = false };
            IsFixedTimeStep = false;
        }
    }

    /// <summary>
    /// Keeps a tenth of the sprites changing, so their positions can't stay the same from frame to
    /// frame.
    /// </summary>
    sealed class Drifter : Behaviour
    {
        public float phase;
        protected override void Update()
        {
            var p = transform.localPosition;
            // Adds at most 0.01 units per frame in either direction; the phase keeps the sprites
            // from moving in step.
            p.Y += MathF.Sin(Engine.Time.time * 2f + phase) * 0.01f;
            transform.localPosition = p;
        }
    }

    static void Build()
    {
        FrameLoop.ResetAll();
        Atlases.root = Gravewood.Engine.Content.Folder("art");
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 9f;
        cam.transform.position = new V3(0, 0, -10);
        // level-sized pickups and effects: coins, sparkles, drops, spikes, boxes
        string[] names = { "coin/spin_0", "coin/spin_1", "coin/spin_2", "star_particle", "blood/drop", "spikes", "coin/sparkle_0", "box/whole" };
        // A fixed seed gives the same layout on each run, which keeps results comparable.
        var rnd = new System.Random(5);
        for (int i = 0; i < Sprites; i++)
        {
            var go = new GameObject("s" + i);
            go.transform.position = new V3((float)(rnd.NextDouble() * 31 - 15.5), (float)(rnd.NextDouble() * 17 - 8.5), 0);
            var sr = go.AddComponent<SpriteRenderer>();
            // Eight names in turn over 2000 sprites give 250 of each.
            sr.sprite = Atlases.GetSprite("items/" + names[i % names.Length]);
            // The upper bound is exclusive, so orders run from 0 to 9 and mix the different
            // pictures within each layer.
            sr.sortingOrder = rnd.Next(0, 10);
            // Picks 200 sprites, with phases 0, 10, 20 and so on.
            if (i % 10 == 0) go.AddComponent<Drifter>().phase = i;
        }

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // (640, 360) is the middle of a 1280x720 canvas; the children below are placed from the
        // panel's own middle.
        var panel = Img(canvas.transform, "ui/panel/main", new V2(640, 360), new V2(720, 480));
        Label(panel.transform, "Settings", 44, new V2(0, 190), new V2(600, 60));
        Label(panel.transform, "Music volume", 26, new V2(-160, 110), new V2(300, 40));
        var slider = Img(panel.transform, null, new V2(-20, 60), new V2(420, 36)).gameObject.AddComponent<Slider>();
        slider.fillRect = Img(slider.transform, null, V2.Zero, V2.Zero).rectTransform.Stretch(4);
        slider.value = 0.75f;
        var toggle = Img(panel.transform, "ui/switch/on", new V2(-170, -30), new V2(120, 60)).gameObject.AddComponent<Toggle>();
        toggle.isOn = true;
        Label(panel.transform, "Sound effects on", 24, new V2(40, -30), new V2(300, 40));
        var dial = Img(panel.transform, "ui/dial", new V2(250, -40), new V2(120, 120));
        dial.type = Image.Type.Filled;
        dial.fillAmount = 0.65f;
        // The first pass makes the green Resume button at x = -160, the second the red Exit button
        // at x = 160.
        for (int i = 0; i < 2; i++)
        {
            var b = Img(panel.transform, i == 0 ? "ui/button/wide_green" : "ui/button/wide_red", new V2(i == 0 ? -160 : 160, -160), new V2(260, 90));
            b.gameObject.AddComponent<Button>();
            Label(b.transform, i == 0 ? "Resume" : "Exit", 32, V2.Zero, new V2(260, 90));
        }
        Label(canvas.transform, "1250", 36, new V2(160, 670), new V2(200, 50));
        var stick = Img(canvas.transform, "ui/joystick/base", new V2(170, 170), new V2(220, 220));
        var widget = stick.gameObject.AddComponent<TouchJoystickWidget>();
        widget.controlName = "MovementJoyStick";
        widget.knob = Img(stick.transform, "ui/joystick/knob", V2.Zero, new V2(96, 96)).rectTransform;
        Img(canvas.transform, "ui/control/jump", new V2(1170, 120), new V2(140, 140)).gameObject.AddComponent<TouchButtonWidget>().controlName = "Jump";
        Img(canvas.transform, "ui/control/fire", new V2(1010, 90), new V2(120, 120)).gameObject.AddComponent<TouchButtonWidget>().controlName = "Fire";
    }

    /// <summary>
    /// Creates an image under the parent; a null sprite leaves the image without a picture, as the
    /// slider's parts use it.
    /// </summary>
    static Image Img(Transform parent, string? sprite, V2 pos, V2 size)
    {
        var go = new GameObject("img");
        go.transform.SetParent(parent, false);
        // Direct children of the canvas are anchored to its (0, 0) corner and take canvas
        // coordinates. Deeper ones are anchored to their parent's middle, so (0, 0) centres them,
        // as with the joystick's knob.
        bool root = parent.gameObject.GetComponent<Canvas>() != null;
        var anchor = root ? V2.Zero : new V2(0.5f, 0.5f);
        go.AddComponent<RectTransform>().Set(anchor, anchor, pos, size);
        var img = go.AddComponent<Image>();
        if (sprite != null) img.sprite = Atlases.GetSprite(sprite);
        return img;
    }

    /// <summary>
    /// Follows the same anchoring rule as Img, and centres the text within the given box.
    /// </summary>
    static void Label(Transform parent, string s, float size, V2 pos, V2 box)
    {
        var go = new GameObject("label");
        go.transform.SetParent(parent, false);
        bool root = parent.gameObject.GetComponent<Canvas>() != null;
        var anchor = root ? V2.Zero : new V2(0.5f, 0.5f);
        go.AddComponent<RectTransform>().Set(anchor, anchor, pos, box);
        var t = go.AddComponent<Text>();
        t.text = s;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = EColor.FromBytes(92, 52, 30);
    }

    /// <summary>
    /// Returns the average processor time per frame in milliseconds, summed over the process's
    /// threads, so it can exceed the elapsed time: 3000 ms over 600 frames gives 5. The frame count
    /// must be above zero.
    /// </summary>
    static double CpuPerFrame(Action frame, int frames)
    {
        using var me = System.Diagnostics.Process.GetCurrentProcess();
        var before = me.TotalProcessorTime;
        for (int i = 0; i < frames; i++) frame();
        // Process caches what it has read, so without this the second reading could repeat the
        // first.
        me.Refresh();
        return (me.TotalProcessorTime - before).TotalMilliseconds / frames;
    }
}
