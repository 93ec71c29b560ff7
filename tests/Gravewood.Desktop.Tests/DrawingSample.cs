/*
 * Runs as a separate process that either performs one self-check or draws a sample scene and saves
 * a picture of it. Main picks the job from the arguments and returns the chosen game's exit code.
 * For the sample, Initialize builds the scene once, Update then steps the engine's FrameLoop, and
 * Draw renders DrawList.Current until enough frames have passed to save the screenshot and exit.
 * The frame loop, the draw list and the atlas root are static, so the loop is reset and the root
 * set before the scene is built.
 */
using System;
using System.IO;
using System.Globalization;
using Gravewood.Engine;
using Gravewood.Engine.Rendering;
using Gravewood.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using V2 = System.Numerics.Vector2;
using V3 = System.Numerics.Vector3;
using Color = Gravewood.Engine.Color;

namespace Gravewood.Desktop.Tests;

/// <summary>
/// The child process of the drawing window tests: a small game that shows a settings-style panel
/// (buttons, texts, a slider, a switch, a radial dial) over a bit of forest, then saves a screenshot.
/// Usage: Gravewood.Desktop.Tests --drawing-sample OUT.png WIDTH HEIGHT [--builtin-font] [--frames N]
/// </summary>
public static class DrawingSampleProgram
{
    /// <summary>
    /// A self-check runs only when its flag is the sole argument. Anything else that is not a full
    /// --drawing-sample line returns 0 without opening a window.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "--texture-slices")
        {
            using var check = new TextureSliceCheck();
            check.Run();
            return check.exitCode;
        }
        if (args.Length == 1 && args[0] == "--tight-backdrop")
        {
            using var check = new TightBackdropCheck();
            check.Run();
            return check.exitCode;
        }
        if (args.Length == 1 && args[0] == "--clear-ahead")
        {
            // Run blocks until the game exits, so exitCode is final when it is read.
            using var check = new ClearAheadCheck();
            check.Run();
            return check.exitCode;
        }
        if (args.Length < 4 || args[0] != "--drawing-sample") return 0;
        int frames = 30;
        bool builtin = false;
        // Options start after the flag, path, width and height. "--frames 5" consumes two
        // arguments through ++i; a trailing --frames without a number keeps the 30, and unknown
        // options are skipped.
        for (int i = 4; i < args.Length; i++)
        {
            if (args[i] == "--builtin-font") builtin = true;
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
        }
        using var game = new DrawingSampleGame(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture), builtin, frames);
        game.Run();
        return game.exitCode;
    }
}

public sealed class DrawingSampleGame : Game
{
    readonly GraphicsDeviceManager graphics;
    readonly string shot;
    readonly bool builtinFont;
    readonly int framesToRun;
    DrawListRenderer? renderer;
    /// <summary>
    /// Counts updates, not pictures drawn; Draw compares it with framesToRun.
    /// </summary>
    int frames;
    /// <summary>
    /// Starts as failure and becomes 0 only after the screenshot is saved, so a run that ends early
    /// does not pass.
    /// </summary>
    public int exitCode { get; private set; } = 1;

    public DrawingSampleGame(string shot, int width, int height, bool builtinFont, int frames)
    {
        this.shot = shot;
        this.builtinFont = builtinFont;
        framesToRun = frames;
        graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = width, PreferredBackBufferHeight = height, SynchronizeWithVerticalRetrace = false };
        // With a variable step the game makes one Update per Draw, so a slow machine does not run
        // several updates to catch up and skip pictures.
        IsFixedTimeStep = false;
    }

    protected override void Initialize()
    {
        base.Initialize();
        FrameLoop.ResetAll();
        // Must be set before Build, which fetches its sprites by name from the atlases.
        Atlases.root = Gravewood.Engine.Content.Folder("art");
        // A null font selects the built-in one, which the line printed at the end then reports.
        renderer = new DrawListRenderer(GraphicsDevice, builtinFont ? null : TextDrawer.FindFont());
        DrawingSampleScene.Build();
    }

    protected override void Update(GameTime gameTime)
    {
        // A fixed step instead of the real elapsed time: 30 frames are 30/64, about 0.47 s of game
        // time, on a fast or a slow machine.
        FrameLoop.Frame(1f / 64f);
        frames++;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        // The letterbox follows the back buffer's actual size, which may differ from the size
        // asked for.
        var pp = GraphicsDevice.PresentationParameters;
        renderer!.Draw(DrawList.Current, new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight));
        base.Draw(gameTime);
        // Saved inside Draw, before the picture is presented, while the back buffer still holds
        // it. The >= lets --frames 0 end at the first picture.
        if (frames >= framesToRun)
        {
            Screenshot.Save(GraphicsDevice, shot);
            Console.WriteLine($"drawcalls {renderer.drawCalls} vertices {DrawList.Current.vertexCount} font {renderer.Text.fontFile ?? "built-in"}");
            exitCode = 0;
            Exit();
        }
    }

    protected override void UnloadContent()
    {
        // The renderer is still null if Initialize failed before creating it.
        renderer?.Dispose();
        base.UnloadContent();
    }
}

/// <summary>The test scene: a strip of forest with coins and sparkles, and a panel of controls.</summary>
public static class DrawingSampleScene
{
    /// <summary>
    /// Both fields are null until Build has run; another Build points them at the new controls.
    /// </summary>
    public static Slider? slider;
    public static Image? dial;

    /// <summary>
    /// The world part is placed in world units around the camera; the canvas part is placed in
    /// reference pixels from an anchor point of the parent.
    /// </summary>
    public static void Build()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new V3(0f, 2f, -10f);
        var cam = camGo.AddComponent<Camera>();
        // Half the view's height: with the camera at y 2 the view spans y -7 to 11, and at 16:9 x
        // -16 to 16.
        cam.orthographicSize = 9f;
        cam.backgroundColor = Color.FromBytes(120, 170, 210);

        var far = Sprite("forest_bg/bg/far", new V3(-20f, -5f, 0f), "Background", 0);
        far.drawMode = SpriteDrawMode.Tiled;
        // The height stays the sprite's own, so the picture repeats sideways only.
        far.size = new V2(40f, far.sprite!.size.Y);
        // The 35 columns reach one unit past each side of the view, so no gap shows at the edges.
        for (int x = -17; x <= 17; x++)
        {
            Sprite("forest/tile/ground_top", new V3(x, -5.5f, 0f), "Default", 0);
            Sprite("forest/tile/ground_mid", new V3(x, -6.5f, 0f), "Default", 0);
        }
        // Coins stand at x -2, -0.8 and so on to 5.2; order 5 puts them over the ground's 0.
        for (int i = 0; i < 7; i++) Sprite("items/coin/spin_0", new V3(-2f + i * 1.2f, -4.4f, 0f), "Default", 5);
        var sparkle = new GameObject("Sparkles");
        sparkle.transform.position = new V3(12f, 5f, 0f);
        var ps = sparkle.AddComponent<ParticleSystem>();
        ps.sprite = Atlases.GetSprite("items/star_particle");
        ps.shapeAngle = 360f;
        ps.startSpeed = new MinMax(1f, 3f);
        ps.startSize = new MinMax(0.2f, 0.5f);
        // Over the default 30 frames this makes about 40 x 0.47, or 18 particles, so the shot has
        // some to show.
        ps.rateOverTime = 40f;
        ps.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        ps.sortingOrder = 10;
        var damage = new GameObject("Damage").AddComponent<TextMesh>();
        damage.transform.position = new V3(-12f, 6f, 0f);
        damage.fontSize = 64f;
        damage.text = "-25";
        damage.color = Color.FromBytes(255, 80, 60);
        // Highest of the world's orders here, above the sparkles' 10 and the coins' 5.
        damage.sortingOrder = 20;

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panelSprite = Atlases.GetSprite("ui/panel/main");
        // Sliced drawing needs this border: the 48-pixel corners keep their shape while the middle
        // stretches to fill 720 x 480.
        panelSprite.border = new System.Numerics.Vector4(48, 48, 48, 48);
        var ink = Color.FromBytes(92, 52, 30);
        var panel = Img("SettingPanel", canvas.transform, panelSprite, new V2(0.5f, 0.5f), V2.Zero, new V2(720, 480));
        panel.type = Image.Type.Sliced;
        Label("Title", panel.transform, "Settings", 44, TextAnchor.MiddleCenter, new V2(0, 190), new V2(600, 60), ink);

        Label("MusicLabel", panel.transform, "Music volume", 26, TextAnchor.MiddleLeft, new V2(-160, 110), new V2(300, 40), ink);
        slider = new GameObject("MusicSlider").AddComponent<Slider>();
        slider.transform.SetParent(panel.transform, false);
        slider.gameObject.AddComponent<RectTransform>().Set(new V2(0.5f, 0.5f), new V2(0.5f, 0.5f), new V2(-20, 60), new V2(420, 36));
        var frame = slider.gameObject.AddComponent<Image>();
        frame.color = Color.FromBytes(40, 30, 30);
        // The zero anchor, position and size last only until Stretch fits the fill to the slider.
        var fill = Img("Fill", slider.transform, null, V2.Zero, V2.Zero, V2.Zero);
        fill.color = Color.FromBytes(90, 200, 90);
        fill.rectTransform.Stretch(4);
        slider.fillRect = fill.rectTransform;
        slider.value = 0.75f;
        // Fixed text matching the 0.75 above; nothing here updates it when the slider moves.
        Label("MusicValue", panel.transform, "75%", 26, TextAnchor.MiddleRight, new V2(260, 60), new V2(100, 40), ink);

        var toggle = new GameObject("SoundSwitch").AddComponent<Toggle>();
        toggle.transform.SetParent(panel.transform, false);
        toggle.gameObject.AddComponent<RectTransform>().Set(new V2(0.5f, 0.5f), new V2(0.5f, 0.5f), new V2(-170, -30), new V2(120, 60));
        // The "on" picture and the label beside it are set by hand; nothing here ties them to the
        // toggle's state.
        toggle.gameObject.AddComponent<Image>().sprite = Atlases.GetSprite("ui/switch/on");
        toggle.gameObject.GetComponent<Image>()!.preserveAspect = true;
        Label("SoundLabel", panel.transform, "Sound effects on", 24, TextAnchor.MiddleLeft, new V2(40, -30), new V2(300, 40), ink);

        dial = Img("Dial", panel.transform, Atlases.GetSprite("ui/dial"), new V2(0.5f, 0.5f), new V2(250, -40), new V2(120, 120));
        dial.type = Image.Type.Filled;
        dial.fillMethod = Image.FillMethod.Radial360;
        // Shows 0.65 x 360 = 234 degrees of the dial.
        dial.fillAmount = 0.65f;
        Label("DialText", dial.transform, "3", 48, TextAnchor.MiddleCenter, V2.Zero, new V2(120, 120), ink);

        // The two buttons are 260 wide and centred at x -160 and 160, so they span -290 to -30 and
        // 30 to 290, with a gap of 60, inside the panel's 360 either side.
        Btn("ResumeBtn", panel.transform, "ui/button/wide_green", "Resume", new V2(-160, -160));
        Btn("ExitBtn", panel.transform, "ui/button/wide_red", "Exit", new V2(160, -160));

        // Anchored to the top-left corner, so a negative y goes down. Positions are box centres:
        // the text starts at x 90, clear of the icon, which ends at 78.
        Label("Coins", canvas.transform, "1250", 36, TextAnchor.MiddleLeft, new V2(0, 1), new V2(190, -50), new V2(200, 50), Color.white);
        var coinIcon = Img("CoinIcon", canvas.transform, Atlases.GetSprite("ui/icon/coin"), new V2(0, 1), new V2(50, -50), new V2(56, 56));
        coinIcon.preserveAspect = true;
        var note = Label("Note", canvas.transform, "Wrapped text keeps to its box: the quick brown fox jumps over the lazy dog.", 18,
            TextAnchor.UpperLeft, new V2(1, 1), new V2(-170, -60), new V2(300, 80), Color.black);
        // Label turns wrapping off, so it has to be turned on again after the call.
        note.wrap = true;

        var stick = Img("MovementJoyStick", canvas.transform, Atlases.GetSprite("ui/joystick/base"), V2.Zero, new V2(170, 170), new V2(220, 220));
        var widget = stick.gameObject.AddComponent<TouchJoystickWidget>();
        var knob = Img("Knob", stick.transform, Atlases.GetSprite("ui/joystick/knob"), new V2(0.5f, 0.5f), V2.Zero, new V2(96, 96));
        // Lets a touch on the knob reach the joystick base beneath it, which carries the widget.
        knob.raycastTarget = false;
        widget.knob = knob.rectTransform;
        // Measured from the bottom-right corner: this button spans x -180 to -40 and the fire
        // button -330 to -210, so they do not overlap.
        Img("JumpButton", canvas.transform, Atlases.GetSprite("ui/control/jump"), new V2(1, 0), new V2(-110, 120), new V2(140, 140))
            .gameObject.AddComponent<TouchButtonWidget>().controlName = "Jump";
        Img("FireButton", canvas.transform, Atlases.GetSprite("ui/control/fire"), new V2(1, 0), new V2(-270, 90), new V2(120, 120))
            .gameObject.AddComponent<TouchButtonWidget>().controlName = "Fire";

        GuiProbe.Add();
    }

    sealed class GuiProbe : Behaviour
    {
        internal static void Add() => new GameObject("GuiProbe").AddComponent<GuiProbe>();
        /// <summary>
        /// Immediate-mode drawing keeps nothing between frames, so the box and its label are issued
        /// again on each update.
        /// </summary>
        protected override void Update()
        {
            GUI.DrawBox(new Rect(10, 690, 220, 22), new Color(0f, 0f, 0f, 0.5f));
            // GUI.color is shared state; setting it here keeps a tint left by other code off the
            // label.
            GUI.color = Color.white;
            GUI.Label(new Rect(16, 692, 220, 20), "immediate-mode box", 16f);
        }
    }

    /// <summary>
    /// The name serves as both the object's name and the atlas path, so repeated tiles share one
    /// name.
    /// </summary>
    static SpriteRenderer Sprite(string name, V3 at, string layer, int order)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Atlases.GetSprite(name);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// One point is used for both anchor corners, so size is absolute and pos is an offset from
    /// that point. A null sprite, as for the slider's fill, leaves just the image's colour.
    /// </summary>
    static Image Img(string name, Transform parent, Sprite? sprite, V2 anchor, V2 pos, V2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Set(anchor, anchor, pos, size);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        return img;
    }

    /// <summary>
    /// Shorthand for text anchored to its parent's centre.
    /// </summary>
    static Text Label(string name, Transform parent, string s, float size, TextAnchor align, V2 pos, V2 box, Color color)
        => Label(name, parent, s, size, align, new V2(0.5f, 0.5f), pos, box, color);

    static Text Label(string name, Transform parent, string s, float size, TextAnchor align, V2 anchor, V2 pos, V2 box, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Set(anchor, anchor, pos, box);
        var t = go.AddComponent<Text>();
        t.text = s;
        t.fontSize = size;
        t.alignment = align;
        t.color = color;
        // One line by default, so a caption wider than its box is not broken up.
        t.wrap = false;
        return t;
    }

    static void Btn(string name, Transform parent, string sprite, string caption, V2 pos)
    {
        var img = Img(name, parent, Atlases.GetSprite(sprite), new V2(0.5f, 0.5f), pos, new V2(260, 90));
        img.preserveAspect = true;
        img.gameObject.AddComponent<Button>();
        // The caption is a child of the picture with the same 260 x 90 box, so it stays centred on
        // the button and moves with it.
        Label(name + "Text", img.transform, caption, 32, TextAnchor.MiddleCenter, V2.Zero, new V2(260, 90), Color.white);
    }
}
