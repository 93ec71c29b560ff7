/*
 * Checks that ApplicationFocus is raised only when the focus really changes, and that
 * FrameLoop.ResetAll restores the focused state and drops the subscribers.
 */
using System.Collections.Generic;
using Gravewood.Engine;

namespace Gravewood.Engine.Tests;

public sealed class FocusTests : EngineTest
{
    [Fact]
    public void Focus_changes_are_raised_once_each_and_a_reset_forgets_them()
    {
        var seen = new List<bool>();
        Platform.ApplicationFocus += seen.Add;
        Platform.SetApplicationFocus(true);   // already focused: nothing to say
        Platform.SetApplicationFocus(false);
        Platform.SetApplicationFocus(false);
        Platform.SetApplicationFocus(true);
        Platform.SetApplicationFocus(false);
        Assert.Equal(new[] { false, true, false }, seen);

        FrameLoop.ResetAll();
        Assert.True(Platform.isFocused);
        // A real change after the reset, so the count staying at 3 shows the handler is gone.
        Platform.SetApplicationFocus(false);
        Assert.Equal(3, seen.Count);
    }
}
