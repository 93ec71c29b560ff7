/*
 * Checks the questions that can be put to the physics world: circle overlaps, raycasts, layer
 * masks and the debug listing. Most queries run straight after the objects are built, with no step
 * between, so new colliders must be found at once. Several tests flip static switches on Physics2D
 * or PhysicsDebug and ask again to show the difference. The last class feeds in malformed outlines
 * and checks that they are logged while sound shapes keep working.
 */
using System.Numerics;
using Gravewood.Engine.Physics;

namespace Gravewood.Engine.Tests.Physics;

public class QueryTests : PhysicsTest
{
    [Fact]
    public void Overlap_circle_honours_the_mask_and_the_trigger_setting()
    {
        Box("ground", new Vector2(0, -1), new Vector2(10, 1), layer: TestLayers.Ground);
        Box("water", new Vector2(3, 0), new Vector2(1, 1), trigger: true, layer: Layers.Water);
        int ground = LayerMask.GetMask("Ground");
        // The ground's top is at y = -0.5 and the circle reaches down to -0.6, so they overlap by
        // 0.1.
        Assert.Equal("ground", Physics2D.OverlapCircle(new Vector2(0, -0.4f), 0.2f, ground)!.name);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0, -0.4f), 0.2f, LayerMask.GetMask("Enemy")));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0, 1f), 0.2f, ground));
        Assert.NotNull(Physics2D.OverlapCircle(new Vector2(3, 0), 0.1f, LayerMask.GetMask("Water")));
        Physics2D.queriesHitTriggers = false;
        Assert.Null(Physics2D.OverlapCircle(new Vector2(3, 0), 0.1f, LayerMask.GetMask("Water")));
        var into = new Collider2D?[4];
        // The circle reaches both the water's side at x = 2.5 and the ground's top at -0.5, each
        // 0.1 from its centre. With triggers left out, the ground alone is counted.
        Assert.Equal(1, Physics2D.OverlapCircleNonAlloc(new Vector2(2.4f, -0.4f), 0.2f, into, Physics2D.AllLayers));
    }

    [Fact]
    public void Raycast_finds_the_nearest_collider_in_the_mask()
    {
        Box("near", new Vector2(2, 0), Vector2.One, layer: TestLayers.Enemy);
        Box("far", new Vector2(5, 0), Vector2.One, layer: TestLayers.Wall);
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, Physics2D.AllLayers);
        Assert.True(hit);
        Assert.Equal("near", hit.collider!.name);
        // The near box is one unit wide around x = 2, so its facing side is at 1.5.
        Assert.Equal(1.5f, hit.distance, 3);
        Assert.Equal(new Vector2(1.5f, 0), hit.point);
        Assert.Equal(-1f, hit.normal.X, 4);
        var wall = Physics2D.Raycast(Vector2.Zero, new Vector2(3, 0), 10f, LayerMask.GetMask("Wall"));
        Assert.Equal("far", wall.transform!.name);
        // A length of 1.4 stops just short of that side.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 1.4f, Physics2D.AllLayers));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX, 10f, Physics2D.AllLayers));
        var all = new RaycastHit2D[4];
        Assert.Equal(2, Physics2D.RaycastNonAlloc(Vector2.Zero, Vector2.UnitX, all, 10f, Physics2D.AllLayers));
        // Results are ordered by distance, so the farther box takes the second place.
        Assert.Equal("far", all[1].collider!.name);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_hits_it_at_distance_zero_and_ignore_raycast_is_skipped()
    {
        Box("self", Vector2.Zero, Vector2.One);
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 5f);
        Assert.Equal("self", hit.collider!.name);
        Assert.Equal(0f, hit.distance);
        Physics2D.queriesStartInColliders = false;
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 5f));
        // Restored before the layer changes, so that the last miss can come from the layer and
        // nothing else.
        Physics2D.queriesStartInColliders = true;
        // Changing the layer of an existing object must affect the very next query, without a
        // step. The ray is cast without a mask, so the default one has to leave this layer out.
        GameObject.Find("self")!.layer = Layers.IgnoreRaycast;
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 5f));
    }

    [Fact]
    public void Layer_names_and_masks_round_trip()
    {
        Assert.Equal(TestLayers.Player, LayerMask.NameToLayer("Player"));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(Layers.IgnoreRaycast));
        // An unknown name gives -1 here, while GetMask throws and repeats the name, so a misspelt
        // mask cannot go unnoticed.
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal((1 << TestLayers.Ground) | (1 << TestLayers.Wall), LayerMask.GetMask("Ground", "Wall"));
        var e = Assert.Throws<System.ArgumentException>(() => LayerMask.GetMask("Grund"));
        Assert.Contains("Grund", e.Message);
    }

    [Fact]
    public void Debug_data_lists_shapes_and_recent_rays_only_when_on()
    {
        Box("crate", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
        var shapes = new System.Collections.Generic.List<DebugShape>();
        var points = new System.Collections.Generic.List<Vector2>();
        Physics2D.Raycast(new Vector2(-3, 0), Vector2.UnitX, 10f);
        PhysicsDebug.Collect(shapes, points);
        // The ray above was cast before recording was switched on, so the crate is the one entry.
        Assert.Single(shapes);
        PhysicsDebug.enabled = true;
        Physics2D.Raycast(new Vector2(-3, 0), Vector2.UnitX, 10f);
        PhysicsDebug.Collect(shapes, points);
        // The same lists are passed again and the crate is still at index 0, so Collect must empty
        // them before filling.
        Assert.Equal(DebugShapeKind.Polygon, shapes[0].kind);
        Assert.Equal(4, shapes[0].pointCount);
        Assert.Equal(DebugShapeKind.Ray, shapes[1].kind);
        Assert.True(shapes[1].hit);
        // A ray stores two points, start and end. The end is where it hit, the crate's left side
        // at x = -0.5.
        Assert.Equal(-0.5f, points[shapes[1].firstPoint + 1].X, 3);
        PhysicsDebug.Collect(shapes, points);
        // Collecting hands the recorded rays over once; without a new cast the crate alone
        // remains.
        Assert.Single(shapes);
    }
}

public class BrokenShapeTests : PhysicsTest
{
    [Fact]
    public void Broken_outlines_are_reported_by_object_and_do_not_stop_the_world()
    {
        var bow = new GameObject("bowtie");
        var poly = bow.AddComponent<PolygonCollider2D>();
        // crossing outline: kept as its hull, with a warning
        poly.points = new[] { new Vector2(-1, -1), new Vector2(1, 1), new Vector2(1, -1), new Vector2(-1, 1) };
        // The hull of the four points is the square from -1 to 1, which holds this point.
        Assert.True(poly.OverlapPoint(new Vector2(0.9f, 0)));
        // a round outline of 20 points is more than one piece can hold
        var wheel = new GameObject("wheel");
        wheel.transform.position = new Vector3(10, 0, 0);
        var round = new Vector2[20];
        // The angle step is a twentieth of a full turn, so the points go once round a circle of
        // radius 1.
        for (int i = 0; i < round.Length; i++) round[i] = new Vector2(System.MathF.Cos(i * 0.314159f), System.MathF.Sin(i * 0.314159f));
        var wp = wheel.AddComponent<PolygonCollider2D>();
        wp.points = round;
        Assert.True(wp.fixtures.Count > 1);
        // Three points 0.1 inside the rim show that the pieces together still cover the wheel.
        Assert.True(wp.OverlapPoint(new Vector2(10.9f, 0)) && wp.OverlapPoint(new Vector2(9.1f, 0)) && wp.OverlapPoint(new Vector2(10, 0.9f)));
        var bad = new GameObject("nan-crate");
        var box = bad.AddComponent<BoxCollider2D>();
        box.size = new Vector2(float.NaN, 1);
        var line = new GameObject("dots");
        line.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(1, 1), new Vector2(1, 1) };
        var edge = new GameObject("ledge").AddComponent<EdgeCollider2D>();
        // The doubled first point must not cost the whole edge: the rest still runs from x = 0 to
        // 4 at y = 5.
        edge.points = new[] { new Vector2(0, 5), new Vector2(0, 5), new Vector2(2, 5), new Vector2(4, 5) };
        Steps(2);
        // The full name is needed because plain Log means the inherited list of contact messages
        // here.
        Assert.Contains(Gravewood.Engine.Log.Recent, l => l.Contains("bowtie") && l.Contains("crosses itself"));
        Assert.Contains(Gravewood.Engine.Log.Recent, l => l.Contains("nan-crate"));
        Assert.Contains(Gravewood.Engine.Log.Recent, l => l.Contains("dots"));
        Assert.Empty(box.fixtures);
        // The ray drops from y = 6 to 4 and meets the ledge at 5, so the world still answers after
        // the broken shapes.
        Assert.True(Physics2D.Raycast(new Vector2(1, 6), -Vector2.UnitY, 2f));
    }
}
