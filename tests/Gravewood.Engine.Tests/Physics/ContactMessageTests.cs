/*
 * Checks which contact messages a physics step sends, to which objects and in what order. Each
 * test places overlapping or approaching boxes, runs a counted number of steps, then searches the
 * shared Log for lines such as "zone.TriggerEnter(coin)". Gravity is set to zero except in the
 * landing test, so that bodies move by their given velocity or not at all. The second class covers
 * who still hears when switched off, and a trigger that moves against its own body.
 */
using System.Linq;
using System.Numerics;
using Gravewood.Engine.Physics;

namespace Gravewood.Engine.Tests.Physics;

public class ContactMessageTests : PhysicsTest
{
    /// <summary>
    /// A null side has no Rigidbody2D at all. The rows state two rules: a trigger pair is reported
    /// as soon as one side has a body, even a Static one, while a solid pair needs a Dynamic side,
    /// so Kinematic against Kinematic stays silent.
    /// </summary>
    public static TheoryData<RigidbodyType2D?, RigidbodyType2D?, bool, bool> Rules => new()
    {
        // side a, side b, a trigger?, reported?
        { null, null, true, false },
        { null, RigidbodyType2D.Static, true, true },
        { null, RigidbodyType2D.Kinematic, true, true },
        { null, RigidbodyType2D.Dynamic, true, true },
        { RigidbodyType2D.Kinematic, RigidbodyType2D.Kinematic, true, true },
        { RigidbodyType2D.Kinematic, RigidbodyType2D.Dynamic, true, true },
        { RigidbodyType2D.Dynamic, RigidbodyType2D.Dynamic, true, true },
        { null, RigidbodyType2D.Kinematic, false, false },
        { RigidbodyType2D.Kinematic, RigidbodyType2D.Kinematic, false, false },
        { RigidbodyType2D.Static, RigidbodyType2D.Kinematic, false, false },
        { null, RigidbodyType2D.Dynamic, false, true },
        { RigidbodyType2D.Kinematic, RigidbodyType2D.Dynamic, false, true },
        { RigidbodyType2D.Dynamic, RigidbodyType2D.Dynamic, false, true },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Pairs_report_by_body_kind_and_trigger_flag(RigidbodyType2D? a, RigidbodyType2D? b, bool aTrigger, bool reported)
    {
        Physics2D.gravity = Vector2.Zero;
        Box("a", new Vector2(0, 0), Vector2.One, a, aTrigger);
        // The unit boxes overlap from x = 0 to 0.5 at the start, so whether a message comes
        // depends on the rule alone and not on motion.
        Box("b", new Vector2(0.5f, 0), Vector2.One, b);
        // The second step gives the pair time for a Stay after its Enter.
        Steps(2);
        string kind = aTrigger ? "Trigger" : "Collision";
        Assert.Equal(reported, Log.Contains($"a.{kind}Enter(b)"));
        Assert.Equal(reported, Log.Contains($"b.{kind}Enter(a)"));
        if (reported) Assert.Contains($"a.{kind}Stay(b)", Log);
    }

    [Fact]
    public void Trigger_crossing_reports_enter_then_one_stay_per_step_then_exit()
    {
        Physics2D.gravity = Vector2.Zero;
        Box("zone", new Vector2(0, 0), new Vector2(1, 1), trigger: true);
        var mover = Box("mover", new Vector2(-2, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
        mover.GetComponent<Rigidbody2D>()!.velocity = new Vector2(10, 0); // 0.2 per step
        // The mover travels 25 * 0.2 = 5 units, from x = -2 to 3, well past the point where the
        // edges part, so the exit falls inside the run.
        Steps(25);
        // Both objects write to the same list. Keeping the mover's lines avoids counting each
        // event twice, and their order is kept for the first and last checks.
        var mine = Log.Where(l => l.StartsWith("mover.", System.StringComparison.Ordinal)).ToList();
        Assert.Equal("mover.TriggerEnter(zone)", mine[0]);
        Assert.Equal("mover.TriggerExit(zone)", mine[^1]);
        // the edges meet at x = -0.75 and part at 0.75: 1.5 / 0.2 gives seven or eight steps inside
        int stays = mine.Count(l => l == "mover.TriggerStay(zone)");
        // The lower bound is 6 because the step that sends Enter need not send a Stay as well.
        Assert.InRange(stays, 6, 8);
        Assert.Equal(1, mine.Count(l => l.Contains("Enter")));
        Assert.Equal(1, mine.Count(l => l.Contains("Exit")));
    }

    [Fact]
    public void Landing_reports_normal_towards_each_side_and_relative_velocity()
    {
        var ground = Box("ground", new Vector2(0, 0), new Vector2(10, 1));
        var crate = Box("crate", new Vector2(0, 1.5f), Vector2.One, RigidbodyType2D.Dynamic);
        // The crate's underside starts at y = 1 and the ground's top is at 0.5, so it falls half a
        // unit; 60 steps are 1.2 seconds, enough to land and settle.
        Steps(60);
        var crateLog = crate.GetComponent<ContactLog>()!;
        var groundLog = ground.GetComponent<ContactLog>()!;
        Assert.Contains("crate.CollisionEnter(ground)", Log);
        Assert.True(crateLog.lastContactCount > 0);
        // Each side gets the normal that points towards itself: up for the crate, down for the
        // ground. One shared normal would fail one of the two checks.
        Assert.Equal(1f, crateLog.lastNormal.Y, 3);
        Assert.Equal(-1f, groundLog.lastNormal.Y, 3);
        // falling, the ground comes up at the crate
        Assert.True(crateLog.lastRelativeVelocity.Y > 0f);
        // At rest the centre is the ground's top plus half the crate, 0.5 + 0.5 = 1; the window
        // allows for slight sinking or a small gap.
        Assert.True(crate.transform.position.Y > 0.9f && crate.transform.position.Y < 1.05f);
    }

    /// <summary>
    /// Ways to end a contact while the coin stays where it is, so that the exit cannot come from
    /// movement.
    /// </summary>
    public enum EndBy { DisableCollider, Deactivate, Destroy, DestroyImmediate, DisableBodySimulation }

    [Theory]
    [InlineData(EndBy.DisableCollider)]
    [InlineData(EndBy.Deactivate)]
    [InlineData(EndBy.Destroy)]
    [InlineData(EndBy.DestroyImmediate)]
    [InlineData(EndBy.DisableBodySimulation)]
    public void Ending_a_collider_sends_exit_to_the_other_side(EndBy how)
    {
        Physics2D.gravity = Vector2.Zero;
        Box("zone", Vector2.Zero, Vector2.One, trigger: true);
        var coin = Box("coin", Vector2.Zero, new Vector2(0.2f, 0.2f), RigidbodyType2D.Dynamic);
        Steps(2);
        Assert.Contains("zone.TriggerEnter(coin)", Log);
        // Drops the Enter and any Stay from the setup, so the checks below see just what follows
        // the ending.
        Log.Clear();
        switch (how)
        {
            case EndBy.DisableCollider: coin.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case EndBy.Deactivate: coin.SetActive(false); break;
            case EndBy.Destroy: GameObject.Destroy(coin); break;
            case EndBy.DestroyImmediate: GameObject.DestroyImmediate(coin); break;
            case EndBy.DisableBodySimulation: coin.GetComponent<Rigidbody2D>()!.simulated = false; break;
        }
        Steps(2);
        Assert.Equal(1, Log.Count(l => l == "zone.TriggerExit(coin)"));
        // SkipWhile keeps the log from the exit onwards. It would give an empty list if the exit
        // were missing, and this check would then pass, so the count above has to come first.
        Assert.DoesNotContain("zone.TriggerStay(coin)", Log.SkipWhile(l => l != "zone.TriggerExit(coin)"));
    }

    [Fact]
    public void Removal_and_disabling_asked_for_inside_callbacks_are_safe()
    {
        Physics2D.gravity = Vector2.Zero;
        var zone = Box("zone", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var a = Box("a", new Vector2(-1, 0), new Vector2(0.2f, 0.2f), RigidbodyType2D.Dynamic);
        var b = Box("b", new Vector2(1, 0), new Vector2(0.2f, 0.2f), RigidbodyType2D.Dynamic);
        // the zone removes a at once, switches off b's collider and turns itself kinematic-bodied
        zone.GetComponent<ContactLog>()!.onTriggerEnter = other =>
        {
            // The handler runs while contacts are being delivered, so both branches change an
            // object whose pair is in use at that moment. The zone itself has no body and is left
            // unchanged.
            if (other.gameObject == a) GameObject.DestroyImmediate(a);
            else other.enabled = false;
        };
        Steps(3);
        Assert.True(a.IsDestroyed);
        Assert.False(b.GetComponent<BoxCollider2D>()!.enabled);
        // The line is built from the other collider's name, so a must still give its name after
        // its removal was asked for.
        Assert.Contains("zone.TriggerExit(a)", Log);
        Assert.Contains("zone.TriggerExit(b)", Log);
        Assert.Contains("b.TriggerExit(zone)", Log);
        // Both pairs end during their Enter, so neither lives on to a later step that could send a
        // Stay.
        Assert.DoesNotContain(Log, l => l.Contains("Stay"));
    }

    [Fact]
    public void Child_collider_reports_to_its_own_object_and_to_the_body_object()
    {
        Physics2D.gravity = Vector2.Zero;
        Box("zone", Vector2.Zero, Vector2.One, trigger: true);
        var player = new GameObject("player");
        player.transform.position = new Vector3(3, 0, 0);
        player.AddComponent<Rigidbody2D>();
        // The player has a body and a listener but no collider, so what it hears must come through
        // the child's collider.
        player.AddComponent<ContactLog>();
        var feet = new GameObject("feet");
        feet.transform.SetParent(player.transform, false);
        // The local offset of -3 cancels the player's x = 3 and puts the feet at the world origin,
        // inside the zone.
        feet.transform.localPosition = new Vector3(-3, 0, 0);
        feet.AddComponent<CircleCollider2D>().radius = 0.1f;
        feet.AddComponent<ContactLog>();
        Steps(2);
        Assert.Contains("feet.TriggerEnter(zone)", Log);
        Assert.Contains("player.TriggerEnter(zone)", Log);
        // The zone is handed the collider that touched it, so the name it logs is the child's and
        // not the body's.
        Assert.Contains("zone.TriggerEnter(feet)", Log);
    }

    [Fact]
    public void Collision_matrix_and_layers_decide_who_meets()
    {
        Physics2D.gravity = Vector2.Zero;
        Physics2D.IgnoreLayerCollision(TestLayers.Player, TestLayers.PlayerBullet);
        Box("player", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic, layer: TestLayers.Player);
        Box("bullet", new Vector2(0.2f, 0), new Vector2(0.2f, 0.2f), RigidbodyType2D.Dynamic, trigger: true, layer: TestLayers.PlayerBullet);
        // Bullet and coin both lie inside the player, on opposite sides and clear of each other,
        // so the layer rule alone explains why one is heard and the other is not.
        Box("coin", new Vector2(-0.2f, 0), new Vector2(0.2f, 0.2f), RigidbodyType2D.Kinematic, trigger: true, layer: TestLayers.Pickup);
        Steps(2);
        // The pair was given as Player, PlayerBullet and is asked for in reverse: the matrix is
        // symmetric.
        Assert.True(Physics2D.GetIgnoreLayerCollision(TestLayers.PlayerBullet, TestLayers.Player));
        Assert.DoesNotContain("player.TriggerEnter(bullet)", Log);
        Assert.Contains("player.TriggerEnter(coin)", Log);
    }
}

public class ContactDeliveryTests : PhysicsTest
{
    [Fact]
    public void A_switched_off_behaviour_still_hears_contacts_but_an_inactive_object_does_not()
    {
        Physics2D.gravity = Vector2.Zero;
        var zone = Box("zone", Vector2.Zero, Vector2.One, trigger: true);
        // This switches off the listener and not the object, and the Enter must still reach it.
        zone.GetComponent<ContactLog>()!.enabled = false;
        var coin = Box("coin", Vector2.Zero, new Vector2(0.2f, 0.2f), RigidbodyType2D.Dynamic);
        Steps(1);
        Assert.Contains("zone.TriggerEnter(coin)", Log);
        zone.SetActive(false);
        Steps(1);
        // The side that stays active learns of the end, while the deactivated zone gets no message
        // of its own.
        Assert.Contains("coin.TriggerExit(zone)", Log);
        Assert.DoesNotContain("zone.TriggerExit(coin)", Log);
    }

    [Fact]
    public void An_animated_trigger_hand_moves_against_its_body_and_keeps_its_shape()
    {
        Physics2D.gravity = Vector2.Zero;
        Box("player", new Vector2(2, 0), new Vector2(0.5f, 0.5f));
        var zombie = new GameObject("zombie");
        zombie.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        zombie.AddComponent<BoxCollider2D>();
        var hand = new GameObject("hand");
        hand.transform.SetParent(zombie.transform, false);
        var box = hand.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.4f, 0.2f);
        box.isTrigger = true;
        hand.AddComponent<ContactLog>();
        // Held to prove that moving and turning the hand reuses the same fixture instead of
        // building a new one.
        var fixture = box.fixtures[0];
        for (int i = 0; i < 10; i++)
        {
            // the swing reaches out to the player and back
            hand.transform.localPosition = new Vector3(0.2f * i, 0, 0);
            hand.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f * i);
            // On the last pass the hand's centre is at x = 1.8, beyond the player's left side at
            // 1.75.
            Steps(1);
        }
        Assert.Same(fixture, box.fixtures[0]);
        Assert.Contains("hand.TriggerEnter(player)", Log);
        var b = box.bounds;
        Assert.Equal(1.8f, b.center.X, 3);
        hand.transform.localPosition = Vector3.Zero;
        Steps(2);
        Assert.Contains("hand.TriggerExit(player)", Log);
        // The hand is back at the origin but keeps its last turn of 0.9 radians. In its own frame
        // the point is about (0.13, -0.09), within the half sizes 0.2 and 0.1.
        Assert.True(box.OverlapPoint(new Vector2(0.15f, 0.05f)));
    }
}
