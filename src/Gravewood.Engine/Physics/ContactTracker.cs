using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Gravewood.Engine.Physics;

/// <summary>
/// Turns the touching pairs of each step into enter, stay and exit messages. Messages go out after the
/// library's step, when its world is unlocked; exits caused inside a callback (a collider switched off,
/// an object removed) are gathered and sent once the current pass is done, so the pair list never
/// changes under a running loop.
/// </summary>
internal sealed class ContactTracker
{
    enum Kind { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    struct Pair
    {
        public Collider2D a, b;
        public long key;
        public int stamp;
        public bool trigger, entered;
        public Collision2D? ab, ba; // a's view (other = b) and b's view
    }

    readonly List<Pair> pairs = new();
    readonly Dictionary<long, int> index = new(PairKeys.Instance);
    readonly Stack<Collision2D> pool = new();
    int stamp;
    bool flushing, exitsPending;

    internal int PairCount => pairs.Count;

    /// <summary>Room for <paramref name="count"/> pairs, made as a level's colliders arrive rather than when they first touch in play.</summary>
    internal void Reserve(int count)
    {
        if (pairs.Capacity >= count) return;
        // doubled, so the room is made a few times while a level loads, not once a collider
        ReserveExactly(Math.Max(count, 2 * pairs.Capacity));
    }

    /// <summary>Room for <paramref name="count"/> pairs and no more (play begins: what it may add is known).</summary>
    internal void ReserveExactly(int count)
    {
        if (pairs.Capacity >= count) return;
        pairs.Capacity = count;
        index.EnsureCapacity(count);
        // the messages of solid pairs, one for each side: an eighth of the room, made now, and room in the
        // pool for as many again made later, so handing them back never grows it
        pool.EnsureCapacity(count / 4);
        for (int i = pool.Count; i < count / 8; i++) pool.Push(new Collision2D());
    }

    /// <summary>The contact points of every solid pair touching in the last step (for the debug view).</summary>
    internal void CollectPoints(List<Vector2> into)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var c = pairs[i].ab;
            if (pairs[i].stamp != stamp || c == null) continue;
            for (int k = 0; k < c.count; k++) into.Add(c.points[k].point);
        }
    }

    internal void Clear()
    {
        pairs.Clear();
        index.Clear();
        stamp = 0;
        flushing = exitsPending = false;
    }

    // a long's own hash folds the two ids together (lo ^ hi): many pairs of a few thousand ids would share
    // a few thousand buckets, so the key is mixed first
    sealed class PairKeys : IEqualityComparer<long>
    {
        internal static readonly PairKeys Instance = new();
        public bool Equals(long x, long y) => x == y;
        public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
    }

    static long Key(Collider2D x, Collider2D y, bool trigger)
    {
        int lo = Math.Min(x.id, y.id), hi = Math.Max(x.id, y.id);
        // a pair that turns from solid to trigger is a new pair: the old one exits, the new one enters
        return ((long)lo << 32 | (uint)hi) ^ (trigger ? long.MinValue : 0L);
    }

    internal void BeginStep() => stamp++;

    /// <summary>Trigger pairs that touched in the last step and whose sides both stood still touch in this one.</summary>
    internal void KeepStillPairs()
    {
        var span = CollectionsMarshal.AsSpan(pairs);
        for (int i = 0; i < span.Length; i++)
        {
            ref var p = ref span[i];
            if (!p.trigger || p.stamp != stamp - 1) continue;
            if (PhysicsWorld.IsStill(p.a) && PhysicsWorld.IsStill(p.b)) p.stamp = stamp;
        }
    }

    internal bool IsTouching(Collider2D x, Collider2D y)
    {
        foreach (bool trig in stackalloc bool[] { false, true })
            if (index.TryGetValue(Key(x, y, trig), out int i) && pairs[i].entered && pairs[i].a.InWorld && pairs[i].b.InWorld) return true;
        return false;
    }

    /// <summary>Records that a and b touch this step; solid pairs take their points from the library's contact.</summary>
    internal void Touch(Collider2D a, Collider2D b, bool trigger, Contact? contact)
    {
        long key = Key(a, b, trigger);
        if (!index.TryGetValue(key, out int i))
        {
            i = pairs.Count;
            pairs.Add(new Pair { a = a, b = b, key = key, trigger = trigger, stamp = stamp - 1 });
            index[key] = i;
        }
        ref var p = ref CollectionsMarshal.AsSpan(pairs)[i];
        bool first = p.stamp != stamp;
        p.stamp = stamp;
        if (trigger) return;
        if (p.ab == null) { p.ab = Rent(p.a, p.b); p.ba = Rent(p.b, p.a); }
        if (first)
        {
            p.ab.count = 0;
            p.ba!.count = 0;
            var va = p.a.attachedRigidbody?.preVelocity ?? Vector2.Zero;
            var vb = p.b.attachedRigidbody?.preVelocity ?? Vector2.Zero;
            p.ab.relativeVelocity = vb - va;
            p.ba.relativeVelocity = va - vb;
        }
        if (contact == null) return;
        contact.GetWorldManifold(out AVec n, out FixedArray2<AVec> pts);
        int count = contact.Manifold.PointCount;
        // the library's normal points from its fixture A to B; each side's normal points towards itself
        bool flipped = contact.FixtureA.Tag != p.a;
        var nA = flipped ? new Vector2(n.X, n.Y) : new Vector2(-n.X, -n.Y);
        for (int k = 0; k < count; k++)
        {
            var pt = new Vector2(pts[k].X, pts[k].Y);
            AddPoint(p.ab, pt, nA);
            AddPoint(p.ba!, pt, -nA);
        }
    }

    static void AddPoint(Collision2D c, Vector2 point, Vector2 normal)
    {
        if (c.count >= Collision2D.MaxPoints) return;
        c.points[c.count++] = new ContactPoint2D
        {
            point = point, normal = normal,
            collider = c.collider, otherCollider = c.otherCollider, relativeVelocity = c.relativeVelocity,
        };
    }

    Collision2D Rent(Collider2D ours, Collider2D other)
    {
        var c = pool.Count > 0 ? pool.Pop() : new Collision2D();
        c.otherCollider = ours;
        c.collider = other;
        return c;
    }

    void Return(Collision2D? c)
    {
        if (c == null) return;
        c.Clear();
        pool.Push(c);
    }

    /// <summary>Enter for new pairs, stay for the others, then exits for pairs that stopped touching.</summary>
    internal void Dispatch()
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.stamp != stamp || !p.a.InWorld || !p.b.InWorld) continue;
            bool enter = !p.entered;
            CollectionsMarshal.AsSpan(pairs)[i].entered = true;
            if (p.trigger)
            {
                var k = enter ? Kind.TriggerEnter : Kind.TriggerStay;
                Send(p.a, k, p.b, null);
                Send(p.b, k, p.a, null);
            }
            else
            {
                var k = enter ? Kind.CollisionEnter : Kind.CollisionStay;
                Send(p.a, k, p.b, p.ab);
                Send(p.b, k, p.a, p.ba);
            }
        }
        FlushExits();
    }

    /// <summary>Ends every pair whose collider left the world or that did not touch in the last step.</summary>
    internal void FlushExits()
    {
        if (flushing) { exitsPending = true; return; }
        flushing = true;
        try
        {
            do
            {
                exitsPending = false;
                for (int i = pairs.Count - 1; i >= 0; i--)
                {
                    if (i >= pairs.Count) continue;
                    var p = pairs[i];
                    if (p.stamp == stamp && p.a.InWorld && p.b.InWorld) continue;
                    RemoveAt(i);
                    if (p.entered)
                    {
                        if (p.trigger)
                        {
                            Send(p.a, Kind.TriggerExit, p.b, null);
                            Send(p.b, Kind.TriggerExit, p.a, null);
                        }
                        else
                        {
                            p.ab!.count = 0;
                            p.ba!.count = 0;
                            Send(p.a, Kind.CollisionExit, p.b, p.ab);
                            Send(p.b, Kind.CollisionExit, p.a, p.ba);
                        }
                    }
                    Return(p.ab);
                    Return(p.ba);
                }
            } while (exitsPending);
        }
        finally
        {
            flushing = false;
        }
    }

    void RemoveAt(int i)
    {
        int last = pairs.Count - 1;
        index.Remove(pairs[i].key);
        if (i != last)
        {
            var moved = pairs[last];
            pairs[i] = moved;
            index[moved.key] = i;
        }
        pairs.RemoveAt(last);
    }

    static void Send(Collider2D self, Kind kind, Collider2D other, Collision2D? collision)
    {
        var go = self.owner;
        if (go == null || go.destroyed) return;
        Deliver(go, kind, other, collision);
        var rb = self.attachedRigidbody;
        if (rb != null && rb.owner != null && rb.owner != go && !rb.owner.destroyed) Deliver(rb.owner, kind, other, collision);
    }

    // every behaviour of a live object hears it, switched off or not, so a component can wake itself on a contact
    static void Deliver(GameObject go, Kind kind, Collider2D other, Collision2D? collision)
    {
        if (!go.IsLive) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed) continue;
            try
            {
                switch (kind)
                {
                    case Kind.TriggerEnter: b.OnTriggerEnter2D(other); break;
                    case Kind.TriggerStay: b.OnTriggerStay2D(other); break;
                    case Kind.TriggerExit: b.OnTriggerExit2D(other); break;
                    case Kind.CollisionEnter: b.OnCollisionEnter2D(collision!); break;
                    case Kind.CollisionStay: b.OnCollisionStay2D(collision!); break;
                    case Kind.CollisionExit: b.OnCollisionExit2D(collision!); break;
                }
            }
            catch (Exception e)
            {
                FrameLoop.Report(b, e);
            }
        }
    }
}
