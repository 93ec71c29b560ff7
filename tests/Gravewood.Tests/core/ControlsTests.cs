/*
 * Drives the controls from raw device state to what the game reads. A test writes keys, pad
 * buttons, sticks or touches into InputSystem.Raw and runs one FrameLoop.Frame, which applies the
 * bindings held by Controls; the result shows in TouchControls, in Controls.Held and WentDown, or
 * in prompt texts. Nothing changes until a frame has run, except in tests that call Controls
 * directly. Raw input, bindings and preferences are static, so each case starts and ends with a
 * reset.
 */
using System;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Storage;

namespace Gravewood.Tests.Core;

/// <summary>The bindings table as the input step applies it each frame: what the defaults hold, rebinding with its clashes, the store, and the prompts that name a device.</summary>
public sealed class ControlsTests : IDisposable
{
    /// <summary>
    /// Install comes last, so the controls are set up on a frame loop already reset and a store
    /// already empty.
    /// </summary>
    public ControlsTests()
    {
        FrameLoop.ResetAll();
        Preferences.UseInMemory();
        Controls.Install();
    }

    public void Dispose()
    {
        Preferences.UseInMemory();
        // Reading the bindings again from the emptied store keeps one test's rebinding out of the
        // next.
        Controls.Load();
        FrameLoop.ResetAll();
    }

    /// <summary>
    /// Makes the given keys the full set held, then runs one frame of 1/64 second. Calling it with
    /// no keys releases the keyboard; pad and touch state stay as they were.
    /// </summary>
    static void Hold(params KeyCode[] held)
    {
        Array.Clear(InputSystem.Raw.keys);
        foreach (var k in held) InputSystem.Raw.keys[(int)k] = true;
        FrameLoop.Frame(1f / 64f);
    }

    /// <summary>
    /// Keys for one direction do not add up: A with Left is still -1. Opposite keys cancel to 0,
    /// and a diagonal is not shortened, so Down with Right gives 1 and -1 and not about 0.71 each.
    /// </summary>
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
        Hold(held);
        var stick = TouchControls.GetJoystick("MovementJoyStick");
        Assert.Equal(x, stick.Horizontal);
        Assert.Equal(y, stick.Vertical);
        Hold();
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
        Hold(key);
        Assert.True(b.wentDown && b.isPressed);
        // A second frame with the key still down must not report a new press.
        Hold(key);
        Assert.False(b.wentDown);
        // The release frame reports both wentUp and clicked; the frame after it must clear them.
        Hold();
        Assert.True(b.wentUp && b.clicked);
        Hold();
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
        FrameLoop.Frame(1f / 64f);
        // The expected value matters for the stick rows; the button rows check isPressed and leave
        // their 1f unused.
        if (control == "MovementJoyStick") Assert.Equal(expected, TouchControls.GetJoystick(control).Horizontal);
        else Assert.True(TouchControls.GetButton(control).isPressed);
    }

    [Fact]
    public void Gamepad_stick_and_trigger()
    {
        var stick = TouchControls.GetJoystick("MovementJoyStick");
        InputSystem.Raw.padLeftStick = new Vector2(0.1f, -0.1f);   // inside the dead zone
        FrameLoop.Frame(1f / 64f);
        Assert.Equal(Vector2.Zero, stick.value);
        InputSystem.Raw.padLeftStick = new Vector2(1f, -0.5f);
        FrameLoop.Frame(1f / 64f);
        // Past the dead zone the value arrives unchanged, neither rescaled nor shortened to unit
        // length, although 1 and -0.5 make a vector longer than 1.
        Assert.Equal(new Vector2(1f, -0.5f), stick.value);
        // The trigger is analog, and 0.8 is enough to count as a press of Fire.
        InputSystem.Raw.padRightTrigger = 0.8f;
        FrameLoop.Frame(1f / 64f);
        Assert.True(TouchControls.GetButton("Fire").isPressed);
    }

    [Theory]
    [InlineData(KeyCode.LeftShift, PlayerAction.Walk)]
    [InlineData(KeyCode.RightShift, PlayerAction.Walk)]
    [InlineData(KeyCode.LeftControl, PlayerAction.Crouch)]
    [InlineData(KeyCode.RightControl, PlayerAction.Crouch)]
    [InlineData(KeyCode.R, PlayerAction.Roll)]
    [InlineData(KeyCode.F, PlayerAction.Reload)]
    [InlineData(KeyCode.D4, PlayerAction.BigGun)]
    [InlineData(KeyCode.D5, PlayerAction.MachineGun)]
    [InlineData(KeyCode.Escape, PlayerAction.Pause)]
    public void Default_keys_hold_their_action(KeyCode key, PlayerAction action)
    {
        Hold(key);
        Assert.True(Controls.Held(action));
        Assert.True(Controls.WentDown(action));
        // Held lasts as long as the key does, while WentDown is true in the first frame alone.
        Hold(key);
        Assert.False(Controls.WentDown(action));
        Hold();
        Assert.False(Controls.Held(action));
    }

    [Fact]
    public void A_rebound_key_drives_the_touch_control_and_the_old_one_no_longer_does()
    {
        // Slot 0 held Space, so K takes its place; the action's other slot is not touched.
        Assert.Equal(Controls.BindResult.Bound, Controls.BindKey(PlayerAction.Jump, 0, KeyCode.K));
        Hold(KeyCode.K);
        Assert.True(TouchControls.GetButton(Constants.JUMP_BUTTON).isPressed);
        Hold(KeyCode.Space);
        Assert.False(TouchControls.GetButton(Constants.JUMP_BUTTON).isPressed);
        // The second slot has to drive the stick just as the first one does.
        Controls.BindKey(PlayerAction.MoveLeft, 1, KeyCode.H);
        Hold(KeyCode.H);
        Assert.Equal(-1f, TouchControls.GetJoystick(Constants.JOYSTICK).Horizontal);
    }

    [Fact]
    public void A_key_another_action_holds_is_swapped_and_the_keys_the_window_keeps_are_refused()
    {
        // Fire's X goes to jump; Fire takes jump's Space in its place
        Assert.Equal(Controls.BindResult.Swapped, Controls.BindKey(PlayerAction.Jump, 0, KeyCode.X));
        // A swap has to change both sides, or the two actions would share X and jump would lose
        // nothing to Fire.
        Assert.Equal(KeyCode.X, Controls.Key(PlayerAction.Jump, 0));
        Assert.Equal(KeyCode.Space, Controls.Key(PlayerAction.Fire, 0));

        Assert.Equal(Controls.BindResult.Refused, Controls.BindKey(PlayerAction.Jump, 0, KeyCode.F11));
        Assert.Equal(Controls.BindResult.Refused, Controls.BindKey(PlayerAction.Jump, 0, KeyCode.Escape));
        // pause cannot hand Escape to an action that may not have it
        Assert.Equal(Controls.BindResult.Refused, Controls.BindKey(PlayerAction.Pause, 0, KeyCode.R));
        // A refusal must leave both actions as they were, so each side is read back.
        Assert.Equal(KeyCode.Escape, Controls.Key(PlayerAction.Pause, 0));
        Assert.Equal(KeyCode.R, Controls.Key(PlayerAction.Roll, 0));
        // Pause may take another key in its second slot, since Escape stays in the first.
        Assert.Equal(Controls.BindResult.Bound, Controls.BindKey(PlayerAction.Pause, 1, KeyCode.P));

        // the pad's B is the back key as Escape is: pause keeps it
        Assert.Equal(Controls.BindResult.Refused, Controls.BindPad(PlayerAction.Roll, 0, PadButton.B));
        Assert.Equal(Controls.BindResult.Refused, Controls.BindPad(PlayerAction.Pause, 1, PadButton.Y));
        // Start was in pause's first slot and RightShoulder in roll's, so the swap hands
        // RightShoulder to pause.
        Assert.Equal(Controls.BindResult.Swapped, Controls.BindPad(PlayerAction.Roll, 0, PadButton.Start));
        Assert.Equal(PadButton.RightShoulder, Controls.Pad(PlayerAction.Pause, 0));
    }

    [Fact]
    public void Bindings_are_stored_read_back_and_reset_to_the_defaults()
    {
        Controls.BindKey(PlayerAction.Jump, 1, KeyCode.K);
        Controls.BindPad(PlayerAction.Fire, 1, PadButton.Back);
        // The stored line holds two key names, a bar and two pad names, with a dash for an empty
        // slot.
        Assert.Equal("Space K | A -", Preferences.GetString("controls.Jump"));
        Preferences.UseInMemory();
        Preferences.SetString("controls.Jump", "Space K | A -");
        Preferences.SetString("controls.Fire", "X J | X Back");
        Controls.Load();
        Assert.Equal(KeyCode.K, Controls.Key(PlayerAction.Jump, 1));
        Assert.Equal(PadButton.Back, Controls.Pad(PlayerAction.Fire, 1));

        Controls.ResetToDefaults();
        Assert.Equal(KeyCode.Z, Controls.Key(PlayerAction.Jump, 1));
        // Loading again after the reset shows that the defaults reached the store too; otherwise
        // the saved K would come back.
        Controls.Load();
        Assert.Equal(KeyCode.Z, Controls.Key(PlayerAction.Jump, 1));
    }

    /// <summary>
    /// The rows break the line in different ways: no bar, an unknown key name, a missing second pad
    /// entry, a number where a name belongs, Count in place of a button, and plain text. Each gives
    /// up the whole line, so Jump returns to both Space and Z.
    /// </summary>
    [Theory]
    [InlineData("Space")]
    [InlineData("Space Banana | A -")]
    [InlineData("Space Z | A")]
    [InlineData("Space 12 | A -")]
    [InlineData("Space Z | A Count")]
    [InlineData("garbage")]
    public void An_unreadable_stored_binding_falls_back_to_its_default_with_a_log_line(string stored)
    {
        Preferences.SetString("controls.Jump", stored);
        Preferences.SetString("controls.Fire", "K L | B -");
        // Lines logged earlier are dropped, so the match below can come from this Load alone.
        Log.ClearRecent();
        Controls.Load();
        Assert.Equal(KeyCode.Space, Controls.Key(PlayerAction.Jump, 0));
        Assert.Equal(KeyCode.Z, Controls.Key(PlayerAction.Jump, 1));
        Assert.Equal(KeyCode.K, Controls.Key(PlayerAction.Fire, 0));     // the readable line is kept
        Assert.Contains(Log.Recent, l => l.Contains("controls for Jump") && l.Contains(stored));
    }

    [Fact]
    public void The_prompt_names_the_device_in_use()
    {
        // Q has nothing to do with jumping; it just makes the keyboard the latest device. The
        // prompt then names the key in jump's first slot, Space, and not Z.
        Hold(KeyCode.Q);
        Assert.Equal("Press Space", Controls.Prompt(PlayerAction.Jump, "Jump"));
        InputSystem.Raw.pad[(int)PadButton.X] = true;
        FrameLoop.Frame(1f / 64f);
        Assert.Equal("Press A", Controls.Prompt(PlayerAction.Jump, "Jump"));
        // Q and the pad's X are still down here, so the device that has just given new input must
        // win over those merely held. The touch is seen because touchCount is raised along with
        // its entry.
        InputSystem.Raw.touches[0] = new RawTouch { id = 1, down = true };
        InputSystem.Raw.touchCount = 1;
        FrameLoop.Frame(1f / 64f);
        Assert.Equal("Tap Jump", Controls.Prompt(PlayerAction.Jump, "Jump"));
    }

    [Theory]
    [InlineData(InputDevice.Keyboard, "Press Space to leap; press X to shoot. Press Left or Right to run. SKIP (Enter)")]
    [InlineData(InputDevice.Gamepad, "Press A to leap; press X to shoot. Push the left stick to run. SKIP (Back)")]
    [InlineData(InputDevice.Touch, "Tap Jump to leap; tap Fire to shoot. Drag the stick left and right to run. SKIP")]
    [InlineData(InputDevice.Mouse, "Click Jump to leap; click Fire to shoot. Drag the stick left and right to run. SKIP")]
    public void Hints_name_the_device_in_use(InputDevice device, string expected)
    {
        // The device is set directly and no frame runs, so Fill alone is under test.
        Input.lastDevice = device;
        // The case of a placeholder's first letter carries over: {Jump} gives "Press" and {fire}
        // gives "press". {Skip} brings its own space and brackets, and becomes nothing for touch
        // and mouse.
        Assert.Equal(expected, Controls.Fill("{Jump} to leap; {fire} to shoot. {Move} to run. SKIP{Skip}"));
    }

    [Fact]
    public void A_hint_rewrites_itself_when_the_device_or_a_binding_changes()
    {
        var text = new GameObject("Hint").AddComponent<Gravewood.Engine.UI.Text>();
        var prompt = text.gameObject.AddComponent<DevicePrompt>();
        // The template is set before the first frame, and the text is filled from it when a frame
        // runs.
        prompt.template = "{Jump} to jump";
        Hold(KeyCode.Q);
        Assert.Equal("Press Space to jump", text.text);
        // The device stays the same here, so this shows that a new binding alone refreshes the
        // text on the next frame.
        Controls.BindKey(PlayerAction.Jump, 0, KeyCode.K);
        FrameLoop.Frame(1f / 64f);
        Assert.Equal("Press K to jump", text.text);
        InputSystem.Raw.touches[0] = new RawTouch { id = 1, down = true };
        InputSystem.Raw.touchCount = 1;
        FrameLoop.Frame(1f / 64f);
        Assert.Equal("Tap Jump to jump", text.text);
    }
}
