/*
 * Checks that a trigger without a body of its own is tested at its new place when its transform,
 * or that of a parent between it and the body, changes. The owner's body itself stays still, so
 * contacts must come from the child's motion alone.
 */
using System.Numerics;
using Gravewood.Engine.Physics;

namespace Gravewood.Engine.Tests.Physics;

/// <summary>A trigger swung on a resting body (a zombie's hand) and one turned to face the other way.</summary>
public sealed class MovingTriggerTests : PhysicsTest
{
    /// <summary>
    /// Builds a 0.4 square trigger that belongs to the owner's body through the parent chain and
    /// logs for itself.
    /// </summary>
    static GameObject Hand(GameObject owner, Vector2 local)
    {
        var hand = new GameObject("Hand");
        hand.transform.SetParent(owner.transform, false);
        hand.transform.localPosition = new Vector3(local, 0f);
        var box = hand.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.4f, 0.4f);
        box.isTrigger = true;
        hand.AddComponent<ContactLog>();
        return hand;
    }

    [Fact]
    public void A_trigger_moved_on_a_sleeping_body_still_meets_what_it_reaches()
    {
        Box("Target", new Vector2(3f, 0f), new Vector2(1f, 1f), RigidbodyType2D.Kinematic, trigger: true);
        var owner = new GameObject("Owner");
        var rb = owner.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        var hand = Hand(owner, new Vector2(0.5f, 0f));
        Steps(200); // long enough for both bodies to fall asleep
        Assert.False(rb.IsAwake());

        // The hand now covers x = 2.6 to 3, inside the target's 2.5 to 3.5; before, it ended at
        // 0.7.
        hand.transform.localPosition = new Vector3(2.8f, 0f, 0f);
        Steps(2);
        Assert.Contains("Hand.TriggerEnter(Target)", Log);
    }

    [Fact]
    public void A_trigger_under_a_parent_turned_about_y_meets_what_lies_on_its_new_side()
    {
        Box("Left", new Vector2(-2f, 0f), new Vector2(1f, 1f), RigidbodyType2D.Kinematic, trigger: true);
        var owner = new GameObject("Owner");
        owner.AddComponent<Rigidbody2D>().gravityScale = 0f;
        var facing = new GameObject("Facing");
        facing.transform.SetParent(owner.transform, false);
        Hand(facing, new Vector2(2f, 0f));
        Steps(3);
        Assert.DoesNotContain("Hand.TriggerEnter(Left)", Log);

        // Half a turn about y takes the hand from x = 2 to x = -2, the centre of Left.
        facing.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, System.MathF.PI);
        Steps(2);
        Assert.Contains("Hand.TriggerEnter(Left)", Log);
        facing.transform.localRotation = Quaternion.Identity;
        Steps(2);
        Assert.Contains("Hand.TriggerExit(Left)", Log);
    }
}
