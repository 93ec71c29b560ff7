/*
 * Checks rigid bodies, colliders and joints against values worked out by hand. Most tests build a
 * small scene, often with `Ball`, advance it by fixed steps of 0.02 s and read back positions and
 * velocities. Several write to a transform between steps, because the next step has to carry such
 * changes into the physics world. The last test replays a pile of balls and compares the results
 * bit for bit.
 */
using System;
using System.Numerics;
using Gravewood.Engine.Physics;

namespace Gravewood.Engine.Tests.Physics;

public class BodyTests : PhysicsTest
{
    /// <summary>
    /// Places the object before its body is added, so the body starts at `at`. Each ball is 1 unit
    /// across unless a test changes the radius.
    /// </summary>
    static Rigidbody2D Ball(string name, Vector2 at)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().radius = 0.5f;
        return rb;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Gravity_scale_multiplies_the_fall(float scale)
    {
        var rb = Ball("ball", Vector2.Zero);
        rb.gravityScale = scale;
        Steps(50); // one second
        Assert.Equal(-9.81f * scale, rb.velocity.Y, 2);
        // v t / 2 plus the half step the integrator leads by
        float expected = -0.5f * 9.81f * scale * 1f * (1f + Step);
        Assert.Equal(expected, rb.transform.position.Y, 2);
    }

    [Fact]
    public void A_force_over_one_step_equals_its_impulse()
    {
        Physics2D.gravity = Vector2.Zero;
        var pushed = Ball("pushed", new Vector2(0, 0));
        // Five units away from the other ball, so the two never touch.
        var kicked = Ball("kicked", new Vector2(0, 5));
        pushed.AddForce(new Vector2(100, 0));
        // The same push in both forms: 100 over 0.02 s is an impulse of 2.
        kicked.AddForce(new Vector2(100 * Step, 0), ForceMode2D.Impulse);
        Steps(1);
        Assert.Equal(kicked.velocity.X, pushed.velocity.X, 4);
        Assert.True(pushed.velocity.X > 0f);
        Assert.Equal(100 * Step / pushed.mass, pushed.velocity.X, 3);
        // the force lasted one step only
        Steps(1);
        Assert.Equal(kicked.velocity.X, pushed.velocity.X, 4);
    }

    [Fact]
    public void Mass_comes_from_density_unless_set()
    {
        var go = new GameObject("crate");
        var rb = go.AddComponent<Rigidbody2D>();
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2, 1);
        // Area 2 × 1 at the default density. The mass is already right here, before any step.
        Assert.Equal(2f, rb.mass, 3);
        box.density = 3f;
        Steps(1);
        Assert.Equal(6f, rb.mass, 3);
        // An explicit mass switches the derivation off; otherwise the 4 × 4 box at density 3 would
        // weigh 48.
        rb.mass = 0.5f;
        box.size = new Vector2(4, 4);
        Steps(1);
        Assert.Equal(0.5f, rb.mass, 4);
    }

    /// <summary>
    /// Every axis is driven in every case: x by the impulse, y by gravity and the turn by spin and
    /// torque. The flags are compared both ways, so an axis that is not frozen must really have
    /// moved.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints2D.FreezePositionX, true, false, false)]
    [InlineData(RigidbodyConstraints2D.FreezePositionY, false, true, false)]
    [InlineData(RigidbodyConstraints2D.FreezeRotation, false, false, true)]
    [InlineData(RigidbodyConstraints2D.FreezeAll, true, true, true)]
    public void Constraints_hold_their_axes(RigidbodyConstraints2D c, bool xHeld, bool yHeld, bool turnHeld)
    {
        var rb = Ball("ball", new Vector2(1, 2));
        rb.constraints = c;
        rb.AddForce(new Vector2(50, 0), ForceMode2D.Impulse);
        rb.angularVelocity = 90f;
        rb.AddTorque(5f, ForceMode2D.Impulse);
        Steps(10);
        var p = Pos(rb.gameObject);
        Assert.Equal(xHeld, MathF.Abs(p.X - 1f) < 1e-5f);
        Assert.Equal(yHeld, MathF.Abs(p.Y - 2f) < 1e-5f);
        Assert.Equal(turnHeld, MathF.Abs(rb.rotation) < 1e-3f);
        if (xHeld) Assert.Equal(0f, rb.velocity.X);
        if (yHeld) Assert.Equal(0f, rb.velocity.Y);
    }

    [Fact]
    public void Kinematic_flag_switches_at_run_time()
    {
        var rb = Ball("ball", Vector2.Zero);
        rb.isKinematic = true;
        Steps(10);
        Assert.Equal(0f, rb.transform.position.Y);
        rb.isKinematic = false;
        Steps(10);
        // Ten steps of falling from rest cover 9.81 · 0.0004 · 55 = 0.216, comfortably past the
        // 0.1 asked for.
        Assert.True(rb.transform.position.Y < -0.1f);
        Assert.Equal(RigidbodyType2D.Dynamic, rb.bodyType);
    }

    [Fact]
    public void Transform_moved_by_code_teleports_the_body_and_keeps_its_velocity()
    {
        Physics2D.gravity = Vector2.Zero;
        var rb = Ball("ball", Vector2.Zero);
        rb.velocity = new Vector2(1, 0);
        Steps(1);
        rb.transform.position = new Vector3(10, 5, 3);
        Steps(1);
        // The step first takes over the new position and then moves on by 1 · 0.02, giving 10.02.
        // The jump itself must not be turned into velocity.
        Assert.Equal(10f + Step, rb.position.X, 4);
        Assert.Equal(5f, rb.position.Y, 4);
        // Physics works in x and y only and leaves the depth set by code.
        Assert.Equal(3f, rb.transform.position.Z);
        Assert.Equal(1f, rb.velocity.X, 4);
    }

    [Fact]
    public void Kinematic_move_position_arrives_in_one_step_and_pushes()
    {
        var platform = new GameObject("platform");
        var prb = platform.AddComponent<Rigidbody2D>();
        prb.bodyType = RigidbodyType2D.Kinematic;
        platform.AddComponent<BoxCollider2D>().size = new Vector2(4, 0.5f);
        prb.MovePosition(new Vector2(1, 0));
        Steps(1);
        Assert.Equal(new Vector2(1, 0), prb.position);
        // The move is used up by its step: no velocity remains to carry the platform further.
        Assert.Equal(Vector2.Zero, prb.velocity);
    }

    [Fact]
    public void A_child_body_rides_a_parent_platform_moved_by_code_or_by_its_body()
    {
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -10, 0);
        // platform moved by its kinematic velocity, player a child standing on it
        var platform = new GameObject("platform");
        var prb = platform.AddComponent<Rigidbody2D>();
        prb.bodyType = RigidbodyType2D.Kinematic;
        platform.AddComponent<BoxCollider2D>().size = new Vector2(4, 0.5f);
        // 0.75 is half the platform's height, 0.25, plus the ball's radius, so the ball starts
        // just touching.
        var player = Ball("player", new Vector2(0, 0.75f));
        // Without friction the contact cannot drag the ball along, so the ride has to come from
        // the parent link.
        player.sharedMaterial = new PhysicsMaterial2D { friction = 0f };
        player.transform.SetParent(platform.transform, true);
        Steps(25);
        prb.velocity = new Vector2(2, 0);
        // One second at 2 units per second brings the platform to x = 2.
        Steps(50);
        Assert.Equal(2f, platform.transform.position.X, 2);
        Assert.Equal(2f, player.transform.position.X, 1);
        Assert.Equal(0.75f, player.transform.position.Y, 1);
        // and moved by code in between steps
        prb.velocity = Vector2.Zero;
        platform.transform.position += new Vector3(3, 0, 0);
        Steps(5);
        // 2 + 3 = 5. The transform and the body are both checked, since the jump has to reach the
        // physics side too.
        Assert.Equal(5f, player.transform.position.X, 1);
        Assert.Equal(5f, player.position.X, 1);
    }

    [Fact]
    public void A_collider_without_a_body_is_static_and_follows_its_transform()
    {
        var wall = new GameObject("wall");
        var box = wall.AddComponent<BoxCollider2D>();
        // With no body there is nothing to attach to, yet the collider can be queried at once,
        // before any step.
        Assert.Null(box.attachedRigidbody);
        Assert.True(box.OverlapPoint(Vector2.Zero));
        wall.transform.position = new Vector3(5, 0, 0);
        Steps(1);
        Assert.False(box.OverlapPoint(Vector2.Zero));
        Assert.True(box.OverlapPoint(new Vector2(5, 0)));
        // a body added later takes the collider over
        var rb = wall.AddComponent<Rigidbody2D>();
        Assert.Same(rb, box.attachedRigidbody);
        Steps(5);
        // The added body is dynamic by default, so the former wall now falls.
        Assert.True(wall.transform.position.Y < 0f);
    }

    [Fact]
    public void Facing_left_mirrors_an_offset_collider()
    {
        Physics2D.gravity = Vector2.Zero;
        var go = new GameObject("fighter");
        go.AddComponent<Rigidbody2D>().freezeRotation = true;
        var fist = go.AddComponent<CircleCollider2D>();
        fist.radius = 0.2f;
        fist.offset = new Vector2(1, 0);
        Assert.True(fist.OverlapPoint(new Vector2(1, 0)));
        // A half turn about Y takes the offset (1, 0) to (-1, 0). In the plane this is a
        // mirroring, not a turn, so the body's own angle must stay 0.
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Steps(1);
        Assert.True(fist.OverlapPoint(new Vector2(-1, 0)));
        Assert.False(fist.OverlapPoint(new Vector2(1, 0)));
        Assert.Equal(0f, go.GetComponent<Rigidbody2D>()!.rotation, 3);
    }

    [Theory]
    [InlineData(typeof(BoxCollider2D))]
    [InlineData(typeof(CircleCollider2D))]
    [InlineData(typeof(CapsuleCollider2D))]
    [InlineData(typeof(PolygonCollider2D))]
    [InlineData(typeof(EdgeCollider2D))]
    public void Every_shape_stops_a_falling_ball(Type shape)
    {
        var floor = new GameObject("floor");
        floor.transform.localScale = new Vector3(4, 1, 1);
        var c = (Collider2D)floor.AddComponent(shape);
        if (c is PolygonCollider2D poly)
            // concave: a U with a notch, cut into convex pieces
            poly.points = new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.1f, 0.5f), new Vector2(0f, 0.2f), new Vector2(-0.1f, 0.5f), new Vector2(-0.5f, 0.5f) };
        // Scaled by 4, the polygon's notch spans x from -0.4 to 0.4. Dropping the ball at 1.5
        // lands it on the flat part.
        var ball = Ball("ball", new Vector2(shape == typeof(EdgeCollider2D) || shape == typeof(PolygonCollider2D) ? 1.5f : 0f, 3));
        ball.GetComponent<CircleCollider2D>()!.radius = 0.25f;
        Steps(150);
        // Below 2.5 shows that the ball fell from 3, above 0 that it was caught: in three seconds
        // of free fall it would drop about 44 units.
        Assert.InRange(ball.transform.position.Y, 0f, 2.5f);
    }

    [Fact]
    public void A_mace_on_a_hinge_swings_and_stays_on_its_chain()
    {
        var mace = Ball("mace", new Vector2(2, 0));
        var hinge = mace.gameObject.AddComponent<HingeJoint2D>();
        hinge.anchor = new Vector2(-2, 0); // pinned at the world origin
        Steps(40);
        var p = Pos(mace.gameObject);
        Assert.Equal(2f, p.Length(), 1);
        // Below the pivot after 0.8 s while still 2 units away, so it swung instead of hanging
        // still or breaking loose.
        Assert.True(p.Y < -1f);
        // a rope from a world point: slack until it runs out
        var weight = Ball("weight", new Vector2(10, -1));
        var dj = weight.gameObject.AddComponent<DistanceJoint2D>();
        dj.maxDistanceOnly = true;
        // Both automatic settings are turned off so that the anchor and length given here are the
        // ones used.
        dj.autoConfigureConnectedAnchor = false;
        dj.connectedAnchor = new Vector2(10, 0);
        dj.autoConfigureDistance = false;
        dj.distance = 3f;
        Steps(100);
        // The weight starts 1 unit below the anchor with 3 units of rope, falls freely for 2 more
        // and is then held at full length.
        Assert.InRange(Vector2.Distance(Pos(weight.gameObject), new Vector2(10, 0)), 2.95f, 3.02f);
    }

    static string Run()
    {
        // Starts each run from an empty world, so the second inherits nothing from the first.
        FrameLoop.ResetAll();
        var floor = new GameObject("floor");
        floor.AddComponent<BoxCollider2D>().size = new Vector2(40, 1);
        var sb = new System.Text.StringBuilder();
        var bodies = new Rigidbody2D[30];
        for (int i = 0; i < bodies.Length; i++)
        {
            // Six columns 0.9 apart, each ball 0.7 higher than the one before: ball 7 starts at
            // (-1.6, 6.9). Neighbours are about 1.14 apart, so none overlap at the start and they
            // collide only while falling and piling up.
            bodies[i] = Ball("b" + i, new Vector2((i % 6) * 0.9f - 2.5f, 2 + i * 0.7f));
            // A different spin for each ball makes the contacts uneven.
            bodies[i].AddTorque(i * 0.1f, ForceMode2D.Impulse);
        }
        Steps(200);
        foreach (var b in bodies)
        {
            var p = b.transform.position;
            // Raw bit patterns, so a difference in the last bit of a single float shows up in the
            // string.
            sb.Append(BitConverter.SingleToInt32Bits(p.X)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Y)).Append(',')
              .Append(BitConverter.SingleToInt32Bits(b.rotation)).Append(';');
        }
        return sb.ToString();
    }

    [Fact]
    public void The_same_scene_stepped_in_two_worlds_ends_bit_identical()
    {
        Assert.Equal(Run(), Run());
    }
}
