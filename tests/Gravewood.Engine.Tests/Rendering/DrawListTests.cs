/*
 * Builds small scenes, runs a frame and reads DrawList.Current to check what is drawn, in which
 * order and where. MakeCamera and MakeSprite set up the scene, and the sprites share one block
 * texture by which their triangles are told apart from the rest. WorldOrder turns the list back
 * into a sequence of tints, so a test can name its sprites by their red value. The list reflects
 * the last frame built, so Frames has to run after a change and before the list is read.
 */
using System;
using System.Numerics;
using Gravewood.Engine.Rendering;
using Gravewood.Engine.UI;

namespace Gravewood.Engine.Tests.Rendering;

public class DrawListTests : EngineTest
{
    /// <summary>
    /// Static, so the tests in this class share one atlas and one texture id, and sprites from it
    /// can be batched into the same item.
    /// </summary>
    static readonly SpriteAtlas atlas = Atlases.Create("drawlist-test", "drawlist-test.png", 256, 256);
    static readonly Sprite block = atlas.AddRegion("block", new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// The default half height of 5 shows 10 units from top to bottom and about 17.8 across, which
    /// decides what counts as off screen in the tests below.
    /// </summary>
    static Camera MakeCamera(float size = 5f, float x = 0f, float y = 0f)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(x, y, -10f);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    static SpriteRenderer MakeSprite(string name, string layer, int order, float x = 0f, float y = 0f, Color? tint = null)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y, 0f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = block;
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        sr.color = tint ?? Color.white;
        return sr;
    }

    // each test sprite carries its identity in the red channel of its tint
    static float[] WorldOrder()
    {
        var list = DrawList.Current;
        var reds = new System.Collections.Generic.List<float>();
        for (int i = 0; i < list.itemCount; i++)
        {
            var it = list.items[i];
            // One item can hold several sprites, so the vertices are walked six at a time, one
            // step per quad, and the first vertex of each gives the tint. Items with another
            // texture are skipped.
            if (it.kind == DrawKind.Triangles && it.textureId == atlas.textureId)
                for (int v = it.first; v < it.first + it.count; v += 6) reds.Add(list.vertices[v].color.r);
        }
        return reds.ToArray();
    }

    [Fact]
    public void World_is_sorted_by_layer_then_order_then_arrival()
    {
        MakeCamera();
        MakeSprite("fg", "Foreground", -5, tint: new Color(0.1f, 1, 1));
        MakeSprite("bg", "Background", 100, tint: new Color(0.2f, 1, 1));
        MakeSprite("d3", "Default", 3, tint: new Color(0.3f, 1, 1));
        MakeSprite("d1a", "Default", 1, tint: new Color(0.4f, 1, 1));
        MakeSprite("d1b", "Default", 1, tint: new Color(0.5f, 1, 1));
        MakeSprite("neg", "Default", -2, tint: new Color(0.6f, 1, 1));
        Frames(1);
        // The first red is drawn first, furthest back. The layer outranks the order: Background at
        // 100 still comes before Foreground at -5. The two sprites at Default 1 keep the order in
        // which they were made, 0.4 then 0.5.
        Assert.Equal(new[] { 0.2f, 0.6f, 0.4f, 0.5f, 0.3f, 0.1f }, WorldOrder());
    }

    [Fact]
    public void Changing_order_or_layer_resorts_next_frame_and_unknown_layers_go_in_front()
    {
        MakeCamera();
        var a = MakeSprite("a", "Default", 0, tint: new Color(0.1f, 1, 1));
        MakeSprite("b", "Default", 1, tint: new Color(0.2f, 1, 1));
        Frames(1);
        Assert.Equal(new[] { 0.1f, 0.2f }, WorldOrder());
        a.sortingOrder = 2;
        Frames(1);
        Assert.Equal(new[] { 0.2f, 0.1f }, WorldOrder());
        // With the order back at 0, below the other sprite's 1, only the unknown layer can keep
        // this sprite in front.
        a.sortingOrder = 0;
        a.sortingLayerName = "Sky Overlay";
        Frames(1);
        Assert.Equal(new[] { 0.2f, 0.1f }, WorldOrder());
    }

    [Theory]
    [InlineData(350f, 1f, false, 0f)]   // far along a floor longer than any tile count cap
    [InlineData(350f, 1f, true, 0f)]    // mirrored, the tiles run the other way
    [InlineData(398f, 1f, false, 0f)]   // the floor's cut last tile
    [InlineData(330f, 76f, false, 30f)] // the floor turned, seen 150 units along
    public void A_tiled_sprite_emits_just_the_tiles_in_view_and_covers_the_view(float cameraX, float cameraY, bool flip, float degrees)
    {
        MakeCamera(5f, cameraX, cameraY);
        var floor = MakeSprite("floor", "Default", 0);
        floor.drawMode = SpriteDrawMode.Tiled;
        // Full tiling would take 401 columns of 2 rows, 802 quads. The extra half unit makes the
        // last column a cut one.
        floor.size = new Vector2(400.5f, 2f);
        floor.flipX = flip;
        // Centred at 200.25, the floor runs from x 0 to 400.5 and from y 0 to 2.
        floor.transform.position = new Vector3(200.25f, 1f, 0f); // the block's pivot is its middle
        // Turned by 30 degrees, the point 150 units along from the centre is at about (330, 76),
        // which is where that row puts the camera.
        floor.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        Frames(1);
        var list = DrawList.Current;
        float minX = float.MaxValue, maxX = float.MinValue;
        int quads = 0;
        for (int i = 0; i < list.itemCount; i++)
        {
            var it = list.items[i];
            // Counts the floor's triangles alone, at six vertices per quad, and gathers how far
            // they reach in screen pixels.
            if (it.kind != DrawKind.Triangles || it.textureId != atlas.textureId) continue;
            quads += it.count / 6;
            for (int v = it.first; v < it.first + it.count; v++)
            {
                minX = MathF.Min(minX, list.vertices[v].position.X);
                maxX = MathF.Max(maxX, list.vertices[v].position.X);
            }
        }
        // the view is 17.8 units wide: at most 19 columns of 2 rows straight, a few more turned
        Assert.InRange(quads, 1, degrees == 0f ? 2 * 19 : 2 * 24);
        // The edge checks hold for a straight floor only; the turned one is checked by its number
        // of quads.
        if (degrees == 0f)
        {
            Assert.True(minX <= 0f, $"the view's left edge is bare ({minX})");
            // With the camera at 398 the view reaches 406.9, past the floor's end at 400.5, so a
            // bare right edge is right there. At 350 it ends at 358.9 and the tiles must reach the
            // full width.
            Assert.True(maxX >= Camera.ReferenceWidth || cameraX + 8.9f > 400.5f, $"the view's right edge is bare ({maxX})");
        }
    }

    [Fact]
    public void Hidden_disabled_and_off_screen_sprites_are_not_drawn()
    {
        MakeCamera();
        MakeSprite("on", "Default", 0, tint: new Color(0.1f, 1, 1));
        MakeSprite("off", "Default", 0, tint: new Color(0.2f, 1, 1)).enabled = false;
        MakeSprite("inactive", "Default", 0, tint: new Color(0.3f, 1, 1)).gameObject.SetActive(false);
        MakeSprite("far", "Default", 0, x: 50f, tint: new Color(0.4f, 1, 1));
        // Enabled and in view but with alpha 0, which is enough to leave it out of the list.
        var clear = MakeSprite("clear", "Default", 0, tint: new Color(0.5f, 1, 1, 0f));
        Frames(1);
        Assert.Equal(new[] { 0.1f }, WorldOrder());
        Assert.False(clear.isVisible && WorldOrder().Length > 1);
    }

    [Fact]
    public void Ui_comes_after_the_world_and_gui_boxes_after_the_ui()
    {
        MakeCamera();
        MakeSprite("world", "Foreground", 999);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var img = new GameObject("Panel").AddComponent<Image>();
        img.transform.SetParent(canvas.transform, false);
        img.color = new Color(0.7f, 0, 0);
        var box = new GameObject("Debug").AddComponent<GuiBoxProbe>();
        Frames(1);
        var list = DrawList.Current;
        // The sprite is on the frontmost named layer with a high order, yet it must still be the
        // first item, below the canvas.
        Assert.Equal(atlas.textureId, list.items[0].textureId);
        // panel and box share the white pixel, so they may share an item: the vertices keep the order
        int n = list.vertexCount;
        // Three quads of six vertices: the sprite, the panel and the box. Counted from the end,
        // the panel starts at n - 12 and the box at n - 6.
        Assert.Equal(18, n);
        Assert.Equal(0.7f, list.vertices[n - 12].color.r, 3);
        Assert.Equal(0.9f, list.vertices[n - 6].color.g, 3);
        // the box was for that frame only
        box.enabled = false;
        Frames(1);
        // This is the list fetched before the second frame, and it now shows that frame's content.
        // Values from an earlier frame must be copied before the next one runs.
        Assert.Equal(12, list.vertexCount);
        Assert.Equal(0.7f, list.vertices[list.vertexCount - 1].color.r, 3);
    }

    sealed class GuiBoxProbe : Behaviour
    {
        /// <summary>
        /// A box lasts for one frame, so the probe asks for it again in each Update; disabling the
        /// probe is enough to make it vanish.
        /// </summary>
        protected internal override void Update() => GUI.DrawBox(new Rect(10, 10, 50, 20), new Color(0, 0.9f, 0));
    }

    [Fact]
    public void Sprite_quad_lands_where_the_camera_projects_it()
    {
        MakeCamera(size: 9f, x: 3f, y: 1f);
        // 64 px at 64 px per unit: a 1x1 unit block at (3, 1), the centre of the view
        MakeSprite("c", "Default", 0, x: 3f, y: 1f);
        Frames(1);
        var list = DrawList.Current;
        var it = list.items[0];
        // 720 px over 18 units is 40 px per unit, so the block covers 620 to 660 across and 340 to
        // 380 down. The first vertex is the top left corner and the third the bottom right, with y
        // growing downwards.
        float k = 720f / 18f;
        var tl = list.vertices[it.first].position;
        var br = list.vertices[it.first + 2].position;
        Assert.Equal(640f - k / 2, tl.X, 3);
        Assert.Equal(360f - k / 2, tl.Y, 3);
        Assert.Equal(640f + k / 2, br.X, 3);
        Assert.Equal(360f + k / 2, br.Y, 3);
    }

    [Fact]
    public void Facing_left_by_turning_about_y_mirrors_the_picture()
    {
        MakeCamera();
        var sr = MakeSprite("p", "Default", 0);
        // Half a turn about y keeps the flat sprite in its plane and swaps left and right, so it
        // still faces the camera and is drawn.
        sr.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, System.MathF.PI);
        Frames(1);
        var list = DrawList.Current;
        // The first two vertices are the two ends of the top edge. The check goes by where they
        // land: whichever is further right on screen must have the smaller u, so it holds for
        // either vertex order.
        var it = list.items[0];
        var tl = list.vertices[it.first];
        var tr = list.vertices[it.first + 1];
        // the left corner now shows the right edge of the art
        Assert.True(tl.position.X > tr.position.X ? tl.uv.X < tr.uv.X : tl.uv.X > tr.uv.X);
    }
}
