using System.Collections.Generic;
using System.Numerics;

namespace Gravewood.Engine;

/// <summary>
/// The on-screen controls, read by name. Their state is logical: the on-screen widgets, the keyboard,
/// the gamepad and the headless runner all feed the same control, and the game reads only this.
/// </summary>
public static class TouchControls
{
    static readonly Dictionary<string, TouchJoystick> sticks = new();
    static readonly Dictionary<string, TouchButton> buttons = new();

    public static TouchJoystick GetJoystick(string name)
    {
        if (!sticks.TryGetValue(name, out var s)) sticks[name] = s = new TouchJoystick(name);
        return s;
    }

    public static TouchButton GetButton(string name)
    {
        if (!buttons.TryGetValue(name, out var b)) buttons[name] = b = new TouchButton(name);
        return b;
    }

    public static IEnumerable<TouchButton> AllButtons => buttons.Values;
    public static IEnumerable<TouchJoystick> AllJoysticks => sticks.Values;

    internal static void BeginFrame()
    {
        foreach (var b in buttons.Values) b.BeginFrame();
        foreach (var s in sticks.Values) s.BeginFrame();
    }

    internal static void Reset()
    {
        sticks.Clear();
        buttons.Clear();
    }
}

/// <summary>
/// A stick with two axes in [-1, 1]. Several sources can push it (the on-screen knob, keys, gamepad,
/// a script); each frame the strongest wins per axis, so a full keyboard press gives exactly +-1.
/// </summary>
public sealed class TouchJoystick
{
    public readonly string name;
    Vector2 widget, scripted, device;
    bool scriptedActive;

    internal TouchJoystick(string name) => this.name = name;

    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }
    public Vector2 value => new(Horizontal, Vertical);

    /// <summary>Set by the on-screen knob while dragged (and while it eases back to rest).</summary>
    public void SetWidgetValue(Vector2 v) => widget = v;

    /// <summary>Set by the input bindings from keys and gamepad before each frame.</summary>
    public void SetDeviceValue(Vector2 v) => device = v;

    /// <summary>Set by a runner script ("stick x y"); holds until changed.</summary>
    public void SetScriptedValue(Vector2 v)
    {
        scripted = v;
        scriptedActive = v != Vector2.Zero;
    }

    /// <summary>Asked for by the game panel when it is shown again: the knob glides back to the centre.</summary>
    public event System.Action? ReturnToRestRequested;
    public void ReturnToRest()
    {
        widget = Vector2.Zero;
        ReturnToRestRequested?.Invoke();
    }

    internal void BeginFrame()
    {
        var v = scriptedActive ? scripted : Pick(Pick(widget, device), Vector2.Zero);
        Horizontal = System.Math.Clamp(v.X, -1f, 1f);
        Vertical = System.Math.Clamp(v.Y, -1f, 1f);
    }

    static Vector2 Pick(Vector2 a, Vector2 b)
        => new(System.MathF.Abs(a.X) >= System.MathF.Abs(b.X) ? a.X : b.X, System.MathF.Abs(a.Y) >= System.MathF.Abs(b.Y) ? a.Y : b.Y);
}

/// <summary>
/// A button with press edges: <see cref="wentDown"/> and <see cref="wentUp"/> are true in exactly one
/// frame, <see cref="clicked"/> once per press that is released. Any source holding it keeps it held.
/// </summary>
public sealed class TouchButton
{
    public readonly string name;
    const int Widget = 1, Device = 2, Script = 4;
    int holders, pulses;
    bool held, heldBefore;

    internal TouchButton(string name) => this.name = name;

    public bool isPressed => held;
    public bool wentDown { get; private set; }
    public bool wentUp { get; private set; }
    public bool clicked { get; private set; }

    public void SetWidgetHeld(bool on) => Set(Widget, on);
    public void SetDeviceHeld(bool on) => Set(Device, on);
    public void SetScriptHeld(bool on) => Set(Script, on);

    /// <summary>Down and up within one frame (a tap, or the runner's "click").</summary>
    public void Pulse() => pulses++;

    void Set(int source, bool on) => holders = on ? holders | source : holders & ~source;

    internal void BeginFrame()
    {
        heldBefore = held;
        bool pulse = pulses > 0;
        pulses = 0;
        held = holders != 0;
        if (pulse && !held && !heldBefore)
        {
            // a tap shorter than a frame still reads as went down, went up and clicked in this frame
            wentDown = wentUp = clicked = true;
            return;
        }
        wentDown = held && !heldBefore;
        wentUp = !held && heldBefore;
        clicked = wentUp;
    }
}
