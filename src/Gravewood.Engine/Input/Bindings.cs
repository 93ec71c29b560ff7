using System.Collections.Generic;
using System.Numerics;

namespace Gravewood.Engine;

/// <summary>What a binding does to its control.</summary>
public enum BindingAction { StickLeft, StickRight, StickUp, StickDown, Hold }

/// <summary>One row of the bindings table: a key or a gamepad button driving a touch control.</summary>
public readonly struct Binding
{
    public readonly string control;
    public readonly BindingAction action;
    public readonly KeyCode key;
    public readonly PadButton pad;
    public readonly bool isPad;

    public Binding(string control, BindingAction action, KeyCode key)
    {
        this.control = control; this.action = action; this.key = key; pad = default; isPad = false;
    }

    public Binding(string control, BindingAction action, PadButton pad)
    {
        this.control = control; this.action = action; this.pad = pad; key = KeyCode.None; isPad = true;
    }

    internal bool Held => isPad ? Input.GetPadButton(pad) : Input.GetKey(key);
}

/// <summary>
/// Keyboard and gamepad drive the same named touch controls the game reads, so every path of the
/// game works without a touch screen. The table is data: replace <see cref="table"/> to remap.
/// A key pushes the stick fully (exactly -1 or 1); opposite keys cancel.
/// </summary>
public static class InputBindings
{
    public const string Stick = "MovementJoyStick", Jump = "Jump", Fire = "Fire", WeaponSelect = "WeapeonSelect";
    /// <summary>Gamepad stick travel ignored around the centre, and the trigger travel that fires.</summary>
    public const float PadDeadZone = 0.2f, TriggerThreshold = 0.5f;

    public static readonly List<Binding> Defaults = new()
    {
        new(Stick, BindingAction.StickLeft, KeyCode.Left), new(Stick, BindingAction.StickLeft, KeyCode.A),
        new(Stick, BindingAction.StickRight, KeyCode.Right), new(Stick, BindingAction.StickRight, KeyCode.D),
        new(Stick, BindingAction.StickUp, KeyCode.Up), new(Stick, BindingAction.StickUp, KeyCode.W),
        new(Stick, BindingAction.StickDown, KeyCode.Down), new(Stick, BindingAction.StickDown, KeyCode.S),
        new(Stick, BindingAction.StickLeft, PadButton.DPadLeft), new(Stick, BindingAction.StickRight, PadButton.DPadRight),
        new(Stick, BindingAction.StickUp, PadButton.DPadUp), new(Stick, BindingAction.StickDown, PadButton.DPadDown),
        new(Jump, BindingAction.Hold, KeyCode.Space), new(Jump, BindingAction.Hold, KeyCode.Z), new(Jump, BindingAction.Hold, PadButton.A),
        new(Fire, BindingAction.Hold, KeyCode.X), new(Fire, BindingAction.Hold, KeyCode.J), new(Fire, BindingAction.Hold, PadButton.X),
        new(WeaponSelect, BindingAction.Hold, KeyCode.Q), new(WeaponSelect, BindingAction.Hold, KeyCode.Tab), new(WeaponSelect, BindingAction.Hold, PadButton.Y),
    };

    /// <summary>The live table; starts as <see cref="Defaults"/>.</summary>
    public static List<Binding> table = new(Defaults);

    /// <summary>Controls analog inputs feed: the left stick moves this stick, the right trigger holds this button.</summary>
    public static string padStickControl = Stick, padTriggerControl = Fire;

    const int Left = 1, Right = 2, Up = 4, Down = 8;

    // per-control state for this frame, reused
    static readonly Dictionary<string, int> directions = new();
    static readonly Dictionary<string, Vector2> sticks = new();
    static readonly Dictionary<string, bool> holds = new();
    static readonly List<string> names = new();

    /// <summary>Runs in the input step, before the controls latch.</summary>
    public static void Apply()
    {
        names.Clear();
        foreach (var k in directions.Keys) names.Add(k);
        foreach (var n in names) directions[n] = 0;
        names.Clear();
        foreach (var k in holds.Keys) names.Add(k);
        foreach (var n in names) holds[n] = false;

        for (int i = 0; i < table.Count; i++)
        {
            var b = table[i];
            bool held = b.Held;
            if (b.action == BindingAction.Hold)
            {
                holds[b.control] = (holds.TryGetValue(b.control, out bool h) && h) | held;
                continue;
            }
            directions.TryGetValue(b.control, out int d);
            if (held)
                d |= b.action switch { BindingAction.StickLeft => Left, BindingAction.StickRight => Right, BindingAction.StickUp => Up, _ => Down };
            directions[b.control] = d;
        }
        // each direction counts once however many keys hold it: A+Left is -1, Left+Right is 0
        foreach (var kv in directions)
            sticks[kv.Key] = new Vector2(((kv.Value & Right) != 0 ? 1f : 0f) - ((kv.Value & Left) != 0 ? 1f : 0f),
                                         ((kv.Value & Up) != 0 ? 1f : 0f) - ((kv.Value & Down) != 0 ? 1f : 0f));

        var pad = Input.padLeftStick;
        if (pad.LengthSquared() > PadDeadZone * PadDeadZone)
        {
            sticks.TryGetValue(padStickControl, out var v);
            if (System.MathF.Abs(pad.X) > System.MathF.Abs(v.X)) v.X = pad.X;
            if (System.MathF.Abs(pad.Y) > System.MathF.Abs(v.Y)) v.Y = pad.Y;
            sticks[padStickControl] = v;
        }
        if (Input.padRightTrigger >= TriggerThreshold) holds[padTriggerControl] = true;

        foreach (var kv in sticks) TouchControls.GetJoystick(kv.Key).SetDeviceValue(kv.Value);
        foreach (var kv in holds) TouchControls.GetButton(kv.Key).SetDeviceHeld(kv.Value);
    }
}
