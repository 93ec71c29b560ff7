/*
 * Checks that bodies, fixtures and contacts follow an object through its life: copied from a
 * template, switched off and on, stripped of its body, or changed inside a contact callback. The
 * tests build objects, change them between or during steps, and compare positions, component links
 * and the shared Log. Where the change comes from a callback, a ContactLog hook makes it in the
 * middle of delivery.
 */
using System.Linq;
using System.Numerics;
using Gravewood.Engine.Physics;

namespace Gravewood.Engine.Tests.Physics;

public class PhysicsLifecycleTests : PhysicsTest
{
    [Fact]
    public void Copies_of_a_template_get_bodies_of_their_own()
    {
        Physics2D.gravity = Vector2.Zero;
        var template = GameObject.CreateTemplate("bullet");
        var rb = template.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        rb.velocity = new Vector2(5, 0);
        var c = template.AddComponent<CircleCollider2D>();
        c.radius = 0.1f;
        c.isTrigger = true;
        template.AddComponent<ContactLog>();
        Box("target", new Vector2(2, 0), Vector2.One, trigger: false);
        var a = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var b = GameObject.Instantiate(template, new Vector3(0, 3, 0), Quaternion.Identity);
        // Checked before the first step: a copy has its own body as soon as Instantiate returns.
        Assert.NotSame(a.GetComponent<Rigidbody2D>()!.body, b.GetComponent<Rigidbody2D>()!.body);
        Assert.Null(rb.body); // the template never simulates
        Steps(25);
        // The copied velocity of 5 gives 0.1 per step, so 25 steps reach x = 2.5.
        Assert.Equal(2.5f, a.transform.position.X, 3);
        Assert.Equal(3f, b.transform.position.Y, 3);
        // Both copies log under the name "bullet". A single line shows that the one flying at y =
        // 3 passed the target by.
        Assert.Single(Log, l => l == "target.TriggerEnter(bullet)");
    }

    [Fact]
    public void A_pooled_object_switched_off_and_on_comes_back_into_the_world()
    {
        Physics2D.gravity = Vector2.Zero;
        Box("zone", Vector2.Zero, Vector2.One, trigger: true);
        var coin = Box("coin", Vector2.Zero, new Vector2(0.2f, 0.2f), RigidbodyType2D.Kinematic);
        Steps(1);
        coin.SetActive(false);
        Steps(1);
        coin.SetActive(true);
        Steps(1);
        // The middle entry stands alone because the inactive coin hears no exit. Switching it on
        // again counts as a new contact, with Enter on both sides.
        Assert.Equal(new[] { "coin.TriggerEnter(zone)", "zone.TriggerEnter(coin)", "zone.TriggerExit(coin)", "coin.TriggerEnter(zone)", "zone.TriggerEnter(coin)" },
            Log.Where(l => !l.Contains("Stay")).ToArray());
    }

    [Fact]
    public void A_collider_listed_before_its_body_still_joins_the_body_when_switched_back_on()
    {
        var go = new GameObject("crate");
        var box = go.AddComponent<BoxCollider2D>();
        var rb = go.AddComponent<Rigidbody2D>();
        Assert.Same(rb, box.attachedRigidbody);
        go.SetActive(false);
        // Switching on meets the collider before the body in the component list, so the join must
        // not depend on that order.
        go.SetActive(true);
        Assert.Same(rb, box.attachedRigidbody);
        Assert.Same(rb.body, box.fixtures[0].Body);
        Steps(5);
        Assert.True(go.transform.position.Y < 0f);
    }

    [Fact]
    public void Body_type_activation_and_layer_changed_inside_a_callback_take_effect_safely()
    {
        var ground = Box("ground", Vector2.Zero, new Vector2(10, 1));
        var crate = Box("crate", new Vector2(0, 1.2f), Vector2.One, RigidbodyType2D.Dynamic);
        var other = Box("other", new Vector2(3, 1.2f), Vector2.One, RigidbodyType2D.Dynamic);
        // ContactLog calls this hook on Enter and on Stay, so it may run again for the same crate.
        ground.GetComponent<ContactLog>()!.onCollision = c =>
        {
            if (c.gameObject == crate) c.rigidbody!.bodyType = RigidbodyType2D.Kinematic;
            if (c.gameObject == other) { other.SetActive(false); }
        };
        Steps(30);
        var rb = crate.GetComponent<Rigidbody2D>()!;
        Assert.Equal(RigidbodyType2D.Kinematic, rb.bodyType);
        Assert.False(other.activeSelf);
        Assert.Contains("ground.CollisionExit(other)", Log);
        // a kinematic body stays put and no longer collides with static ground
        Assert.Contains("ground.CollisionExit(crate)", Log);
        float y = crate.transform.position.Y;
        // A kinematic body ignores gravity but keeps moving at its velocity, so any speed left
        // from the fall is cleared before the height is compared.
        rb.velocity = Vector2.Zero;
        Steps(10);
        Assert.Equal(y, crate.transform.position.Y, 4);
    }

    [Fact]
    public void Removing_only_the_body_leaves_a_static_collider()
    {
        var crate = Box("crate", new Vector2(0, 5), Vector2.One, RigidbodyType2D.Dynamic);
        Steps(5);
        GameObject.Destroy(crate.GetComponent<Rigidbody2D>()!);
        // Lets the removal take effect before the height is read.
        Steps(1);
        float y = crate.transform.position.Y;
        var box = crate.GetComponent<BoxCollider2D>()!;
        Assert.Null(box.attachedRigidbody);
        Steps(10);
        Assert.Equal(y, crate.transform.position.Y);
        // The collider must be where the crate stopped falling and not at its starting height of
        // 5.
        Assert.True(box.OverlapPoint(new Vector2(0, y)));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_hear()
    {
        Physics2D.gravity = Vector2.Zero;
        var zone = Box("zone", Vector2.Zero, Vector2.One, trigger: true);
        zone.GetComponent<ContactLog>()!.onTriggerEnter = _ => throw new System.InvalidOperationException("boom");
        Box("coin", Vector2.Zero, new Vector2(0.2f, 0.2f), RigidbodyType2D.Dynamic);
        // The counter is compared with its earlier value, as it need not start at zero.
        long before = FrameLoop.ExceptionCount;
        Steps(2);
        // Two steps add one exception, because Enter is sent once and the hook does not run on
        // Stay.
        Assert.Equal(before + 1, FrameLoop.ExceptionCount);
        Assert.Contains("coin.TriggerEnter(zone)", Log);
        Assert.Contains("zone.TriggerStay(coin)", Log);
    }
}
