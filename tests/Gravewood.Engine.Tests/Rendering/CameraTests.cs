/*
 * Checks how Camera converts between world, screen, viewport and pointer positions, which camera
 * counts as main, and when a renderer counts as visible. Make builds a camera from a tag, a half
 * height and a position. The expected numbers rest on a screen of 1280 x 720. Visibility and
 * parallax are worked out during a frame, so those tests call Frames after a change and before
 * they look.
 */
using System.Numerics;

namespace Gravewood.Engine.Tests.Rendering;

public class CameraTests : EngineTest
{
    static Camera Make(string tag, float size, Vector3 at)
    {
        var go = new GameObject("cam") { tag = tag };
        go.transform.position = at;
        var c = go.AddComponent<Camera>();
        c.orthographicSize = size;
        return c;
    }

    /// <summary>
    /// The size is half the view's height: 9 gives 720 / 18 = 40 px per unit. World (16, -9) then
    /// lands at 640 + 16 * 40 = 1280 and 360 - 9 * 40 = 0, so screen y grows upwards.
    /// </summary>
    [Theory]
    [InlineData(9f, 0f, 0f, 0f, 0f, 640f, 360f)]
    [InlineData(9f, 0f, 0f, 0f, 9f, 640f, 720f)]
    [InlineData(9f, 0f, 0f, 16f, -9f, 1280f, 0f)]
    [InlineData(5f, 10f, 2f, 10f, 7f, 640f, 720f)]
    [InlineData(13.5f, -4f, 0f, -4f, 0f, 640f, 360f)]
    public void World_to_screen_and_back(float size, float cx, float cy, float wx, float wy, float sx, float sy)
    {
        var cam = Make("MainCamera", size, new Vector3(cx, cy, -10f));
        var s = cam.WorldToScreenPoint(new Vector3(wx, wy, 0f));
        Assert.Equal(sx, s.X, 3);
        Assert.Equal(sy, s.Y, 3);
        // The z of 10 is the distance from the camera at z -10 to the plane z 0.
        var back = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10f));
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
        var vp = cam.WorldToViewportPoint(new Vector3(wx, wy, 0f));
        Assert.Equal(sx / 1280f, vp.X, 4);
        Assert.Equal(sy / 720f, vp.Y, 4);
    }

    [Fact]
    public void Main_is_the_camera_tagged_main_and_pointer_maps_with_y_down()
    {
        var other = Make("Untagged", 5f, Vector3.Zero);
        Assert.Same(other, Camera.main);
        var main = Make("MainCamera", 9f, new Vector3(2f, 0f, -10f));
        Assert.Same(main, Camera.main);
        // Pointer y 0 is the top of the screen, so the result is the upper edge of the view, y 9,
        // above the camera's x of 2.
        var p = main.PointerToWorldPoint(new Vector2(640f, 0f));
        Assert.Equal(2f, p.X, 3);
        Assert.Equal(9f, p.Y, 3);
        // Without an enabled camera tagged main, the untagged one is the answer again, as it was
        // before this one existed.
        main.enabled = false;
        Assert.Same(other, Camera.main);
    }

    [Fact]
    public void Visibility_follows_the_view_of_any_camera_and_its_mask()
    {
        var cam = Make("MainCamera", 9f, new Vector3(0f, 0f, -10f));
        var atlas = Atlases.Create("camera-test", "camera-test.png", 64, 64);
        var s = atlas.AddRegion("s", new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        var go = new GameObject("thing");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = s;
        // the view is 32 x 18 units: the edge is at x = 16, the sprite reaches half a unit past its centre
        go.transform.position = new Vector3(16.4f, 0f, 0f);
        Frames(1);
        Assert.True(sr.isVisible);
        go.transform.position = new Vector3(16.6f, 0f, 0f);
        Frames(1);
        Assert.False(sr.isVisible);
        // A half height of 13.5 gives a half width of 24, so the sprite at 16.6 is in this view
        // though it is outside the first.
        var wide = Make("Untagged", 13.5f, Vector3.Zero);
        Frames(1);
        Assert.True(sr.isVisible);
        // Clears bit 5 and leaves the other layers on. Both cameras need it, as one that still
        // shows layer 5 would keep the sprite visible.
        wide.cullingMask = ~(1 << 5);
        cam.cullingMask = ~(1 << 5);
        go.layer = 5;
        Frames(1);
        Assert.False(sr.isVisible);
        go.layer = 0;
        sr.enabled = false;
        Frames(1);
        Assert.False(sr.isVisible);
    }

    [Fact]
    public void Parallax_layer_follows_a_fraction_of_the_camera_travel()
    {
        var cam = Make("MainCamera", 9f, new Vector3(0f, 0f, -10f));
        var bg = new GameObject("hills");
        bg.transform.position = new Vector3(1f, 2f, 5f);
        bg.AddComponent<ParallaxLayer>().factor = new Vector2(0.5f, 0f);
        Frames(1);
        // Travel of 10 at factor 0.5 moves the layer from x 1 to 6; the y factor is 0, so the
        // camera's 4 units up leave y at 2.
        cam.transform.position = new Vector3(10f, 4f, -10f);
        Frames(1);
        Assert.Equal(new Vector3(6f, 2f, 5f), bg.transform.position);
    }
}
