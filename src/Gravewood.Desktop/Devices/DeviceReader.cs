using System;
using System.Runtime.InteropServices;
using Gravewood.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Gravewood.Desktop;

/// <summary>
/// Keyboard, mouse (as a finger), touch screen and every connected gamepad, written into
/// InputSystem.Raw before each frame. Window pixels are mapped through the letterbox into the 1280x720
/// reference space; a press on the bars does not reach the game. Key and button presses are latched
/// from the event queue, so one that starts and ends between two frames is still seen in one.
/// </summary>
public sealed unsafe class DeviceReader : IHostModule
{
    GravewoodGame host = null!;
    // engine key -> framework key, matched by name once
    static readonly Keys[] keyMap = new Keys[(int)KeyCode.Count];
    // framework key -> engine key, for the key events
    static readonly KeyCode[] fromFramework = new KeyCode[256];
    static bool matched;
    readonly bool[] pressedSinceFrame = new bool[(int)KeyCode.Count];
    int lastWheel;

    // filled by the SDL event watch on the thread that pumps events, which is the game's own
    static bool mousePressedSinceFrame;
    static System.Numerics.Vector2 mousePressedAt;
    static bool watching;

    public void Initialize(GravewoodGame host)
    {
        this.host = host;
        MatchKeys();
        host.Window.KeyDown += (_, e) =>
        {
            if ((int)e.Key < fromFramework.Length && fromFramework[(int)e.Key] != KeyCode.None) pressedSinceFrame[(int)fromFramework[(int)e.Key]] = true;
        };
        lastWheel = Mouse.GetState().ScrollWheelValue;
        watching = Sdl.AddEventWatch(&OnEvent);
        if (!watching) Log.Warn("no SDL event watch: a click shorter than a frame may be missed");
    }

    /// <summary>Matches the engine's keys to the framework's by name (reflection over both enums: a start-up worker does it ahead).</summary>
    public static void MatchKeys()
    {
        lock (keyMap)
        {
            if (matched) return;
            for (int i = 1; i < (int)KeyCode.Count; i++)
            {
                keyMap[i] = Enum.TryParse(((KeyCode)i).ToString(), out Keys k) ? k : Keys.None;
                if (keyMap[i] != Keys.None && (int)keyMap[i] < fromFramework.Length) fromFramework[(int)keyMap[i]] = (KeyCode)i;
            }
            matched = true;
        }
    }

    [UnmanagedCallersOnly]
    static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var e = (Sdl.MouseButtonEvent*)sdlEvent;
        if (e->type == Sdl.MouseButtonDown && e->button == Sdl.LeftButton)
        {
            mousePressedSinceFrame = true;
            mousePressedAt = new System.Numerics.Vector2(e->x, e->y);
        }
        return 1;
    }

    public void BeforeFrame(float deltaTime)
    {
        var raw = InputSystem.Raw;
        bool active = host.IsActive;
        var pp = host.GraphicsDevice.PresentationParameters;
        var box = new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight);

        var keyboard = Keyboard.GetState();
        for (int i = 1; i < keyMap.Length; i++)
        {
            raw.keys[i] = active && keyMap[i] != Keys.None && (keyboard.IsKeyDown(keyMap[i]) || pressedSinceFrame[i]);
            pressedSinceFrame[i] = false;
        }

        var mouse = Mouse.GetState();
        bool held = mouse.LeftButton == ButtonState.Pressed;
        // a click that came and went since the last frame is held for this one, where it was pressed
        var at = !held && mousePressedSinceFrame ? mousePressedAt : new System.Numerics.Vector2(mouse.X, mouse.Y);
        ReadPointer(raw, box, at, active && (held || mousePressedSinceFrame));
        mousePressedSinceFrame = false;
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

    /// <summary>Every connected pad (the framework follows pads plugged in or out): any pad's button counts, the strongest stick wins.</summary>
    static void ReadPad(RawInput raw, bool active)
    {
        Array.Clear(raw.pad);
        raw.padLeftStick = default;
        raw.padRightTrigger = 0f;
        raw.padConnected = false;
        for (int i = 0; i < GamePad.MaximumGamePadCount; i++)
        {
            var pad = GamePad.GetState(i);
            if (!pad.IsConnected) continue;
            raw.padConnected = true;
            if (!active) continue;
            MergePad(raw, pad);
        }
    }

    public static void MergePad(RawInput raw, in GamePadState pad)
    {
        raw.pad[(int)PadButton.A] |= pad.Buttons.A == ButtonState.Pressed;
        raw.pad[(int)PadButton.B] |= pad.Buttons.B == ButtonState.Pressed;
        raw.pad[(int)PadButton.X] |= pad.Buttons.X == ButtonState.Pressed;
        raw.pad[(int)PadButton.Y] |= pad.Buttons.Y == ButtonState.Pressed;
        raw.pad[(int)PadButton.Start] |= pad.Buttons.Start == ButtonState.Pressed;
        raw.pad[(int)PadButton.Back] |= pad.Buttons.Back == ButtonState.Pressed;
        raw.pad[(int)PadButton.LeftShoulder] |= pad.Buttons.LeftShoulder == ButtonState.Pressed;
        raw.pad[(int)PadButton.RightShoulder] |= pad.Buttons.RightShoulder == ButtonState.Pressed;
        raw.pad[(int)PadButton.DPadLeft] |= pad.DPad.Left == ButtonState.Pressed;
        raw.pad[(int)PadButton.DPadRight] |= pad.DPad.Right == ButtonState.Pressed;
        raw.pad[(int)PadButton.DPadUp] |= pad.DPad.Up == ButtonState.Pressed;
        raw.pad[(int)PadButton.DPadDown] |= pad.DPad.Down == ButtonState.Pressed;
        var stick = new System.Numerics.Vector2(pad.ThumbSticks.Left.X, pad.ThumbSticks.Left.Y);
        if (stick.LengthSquared() > raw.padLeftStick.LengthSquared()) raw.padLeftStick = stick;
        raw.padRightTrigger = MathF.Max(raw.padRightTrigger, pad.Triggers.Right);
    }

    public void Draw() { }

    public void Dispose()
    {
        if (watching) Sdl.DelEventWatch(&OnEvent);
        watching = false;
    }
}
