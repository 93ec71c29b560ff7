namespace Gravewood.Engine;

/// <summary>Frame step 1: turns the raw device state into this frame's keys, edges and touch controls.</summary>
public static class InputSystem
{
    static readonly RawInput devices = new();
    /// <summary>What the host writes before each frame; the headless runner writes here too.</summary>
    public static RawInput Raw => devices;

    /// <summary>Bindings from keys and gamepad to the touch controls (the table in <see cref="InputBindings"/>).</summary>
    public static System.Action? ApplyBindings = InputBindings.Apply;

    internal static void Poll()
    {
        var raw = devices;
        System.Array.Copy(Input.now, Input.before, Input.now.Length);
        System.Array.Copy(raw.keys, Input.now, raw.keys.Length);
        System.Array.Copy(Input.padNow, Input.padBefore, Input.padNow.Length);
        System.Array.Copy(raw.pad, Input.padNow, raw.pad.Length);
        Input.pointerBefore = Input.pointerNow;
        Input.pointerNow = raw.pointerDown;
        Input.pointerPosition = raw.pointer;
        Input.pointerInside = raw.pointerInside;
        Input.scrollDelta = raw.scrollDelta;
        raw.scrollDelta = 0f;
        Input.padLeftStick = raw.padLeftStick;
        Input.padRightTrigger = raw.padRightTrigger;
        ApplyBindings?.Invoke();
        UI.EventSystem.Process();
        TouchControls.BeginFrame();
    }

    internal static void Reset()
    {
        devices.Clear();
        System.Array.Clear(Input.now);
        System.Array.Clear(Input.before);
        System.Array.Clear(Input.padNow);
        System.Array.Clear(Input.padBefore);
        Input.pointerNow = Input.pointerBefore = false;
        ApplyBindings = InputBindings.Apply;
        TouchControls.Reset();
    }
}
