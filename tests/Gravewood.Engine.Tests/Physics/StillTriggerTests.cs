/*
 * Checks that a trigger pair stays in touch while both sides are still, and that a change to
 * either side is noticed afterwards. Settled lays a coin over a crate, steps until the crate
 * sleeps and returns the two. The tests then clear the contact log, step on and read what was
 * added. The clearing has to come after settling, because the first touch writes messages of its
 * own.
 */
using System.Numerics;
using Gravewood.Engine.Physics;

namespace Gravewood.Engine.Tests.Physics;

/// <summary>
/// Bodies that stand still do not look for trigger pairs: what moves finds them, and a pair whose sides
/// both stood still keeps touching. Each case changes one side after both have settled.
/// </summary>
public sealed class StillTriggerTests : PhysicsTest
{
    // a coin (kinematic trigger) resting on a crate that has fallen asleep under it
    static (GameObject coin, GameObject crate) Settled()
    {
        var coin = Box("Coin", new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic, trigger: true);
        var crate = Box("Crate", new Vector2(0f, 0f), new Vector2(1f, 1f), RigidbodyType2D.Dynamic);
        // The coin is a trigger and holds nothing up, so with gravity the crate would fall instead
        // of going to sleep.
        crate.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        Steps(200);
        Assert.False(crate.GetComponent<Rigidbody2D>()!.IsAwake());
        return (coin, crate);
    }

    [Fact]
    public void A_pair_of_still_sides_keeps_touching()
    {
        Settled();
        Log.Clear();
        Steps(3);
        Assert.Equal(new[] { "Coin.TriggerStay(Crate)", "Crate.TriggerStay(Coin)" }, Log.GetRange(Log.Count - 2, 2));
        Assert.DoesNotContain(Log, l => l.Contains("Exit"));
    }

    public static TheoryData<string, string, string> Changes => new()
    {
        // what changes after both settled, the message that must follow, then what undoes it and its message
        { "crate pushed away", "Coin.TriggerExit(Crate)", "" },
        { "coin moved away", "Coin.TriggerExit(Crate)", "" },
        { "coin collider switched off and on", "Coin.TriggerExit(Crate)", "Coin.TriggerEnter(Crate)" },
        { "coin body switched off and on", "Coin.TriggerExit(Crate)", "Coin.TriggerEnter(Crate)" },
        { "a new coin appears on the crate", "Coin2.TriggerEnter(Crate)", "" },
        { "a bodiless trigger is moved onto the crate", "Zone.TriggerEnter(Crate)", "" },
        { "a wall appears under the coin", "Coin.TriggerEnter(Wall)", "" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void What_changes_by_a_still_pair_is_seen(string change, string first, string then)
    {
        var (coin, crate) = Settled();
        // Starts 10 units from the crate and is stepped before the log is cleared, so that its
        // later move is the change under test.
        var zone = Box("Zone", new Vector2(10f, 0f), new Vector2(0.5f, 0.5f), trigger: true);
        Steps(2);
        Log.Clear();
        switch (change)
        {
            case "crate pushed away":
                // At 50 steps a second this is 1 unit a step, more than the 0.75 at which the half
                // widths 0.5 and 0.25 part.
                crate.GetComponent<Rigidbody2D>()!.velocity = new Vector2(50f, 0f);
                break;
            case "coin moved away":
                coin.transform.position = new Vector3(5f, 0f, 0f);
                break;
            case "coin collider switched off and on":
                coin.GetComponent<BoxCollider2D>()!.enabled = false;
                // The steps in between let the exit be logged while the collider is off; switched
                // straight back on, no step would see it off.
                Steps(2);
                coin.GetComponent<BoxCollider2D>()!.enabled = true;
                break;
            case "coin body switched off and on":
                coin.GetComponent<Rigidbody2D>()!.simulated = false;
                Steps(2);
                coin.GetComponent<Rigidbody2D>()!.simulated = true;
                break;
            case "a new coin appears on the crate":
                Box("Coin2", new Vector2(0.2f, 0f), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic, trigger: true);
                break;
            case "a bodiless trigger is moved onto the crate":
                zone.transform.position = new Vector3(0.3f, 0f, 0f);
                break;
            case "a wall appears under the coin":
                // Spans y -0.3 to -0.1 and so cuts into the coin, whose lower edge is at -0.25.
                Box("Wall", new Vector2(0f, -0.2f), new Vector2(2f, 0.2f));
                break;
        }
        Steps(3);
        Assert.Contains(first, Log);
        // A missing second message gives -1, which is not greater than the index found above, so
        // absence fails as well as wrong order.
        if (then != "") Assert.True(Log.LastIndexOf(then) > Log.IndexOf(first), string.Join("\n", Log));
    }
}
