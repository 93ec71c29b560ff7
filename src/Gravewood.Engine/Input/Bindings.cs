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
/// game works without a touch screen. The table is data the game hands over at start-up with
/// <see cref="Use"/>; change <see cref="table"/> to remap. A key pushes the stick fully (exactly -1 or
/// 1); opposite keys cancel.
/// </summary>
public static class InputBindings
{
    /// <summary>Gamepad stick travel ignored around the centre, and the trigger travel that fires.</summary>
    public const float PadDeadZone = 0.2f, TriggerThreshold = 0.5f;

    /// <summary>The live table; empty until the game hands its own over.</summary>
    public static List<Binding> table = new();

    /// <summary>Controls analog inputs feed: the left stick moves this stick, the right trigger holds this
    /// button (null: not fed).</summary>
    public static string? padStickControl, padTriggerControl;

    /// <summary>Makes <paramref name="bindings"/> the live table and names the controls the pad's stick and trigger feed.</summary>
    public static void Use(IEnumerable<Binding> bindings, string? stickControl, string? triggerControl)
    {
        table = new List<Binding>(bindings);
        padStickControl = stickControl;
        padTriggerControl = triggerControl;
    }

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
        if (padStickControl != null && pad.LengthSquared() > PadDeadZone * PadDeadZone)
        {
            sticks.TryGetValue(padStickControl, out var v);
            if (System.MathF.Abs(pad.X) > System.MathF.Abs(v.X)) v.X = pad.X;
            if (System.MathF.Abs(pad.Y) > System.MathF.Abs(v.Y)) v.Y = pad.Y;
            sticks[padStickControl] = v;
        }
        if (padTriggerControl != null && Input.padRightTrigger >= TriggerThreshold) holds[padTriggerControl] = true;

        foreach (var kv in sticks) TouchControls.GetJoystick(kv.Key).SetDeviceValue(kv.Value);
        foreach (var kv in holds) TouchControls.GetButton(kv.Key).SetDeviceHeld(kv.Value);
    }
}
