namespace Gravewood.Engine;

/// <summary>Frame step 1: turns the raw device state into this frame's keys, edges and touch controls.</summary>
public static class InputSystem
{
    // how far a stick or trigger must travel before the pad counts as the device in use
    const float PadTravel = 0.5f;
    static readonly RawInput devices = new();
    static bool pointerKnown;
    /// <summary>What the host writes before each frame; the headless runner writes here too.</summary>
    public static RawInput Raw => devices;

    /// <summary>The game's bindings from keys and gamepad to the touch controls; it stays across resets.</summary>
    public static System.Action? ApplyBindings;

    internal static void Poll()
    {
        var raw = devices;
        System.Array.Copy(Input.now, Input.before, Input.now.Length);
        System.Array.Copy(raw.keys, Input.now, raw.keys.Length);
        System.Array.Copy(Input.padNow, Input.padBefore, Input.padNow.Length);
        System.Array.Copy(raw.pad, Input.padNow, raw.pad.Length);
        for (int i = 0; i < Input.swallowed.Length; i++) Input.swallowed[i] &= Input.now[i];
        for (int i = 0; i < Input.padSwallowed.Length; i++) Input.padSwallowed[i] &= Input.padNow[i];
        Input.pointerBefore = Input.pointerNow;
        Input.pointerNow = raw.pointerDown;
        // the first look at the mouse is not a move: a pointer resting on a button leaves the screen's first focus alone
        Input.pointerMoved = pointerKnown && raw.touchCount == 0 && raw.pointerInside && raw.pointer != Input.pointerPosition;
        pointerKnown = true;
        Input.pointerPosition = raw.pointer;
        Input.pointerInside = raw.pointerInside;
        Input.scrollDelta = raw.scrollDelta;
        raw.scrollDelta = 0f;
        Input.padLeftStick = raw.padLeftStick;
        Input.padRightTrigger = raw.padRightTrigger;
        NoteDevice(raw);
        UI.EventSystem.Process();
        // menus see the keys first: a key that pressed a button does not also jump
        UI.FocusNavigator.Process();
        ApplyBindings?.Invoke();
        TouchControls.BeginFrame();
    }

    static void NoteDevice(RawInput raw)
    {
        for (int i = 1; i < Input.now.Length; i++)
            if (Input.now[i] && !Input.before[i]) { Input.lastDevice = InputDevice.Keyboard; break; }
        for (int i = 0; i < Input.padNow.Length; i++)
            if (Input.padNow[i] && !Input.padBefore[i]) { Input.lastDevice = InputDevice.Gamepad; break; }
        if (raw.padLeftStick.LengthSquared() > PadTravel * PadTravel || raw.padRightTrigger >= PadTravel) Input.lastDevice = InputDevice.Gamepad;
        for (int i = 0; i < raw.touchCount && i < RawInput.MaxTouches; i++)
            if (raw.touches[i].down) { Input.lastDevice = InputDevice.Touch; break; }
        if (raw.touchCount == 0 && Input.pointerWentDown && raw.pointerInside) Input.lastDevice = InputDevice.Mouse;
    }

    internal static void Reset()
    {
        devices.Clear();
        System.Array.Clear(Input.now);
        System.Array.Clear(Input.before);
        System.Array.Clear(Input.padNow);
        System.Array.Clear(Input.padBefore);
        System.Array.Clear(Input.swallowed);
        System.Array.Clear(Input.padSwallowed);
        Input.pointerNow = Input.pointerBefore = Input.pointerMoved = false;
        pointerKnown = false;
        Input.lastDevice = InputDevice.Mouse;
        UI.FocusNavigator.Reset();
        TouchControls.Reset();
    }
}
