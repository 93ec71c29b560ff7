using System.Numerics;

namespace Gravewood.Engine;

/// <summary>Keys, axes and the pointer as this frame sees them.</summary>
public static class Input
{
    internal static readonly bool[] now = new bool[(int)KeyCode.Count];
    internal static readonly bool[] before = new bool[(int)KeyCode.Count];
    internal static readonly bool[] padNow = new bool[(int)PadButton.Count];
    internal static readonly bool[] padBefore = new bool[(int)PadButton.Count];
    // a key or button that pressed a menu button is not seen again until it is let go
    internal static readonly bool[] swallowed = new bool[(int)KeyCode.Count];
    internal static readonly bool[] padSwallowed = new bool[(int)PadButton.Count];
    internal static bool pointerNow, pointerBefore;

    public static bool GetKey(KeyCode k) => now[(int)k] && !swallowed[(int)k];
    public static bool GetKeyDown(KeyCode k) => now[(int)k] && !before[(int)k] && !swallowed[(int)k];
    public static bool GetKeyUp(KeyCode k) => !now[(int)k] && before[(int)k];

    public static bool GetPadButton(PadButton b) => padNow[(int)b] && !padSwallowed[(int)b];
    public static bool GetPadButtonDown(PadButton b) => padNow[(int)b] && !padBefore[(int)b] && !padSwallowed[(int)b];

    /// <summary>The key or button as the device has it, taken by a menu or not (what a recording must keep).</summary>
    public static bool GetKeyRaw(KeyCode k) => now[(int)k];
    public static bool GetPadButtonRaw(PadButton b) => padNow[(int)b];

    /// <summary>Hides a held key from everyone else until it is released (a menu took the press).</summary>
    public static void Swallow(KeyCode k)
    {
        if (now[(int)k]) swallowed[(int)k] = true;
    }

    public static void Swallow(PadButton b)
    {
        if (padNow[(int)b]) padSwallowed[(int)b] = true;
    }

    /// <summary>The device the player last pressed, clicked or touched with.</summary>
    public static InputDevice lastDevice { get; set; } = InputDevice.Mouse;
    /// <summary>True in a frame where the mouse moved (focus follows it).</summary>
    public static bool pointerMoved { get; internal set; }

    /// <summary>The device's back key: Escape on the desktop, B on a gamepad (Start is the game's pause, not a way back).</summary>
    public static bool backKeyDown => GetKeyDown(KeyCode.Escape) || GetPadButtonDown(PadButton.B);

    /// <summary>Takes this frame's back key: whoever acts on it first, nobody else does.</summary>
    public static void SwallowBack()
    {
        Swallow(KeyCode.Escape);
        Swallow(PadButton.B);
    }

    /// <summary>"Horizontal" and "Vertical": arrow keys and A/D, W/S, in {-1, 0, 1}.</summary>
    public static float GetAxis(string name) => name switch
    {
        "Horizontal" => Axis(KeyCode.Left, KeyCode.A, KeyCode.Right, KeyCode.D),
        "Vertical" => Axis(KeyCode.Down, KeyCode.S, KeyCode.Up, KeyCode.W),
        _ => 0f,
    };

    public static float GetAxisRaw(string name) => GetAxis(name);

    static float Axis(KeyCode neg1, KeyCode neg2, KeyCode pos1, KeyCode pos2)
    {
        float v = 0f;
        if (now[(int)neg1] || now[(int)neg2]) v -= 1f;
        if (now[(int)pos1] || now[(int)pos2]) v += 1f;
        return v;
    }

    /// <summary>Pointer in UI reference space (1280x720, top-left origin).</summary>
    public static Vector2 pointerPosition { get; internal set; }
    public static bool pointerHeld => pointerNow;
    public static bool pointerWentDown => pointerNow && !pointerBefore;
    public static bool pointerWentUp => !pointerNow && pointerBefore;
    public static bool pointerInside { get; internal set; } = true;
    public static float scrollDelta { get; internal set; }
    public static Vector2 padLeftStick { get; internal set; }
    public static float padRightTrigger { get; internal set; }
}
