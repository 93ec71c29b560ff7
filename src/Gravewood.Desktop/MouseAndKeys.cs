/*
 * Copies polled device state into the shared InputSystem.Raw, overwriting the previous values
 * except for the wheel, whose movement is added up. Initialize must run first, since BeforeFrame
 * needs the host for focus and view geometry, the filled key table and the wheel baseline. Without
 * window focus the keys, the left button and the pad's controls read as released, while the
 * pointer position and the wheel still update.
 */
using System;
using Gravewood.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Gravewood.Desktop;

/// <summary>Keyboard, mouse (as a finger) and the first gamepad, written into InputSystem.Raw before each frame.</summary>
public sealed class MouseAndKeys : IHostModule
{
    GravewoodGame host = null!;
    // engine key -> framework key, matched by name once
    readonly Keys[] keyMap = new Keys[(int)KeyCode.Count];
    int lastWheel;

    public void Initialize(GravewoodGame host)
    {
        this.host = host;
        // Index 0 is skipped here and in BeforeFrame. An engine key whose name has no counterpart
        // in Keys maps to Keys.None and so reads as up.
        for (int i = 1; i < (int)KeyCode.Count; i++)
            keyMap[i] = Enum.TryParse(((KeyCode)i).ToString(), out Keys k) ? k : Keys.None;
        // The wheel value is a running total: without this baseline the first frame would report
        // earlier scrolling.
        lastWheel = Mouse.GetState().ScrollWheelValue;
    }

    public void BeforeFrame(float deltaTime)
    {
        var raw = InputSystem.Raw;
        bool active = host.IsActive;

        var keyboard = Keyboard.GetState();
        for (int i = 1; i < keyMap.Length; i++)
            raw.keys[i] = active && keyMap[i] != Keys.None && keyboard.IsKeyDown(keyMap[i]);

        var mouse = Mouse.GetState();
        // Window pixels to picture units: with an offset of (100, 0) and a scale of 2, a mouse at
        // (300, 50) gives (100, 25).
        var p = (new Vector2(mouse.X, mouse.Y) - host.viewOffset) / host.viewScale;
        raw.pointer = new System.Numerics.Vector2(p.X, p.Y);
        // The far edges are exclusive, and the position itself is not clamped.
        raw.pointerInside = p.X >= 0f && p.Y >= 0f && p.X < GravewoodGame.ReferenceWidth && p.Y < GravewoodGame.ReferenceHeight;
        raw.pointerDown = active && mouse.LeftButton == ButtonState.Pressed;
        // one notch of a wheel is 120
        raw.scrollDelta += (mouse.ScrollWheelValue - lastWheel) / 120f;
        lastWheel = mouse.ScrollWheelValue;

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
