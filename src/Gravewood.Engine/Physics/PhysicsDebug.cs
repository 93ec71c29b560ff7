using System;
using System.Collections.Generic;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Gravewood.Engine.Physics;

public enum DebugShapeKind { Circle, Polygon, Polyline, Ray, QueryCircle }

/// <summary>One outline of the debug overlay, in world coordinates. Outline points live in the shared point list.</summary>
public struct DebugShape
{
    public DebugShapeKind kind;
    public Vector2 center;
    public float radius;
    /// <summary>Angle of the circle's marker line, in radians (shows a body turning).</summary>
    public float angle;
    public int firstPoint;
    public int pointCount;
    public bool isTrigger;
    /// <summary>Static, kinematic or dynamic; static for colliders without a body.</summary>
    public RigidbodyType2D bodyType;
    public bool awake;
    /// <summary>For rays and query circles: whether they met something.</summary>
    public bool hit;
    public int layer;
}

/// <summary>
/// Data for the collider overlay (the host draws it behind F3). Off by default; while on, recent ray
/// casts and circle queries are kept too, until the next <see cref="Collect"/>.
/// </summary>
public static class PhysicsDebug
{
    const int MaxQueries = 512; // per collected frame; more are dropped

    public static bool enabled;

    /// <summary>Bodies, colliders and touching pairs now, for the overlay's corner text.</summary>
    public static int bodyCount => PhysicsWorld.BodyCount;
    public static int colliderCount => PhysicsWorld.ColliderCount;
    public static int touchingPairs => PhysicsWorld.contacts.PairCount;

    struct Query
    {
        public DebugShapeKind kind;
        public Vector2 a, b;
        public float radius;
        public bool hit;
    }

    static readonly Query[] queries = new Query[MaxQueries];
    static int queryCount;

    internal static void Reset()
    {
        enabled = false;
        queryCount = 0;
    }

    internal static void RecordRay(Vector2 from, Vector2 to, bool hit, Vector2 hitPoint)
    {
        if (!enabled || queryCount >= MaxQueries) return;
        queries[queryCount++] = new Query { kind = DebugShapeKind.Ray, a = from, b = hit ? hitPoint : to, hit = hit };
    }

    internal static void RecordCircle(Vector2 center, float radius, bool hit)
    {
        if (!enabled || queryCount >= MaxQueries) return;
        queries[queryCount++] = new Query { kind = DebugShapeKind.QueryCircle, a = center, radius = radius, hit = hit };
    }

    /// <summary>Clears and fills both lists with every collider shape and the queries since the last call.</summary>
    public static void Collect(List<DebugShape> shapes, List<Vector2> points)
    {
        shapes.Clear();
        points.Clear();
        var all = PhysicsWorld.Colliders;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            var fl = c.fixtures;
            for (int f = 0; f < fl.Count; f++)
            {
                var fx = fl[f];
                var b = fx.Body;
                if (b == null) continue;
                b.GetTransform(out ATransform xf);
                var d = new DebugShape
                {
                    isTrigger = fx.IsSensor,
                    bodyType = c.body?.bodyType ?? RigidbodyType2D.Static,
                    awake = b.Awake,
                    layer = c.owner?.layer ?? 0,
                    firstPoint = points.Count,
                };
                switch (fx.Shape)
                {
                    case CircleShape cs:
                        d.kind = DebugShapeKind.Circle;
                        d.center = ToWorld(cs.Position, ref xf);
                        d.radius = cs.Radius;
                        d.angle = b.Rotation;
                        break;
                    case PolygonShape ps:
                        d.kind = DebugShapeKind.Polygon;
                        for (int k = 0; k < ps.Vertices.Count; k++) points.Add(ToWorld(ps.Vertices[k], ref xf));
                        break;
                    case EdgeShape es:
                        d.kind = DebugShapeKind.Polyline;
                        points.Add(ToWorld(es.Vertex1, ref xf));
                        points.Add(ToWorld(es.Vertex2, ref xf));
                        break;
                    case ChainShape ch:
                        d.kind = DebugShapeKind.Polyline;
                        for (int k = 0; k < ch.Vertices.Count; k++) points.Add(ToWorld(ch.Vertices[k], ref xf));
                        break;
                    default:
                        continue;
                }
                d.pointCount = points.Count - d.firstPoint;
                shapes.Add(d);
            }
        }
        for (int i = 0; i < queryCount; i++)
        {
            var q = queries[i];
            if (q.kind == DebugShapeKind.Ray)
            {
                shapes.Add(new DebugShape { kind = DebugShapeKind.Ray, firstPoint = points.Count, pointCount = 2, hit = q.hit, center = q.a });
                points.Add(q.a);
                points.Add(q.b);
            }
            else shapes.Add(new DebugShape { kind = DebugShapeKind.QueryCircle, center = q.a, radius = q.radius, hit = q.hit, firstPoint = points.Count });
        }
        queryCount = 0;
    }

    /// <summary>Clears and fills <paramref name="points"/> with the solid contact points of the last step.</summary>
    public static void CollectContacts(List<Vector2> points)
    {
        points.Clear();
        PhysicsWorld.contacts.CollectPoints(points);
    }

    static Vector2 ToWorld(AVec local, ref ATransform xf)
    {
        var w = ATransform.Multiply(ref local, ref xf);
        return new Vector2(w.X, w.Y);
    }
}
