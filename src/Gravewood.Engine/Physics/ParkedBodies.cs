using System.Collections.Generic;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;

namespace Gravewood.Engine.Physics;

/// <summary>
/// Bodies that a step cannot touch leave the library's body list: its step walks that list four times
/// (island flags, island roots, shape sync, forces), and such a body does nothing in any of those walks,
/// so a level's thousands of tiles and still coins would cost every step for nothing. Parked are static
/// bodies (the tiles', walls' and zones' own bodies, and static rigidbodies while quiet) and quiet bodies
/// that only carry triggers and no joint (no contact can wake them; only our own calls can, and those
/// put the body back first, in its place: the list stays in the order the bodies were made, as the
/// library keeps it). Parked bodies keep their world, shapes, contacts and place in the broad phase.
/// The island and its search stack are sized from the list, so they are kept big enough for all.
/// Written against the library's 2.2.0 internals: were they to move, the first step fails loudly.
/// </summary>
internal static class ParkedBodies
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")]
    static extern ref List<Body> ListOf(BodyCollection bodies);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_generationStamp")]
    static extern ref int StampOf(BodyCollection bodies);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_stack")]
    static extern ref Body[] StackOf(World world);

    static int parked;
    static long made;

    internal static int Count => parked;

    internal static void Reset() => parked = 0;

    /// <summary>Numbers a rigidbody's new library body: the list is in this order.</summary>
    internal static void Number(Rigidbody2D rb) => rb.made = ++made;

    /// <summary>A quiet rigidbody leaves the list when nothing in a step can touch it.</summary>
    internal static void ParkQuiet(World world, Rigidbody2D rb)
    {
        var b = rb.body;
        if (rb.parked || b == null || !CannotBeTouched(b)) return;
        var list = ListOf(world.BodyList);
        int i = Place(list, rb.made);
        if (i >= list.Count || list[i] != b) return;
        list.RemoveAt(i);
        StampOf(world.BodyList)++;
        parked++;
        rb.parked = true;
    }

    static bool CannotBeTouched(Body b)
    {
        if (b.BodyType == BodyType.Static) return true;
        if (b.ContactList != null || b.JointList != null) return false;
        var fixtures = b.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
            if (!fixtures[i].IsSensor) return false;
        return true;
    }

    /// <summary>Puts a parked rigidbody back in its place, before anything is done to it.</summary>
    internal static void Unpark(World world, Rigidbody2D rb)
    {
        if (!rb.parked) return;
        rb.parked = false;
        parked--;
        var list = ListOf(world.BodyList);
        list.Insert(Place(list, rb.made), rb.body!);
        StampOf(world.BodyList)++;
    }

    /// <summary>A parked rigidbody's body is being removed (the library's removal finds it in no list and goes on).</summary>
    internal static void Forget(Rigidbody2D rb)
    {
        if (!rb.parked) return;
        rb.parked = false;
        parked--;
    }

    // the first place whose body was made after `made` (every listed body is a rigidbody's)
    static int Place(List<Body> list, long made)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (((Rigidbody2D)list[mid].Tag).made < made) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>Takes a static body just made by <see cref="World.CreateBody"/> off the body list.</summary>
    internal static void Park(World world, Body b)
    {
        var list = ListOf(world.BodyList);
        // just made, so it is the last one
        if (list.Count == 0 || list[^1] != b || b.BodyType != BodyType.Static) return;
        list.RemoveAt(list.Count - 1);
        StampOf(world.BodyList)++;
        parked++;
    }

    /// <summary>Removes a parked body from the world (the library's own removal finds it in no list and goes on).</summary>
    internal static void Remove(World world, Body b)
    {
        world.Remove(b);
        parked--;
    }

    /// <summary>When play begins: an island and a stack for <paramref name="bodies"/> bodies, so the first steps with more do not make them.</summary>
    internal static void Reserve(World world, int bodies)
    {
        var island = world.Island;
        if (island.Bodies == null || island.Bodies.Length < bodies)
            island.Reset(bodies, world.ContactManager.ContactCount, world.JointList.Count, world.ContactManager);
        ref var stack = ref StackOf(world);
        if (stack.Length < bodies) stack = new Body[bodies];
    }

    /// <summary>Before a step: an island can hold every body, parked ones included.</summary>
    internal static void Fit(World world)
    {
        int all = world.BodyList.Count + parked;
        var island = world.Island;
        if (island.Bodies == null || island.Bodies.Length < all)
            island.Reset(2 * all, world.ContactManager.ContactCount, world.JointList.Count, world.ContactManager); // room for more, as the stack
        ref var stack = ref StackOf(world);
        if (stack.Length < all) stack = new Body[all * 2];
    }
}
