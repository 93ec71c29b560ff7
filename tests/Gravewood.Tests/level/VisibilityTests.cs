using System;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;

namespace Gravewood.Tests.Level;

public class VisibilityTests : CoinScene
{
    // the three things the camera's edges switch, each with a way to ask whether it shows
    static Func<bool> EdgeItem(string kind, Vector2 at)
    {
        switch (kind)
        {
            case "coin":
                var coin = PlacedCoin(at);
                return () => coin.GetComponent<SpriteRenderer>()!.enabled;
            case "item":
            {
                var go = new GameObject("Item");
                go.transform.position = new Vector3(at, 0f);
                go.AddComponent<BoxCollider2D>().isTrigger = true;
                var sr = go.AddComponent<SpriteRenderer>();
                go.AddComponent<ItemController>();
                return () => sr.enabled;
            }
            default:
            {
                var go = new GameObject("MultiItem");
                go.transform.position = new Vector3(at, 0f);
                go.AddComponent<BoxCollider2D>().isTrigger = true;
                var child = new GameObject("Torch");
                child.transform.SetParent(go.transform, false);
                go.AddComponent<MultiItemController>();
                return () => child.activeSelf;
            }
        }
    }

    static void PanTo(Camera cam, float x, float step = 0.25f)
    {
        float from = cam.transform.position.X;
        int n = (int)MathF.Ceiling(MathF.Abs(x - from) / step);
        for (int i = 1; i <= n; i++)
        {
            cam.transform.position = new Vector3(from + (x - from) * i / n, 0f, -10f);
            Frames(1);
        }
    }

    [Theory]
    [InlineData("coin")]
    [InlineData("item")]
    [InlineData("multi")]
    public void The_edges_riding_with_the_camera_show_an_item_before_it_scrolls_in_and_hide_it_after_it_leaves(string kind)
    {
        var cam = GameCamera(Vector2.Zero); // 9 high: the view spans x -16..16
        CoinTemplates.AddEdgeTriggers(cam);
        var shows = EdgeItem(kind, new Vector2(25f, 2f));
        Frames(2);
        Assert.False(shows());

        PanTo(cam, 5f);
        Assert.False(shows());           // still more than the lead beyond the right edge
        PanTo(cam, 8f);
        Assert.True(shows());            // the right edge's lead reached it
        PanTo(cam, 40f);
        Assert.True(shows());            // it is in view, then just past the left edge
        PanTo(cam, 44f);
        Assert.False(shows());           // the left strip switched it off

        // walking back, it lights up again as it comes in from the left
        PanTo(cam, 42.5f);
        Assert.False(shows());
        PanTo(cam, 41f);
        Assert.True(shows());
    }

    [Fact]
    public void Items_already_in_view_show_at_once_and_a_zoom_out_refits_the_edges()
    {
        var cam = GameCamera(Vector2.Zero);
        CoinTemplates.AddEdgeTriggers(cam);
        var near = EdgeItem("coin", new Vector2(-10f, 0f));
        var far = EdgeItem("coin", new Vector2(22f, 0f));
        Frames(2);
        Assert.True(near());
        Assert.False(far());

        cam.orthographicSize = 13.5f; // a zoom zone widens the view to x -24..24
        Frames(2);
        Assert.True(far());
    }

    [Fact]
    public void A_level_item_follows_the_camera_distance_and_keeps_its_state_while_the_game_is_over()
    {
        var cam = GameCamera(new Vector2(0f, 0f));
        var holder = new GameObject("Saw");
        holder.transform.position = new Vector3(100f, 0f, 0f);
        var child = new GameObject("SawBlade");
        child.transform.SetParent(holder.transform, false);
        var item = holder.AddComponent<LevelItemController>();
        Assert.Equal(80f, item.space);

        Frames(2);
        Assert.False(child.activeSelf);   // 100 away
        cam.transform.position = new Vector3(30f, 0f, -10f);
        Frames(2);
        Assert.True(child.activeSelf);    // about 71 away

        Constants.isGameOver = true;
        cam.transform.position = new Vector3(-200f, 0f, -10f);
        Frames(4);
        Assert.True(child.activeSelf);

        Constants.isGameOver = false;
        Frames(2);
        Assert.False(child.activeSelf);
    }

    [Fact]
    public void Distance_and_sprite_switches_the_whole_tree_only_when_the_state_changes_and_not_while_the_game_is_over()
    {
        var cam = GameCamera(Vector2.Zero);
        var root = new GameObject("Crate");
        root.transform.position = new Vector3(12f, 0f, 0f); // in view, about 15.6 from the camera
        var own = root.AddComponent<SpriteRenderer>();
        var lid = new GameObject("Lid");
        lid.transform.SetParent(root.transform, false);
        var lidSprite = lid.AddComponent<SpriteRenderer>();
        var controller = root.AddComponent<DistanceAndSpriteController>();
        Assert.Equal(80f, controller.space);
        controller.space = 15f;

        Frames(3);
        Assert.False(own.enabled);        // visible yet 15 or more away: off, children too
        Assert.False(lidSprite.enabled);

        Constants.isGameOver = true;
        cam.transform.position = new Vector3(12f, 0f, -10f);
        Frames(3);
        Assert.False(own.enabled);        // the game is over: nothing changes

        Constants.isGameOver = false;
        Frames(2);
        Assert.True(own.enabled);         // 10 away and not drawn: back on
        Assert.True(lidSprite.enabled);
        Assert.Contains(lidSprite, controller.childSprites);
    }
}
