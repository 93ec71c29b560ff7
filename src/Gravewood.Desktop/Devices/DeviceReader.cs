using System;
using Gravewood.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Gravewood.Desktop;

/// <summary>
/// Keyboard, mouse (as a finger), touch screen and the first gamepad, written into InputSystem.Raw
/// before each frame. Window pixels are mapped through the letterbox into the 1280x720 reference
/// space; a press on the bars does not reach the game.
/// </summary>
public sealed class DeviceReader : IHostModule
{
    GravewoodGame host = null!;
    // engine key -> framework key, matched by name once
    readonly Keys[] keyMap = new Keys[(int)KeyCode.Count];
    int lastWheel;

    public void Initialize(GravewoodGame host)
    {
        this.host = host;
        for (int i = 1; i < (int)KeyCode.Count; i++)
            keyMap[i] = Enum.TryParse(((KeyCode)i).ToString(), out Keys k) ? k : Keys.None;
        lastWheel = Mouse.GetState().ScrollWheelValue;
    }

    public void BeforeFrame(float deltaTime)
    {
        var raw = InputSystem.Raw;
        bool active = host.IsActive;
        var pp = host.GraphicsDevice.PresentationParameters;
        var box = new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight);

        var keyboard = Keyboard.GetState();
        for (int i = 1; i < keyMap.Length; i++)
            raw.keys[i] = active && keyMap[i] != Keys.None && keyboard.IsKeyDown(keyMap[i]);

        var mouse = Mouse.GetState();
        ReadPointer(raw, box, new System.Numerics.Vector2(mouse.X, mouse.Y), active && mouse.LeftButton == ButtonState.Pressed);
        // one notch of a wheel is 120
        raw.scrollDelta += (mouse.ScrollWheelValue - lastWheel) / 120f;
        lastWheel = mouse.ScrollWheelValue;

        ReadTouches(raw, box, active);
        ReadPad(raw, active);
    }

    bool buttonWasDown, pressedOnBar;

    /// <summary>
    /// The mouse as the game's pointer. A press that starts on a bar is ignored until the button is
    /// released; a press that starts in the view stays held when dragged out over a bar.
    /// </summary>
    public void ReadPointer(RawInput raw, in Letterbox box, System.Numerics.Vector2 window, bool pressed)
    {
        raw.pointer = box.WindowToReference(window, out bool inside);
        raw.pointerInside = inside;
        if (pressed && !buttonWasDown) pressedOnBar = !inside;
        if (!pressed) pressedOnBar = false;
        buttonWasDown = pressed;
        raw.pointerDown = pressed && !pressedOnBar;
    }

    static void ReadTouches(RawInput raw, in Letterbox box, bool active)
    {
        TouchCollection touches;
        try { touches = TouchPanel.GetState(); }
        catch (InvalidOperationException) { raw.touchCount = 0; return; }
        int n = 0;
        for (int i = 0; i < touches.Count && n < RawInput.MaxTouches; i++)
        {
            var t = touches[i];
            var p = box.WindowToReference(new System.Numerics.Vector2(t.Position.X, t.Position.Y), out bool inside);
            bool down = active && t.State is TouchLocationState.Pressed or TouchLocationState.Moved;
            if (!inside && t.State == TouchLocationState.Pressed) continue;
            raw.touches[n++] = new RawTouch { id = t.Id, position = p, down = down };
        }
        raw.touchCount = n;
        // the first finger is also the pointer, for code that reads only one
        if (n > 0)
        {
            raw.pointer = raw.touches[0].position;
            raw.pointerDown = raw.touches[0].down;
            raw.pointerInside = true;
        }
    }

    static void ReadPad(RawInput raw, bool active)
    {
        var pad = GamePad.GetState(PlayerIndex.One);
        raw.padConnected = pad.IsConnected;
        bool on = active && pad.IsConnected;
        raw.pad[(int)PadButton.A] = on && pad.Buttons.A == ButtonState.Pressed;
        raw.pad[(int)PadButton.B] = on && pad.Buttons.B == ButtonState.Pressed;
        raw.pad[(int)PadButton.X] = on && pad.Buttons.X == ButtonState.Pressed;
        raw.pad[(int)PadButton.Y] = on && pad.Buttons.Y == ButtonState.Pressed;
        raw.pad[(int)PadButton.Start] = on && pad.Buttons.Start == ButtonState.Pressed;
        raw.pad[(int)PadButton.Back] = on && pad.Buttons.Back == ButtonState.Pressed;
        raw.pad[(int)PadButton.LeftShoulder] = on && pad.Buttons.LeftShoulder == ButtonState.Pressed;
        raw.pad[(int)PadButton.RightShoulder] = on && pad.Buttons.RightShoulder == ButtonState.Pressed;
        raw.pad[(int)PadButton.DPadLeft] = on && pad.DPad.Left == ButtonState.Pressed;
        raw.pad[(int)PadButton.DPadRight] = on && pad.DPad.Right == ButtonState.Pressed;
        raw.pad[(int)PadButton.DPadUp] = on && pad.DPad.Up == ButtonState.Pressed;
        raw.pad[(int)PadButton.DPadDown] = on && pad.DPad.Down == ButtonState.Pressed;
        raw.padLeftStick = on ? new System.Numerics.Vector2(pad.ThumbSticks.Left.X, pad.ThumbSticks.Left.Y) : default;
        raw.padRightTrigger = on ? pad.Triggers.Right : 0f;
    }

    public void Draw() { }

    public void Dispose() { }
}
