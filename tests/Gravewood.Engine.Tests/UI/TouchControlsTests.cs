/*
 * Checks the on-screen button and stick, from raw pointer or touch input to the named controls
 * that game code reads through TouchControls. A widget takes the press, and the control of the
 * same name reports it. Button edges show in the frame of the press, while a stick's value reaches
 * its control one frame later, so the stick tests run an extra frame before reading it.
 */
using System.Numerics;
using Gravewood.Engine.UI;

namespace Gravewood.Engine.Tests.UI;

public class TouchControlsTests : UiTest
{
    [Fact]
    public void Touch_button_edges_last_exactly_one_frame_and_click_once()
    {
        var canvas = NewCanvas();
        var w = Element<TouchButtonWidget>("JumpButton", canvas, new Vector2(1100, 150), new Vector2(140, 140));
        w.gameObject.AddComponent<Image>();
        // Links the widget to the control that GetButton returns for the same name.
        w.controlName = "Jump";
        var jump = TouchControls.GetButton("Jump");

        Pointer(new Vector2(1100, 150), true);
        Assert.True(jump.wentDown && jump.isPressed && !jump.wentUp && !jump.clicked);
        // The same input for a second frame: the button is still held, but the down edge is gone.
        Pointer(new Vector2(1100, 150), true);
        Assert.True(jump.isPressed);
        Assert.False(jump.wentDown);
        Pointer(new Vector2(1100, 150), false);
        Assert.True(jump.wentUp && jump.clicked && !jump.isPressed && !jump.wentDown);
        // With no new input, the up edge and the click are cleared after their one frame.
        Frames(1);
        Assert.False(jump.wentUp || jump.clicked || jump.wentDown);
    }

    [Fact]
    public void Stick_and_button_are_held_by_two_fingers_at_once()
    {
        var canvas = NewCanvas();
        var stickWidget = Element<TouchJoystickWidget>("MovementJoyStick", canvas, new Vector2(200, 200), new Vector2(200, 200));
        stickWidget.gameObject.AddComponent<Image>();
        var knob = Element<Image>("Knob", stickWidget, Vector2.Zero, new Vector2(80, 80));
        // The knob lies over the stick, so it must not catch the touch meant for the widget
        // beneath it.
        knob.raycastTarget = false;
        stickWidget.knob = knob.rectTransform;
        var fire = Element<TouchButtonWidget>("FireButton", canvas, new Vector2(1100, 150), new Vector2(140, 140));
        fire.gameObject.AddComponent<Image>();
        fire.controlName = "Fire";

        var stick = TouchControls.GetJoystick("MovementJoyStick");
        var fireControl = TouchControls.GetButton("Fire");
        Touch(0, 7, new Vector2(200, 200), true);
        Frames(1);
        // The finger is 200 px from the centre and the radius is 100, so the value stops at 1 and
        // the knob at (100, 0).
        Touch(0, 7, new Vector2(400, 200), true);     // dragged past the rim to the right
        Touch(1, 9, new Vector2(1100, 150), true);
        Frames(1);
        Assert.True(fireControl.wentDown);
        Frames(1);                                     // the knob's value is latched at the next frame's start
        Assert.Equal(1f, stick.Horizontal);
        Assert.Equal(0f, stick.Vertical);
        Assert.Equal(new Vector2(100, 0), knob.rectTransform.anchoredPosition);

        // Only the second touch is marked as up; touchCount is unchanged, so the first finger
        // keeps its hold on the stick.
        InputSystem.Raw.touches[1].down = false;       // fire finger lifts, the stick is still held
        Frames(1);
        Assert.True(fireControl.wentUp);
        Assert.Equal(1f, stick.Horizontal);

        InputSystem.Raw.touchCount = 0;                // the stick finger lifts: the knob glides home
        Frames(2);
        // Two frames in, the knob is on its way: neither at the rim nor back at the centre.
        Assert.InRange(stick.Horizontal, 0.01f, 0.99f);
        Frames(20);
        Assert.Equal(0f, stick.Horizontal);
        Assert.Equal(Vector2.Zero, knob.rectTransform.anchoredPosition);
    }

    [Fact]
    public void Return_to_rest_request_glides_a_held_knob_home_and_ignores_that_finger()
    {
        var canvas = NewCanvas();
        var w = Element<TouchJoystickWidget>("MovementJoyStick", canvas, new Vector2(200, 200), new Vector2(200, 200));
        w.gameObject.AddComponent<Image>();
        var stick = TouchControls.GetJoystick("MovementJoyStick");
        Pointer(new Vector2(200, 200), true);
        Pointer(new Vector2(200, 300), true);
        Frames(1);
        Assert.Equal(1f, stick.Vertical);
        // The pointer is still down here, so the stick must let go of it by itself; otherwise the
        // next frames would pull the knob back to the rim.
        stick.ReturnToRest();
        Frames(20);
        Assert.Equal(0f, stick.Vertical);
        Assert.False(w.isHeld);
    }

    [Fact]
    public void Small_knob_movements_inside_the_dead_zone_read_as_centred()
    {
        var canvas = NewCanvas();
        var w = Element<TouchJoystickWidget>("MovementJoyStick", canvas, new Vector2(200, 200), new Vector2(200, 200));
        w.gameObject.AddComponent<Image>();
        Pointer(new Vector2(200, 200), true);
        // 5 px out of 100 is a deflection of 0.05, inside the dead zone, so the value is exactly
        // zero.
        Pointer(new Vector2(205, 200), true);
        // Read from the widget itself, which is current at once, so no extra frame is needed.
        Assert.Equal(Vector2.Zero, w.value);
        // Half way out, the value must be clearly off zero but not above the raw deflection of
        // 0.5.
        Pointer(new Vector2(250, 200), true);
        Assert.InRange(w.value.X, 0.3f, 0.5f);
    }
}
