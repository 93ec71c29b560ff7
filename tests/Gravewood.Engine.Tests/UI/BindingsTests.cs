/*
 * Checks that raw key and pad state reaches the named touch controls through the binding table.
 * Each test changes the table, writes raw input, runs a frame and reads the controls back. The
 * table is static, so a finally block undoes every change.
 */
using System.Numerics;

namespace Gravewood.Engine.Tests.UI;

public class BindingsTests : EngineTest
{
    /// <summary>
    /// Replaces the whole keyboard state and runs one frame; with no arguments it releases every
    /// key.
    /// </summary>
    static void Keys(params KeyCode[] held)
    {
        System.Array.Clear(InputSystem.Raw.keys);
        foreach (var k in held) InputSystem.Raw.keys[(int)k] = true;
        Frames(1);
    }

    [Fact]
    public void A_table_handed_over_drives_its_controls_and_the_pad_feeds_the_controls_named()
    {
        InputBindings.Use(new[] { new Binding("Go", BindingAction.Hold, KeyCode.G), new Binding("Move", BindingAction.StickRight, KeyCode.L) }, "Move", "Go");
        try
        {
            Keys(KeyCode.G, KeyCode.L);
            Assert.True(TouchControls.GetButton("Go").isPressed);
            Assert.Equal(1f, TouchControls.GetJoystick("Move").Horizontal);
            // Letting go of the keys first means the values below can come only from the pad.
            Keys();
            InputSystem.Raw.padLeftStick = new Vector2(0f, 1f);
            InputSystem.Raw.padRightTrigger = 1f;
            Frames(1);
            Assert.Equal(1f, TouchControls.GetJoystick("Move").Vertical);
            Assert.True(TouchControls.GetButton("Go").isPressed);
        }
        finally { InputBindings.Use(System.Array.Empty<Binding>(), null, null); }
    }

    [Fact]
    public void The_table_can_be_remapped()
    {
        InputBindings.table.Add(new Binding("Jump", BindingAction.Hold, KeyCode.K));
        try
        {
            Keys(KeyCode.K);
            Assert.True(TouchControls.GetButton("Jump").isPressed);
        }
        finally { InputBindings.table.RemoveAt(InputBindings.table.Count - 1); }
    }
}
