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
/// </summary>
internal static class PhysicsWorld
{
    internal static World world = NewWorld();
    internal static readonly ContactTracker contacts = new();
    static readonly List<Rigidbody2D> bodies = new();
    static readonly List<Collider2D> colliders = new();
    static readonly List<Joint2D> joints = new();
    static readonly List<Collider2D> scratch = new();
    static int nextId;
    static Body? ground;

    internal static int BodyCount => bodies.Count;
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
        contacts.Clear();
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
    internal static Body Ground => ground ??= world.CreateBody(AVec.Zero, 0f, BodyType.Static);

    internal static void Step(float dt)
    {
        contacts.BeginStep();
        var g = Physics2D.gravity;
        for (int i = 0; i < bodies.Count; i++) bodies[i].BeforeStep(dt, g);
        for (int i = 0; i < colliders.Count; i++) colliders[i].Sync();
        for (int i = 0; i < joints.Count; i++) joints[i].Refresh();

        world.Step(dt);

        for (int i = 0; i < bodies.Count; i++) bodies[i].AfterStep();

        CollectLibraryContacts();
        CollectTriggers();
        contacts.Dispatch();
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
        stillTriggerBodies = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.CheckStill(pass) && HasTrigger(rb)) stillTriggerBodies++;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (!b.Enabled || rb.stillPass == pass) continue;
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
        if (c.body != null) return c.body.stillPass == pass;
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
        bool otherStill = orb != null && orb.stillPass == pass;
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
        rb.CreateBody();
        rb.listIndex = bodies.Count;
        bodies.Add(rb);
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
        rb.DestroyBody();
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
        c.Rebuild();
    }

    internal static void RemoveCollider(Collider2D c)
    {
        if (!c.registered) return;
        c.registered = false;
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

    internal static void RemoveJoint(Joint2D j) => joints.Remove(j);

    /// <summary>Layer filters changed: every collider takes the new matrix.</summary>
    internal static void RefilterAll()
    {
        for (int i = 0; i < colliders.Count; i++) colliders[i].ApplyFilter();
    }
}
