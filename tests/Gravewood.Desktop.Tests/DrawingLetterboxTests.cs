using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.UI;

namespace Gravewood.Desktop.Tests;

public sealed class DrawingLetterboxTests : System.IDisposable
{
    public DrawingLetterboxTests() => FrameLoop.ResetAll();
    public void Dispose() => FrameLoop.ResetAll();

    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1920, 1200, 1.5f, 0f, 60f)]     // 16:10: bars above and below
    [InlineData(2560, 1080, 1.5f, 320f, 0f)]    // ultra-wide: bars at the sides
    [InlineData(640, 720, 0.5f, 0f, 180f)]
    public void The_view_is_scaled_uniformly_and_centred(int w, int h, float scale, float ox, float oy)
    {
        var box = new Letterbox(w, h);
        Assert.Equal(scale, box.scale, 4);
        Assert.Equal(new Vector2(ox, oy), box.offset);
        var centre = box.WindowToReference(new Vector2(w / 2f, h / 2f), out bool inside);
        Assert.True(inside);
        Assert.Equal(new Vector2(640, 360), centre);
    }

    [Fact]
    public void A_click_in_a_letterboxed_window_lands_on_the_button_drawn_there_and_bars_do_not_click()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("PauseButton");
        go.transform.SetParent(canvas.transform, false);
        // top-right corner of the view, 100 x 100 reference pixels
        go.AddComponent<RectTransform>().Set(Vector2.One, Vector2.One, new Vector2(-50, -50), new Vector2(100, 100));
        go.AddComponent<Image>();
        int clicks = 0;
        go.AddComponent<Button>().onClick.AddListener(() => clicks++);

        var reader = new DeviceReader();
        var box = new Letterbox(1920, 1200);   // view at y 60..1140, 1.5 window pixels a reference pixel
        void Click(Vector2 window)
        {
            reader.ReadPointer(InputSystem.Raw, box, window, true);
            FrameLoop.Frame(1f / 64f);
            reader.ReadPointer(InputSystem.Raw, box, window, false);
            FrameLoop.Frame(1f / 64f);
        }
        Click(new Vector2(1920 - 75, 60 + 75));      // 50 px in from the view's corner
        Assert.Equal(1, clicks);
        Click(new Vector2(1920 - 75, 30));           // on the bar above the button
        Assert.Equal(1, clicks);
        Assert.False(InputSystem.Raw.pointerInside);

        // a press that starts on a bar and slides into the view is not a press
        reader.ReadPointer(InputSystem.Raw, box, new Vector2(1900, 30), true);
        FrameLoop.Frame(1f / 64f);
        reader.ReadPointer(InputSystem.Raw, box, new Vector2(1900 - 60, 60 + 75), true);
        FrameLoop.Frame(1f / 64f);
        reader.ReadPointer(InputSystem.Raw, box, new Vector2(1900 - 60, 60 + 75), false);
        FrameLoop.Frame(1f / 64f);
        Assert.Equal(1, clicks);
    }
}
