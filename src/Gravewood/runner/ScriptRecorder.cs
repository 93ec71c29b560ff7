using System.Globalization;
using System.IO;
using System.Text;
using Gravewood.Engine.UI;

namespace Gravewood;

/// <summary>
/// Writes what the player does as a runner script, frame-exact: the movement stick, the touch buttons,
/// every key and each on-screen button a pointer presses, read after the frame's input step from the
/// same controls the game reads. Replayed headless from the same start (scene, level, seed, stored
/// values) it plays the same game. An action held on any key or pad button is written as its first
/// key in a fresh store, so rebinding and the pad replay alike; drags that are not the stick (the
/// level select's pages) have no script line and are not kept.
/// </summary>
public sealed class ScriptRecorder : IDisposable
{
    const float Frame = HeadlessRunner.FrameTime;
    static readonly PlayerAction[] Actions = Enum.GetValues<PlayerAction>();

    readonly List<(int frame, int order, string text)> lines = new();
    readonly List<string> pressed = new();
    readonly int[] keyDownSince = new int[(int)KeyCode.Count];
    readonly bool[] keys = new bool[(int)KeyCode.Count];
    readonly bool[] buttonHeld = new bool[RunScript.Controls.Length];
    readonly string header;
    Vector2 stick;
    int frames;

    /// <param name="header">Comment lines that open the script: how to replay it.</param>
    public ScriptRecorder(string header)
    {
        this.header = header;
        Array.Fill(keyDownSince, -1);
        EventSystem.pointerPressed += OnPressed;
    }

    void OnPressed(GameObject button) => pressed.Add(button.name);

    /// <summary>Call after each engine frame: takes down what its input step saw.</summary>
    public void AfterFrame()
    {
        int k = frames++;
        var s = TouchControls.GetJoystick(Constants.JOYSTICK).value;
        if (s != stick)
        {
            Add(k, $"stick {Number(s.X)} {Number(s.Y)}");
            stick = s;
        }
        for (int i = 0; i < RunScript.Controls.Length; i++)
        {
            var b = TouchControls.GetButton(RunScript.Controls[i]);
            string name = RunScript.Controls[i];
            if (b.wentDown && b.wentUp) Add(k, $"click {name}");
            else if (b.isPressed != buttonHeld[i]) Add(k, $"{(b.isPressed ? "down" : "up")} {name}");
            buttonHeld[i] = b.isPressed;
        }
        ReadKeys();
        for (int key = 1; key < keyDownSince.Length; key++)
        {
            if (keys[key] && keyDownSince[key] < 0) keyDownSince[key] = k;
            else if (!keys[key] && keyDownSince[key] >= 0) KeyUp(key, k);
        }
        foreach (string name in pressed) Add(k, $"button {name}");
        pressed.Clear();
    }

    // the keys as a replay must press them: a key bound to an action (on the keyboard or the pad, however
    // rebound) is written as the key that action has in a fresh store; other keys as they are
    void ReadKeys()
    {
        // read past the menus' swallowing: the Enter or Space that pressed a focused button must replay too
        for (int key = 1; key < keys.Length; key++) keys[key] = Input.GetKeyRaw((KeyCode)key) && Controls.HolderOf((KeyCode)key) == null;
        foreach (var a in Actions)
            if (Controls.HeldOnDevice(a) && Controls.DefaultKey(a, 0) is var d && d != KeyCode.None) keys[(int)d] = true;
    }

    void KeyUp(int key, int frame)
    {
        lines.Add(KeyLine(key, keyDownSince[key], frame, lines.Count));
        keyDownSince[key] = -1;
    }

    // a key held one frame is a "key" line, a longer press a "hold" for as many frames
    static (int, int, string) KeyLine(int key, int since, int until, int order)
    {
        int held = until - since;
        return (since, order, held == 1 ? $"key {(KeyCode)key}" : $"hold {(KeyCode)key} {Number(held * Frame)}");
    }

    void Add(int frame, string text) => lines.Add((frame, lines.Count, text));

    static string Number(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The script of everything recorded, ending where the recording ends; <paramref name="ending"/>
    /// (the player's place, say) is written after it as a comment.</summary>
    public string Text(string? ending = null)
    {
        var all = new List<(int frame, int order, string text)>(lines);
        for (int key = 1; key < keyDownSince.Length; key++)
            if (keyDownSince[key] >= 0) all.Add(KeyLine(key, keyDownSince[key], frames, all.Count));
        // a hold is written when its key is let go, so lines are put back in time order (stable)
        all.Sort(static (x, y) => x.frame != y.frame ? x.frame.CompareTo(y.frame) : x.order.CompareTo(y.order));
        var b = new StringBuilder(header);
        foreach (var (frame, _, text) in all) b.Append(Number(frame * Frame)).Append(' ').Append(text).Append('\n');
        b.Append(Number(frames * Frame)).Append(" end\n");
        if (ending != null) b.Append("# ").Append(ending).Append('\n');
        return b.ToString();
    }

    /// <summary>Writes the script beside its place and moves it in, so a reader never sees half of one.</summary>
    public void Save(string file, string? ending = null)
    {
        string full = Path.GetFullPath(file), temp = full + ".tmp";
        File.WriteAllText(temp, Text(ending));
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>The comment that opens a recording: the runner's options that start the same game.</summary>
    public static string Header(RunOptions o)
    {
        var b = new StringBuilder("# recorded in the window; the headless runner replays it from the same start:\n# --headless");
        b.Append(" --scene ").Append(o.scene);
        if (o.level is { } level) b.Append(" --level ").Append(level);
        if (o.world is { } world) b.Append(" --world ").Append(world == 1 ? "castle" : "forest");
        b.Append(" --seed ").Append(o.seed ?? RunOptions.DefaultSeed);
        foreach (var (key, text, number) in o.sets)
            b.Append(text != null ? $" --set {key}={text}" : $" --set-int {key}={number}");
        b.Append(" --script THIS-FILE\n");
        if (o.prefsFile != null) b.Append("# the window began from the saves in ").Append(o.prefsFile).Append("; a replay begins from none but the values above\n");
        return b.ToString();
    }

    /// <summary>Where the player stands now, as the runner's report says it: "x y state".</summary>
    public static string? PlayerPlace()
    {
        if (SceneManger.sceneMangerSingleTone is not { player: { } go, playerScript: { } p }) return null;
        var at = go.transform.position;
        return $"{Number(at.X)} {Number(at.Y)} {p.currentState}";
    }

    public void Dispose() => EventSystem.pointerPressed -= OnPressed;
}
