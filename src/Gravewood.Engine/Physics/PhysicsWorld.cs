using System;
using System.Collections.Generic;
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Gravewood.Engine.Physics;

/// <summary>
/// The physics step of the frame loop: push moved transforms and gravity into the bodies, step the
/// library, write bodies back, find the trigger overlaps (our own pass: the library makes none where
/// no side is dynamic, and allocates for the rest), then send the contact messages.
/// A step visits only the bodies that are awake or were touched (by code, a moved transform, or a
/// neighbour's change that the library answers by waking them) and the colliders whose transform, layer
/// or shape changed, each in the order of the full lists, so its results are those of visiting all.
/// </summary>
internal static class PhysicsWorld
{
    internal static World world = NewWorld();
    internal static readonly ContactTracker contacts = new();
    static readonly List<Rigidbody2D> bodies = new();
    static readonly List<Collider2D> colliders = new();
    static readonly List<Joint2D> joints = new();
    static readonly List<Collider2D> scratch = new();
    // the bodies this step visits (kept in the order of `bodies` when visited), the colliders to sync,
    // and static bodies that got or moved shapes (new contacts there can wake a sleeping neighbour)
    static readonly List<Rigidbody2D> active = new();
    static List<Collider2D> toSync = new(), syncing = new();
    static readonly List<Body> touchedStatics = new();
    static readonly Comparison<Rigidbody2D> byBodyOrder = static (x, y) => x.listIndex.CompareTo(y.listIndex);
    static readonly Comparison<Collider2D> byColliderOrder = static (x, y) => x.listIndex.CompareTo(y.listIndex);
    static readonly IComparer<Rigidbody2D> bodyOrder = Comparer<Rigidbody2D>.Create(byBodyOrder);
    static bool afterPhase, activatedLate;
    static int triggerBodies = -1; // bodies with a trigger collider, recounted when colliders change
    /// <summary>Every body and collider every step, as before the lists: tests compare the two.</summary>
    internal static bool visitAll;
    static int nextId;
    static Body? ground;

    internal static int BodyCount => bodies.Count;
    internal static int ActiveBodyCount => active.Count;
    internal static int ColliderCount => colliders.Count;
    internal static IReadOnlyList<Collider2D> Colliders => colliders;

    static World NewWorld()
    {
        // discrete contacts: a step of 0.02 s is short for this game's speeds, and the library's
        // time-of-impact pass allocates on every step
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        var w = new World(AVec.Zero);
        // trigger pairs are found by our own pass: the library's overlap test allocates on every call
        w.ContactManager.ContactFilter = NoTriggerContacts;
        // one thread: the same scene must step to the same bits every run
        w.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        w.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        w.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        return w;
    }

    static bool NoTriggerContacts(Fixture a, Fixture b) => !a.IsSensor && !b.IsSensor;

    internal static void Reset()
    {
        world = NewWorld();
        for (int i = 0; i < bodies.Count; i++) bodies[i].parked = false;
        ParkedBodies.Reset();
        contacts.Clear();
        for (int i = 0; i < active.Count; i++) active[i].listed = false;
        active.Clear();
        for (int i = 0; i < toSync.Count; i++) toSync[i].queued = false;
        toSync.Clear();
        syncing.Clear();
        touchedStatics.Clear();
        afterPhase = activatedLate = false;
        triggerBodies = -1;
        bodies.Clear();
        colliders.Clear();
        joints.Clear();
        nextId = 0;
        triggerTree = new TriggerTree();
        freshStatics.Clear();
        pass = 0;
        ground = null;
        Physics2D.ResetSettings();
        PhysicsDebug.Reset();
    }

    /// <summary>A static body at the origin, the other end of joints with no connected body.</summary>
    internal static Body Ground
    {
        get
        {
            if (ground != null) return ground;
            ground = world.CreateBody(AVec.Zero, 0f, BodyType.Static);
            ParkedBodies.Park(world, ground);
            return ground;
        }
    }

    /// <summary>Room in the step's lists for twice the level's bodies and colliders, made when play begins.</summary>
    internal static void ReserveForPlay()
    {
        int b = 2 * bodies.Count + 64, c = 2 * colliders.Count + 64;
        bodies.EnsureCapacity(b);
        active.EnsureCapacity(b);
        colliders.EnsureCapacity(c);
        toSync.EnsureCapacity(c);
        syncing.EnsureCapacity(c);
        scratch.EnsureCapacity(64);
        touchedStatics.EnsureCapacity(64);
        freshStatics.EnsureCapacity(c);
        // the library's and the contact messages' room, for the colliders play may add (a trail's coins, effects)
        contacts.ReserveExactly(2 * c);
        LibraryReuse.ReserveContacts(world, c, exactly: true);
        LibraryReuse.ReservePairs(world, c);
        ParkedBodies.Reserve(world, 2 * (world.BodyList.Count + ParkedBodies.Count) + 64);
    }

    internal static void Step(float dt)
    {
        contacts.BeginStep();
        if (visitAll)
        {
            for (int i = 0; i < bodies.Count; i++) Activate(bodies[i]);
            for (int i = 0; i < colliders.Count; i++) QueueSync(colliders[i]);
        }
        var g = Physics2D.gravity;
        // a contact of a listed body may end inside the step and wake the sleeping body on its other side
        ActivateNeighbours(0);
        active.Sort(byBodyOrder);
        for (int i = 0; i < active.Count; i++) active[i].BeforeStep(dt, g);
        int before = active.Count;
        SyncColliders();
        for (int i = 0; i < joints.Count; i++)
        {
            joints[i].Refresh();
            // a joint remade or retuned wakes its bodies
            Activate(joints[i].attachedRigidbody);
            Activate(joints[i].connectedBody);
        }
        ActivateNeighbours(before);

        ParkedBodies.Fit(world);
        world.Step(dt);

        // the step wakes what touches an awake body, and what a new shape on a static body touches
        for (int i = 0; i < touchedStatics.Count; i++) ActivateNeighbours(touchedStatics[i]);
        touchedStatics.Clear();
        ActivateNeighbours(0);
        AfterSteps();

        CollectLibraryContacts();
        CollectTriggers();
        contacts.Dispatch();
        DropQuiet();
    }

    /// <summary>Puts a body on this step's list (or the next one's): touched by code, moved, or maybe woken.</summary>
    internal static void Activate(Rigidbody2D? rb)
    {
        if (rb?.body == null) return;
        // anything done to a listed body keeps it on for one more whole visit
        rb.quietVisit = false;
        List(rb);
    }

    // a body that may have been woken: listed, or kept listed while it is awake
    static void List(Rigidbody2D rb)
    {
        if (rb.listed || rb.body == null) return;
        ParkedBodies.Unpark(world, rb);
        rb.listed = true;
        rb.quietVisit = false;
        active.Add(rb);
        if (afterPhase) activatedLate = true;
    }

    /// <summary>Lists the bodies that share a contact or a joint with <paramref name="b"/>: changing it can wake them.</summary>
    internal static void ActivateNeighbours(Body b)
    {
        for (var e = b.ContactList; e != null; e = e.Next)
            if (e.Other?.Tag is Rigidbody2D rb) List(rb);
        for (var j = b.JointList; j != null; j = j.Next)
            if (j.Other?.Tag is Rigidbody2D rb) List(rb);
    }

    // from the listed body at `from` on, and on through the bodies listed on the way
    static void ActivateNeighbours(int from)
    {
        for (int i = from; i < active.Count; i++)
        {
            var b = active[i].body;
            if (b != null) ActivateNeighbours(b);
        }
    }

    internal static void QueueSync(Collider2D c)
    {
        if (!c.registered || c.queued) return;
        c.queued = true;
        toSync.Add(c);
    }

    internal static void TouchStatic(Body b)
    {
        if (!touchedStatics.Contains(b)) touchedStatics.Add(b);
    }

    static void SyncColliders()
    {
        (syncing, toSync) = (toSync, syncing);
        syncing.Sort(byColliderOrder);
        for (int i = 0; i < syncing.Count; i++)
        {
            var c = syncing[i];
            c.queued = false;
            if (c.registered) c.Sync();
        }
        syncing.Clear();
    }

    // In the order of the body list, as a full pass would go. A body listed on the way (its transform
    // moved by a parent body's write-back) takes its turn if the full pass had not reached it yet; one
    // it had passed was still at its turn, and the next step sees the move.
    static void AfterSteps()
    {
        active.Sort(byBodyOrder);
        afterPhase = true;
        int last = -1;
        for (int i = 0; i < active.Count; i++)
        {
            var rb = active[i];
            if (rb.body == null || rb.listIndex < last) continue;
            last = rb.listIndex;
            rb.AfterStep();
            if (activatedLate)
            {
                activatedLate = false;
                active.Sort(i + 1, active.Count - i - 1, bodyOrder);
            }
        }
        afterPhase = false;
    }

    // a body whose visit began and ended with nothing to do leaves the list until something touches it
    static void DropQuiet()
    {
        if (visitAll) return;
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var rb = active[i];
            if (rb.body == null || rb.quietVisit && !rb.triggerFresh && rb.IsQuiet())
            {
                rb.listed = false;
                ParkedBodies.ParkQuiet(world, rb);
                continue;
            }
            active[w++] = rb;
        }
        active.RemoveRange(w, active.Count - w);
    }

    static void CollectLibraryContacts()
    {
        var head = world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b || fa.IsSensor || fb.IsSensor) continue;
            contacts.Touch(a, b, false, c);
        }
    }

    // Trigger pairs. Only what moved looks: a trigger on a moving body asks the world, a solid on a
    // moving body asks for the triggers that do not look themselves (bodiless ones and those on still
    // bodies), and a bodiless shape that appeared or moved asks for what stands still on bodies. A pair
    // whose sides both stood still keeps touching: nothing moved, so nothing changed.
    enum Look { MovingTrigger, MovingSolid, BodilessForSolid, MovedStatic }

    static Fixture? queryFixture;
    static Collider2D? queryCollider;
    static ATransform queryXf;
    static Look look;
    static int pass, stillTriggerBodies;
    static readonly QueryReportFixtureDelegate triggerCallback = TriggerCandidate;
    internal static int bodilessTriggers => triggerTree.ProxyCountForUs;
    // triggers with no body (coins, water, level ends) in a tree of their own, so a solid body
    // looks for them among a few shapes rather than the whole level
    internal static TriggerTree triggerTree = new();
    static readonly BroadPhaseQueryCallback stillTriggerCallback = StillTriggerCandidate;
    // bodiless colliders that appeared or moved since the last pass
    internal static readonly List<Collider2D> freshStatics = new();

    static void CollectTriggers()
    {
        pass++;
        // only listed bodies can have moved; the count of still trigger bodies may also hold some switched
        // off, which costs a look that finds nothing
        active.Sort(byBodyOrder);
        if (triggerBodies < 0) CountTriggerBodies();
        int movingTriggerBodies = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var rb = active[i];
            if (rb.body != null && !rb.CheckStill(pass) && HasTrigger(rb)) movingTriggerBodies++;
        }
        stillTriggerBodies = triggerBodies - movingTriggerBodies;
        for (int i = 0; i < active.Count; i++)
        {
            var rb = active[i];
            var b = rb.body;
            if (b == null || !b.Enabled || rb.movedPass != pass) continue;
            b.GetTransform(out queryXf);
            var list = rb.colliders;
            for (int c = 0; c < list.Count; c++)
            {
                var col = list[c];
                bool solid = !col.isTrigger;
                if (solid && bodilessTriggers == 0 && stillTriggerBodies == 0) continue;
                Query(col, b, solid ? Look.MovingSolid : Look.MovingTrigger);
            }
        }
        for (int i = 0; i < freshStatics.Count; i++)
        {
            var col = freshStatics[i];
            var b = col.ownBody;
            if (b == null || !col.registered || stillTriggerBodies == 0 && !col.isTrigger) continue;
            b.GetTransform(out queryXf);
            Query(col, b, Look.MovedStatic);
        }
        contacts.KeepStillPairs();
        for (int i = 0; i < freshStatics.Count; i++) freshStatics[i].freshStill = false;
        freshStatics.Clear();
        queryFixture = null;
        queryCollider = null;
    }

    /// <summary>A collider joined, left or changed: the count of bodies with triggers is made again at the next pass.</summary>
    internal static void TriggersChanged() => triggerBodies = -1;

    static void CountTriggerBodies()
    {
        triggerBodies = 0;
        for (int i = 0; i < bodies.Count; i++)
            if (HasTrigger(bodies[i])) triggerBodies++;
    }

    static bool HasTrigger(Rigidbody2D rb)
    {
        var list = rb.colliders;
        for (int c = 0; c < list.Count; c++)
            if (list[c].isTrigger) return true;
        return false;
    }

    static void Query(Collider2D col, Body b, Look how)
    {
        queryCollider = col;
        var fl = col.fixtures;
        for (int f = 0; f < fl.Count; f++)
        {
            var fx = fl[f];
            if (fx.Body != b) continue;
            queryFixture = fx;
            for (int child = 0; child < fx.Shape.ChildCount; child++)
            {
                // the fixture's stored box can lag behind a kinematic body: compute it from the shape
                fx.Shape.ComputeAABB(out var box, ref queryXf, child);
                if (how == Look.MovingSolid)
                {
                    look = Look.BodilessForSolid;
                    if (bodilessTriggers > 0) triggerTree.tree.Query(stillTriggerCallback, ref box);
                    if (stillTriggerBodies == 0) continue;
                }
                look = how;
                world.QueryAABB(triggerCallback, ref box);
            }
        }
    }

    /// <summary>True when the collider stood still through this step's trigger pass.</summary>
    internal static bool IsStill(Collider2D c)
    {
        if (!c.InWorld) return false;
        if (c.body != null) return c.body.StillAt(pass);
        return c.ownBody != null && !c.freshStill;
    }

    static bool StillTriggerCandidate(int proxy) => TriggerCandidate(triggerTree.tree.GetUserData(proxy));

    static bool TriggerCandidate(Fixture other)
    {
        var self = queryFixture!;
        var sc = queryCollider!;
        if (other.Tag is not Collider2D oc || oc == sc) return true;
        var ob = other.Body;
        if (ob == self.Body) return true;
        var orb = oc.body;
        bool otherStill = orb != null && orb.StillAt(pass);
        switch (look)
        {
            case Look.MovingTrigger:
                // both triggers on moving bodies: the pair is seen from both sides, test it from the lower id
                if (other.IsSensor && orb != null && !otherStill && oc.id < sc.id) return true;
                break;
            case Look.BodilessForSolid:
                break; // the tree holds only bodiless triggers: every one is the moving solid's to test
            case Look.MovingSolid:
                // bodiless triggers come from their own tree; moving ones find this solid themselves
                if (!other.IsSensor || !otherStill) return true;
                break;
            case Look.MovedStatic:
                // whatever is on a moving body finds this shape itself
                if (!otherStill || (!self.IsSensor && !other.IsSensor)) return true;
                break;
        }
        if ((self.CollidesWith & other.CollisionCategories) == 0 || (self.CollisionCategories & other.CollidesWith) == 0) return true;
        ob.GetTransform(out ATransform oxf);
        var ss = self.Shape;
        var os = other.Shape;
        for (int ci = 0; ci < ss.ChildCount; ci++)
            for (int cj = 0; cj < os.ChildCount; cj++)
                if (Overlap2D.Test(ss, ci, queryXf, os, cj, oxf))
                {
                    contacts.Touch(sc, oc, true, null);
                    return true;
                }
        return true;
    }

    internal static Rigidbody2D? FindBodyFor(Collider2D c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Rigidbody2D rb || rb.destroyed || rb.leaving) continue;
                if (!rb.isActiveAndEnabled) return null;
                if (rb.body == null) AddBody(rb);
                return rb;
            }
        }
        return null;
    }

    internal static void AddBody(Rigidbody2D rb)
    {
        rb.leaving = false;
        if (rb.body != null) return;
        rb.listIndex = bodies.Count;
        bodies.Add(rb);
        rb.transform.Watch(rb);
        rb.CreateBody();
        TriggersChanged();
        // colliders below that belonged to no body, or to a body further up, now belong to this one
        scratch.Clear();
        rb.gameObject.GetComponentsInChildren(scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.registered && c.body != rb && PhysicsWorld.FindBodyFor(c) == rb) Reattach(c);
        }
        scratch.Clear();
    }

    internal static void RemoveBody(Rigidbody2D rb)
    {
        if (rb.body == null) return;
        rb.leaving = true;
        var attached = rb.colliders;
        for (int i = attached.Count - 1; i >= 0; i--) attached[i].RemoveFixtures();
        int at = rb.listIndex;
        int last = bodies.Count - 1;
        if (at >= 0 && at <= last && bodies[at] == rb)
        {
            bodies[at] = bodies[last];
            bodies[at].listIndex = at;
            bodies.RemoveAt(last);
        }
        rb.listIndex = -1;
        if (rb.listed)
        {
            rb.listed = false;
            active.Remove(rb);
        }
        rb.transform.Unwatch(rb);
        rb.DestroyBody();
        TriggersChanged();
        // colliders that stay live fall back to a body further up, or become static
        scratch.Clear();
        scratch.AddRange(attached);
        attached.Clear();
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.registered && c.isActiveAndEnabled) c.Rebuild();
        }
        scratch.Clear();
        rb.leaving = false;
        contacts.FlushExits();
    }

    static void Reattach(Collider2D c)
    {
        c.body?.colliders.Remove(c);
        c.Rebuild();
    }

    internal static void AddCollider(Collider2D c)
    {
        if (c.registered) return;
        if (c.id == 0) c.id = ++nextId;
        c.registered = true;
        c.listIndex = colliders.Count;
        colliders.Add(c);
        // pairs rarely outnumber the colliders; room for twice as many is made while the level loads
        contacts.Reserve(2 * colliders.Count);
        LibraryReuse.ReserveContacts(world, colliders.Count);
        c.transform.Watch(c);
        c.Rebuild();
    }

    internal static void RemoveCollider(Collider2D c)
    {
        if (!c.registered) return;
        c.registered = false;
        c.transform.Unwatch(c);
        TriggersChanged();
        c.RemoveFixtures();
        c.DestroyOwnBody();
        c.body?.colliders.Remove(c);
        int at = c.listIndex;
        int last = colliders.Count - 1;
        if (at >= 0 && at <= last && colliders[at] == c)
        {
            colliders[at] = colliders[last];
            colliders[at].listIndex = at;
            colliders.RemoveAt(last);
        }
        c.listIndex = -1;
        contacts.FlushExits();
    }

    internal static void AddJoint(Joint2D j)
    {
        if (!joints.Contains(j)) joints.Add(j);
    }

    internal static void RemoveJoint(Joint2D j)
    {
        // the library wakes both bodies of a joint it drops
        Activate(j.attachedRigidbody);
        Activate(j.connectedBody);
        joints.Remove(j);
    }

    /// <summary>Layer filters changed: every collider takes the new matrix.</summary>
    internal static void RefilterAll()
    {
        for (int i = 0; i < colliders.Count; i++) colliders[i].ApplyFilter();
    }
}
