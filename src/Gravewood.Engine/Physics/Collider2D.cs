using System;
using System.Collections.Generic;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Gravewood.Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A collider belongs to the nearest body on its object or its parents; with
/// none it is static. Tag and layer come from its object. Shapes are rebuilt only when the geometry
/// seen from the body changes (size, offset, scale, facing, or the child moving against its body).
/// </summary>
public abstract class Collider2D : Component
{
    const int MaxPolygonVertices = 8; // the library's limit per convex piece
    const float MinPointGap = 0.005f; // metres; closer outline points are one point

    // the reuse of the library's parts is made ready with the first collider, not in play
    static Collider2D() => LibraryReuse.Prepare();

    bool _isTrigger;
    bool _enabled = true;
    Vector2 _offset;
    float _density = 1f;
    PhysicsMaterial2D? _sharedMaterial;

    // room for a shape or two from the start: a collider first switched on in play allocates nothing
    [NotCopied] internal readonly List<Fixture> fixtures = new(2);
    [NotCopied] internal Rigidbody2D? body;
    [NotCopied] internal Body? ownBody;
    [NotCopied] internal Body? hostBody;
    // shapes and the own body last taken out of the world, put back in place of new ones (LibraryReuse)
    [NotCopied, KeptOnReuse] readonly List<Fixture> spareFixtures = new(2);
    [NotCopied, KeptOnReuse] Body? spareOwnBody;
    [NotCopied] bool reserving;
    [NotCopied] internal bool registered;
    [NotCopied] internal int id;
    [NotCopied] internal int listIndex = -1;
    [NotCopied] internal bool shapeDirty = true;
    [NotCopied] readonly List<int> triggerProxies = new(2);
    [NotCopied] int seenVersion = -1;
    [NotCopied] int seenLayer = -1;
    [NotCopied] Transform? seenParent;
    [NotCopied] Affine2 rel;
    [NotCopied] internal Transform? tf;
    [NotCopied] internal bool freshStill; // bodiless, and appeared or moved since the last trigger pass
    [NotCopied] internal bool queued; // on the next step's list of colliders to sync

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // remade rather than flipped, so existing solid contacts end and the pair starts over as a trigger
            MarkShapeDirty();
        }
    }

    /// <summary>A disabled collider leaves the world at once; its contacts end with exit messages.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value) { if (enabledCalled) PhysicsWorld.AddCollider(this); }
            else PhysicsWorld.RemoveCollider(this);
        }
    }

    public override bool isActiveAndEnabled => _enabled && base.isActiveAndEnabled;

    public Vector2 offset { get => _offset; set { _offset = value; MarkShapeDirty(); } }

    /// <summary>Mass per unit area; the body's mass comes from it unless the body's mass is set.</summary>
    public float density { get => _density; set { _density = value; MarkShapeDirty(); } }

    public PhysicsMaterial2D? sharedMaterial
    {
        get => _sharedMaterial;
        set { _sharedMaterial = value; ApplyMaterial(); }
    }

    public Rigidbody2D? attachedRigidbody => body;

    /// <summary>True while the collider has shapes in the world.</summary>
    internal bool InWorld => fixtures.Count > 0;


    /// <summary>The world box around the collider's shapes (empty at its position when it is not in the world).</summary>
    public Bounds bounds
    {
        get
        {
            if (fixtures.Count == 0)
            {
                var p = transform.position;
                return new Bounds(new Vector3(p.X, p.Y, 0f), Vector3.Zero);
            }
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            float skin = nkast.Aether.Physics2D.Settings.PolygonRadius;
            for (int i = 0; i < fixtures.Count; i++)
            {
                var f = fixtures[i];
                f.Body.GetTransform(out var xf);
                // polygons carry the library's skin; report the shape itself
                float pad = f.Shape is PolygonShape ? skin : 0f;
                for (int c = 0; c < f.Shape.ChildCount; c++)
                {
                    f.Shape.ComputeAABB(out var box, ref xf, c);
                    minX = MathF.Min(minX, box.LowerBound.X + pad); minY = MathF.Min(minY, box.LowerBound.Y + pad);
                    maxX = MathF.Max(maxX, box.UpperBound.X - pad); maxY = MathF.Max(maxY, box.UpperBound.Y - pad);
                }
            }
            return new Bounds(new Vector3((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, 0f),
                new Vector3(MathF.Max(0f, maxX - minX), MathF.Max(0f, maxY - minY), 0f));
        }
    }

    public bool OverlapPoint(Vector2 point)
    {
        var p = new AVec(point.X, point.Y);
        for (int i = 0; i < fixtures.Count; i++)
            if (fixtures[i].TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>True when this collider and <paramref name="other"/> are touching now (by the last step).</summary>
    public bool IsTouching(Collider2D other) => PhysicsWorld.contacts.IsTouching(this, other);

    protected internal override void OnEnable()
    {
        if (_enabled) PhysicsWorld.AddCollider(this);
    }

    protected internal override void OnDisable() => PhysicsWorld.RemoveCollider(this);

    // a copy (a pooled bullet, a blood drop) gets the parts of its shapes when it is made, so switching it
    // on in play fills them in place (the shapes themselves are made when it joins the world)
    protected internal override void OnCloned()
    {
        if (spareFixtures.Count > 0) return;
        var saved = rel;
        rel = Affine2.Of(transform);
        reserving = true;
        try { BuildShapes(); }
        catch (Exception) { spareFixtures.Clear(); } // a shape the library refuses is reported when it joins the world
        finally
        {
            reserving = false;
            rel = saved;
        }
        if (GetComponentInParent<Rigidbody2D>() == null) spareOwnBody ??= new Body();
    }

    /// <summary>Adds this collider's shapes, in its own local space (offset included), through the helpers below.</summary>
    internal abstract void BuildShapes();

    /// <summary>A changed shape takes effect at once, so a query right after the change sees it.</summary>
    internal void MarkShapeDirty()
    {
        shapeDirty = true;
        if (!registered) return;
        if (PhysicsWorld.world.IsLocked) { PhysicsWorld.QueueSync(this); return; }
        // a trigger that is resized every step (a bullet's swept box) reshapes in place: nothing is allocated
        if (_isTrigger && fixtures.Count > 0 && fixtures[0].IsSensor && TryMoveShapes(ComputeRelative())) { shapeDirty = false; seenVersion = tf!.version; return; }
        Rebuild();
    }

    // moved, by code or with a parent, or put on another layer: the next step syncs the shapes
    internal override void OnTransformChanged() => PhysicsWorld.QueueSync(this);
    internal override void OnLayerChanged() => PhysicsWorld.QueueSync(this);

    internal void Sync()
    {
        var t = tf!;
        if (owner!.layer != seenLayer) ApplyFilter();
        if (!shapeDirty && t.version == seenVersion) return;
        // on the body's own object, a move that came from the body's write-back changes nothing seen from the body
        if (!shapeDirty && body != null && body.tf == t && body.WroteBack(t.version)) { seenVersion = t.version; return; }
        if (t.parent != seenParent)
        {
            // a new parent may bring a body (or take one away)
            seenParent = t.parent;
            var rb = PhysicsWorld.FindBodyFor(this);
            if (rb != body) { Rebuild(); return; }
        }
        if (ownBody != null)
        {
            Affine2.FrameOf(t, out var p, out float a);
            var bp = ownBody.Position;
            if (bp.X != p.X || bp.Y != p.Y || ownBody.Rotation != a)
            {
                ownBody.SetTransform(new AVec(p.X, p.Y), a);
                PhysicsWorld.TouchStatic(ownBody);
                if (triggerProxies.Count > 0) PhysicsWorld.triggerTree.Move(this, triggerProxies);
                MarkMoved();
            }
        }
        var now = ComputeRelative();
        if (!shapeDirty && now.Near(rel)) { seenVersion = t.version; return; }
        if (shapeDirty || !_isTrigger || !TryMoveShapes(now)) Rebuild();
        seenVersion = t.version;
        // a resting body sleeps, and a sleeping body's shapes meet nothing: a collider moved on it wakes it
        body?.WakeUp();
    }

    // An animated trigger (a zombie's hand) moves against its body every frame: its shapes are moved
    // in place rather than remade, so nothing is allocated. Solid shapes are remade, their mass changes.
    [NotCopied] bool moving;
    [NotCopied] int moveCursor;
    [NotCopied] bool moveFailed;

    bool TryMoveShapes(in Affine2 now)
    {
        if (fixtures.Count == 0) return false;
        // a mirrored polygon is re-wound as it moves (a character turning to face left); other shapes are remade
        if ((now.Determinant < 0f) != (rel.Determinant < 0f) && !AllPolygons()) return false;
        var before = rel;
        rel = now;
        moving = true;
        moveCursor = 0;
        moveFailed = false;
        BuildShapes();
        moving = false;
        if (moveFailed || moveCursor != fixtures.Count) { rel = before; return false; }
        if (triggerProxies.Count > 0) PhysicsWorld.triggerTree.Move(this, triggerProxies);
        MarkMoved();
        return true;
    }

    bool AllPolygons()
    {
        for (int i = 0; i < fixtures.Count; i++)
            if (fixtures[i].Shape is not PolygonShape) return false;
        return true;
    }

    /// <summary>While moving in place: the next existing shape, if it is of the kind asked for.</summary>
    T? NextShape<T>() where T : Shape
    {
        if (moveFailed || moveCursor >= fixtures.Count || fixtures[moveCursor].Shape is not T shape) { moveFailed = true; return null; }
        moveCursor++;
        return shape;
    }

    void MovePolygon(ReadOnlySpan<Vector2> points)
    {
        var ps = NextShape<PolygonShape>();
        if (ps == null) return;
        var verts = ps.Vertices;
        var normals = ps.Normals;
        int n = points.Length;
        if (verts.Count != n || normals.Count != n || n > MaxPolygonVertices) { moveFailed = true; return; }
        Span<Vector2> w = stackalloc Vector2[MaxPolygonVertices];
        float area = 0f;
        for (int i = 0; i < n; i++) w[i] = rel.Apply(points[i]);
        for (int i = 0; i < n; i++)
        {
            var a = w[i]; var b = w[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        bool reverse = area < 0f;
        for (int i = 0; i < n; i++)
        {
            var p = w[reverse ? n - 1 - i : i];
            verts[i] = new AVec(p.X, p.Y);
        }
        for (int i = 0; i < n; i++)
        {
            var a = verts[i]; var b = verts[(i + 1) % n];
            float ex = b.X - a.X, ey = b.Y - a.Y;
            float len = MathF.Sqrt(ex * ex + ey * ey);
            if (len < 1e-9f) { moveFailed = true; return; }
            normals[i] = new AVec(ey / len, -ex / len);
        }
    }

    Affine2 ComputeRelative()
    {
        var world = Affine2.Of(transform);
        Vector2 p; float a;
        if (body != null) Affine2.FrameOf(body.transform, out p, out a);
        else Affine2.FrameOf(transform, out p, out a);
        return Affine2.Relative(world, p, a);
    }

    /// <summary>Drops and remakes the shapes on the right body: the collider's body, or a static body of its own.</summary>
    internal void Rebuild()
    {
        PhysicsWorld.TriggersChanged();
        RemoveFixtures();
        shapeDirty = false;
        var t = tf = transform;
        seenParent = t.parent;
        seenVersion = t.version;
        body = PhysicsWorld.FindBodyFor(this);
        Body host;
        if (body != null)
        {
            DestroyOwnBody();
            host = body.body!;
            if (!body.colliders.Contains(this)) body.colliders.Add(this);
        }
        else
        {
            Affine2.FrameOf(t, out var p, out float a);
            if (ownBody == null)
            {
                ownBody = LibraryReuse.TakeBody(ref spareOwnBody, new AVec(p.X, p.Y), a, BodyType.Static);
                ParkedBodies.Park(PhysicsWorld.world, ownBody);
            }
            ownBody.SetTransform(new AVec(p.X, p.Y), a);
            host = ownBody;
        }
        hostBody = host;
        rel = ComputeRelative();
        try
        {
            BuildShapes();
        }
        catch (Exception e)
        {
            // the library refuses some degenerate shapes: the world goes on without this one
            RemoveFixtures();
            hostBody = host;
            Reject($"the library refused the shape ({e.Message})");
        }
        ApplyFilter();
        ApplyMaterial();
        // room to keep every shape when they are taken out (made with the first build, not in play)
        if (spareFixtures.Capacity < fixtures.Count) spareFixtures.Capacity = Math.Min(fixtures.Count, MaxSpareFixtures);
        if (ownBody != null && _isTrigger) PhysicsWorld.triggerTree.Add(this, triggerProxies);
        if (ownBody != null) PhysicsWorld.TouchStatic(ownBody);
        body?.OnShapesChanged();
        MarkMoved();
    }

    /// <summary>The shapes moved or changed: the next trigger pass looks for this collider's pairs again.</summary>
    internal void MarkMoved()
    {
        if (body != null)
        {
            body.triggerFresh = true;
            if (body.body != null) PhysicsWorld.Activate(body);
        }
        else if (ownBody != null && !freshStill)
        {
            freshStill = true;
            PhysicsWorld.freshStatics.Add(this);
        }
    }

    internal void RemoveFixtures()
    {
        Body? last = null;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            if (f.Body == null) continue;
            // the shape's contacts end with it, which wakes what touched it
            if (f.Body != last) PhysicsWorld.ActivateNeighbours(last = f.Body);
            f.Body.Remove(f);
            if (spareFixtures.Count < MaxSpareFixtures) spareFixtures.Add(f);
        }
        if (fixtures.Count > 0 && body?.body != null) PhysicsWorld.Activate(body);
        fixtures.Clear();
        hostBody = null;
        if (triggerProxies.Count > 0) PhysicsWorld.triggerTree.Remove(triggerProxies);
    }

    internal void DestroyOwnBody()
    {
        if (ownBody == null) return;
        PhysicsWorld.ActivateNeighbours(ownBody);
        ParkedBodies.Remove(PhysicsWorld.world, ownBody);
        spareOwnBody = ownBody;
        ownBody = null;
    }

    internal void ApplyFilter()
    {
        int layerIndex = owner!.layer & 31;
        seenLayer = owner.layer;
        var cat = (Category)(1 << layerIndex);
        var with = (Category)Physics2D.GetLayerCollisionMask(layerIndex);
        bool changed = false;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            if (f.CollisionCategories == cat && f.CollidesWith == with) continue;
            f.CollisionCategories = cat;
            f.CollidesWith = with;
            changed = true;
        }
        // other filters may make or end trigger pairs where nothing moved, and end contacts (waking what touched)
        if (!changed) return;
        if (hostBody != null) PhysicsWorld.ActivateNeighbours(hostBody);
        if (body?.body != null) PhysicsWorld.Activate(body);
        MarkMoved();
    }

    internal void ApplyMaterial()
    {
        var m = _sharedMaterial ?? body?.sharedMaterial ?? PhysicsMaterial2D.Default;
        for (int i = 0; i < fixtures.Count; i++)
        {
            fixtures[i].Friction = m.friction;
            fixtures[i].Restitution = m.bounciness;
        }
    }

    Fixture AddShape(Shape s)
    {
        if (reserving)
        {
            var part = new Fixture(s);
            if (spareFixtures.Count < MaxSpareFixtures) spareFixtures.Add(part);
            return part;
        }
        var f = hostBody!.CreateFixture(s);
        f.Tag = this;
        f.IsSensor = _isTrigger;
        fixtures.Add(f);
        return f;
    }

    const int MaxSpareFixtures = 8;

    /// <summary>A spare shape of the kind asked for, its fixture made as new (the caller fills the shape).</summary>
    T? TakeSpare<T>(out Fixture? fixture) where T : Shape
    {
        fixture = null;
        if (reserving) return null;
        for (int i = 0; i < spareFixtures.Count; i++)
        {
            var f = spareFixtures[i];
            if (f.Shape is not T shape || !LibraryReuse.Free(f)) continue;
            spareFixtures.RemoveAt(i);
            LibraryReuse.ResetFixture(f);
            fixture = f;
            return shape;
        }
        return null;
    }

    /// <summary>The filled spare joins the body as AddShape's new fixture would.</summary>
    void AddSpare(Fixture f)
    {
        hostBody!.Add(f);
        f.Tag = this;
        f.IsSensor = _isTrigger;
        fixtures.Add(f);
    }

    protected static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));

    static bool Close(AVec a, Vector2 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy < MinPointGap * MinPointGap;
    }

    static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    void Reject(string why)
    {
        if (!reserving) Log.Error($"{GetType().Name} on '{owner?.name}': {why}; the collider has no shape");
    }

    /// <summary>A circle in the collider's local space.</summary>
    internal void AddCircle(Vector2 center, float radius)
    {
        if (!Finite(center) || !float.IsFinite(radius)) { Reject($"circle at {center} with radius {radius}"); return; }
        var c = rel.Apply(center);
        float r = MathF.Max(radius * rel.MaxScale, 0.001f);
        if (moving)
        {
            var cs = NextShape<CircleShape>();
            if (cs == null) return;
            cs.Position = new AVec(c.X, c.Y);
            if (cs.Radius != r) cs.Radius = r;
            return;
        }
        if (TakeSpare<CircleShape>(out var spare) is { } reused)
        {
            LibraryReuse.FillCircle(reused, r, _density, new AVec(c.X, c.Y));
            AddSpare(spare!);
            return;
        }
        AddShape(new CircleShape(r, _density) { Position = new AVec(c.X, c.Y) });
    }

    /// <summary>A box in the collider's local space.</summary>
    internal void AddBox(Vector2 center, Vector2 size)
    {
        var h = Abs(size) * 0.5f;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = center + new Vector2(-h.X, -h.Y);
        corners[1] = center + new Vector2(h.X, -h.Y);
        corners[2] = center + new Vector2(h.X, h.Y);
        corners[3] = center + new Vector2(-h.X, h.Y);
        AddPolygon(corners);
    }

    static readonly Vertices outline = new(MaxPolygonVertices * 4);

    /// <summary>A closed outline in the collider's local space; concave outlines are cut into convex pieces.</summary>
    internal void AddPolygon(ReadOnlySpan<Vector2> points)
    {
        if (moving) { MovePolygon(points); return; }
        if (points.Length < 3) { Reject($"an outline needs 3 points, not {points.Length}"); return; }
        // the library's shapes copy their outline, so one list serves every outline
        var v = outline;
        v.Clear();
        for (int i = 0; i < points.Length; i++)
        {
            if (!Finite(points[i])) { Reject($"point {i} is {points[i]}"); return; }
            var p = rel.Apply(points[i]);
            if (v.Count > 0 && Close(v[^1], p)) continue;
            v.Add(new AVec(p.X, p.Y));
        }
        if (v.Count >= 2 && Close(v[0], new Vector2(v[^1].X, v[^1].Y))) v.RemoveAt(v.Count - 1);
        if (v.Count >= 4 && !v.IsSimple())
        {
            // a crossing outline has no inside to cut up: its hull is the nearest honest shape
            if (!reserving) Log.Warn($"{GetType().Name} on '{owner?.name}': the outline crosses itself; using its convex hull");
            v = nkast.Aether.Physics2D.Common.ConvexHull.GiftWrap.GetConvexHull(v);
        }
        if (v.Count < 3 || MathF.Abs(v.GetSignedArea()) < 1e-8f) { Reject("the outline has no area"); return; }
        if (!v.IsCounterClockWise()) v.Reverse();
        if (v.Count <= MaxPolygonVertices && v.IsConvex())
        {
            if (TakeSpare<PolygonShape>(out var spare) is { } reused)
            {
                LibraryReuse.FillPolygon(reused, v, _density);
                AddSpare(spare!);
                return;
            }
            AddShape(new PolygonShape(v, _density));
            return;
        }
        var parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, true);
        foreach (var part in parts)
        {
            if (part.Count < 3 || MathF.Abs(part.GetSignedArea()) <= 1e-8f) continue;
            if (!part.IsCounterClockWise()) part.Reverse();
            if (part.Count <= MaxPolygonVertices) { AddShape(new PolygonShape(part, _density)); continue; }
            // a convex piece with many points: a fan of pieces sharing its first point
            for (int start = 1; start < part.Count - 1; start += MaxPolygonVertices - 2)
            {
                var fan = new Vertices(MaxPolygonVertices) { part[0] };
                for (int k = start; k < part.Count && fan.Count < MaxPolygonVertices; k++) fan.Add(part[k]);
                if (fan.Count >= 3) AddShape(new PolygonShape(fan, _density));
            }
        }
    }

    /// <summary>An open chain of segments in the collider's local space (one-sided ground, no area).</summary>
    internal void AddChain(ReadOnlySpan<Vector2> points, float edgeRadius)
    {
        if (moving) { moveFailed = true; return; }
        if (reserving) return; // lines are ground, remade rarely: nothing is kept for them
        var v = new Vertices(points.Length);
        for (int i = 0; i < points.Length; i++)
        {
            if (!Finite(points[i])) { Reject($"point {i} is {points[i]}"); return; }
            var p = rel.Apply(points[i]);
            // the library refuses points on top of each other
            if (v.Count > 0 && Close(v[^1], p)) continue;
            v.Add(new AVec(p.X, p.Y));
        }
        if (v.Count < 2) { Reject($"a line needs 2 distinct points, not {v.Count}"); return; }
        if (v.Count == 2)
        {
            var e = new EdgeShape(v[0], v[1]);
            if (edgeRadius > 0f) e.Radius = edgeRadius * rel.MaxScale;
            AddShape(e);
            return;
        }
        var chain = new ChainShape(v, false);
        if (edgeRadius > 0f) chain.Radius = edgeRadius * rel.MaxScale;
        AddShape(chain);
    }
}
