/*
 * Plays the same scene twice, once with the visit lists and once with PhysicsWorld.visitAll set,
 * and compares the two recordings step by step. Play builds the scene, lets it settle, calls
 * Disturb for the named change and plays on. Run writes one line of text per step with the exact
 * state of the bodies and the new contact messages. The plays share static engine state, so each
 * resets it first and the flag is put back at the end.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine.Physics;

namespace Gravewood.Engine.Tests.Physics;

/// <summary>
/// A step visits only the bodies that are awake or were touched, and the colliders that changed. Each case
/// disturbs a settled, sleeping scene (a crate stack on tiles, a pendulum, a coin) and plays on; every
/// body's pose, speed and sleep, and every contact message, must be what visiting everything gives.
/// </summary>
public sealed class VisitListTests : PhysicsTest
{
    const int Ghost = 9; // a layer that the tiles' layer ignores, set up per run

    /// <summary>
    /// These strings are also the keys of the switch in Disturb, which has no default: a name added
    /// here without a case there would play as "nothing" and still pass.
    /// </summary>
    static readonly string[] Cases =
    {
        "nothing",
        "the tile under the stack is switched off",
        "the tile under the stack is removed",
        "a tile appears against the bottom crate",
        "the tile under the stack goes to a layer the crates ignore",
        "the layers stop colliding",
        "the tile under the stack is moved by code",
        "a crate of the stack is moved by code",
        "a crate falls onto the stack",
        "the bottom crate's body is switched off",
        "the bottom crate's collider is made a trigger",
        "the middle crate turns kinematic",
        "the coin is moved by code",
        "the coin is given a speed",
        "the coin drops as a solid crate",
        "the pendulum's rope is shortened",
        "a crate is pushed with a force",
        "a crate rides on a moving parent",
    };

    public static TheoryData<string> All()
    {
        var d = new TheoryData<string>();
        foreach (var c in Cases) d.Add(c);
        return d;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void A_disturbed_sleeping_scene_plays_as_if_every_body_were_visited(string change)
    {
        // Only the listed run's count is kept, since the other run visits bodies whether they
        // sleep or not.
        var listed = Play(change, visitAll: false, out int quietCount);
        var full = Play(change, visitAll: true, out _);

        Assert.Equal(full.Count, listed.Count);
        // Each entry is one step, so the first mismatch names the step where the two plays part;
        // 300 settling steps come before the disturbance, so index 300 is the first after it.
        for (int i = 0; i < full.Count; i++)
            Assert.True(full[i] == listed[i], $"{change}: step {i} differs\n visiting all: {full[i]}\n listed only:  {listed[i]}");
        // once everything slept, nothing was visited (the pendulum's joint keeps its two bodies listed)
        Assert.Equal(2, quietCount);
    }

    static List<string> Play(string change, bool visitAll, out int quietCount)
    {
        // Both plays must start from the same state, or a difference left by the first would look
        // like a fault of the lists. The contact log is static and is cleared along with it.
        FrameLoop.ResetAll();
        ContactLog.log.Clear();
        PhysicsWorld.visitAll = visitAll;
        try
        {
            Physics2D.IgnoreLayerCollision(Ghost, 0);
            var tiles = new List<GameObject>();
            // Tile centres run from x -5 to 4 and their tops lie at y 0, which makes Tile5 span
            // -0.5 to 0.5.
            for (int i = 0; i < 10; i++) tiles.Add(Box($"Tile{i}", new Vector2(i - 5f, -0.5f), new Vector2(1f, 1f)));
            var crates = new List<GameObject>();
            // The crates span x 0.05 to 0.95 and so stand across the seam of Tile5 and Tile6. They
            // start with small gaps, 0.05 above the floor and 0.1 between crates, and drop into
            // place while settling.
            for (int i = 0; i < 3; i++) crates.Add(Box($"Crate{i}", new Vector2(0.5f, 0.5f + i), new Vector2(0.9f, 0.9f), RigidbodyType2D.Dynamic));
            var coin = Box("Coin", new Vector2(3f, 1f), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic, trigger: true);
            var bob = Box("Bob", new Vector2(-3f, 3f), new Vector2(0.4f, 0.4f), RigidbodyType2D.Dynamic);
            var anchor = Box("Anchor", new Vector2(-3f, 4f), new Vector2(0.2f, 0.2f), RigidbodyType2D.Kinematic);
            var rope = bob.AddComponent<DistanceJoint2D>();
            rope.connectedBody = anchor.GetComponent<Rigidbody2D>();
            var record = new List<string>();
            // Run reads a Rigidbody2D from each object in this list, so the tiles stay out of it.
            // Disturb gets the same list and adds the bodies it creates, which are recorded from
            // then on.
            var all = new List<GameObject>(crates) { coin, bob, anchor };

            Run(300, all, record);
            // Has to be read between settling and Disturb, as the change may wake bodies and raise
            // the count.
            quietCount = PhysicsWorld.ActiveBodyCount;
            Disturb(change, tiles, crates, coin, rope, all);
            Run(150, all, record);
            return record;
        }
        finally
        {
            // The flag is static, so it is put back even when a play throws; otherwise later tests
            // would run with it set.
            PhysicsWorld.visitAll = false;
        }
    }

    static void Disturb(string change, List<GameObject> tiles, List<GameObject> crates, GameObject coin, DistanceJoint2D rope, List<GameObject> all)
    {
        // Carries only one side of the stack, so taking it away leaves the bottom crate partly
        // supported by Tile6.
        var under = tiles[5];
        Rigidbody2D Body(GameObject go) => go.GetComponent<Rigidbody2D>()!;
        switch (change)
        {
            case "nothing": break;
            case "the tile under the stack is switched off": under.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case "the tile under the stack is removed": GameObject.Destroy(under); break;
            // Its left edge is at 1.4 - 0.5 = 0.9, which is 0.05 inside the bottom crate's right
            // edge at 0.95.
            case "a tile appears against the bottom crate": Box("NewTile", new Vector2(1.4f, 0.5f), new Vector2(1f, 1f)); break;
            case "the tile under the stack goes to a layer the crates ignore": under.layer = Ghost; break;
            case "the layers stop colliding": Physics2D.IgnoreLayerCollision(0, 0); break;
            // Lifts the tile's top from 0 to 0.1, into the crate resting on it.
            case "the tile under the stack is moved by code": under.transform.position = new Vector3(0.3f, -0.4f, 0f); break;
            case "a crate of the stack is moved by code": crates[1].transform.position = new Vector3(0.8f, 1.6f, 0f); break;
            case "a crate falls onto the stack":
                all.Add(Box("Falling", new Vector2(0.6f, 5f), new Vector2(0.9f, 0.9f), RigidbodyType2D.Dynamic));
                break;
            case "the bottom crate's body is switched off": Body(crates[0]).simulated = false; break;
            case "the bottom crate's collider is made a trigger": crates[0].GetComponent<BoxCollider2D>()!.isTrigger = true; break;
            case "the middle crate turns kinematic": Body(crates[1]).bodyType = RigidbodyType2D.Kinematic; break;
            case "the coin is moved by code": coin.transform.position = new Vector3(0.5f, 2.5f, 0f); break;
            // In the 150 steps that follow, 3 seconds at 50 steps a second, the coin goes from x 3
            // to about -3 and passes through the stack on its way.
            case "the coin is given a speed": Body(coin).velocity = new Vector2(-2f, 0f); break;
            case "the coin drops as a solid crate":
                Body(coin).bodyType = RigidbodyType2D.Dynamic;
                coin.GetComponent<BoxCollider2D>()!.isTrigger = false;
                coin.transform.position = new Vector3(0.6f, 4f, 0f);
                break;
            case "the pendulum's rope is shortened": rope.distance = 0.5f; break;
            case "a crate is pushed with a force": Body(crates[2]).AddForce(new Vector2(300f, 0f)); break;
            case "a crate rides on a moving parent":
                var carrier = Box("Carrier", new Vector2(-4f, 2f), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
                Body(carrier).velocity = new Vector2(1f, 0f);
                // The true keeps the crate where it is in the world while it changes parent; from
                // then on the carrier's motion moves it too.
                crates[2].transform.SetParent(carrier.transform, true);
                all.Add(carrier);
                break;
        }
    }

    static void Run(int steps, List<GameObject> bodies, List<string> record)
    {
        for (int s = 0; s < steps; s++)
        {
            // Remembers where the log ends before the step, so that the line gets only the
            // messages of this step, in their order.
            int logged = ContactLog.log.Count;
            Steps(1);
            var line = new System.Text.StringBuilder();
            foreach (var go in bodies)
            {
                // A destroyed body drops out of the line; both plays have to drop it at the same
                // step for the texts to match.
                if (go.IsDestroyed) continue;
                var rb = go.GetComponent<Rigidbody2D>()!;
                var p = go.transform.position;
                var v = rb.velocity;
                line.Append(go.name).Append(' ').Append(Bits(p.X)).Append(',').Append(Bits(p.Y)).Append(',').Append(Bits(rb.rotation))
                    .Append(' ').Append(Bits(v.X)).Append(',').Append(Bits(v.Y)).Append(rb.IsAwake() ? " awake; " : " asleep; ");
            }
            for (int i = logged; i < ContactLog.log.Count; i++) line.Append(ContactLog.log[i]).Append("; ");
            record.Add(line.ToString());
        }
    }

    /// <summary>
    /// Compares floats by their bits, so even a last-digit drift shows: 1 becomes 3f800000, and 0
    /// and -0 differ.
    /// </summary>
    static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
}
