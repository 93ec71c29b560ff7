/*
 * Checks how FocusNavigator moves the focus between controls and presses them from keys, pad,
 * mouse and touch. xUnit makes a new instance per test, so the constructor lays out the screen
 * afresh and runs one frame, after which the navigator has chosen a first control. Tests then
 * write raw input, run frames and read the focused object's name, the list of pressed buttons or
 * the device used last. The order of raw writes and frames matters, because input is only seen
 * when a frame runs.
 */
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine.UI;

namespace Gravewood.Engine.Tests.UI;

/// <summary>Keys and the pad on a screen: a 2x2 grid of buttons with a slider under it, and a dialog that can open over it.</summary>
public class FocusTests : UiTest
{
    readonly Canvas canvas;
    readonly Dictionary<string, Button> buttons = new();
    /// <summary>
    /// Names of the buttons clicked, in order, so tests can check both which button was pressed and
    /// how often.
    /// </summary>
    readonly List<string> pressed = new();
    readonly Slider slider;

    public FocusTests()
    {
        canvas = NewCanvas();
        foreach (var (name, at) in new[] { ("TopLeft", new Vector2(400, 500)), ("TopRight", new Vector2(800, 500)),
                                           ("BottomLeft", new Vector2(400, 350)), ("BottomRight", new Vector2(800, 350)) })
        {
            var b = Element<Button>(name, canvas, at, new Vector2(200, 80));
            b.gameObject.AddComponent<Image>();
            b.onClick.AddListener(() => pressed.Add(name));
            buttons[name] = b;
        }
        slider = Element<Slider>("Slider", canvas, new Vector2(600, 200), new Vector2(400, 40));
        slider.gameObject.AddComponent<Image>();
        slider.value = 0.5f;
        Frames(1);
    }

    /// <summary>
    /// Taps a key: one frame down, one frame up. The second frame is needed so that the next call
    /// with the same key counts as a new press and not as a held one.
    /// </summary>
    static void Key(KeyCode k)
    {
        InputSystem.Raw.keys[(int)k] = true;
        Frames(1);
        InputSystem.Raw.keys[(int)k] = false;
        Frames(1);
    }

    /// <summary>
    /// Taps a pad button in the same two frames, down and then up.
    /// </summary>
    static void Pad(PadButton b)
    {
        InputSystem.Raw.pad[(int)b] = true;
        Frames(1);
        InputSystem.Raw.pad[(int)b] = false;
        Frames(1);
    }

    /// <summary>
    /// Null when nothing has the focus.
    /// </summary>
    string? Focused => FocusNavigator.current?.gameObject.name;

    [Fact]
    public void Without_a_marked_button_the_top_left_one_has_the_focus()
        => Assert.Equal("TopLeft", Focused);

    /// <summary>
    /// Each row starts from TopLeft and taps its keys in turn. For example Right, Down, Down goes
    /// to TopRight, BottomRight and then the slider, which lies below and between the two columns.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.Right }, "TopRight")]
    [InlineData(new[] { KeyCode.D }, "TopRight")]
    [InlineData(new[] { KeyCode.Down }, "BottomLeft")]
    [InlineData(new[] { KeyCode.S, KeyCode.D }, "BottomRight")]
    [InlineData(new[] { KeyCode.Right, KeyCode.Down, KeyCode.Down }, "Slider")]
    [InlineData(new[] { KeyCode.Up, KeyCode.Left }, "TopLeft")]          // nothing that way: the focus stays
    [InlineData(new[] { KeyCode.Down, KeyCode.Down, KeyCode.Up }, "BottomLeft")]
    public void Keys_move_the_focus_in_screen_order(KeyCode[] keys, string expected)
    {
        foreach (var k in keys) Key(k);
        Assert.Equal(expected, Focused);
    }

    [Fact]
    public void The_pad_moves_by_dpad_and_stick_and_presses_with_A()
    {
        Pad(PadButton.DPadRight);
        Assert.Equal("TopRight", Focused);
        // The stick pushed down counts as a step down, from TopRight to BottomRight; it is centred
        // again so that it does not go on steering.
        InputSystem.Raw.padLeftStick = new Vector2(0f, -0.9f);
        Frames(1);
        InputSystem.Raw.padLeftStick = Vector2.Zero;
        Frames(1);
        Assert.Equal("BottomRight", Focused);
        Pad(PadButton.A);
        Assert.Equal(new[] { "BottomRight" }, pressed);
        Assert.Equal(InputDevice.Gamepad, Input.lastDevice);
    }

    [Theory]
    [InlineData(KeyCode.Enter)]
    [InlineData(KeyCode.Space)]
    public void Enter_and_space_press_the_focused_button_once_and_nothing_else_sees_the_key(KeyCode key)
    {
        Key(KeyCode.Right);
        InputSystem.Raw.keys[(int)key] = true;
        Frames(1);
        Assert.False(Input.GetKey(key));                 // taken by the menu: a jump would not see it
        // The key stays down for these frames, yet the button is pressed only once: holding does
        // not repeat a press.
        Frames(3);
        Assert.Equal(new[] { "TopRight" }, pressed);
        // Only a release seen by a frame lets the same key press again.
        InputSystem.Raw.keys[(int)key] = false;
        Frames(1);
        InputSystem.Raw.keys[(int)key] = true;
        Frames(1);
        Assert.Equal(2, pressed.Count);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay()
    {
        // A third button in the top row, so that a repeat has somewhere to go after TopRight.
        var far = Element<Button>("FarRight", canvas, new Vector2(1150, 500), new Vector2(100, 80));
        far.gameObject.AddComponent<Image>();
        InputSystem.Raw.keys[(int)KeyCode.Right] = true;
        Frames(1);
        Assert.Equal("TopRight", Focused);
        Frames(20);                                       // under the repeat delay
        Assert.Equal("TopRight", Focused);
        // The key has now been down for 33 frames, past the delay, so the focus takes a second
        // step without a new press.
        Frames(12);
        Assert.Equal("FarRight", Focused);
    }

    [Fact]
    public void A_focused_slider_moves_with_left_and_right_and_a_disabled_button_is_skipped()
    {
        // With BottomLeft out of play, Down from TopLeft lands on the slider and not on
        // BottomRight, which lies off to the side.
        buttons["BottomLeft"].interactable = false;
        Key(KeyCode.Down);
        Assert.Equal("Slider", Focused);
        // On a slider, left and right change the value by 0.1 a tap instead of moving the focus:
        // 0.5 to 0.7, then back to 0.6.
        Key(KeyCode.Right);
        Key(KeyCode.Right);
        Assert.Equal(0.7f, slider.value, 3);
        Key(KeyCode.Left);
        Assert.Equal(0.6f, slider.value, 3);
        Assert.Equal("Slider", Focused);
    }

    [Fact]
    public void A_dialog_over_the_screen_takes_the_focus_and_keeps_it_until_it_closes_then_gives_it_back()
    {
        // As large as the whole 1280 x 720 canvas and created last, so it covers the grid and the
        // slider.
        var dialog = Element<Image>("Dialog", canvas, new Vector2(640, 360), new Vector2(1280, 720));
        var ok = Element<Button>("Ok", dialog, new Vector2(-100, 0), new Vector2(160, 80));
        ok.gameObject.AddComponent<Image>();
        var cancel = Element<Button>("Cancel", dialog, new Vector2(100, 0), new Vector2(160, 80));
        cancel.gameObject.AddComponent<Image>();
        cancel.firstFocus = true;
        // Hidden before any frame runs, so the focus is still on the grid when the Right key is
        // tapped.
        dialog.gameObject.SetActive(false);
        Key(KeyCode.Right);
        Assert.Equal("TopRight", Focused);

        dialog.gameObject.SetActive(true);
        Frames(1);
        // The button marked firstFocus is chosen, although Ok lies further left.
        Assert.Equal("Cancel", Focused);
        Key(KeyCode.Left);
        Assert.Equal("Ok", Focused);
        Key(KeyCode.Up);                                  // the grid lies under the dialog's shade
        Assert.Equal("Ok", Focused);

        // closed, it gives the focus back to the button it covered
        dialog.gameObject.SetActive(false);
        Frames(1);
        // The focus returns to TopRight, where it was before, and not to the default TopLeft.
        Assert.Equal("TopRight", Focused);
    }

    [Fact]
    public void The_back_key_presses_the_marked_button_of_the_screen_on_top_and_nobody_else_sees_it()
    {
        buttons["BottomRight"].pressedByBack = true;
        var dialog = Element<Image>("Dialog", canvas, new Vector2(640, 360), new Vector2(1280, 720));
        var close = Element<Button>("Close", dialog, new Vector2(0, 0), new Vector2(160, 80));
        close.gameObject.AddComponent<Image>();
        close.pressedByBack = true;
        close.focusable = false;                          // marked for back, still answers it
        // Closing the dialog from its own handler uncovers BottomRight, so the next back press
        // goes there.
        close.onClick.AddListener(() => { pressed.Add("Close"); dialog.gameObject.SetActive(false); });
        Frames(1);

        InputSystem.Raw.keys[(int)KeyCode.Escape] = true;
        Frames(1);
        // The press was used up by the Close button, so game code asking for the back key sees
        // nothing.
        Assert.False(Input.backKeyDown);
        InputSystem.Raw.keys[(int)KeyCode.Escape] = false;
        Frames(1);
        // The pad's B button counts as back too, and with the dialog gone it presses BottomRight.
        Pad(PadButton.B);
        Assert.Equal(new[] { "Close", "BottomRight" }, pressed);
    }

    [Fact]
    public void The_focus_follows_the_mouse_and_clicks_still_press()
    {
        // Hovering without a press is enough to move the focus.
        Pointer(new Vector2(800, 350), false);
        Assert.Equal("BottomRight", Focused);
        Tap(new Vector2(800, 500));
        Assert.Equal("TopRight", Focused);
        Assert.Equal(new[] { "TopRight" }, pressed);
        Assert.Equal(InputDevice.Mouse, Input.lastDevice);
        Assert.True(FocusNavigator.frameShown);
        Key(KeyCode.Left);
        Assert.Equal("TopLeft", Focused);
        Assert.Equal(InputDevice.Keyboard, Input.lastDevice);
    }

    [Fact]
    public void A_finger_hides_the_frame_and_buttons_marked_unfocusable_are_never_chosen()
    {
        // Every grid button is ruled out, which leaves the slider as the only control that can
        // take the focus.
        foreach (var b in buttons.Values) b.focusable = false;
        Frames(1);
        Assert.Equal("Slider", Focused);
        // The finger lands on an empty spot, so the frame is hidden by the change of device and
        // not by a press.
        Touch(0, 7, new Vector2(100, 100), true);
        Frames(1);
        Assert.Equal(InputDevice.Touch, Input.lastDevice);
        Assert.False(FocusNavigator.frameShown);
    }

    [Fact]
    public void While_suspended_the_keys_are_left_alone()
    {
        FocusNavigator.suspended = true;
        Key(KeyCode.Right);
        InputSystem.Raw.keys[(int)KeyCode.Enter] = true;
        Frames(1);
        // While suspended, the navigator does not take the key, so the game still sees Enter go
        // down.
        Assert.True(Input.GetKeyDown(KeyCode.Enter));
        Assert.Equal("TopLeft", Focused);
        Assert.Empty(pressed);
    }
}
