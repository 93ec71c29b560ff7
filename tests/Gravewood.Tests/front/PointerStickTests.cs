using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Storage;

namespace Gravewood.Tests.Front;

/// <summary>The mouse is a finger: pressing on the on-screen stick and dragging moves the player's stick.</summary>
public sealed class PointerStickTests : System.IDisposable
{
    public void Dispose()
    {
        FrameLoop.ResetAll();
        Constants.ResetRunValues();
    }

    [Fact]
    public void Dragging_the_on_screen_stick_with_the_pointer_moves_it_and_letting_go_returns_it()
    {
        FrameLoop.ResetAll();
        Preferences.UseInMemory();
        GameScenes.Register();
        SceneLoader.LoadSceneNow(Constants.GAME_SCENE);
        for (int i = 0; i < 64; i++) FrameLoop.Frame(1f / 64f);
        var stick = TouchControls.GetJoystick(Constants.JOYSTICK);

        // the stick's base sits 60 px from the left and 40 px from the bottom, 240 px across (pointer space: y down)
        var raw = InputSystem.Raw;
        raw.pointer = new Vector2(180f, 560f);
        raw.pointerDown = true;
        FrameLoop.Frame(1f / 64f);
        for (int x = 190; x <= 300; x += 10)
        {
            raw.pointer = new Vector2(x, 560f);
            FrameLoop.Frame(1f / 64f);
        }
        Assert.True(stick.Horizontal > 0.9f, $"stick {stick.value} after a drag to the right");
        Assert.True(System.MathF.Abs(stick.Vertical) < 0.05f, $"stick {stick.value}");

        raw.pointerDown = false;
        for (int i = 0; i < 32; i++) FrameLoop.Frame(1f / 64f);
        Assert.Equal(Vector2.Zero, stick.value);
    }
}
