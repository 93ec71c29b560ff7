using System;
using System.Numerics;
using Gravewood.Engine;

namespace Gravewood.Tests.Core;

// the game's own table, as the engine applies it each frame
public sealed class ControlsTests : IDisposable
{
    public ControlsTests() => FrameLoop.ResetAll();

    public void Dispose() => FrameLoop.ResetAll();

    static void Frames(int n)
    {
        for (int i = 0; i < n; i++) FrameLoop.Frame(1f / 64f);
    }

    static void Keys(params KeyCode[] held)
    {
        System.Array.Clear(InputSystem.Raw.keys);
        foreach (var k in held) InputSystem.Raw.keys[(int)k] = true;
        Frames(1);
    }

    [Theory]
    [InlineData(new[] { KeyCode.Left }, -1f, 0f)]
    [InlineData(new[] { KeyCode.A }, -1f, 0f)]
    [InlineData(new[] { KeyCode.Right }, 1f, 0f)]
    [InlineData(new[] { KeyCode.D }, 1f, 0f)]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.Up }, 0f, 1f)]
    [InlineData(new[] { KeyCode.S }, 0f, -1f)]
    [InlineData(new[] { KeyCode.Down, KeyCode.Right }, 1f, -1f)]
    [InlineData(new[] { KeyCode.A, KeyCode.Left }, -1f, 0f)]
    [InlineData(new[] { KeyCode.Left, KeyCode.A, KeyCode.Right, KeyCode.D }, 0f, 0f)]
    [InlineData(new[] { KeyCode.Left, KeyCode.Right }, 0f, 0f)]
    public void Keys_push_the_stick_fully(KeyCode[] held, float x, float y)
    {
        Keys(held);
        var stick = TouchControls.GetJoystick("MovementJoyStick");
        Assert.Equal(x, stick.Horizontal);
        Assert.Equal(y, stick.Vertical);
        Keys();
        Assert.Equal(Vector2.Zero, stick.value);
    }

    [Theory]
    [InlineData(KeyCode.Space, "Jump")]
    [InlineData(KeyCode.Z, "Jump")]
    [InlineData(KeyCode.X, "Fire")]
    [InlineData(KeyCode.J, "Fire")]
    [InlineData(KeyCode.Q, "WeapeonSelect")]
    [InlineData(KeyCode.Tab, "WeapeonSelect")]
    public void Keys_hold_the_buttons_with_one_frame_edges(KeyCode key, string control)
    {
        var b = TouchControls.GetButton(control);
        Keys(key);
        Assert.True(b.wentDown && b.isPressed);
        Keys(key);
        Assert.False(b.wentDown);
        Keys();
        Assert.True(b.wentUp && b.clicked);
        Keys();
        Assert.False(b.wentUp || b.clicked);
    }

    [Theory]
    [InlineData(PadButton.DPadLeft, "MovementJoyStick", -1f)]
    [InlineData(PadButton.DPadRight, "MovementJoyStick", 1f)]
    [InlineData(PadButton.A, "Jump", 1f)]
    [InlineData(PadButton.X, "Fire", 1f)]
    [InlineData(PadButton.Y, "WeapeonSelect", 1f)]
    public void Gamepad_buttons_reach_the_same_controls(PadButton button, string control, float expected)
    {
        InputSystem.Raw.pad[(int)button] = true;
        Frames(1);
        if (control == "MovementJoyStick") Assert.Equal(expected, TouchControls.GetJoystick(control).Horizontal);
        else Assert.True(TouchControls.GetButton(control).isPressed);
    }

    [Fact]
    public void Gamepad_stick_and_trigger()
    {
        var stick = TouchControls.GetJoystick("MovementJoyStick");
        InputSystem.Raw.padLeftStick = new Vector2(0.1f, -0.1f);   // inside the dead zone
        Frames(1);
        Assert.Equal(Vector2.Zero, stick.value);
        InputSystem.Raw.padLeftStick = new Vector2(1f, -0.5f);
        Frames(1);
        Assert.Equal(new Vector2(1f, -0.5f), stick.value);
        InputSystem.Raw.padRightTrigger = 0.8f;
        Frames(1);
        Assert.True(TouchControls.GetButton("Fire").isPressed);
    }
}
