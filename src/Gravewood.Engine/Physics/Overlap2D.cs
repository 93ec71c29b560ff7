using System;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Gravewood.Engine.Physics;

/// <summary>
/// Overlap of two shapes in world space, without allocating (the library's own test builds arrays on
/// every call). Convex pieces by separating axes; circles by distance to the nearest edge. Polygons and
/// lines carry the library's thin skin, as they do in solid contacts.
/// </summary>
internal static class Overlap2D
{
    const int MaxVertices = 8;

    /// <summary>True when child <paramref name="ia"/> of <paramref name="a"/> and child <paramref name="ib"/> of <paramref name="b"/> overlap.</summary>
    public static bool Test(Shape a, int ia, in ATransform xa, Shape b, int ib, in ATransform xb)
    {
        Span<AVec> va = stackalloc AVec[MaxVertices];
        Span<AVec> vb = stackalloc AVec[MaxVertices];
        int na = Outline(a, ia, xa, va, out var ca, out float ra);
        int nb = Outline(b, ib, xb, vb, out var cb, out float rb);
        if (na == 0 && nb == 0)
        {
            float dx = ca.X - cb.X, dy = ca.Y - cb.Y, r = ra + rb;
            return dx * dx + dy * dy <= r * r;
        }
        if (na == 0) return CircleHull(ca, ra + rb, vb[..nb]);
        if (nb == 0) return CircleHull(cb, rb + ra, va[..na]);
        return Separated(va[..na], vb[..nb], ra + rb) == false && Separated(vb[..nb], va[..na], ra + rb) == false;
    }

    /// <summary>World outline of a convex piece (0 vertices for a circle, which gives its centre and radius).</summary>
    static int Outline(Shape s, int child, in ATransform xf, Span<AVec> into, out AVec center, out float radius)
    {
        center = default;
        radius = 0f;
        switch (s)
        {
            case CircleShape c:
            {
                var p = c.Position;
                var xfc = xf;
                center = ATransform.Multiply(ref p, ref xfc);
                radius = c.Radius;
                return 0;
            }
            case PolygonShape poly:
            {
                var v = poly.Vertices;
                int n = Math.Min(v.Count, MaxVertices);
                radius = poly.Radius; // the library's skin: count it as the solid contacts do
                var xfc = xf;
                for (int i = 0; i < n; i++)
                {
                    var p = v[i];
                    into[i] = ATransform.Multiply(ref p, ref xfc);
                }
                return n;
            }
            case EdgeShape e:
            {
                var xfc = xf;
                var p1 = e.Vertex1; var p2 = e.Vertex2;
                into[0] = ATransform.Multiply(ref p1, ref xfc);
                into[1] = ATransform.Multiply(ref p2, ref xfc);
                radius = e.Radius;
                return 2;
            }
            case ChainShape ch:
            {
                var xfc = xf;
                var v = ch.Vertices;
                var p1 = v[child]; var p2 = v[(child + 1) % v.Count];
                into[0] = ATransform.Multiply(ref p1, ref xfc);
                into[1] = ATransform.Multiply(ref p2, ref xfc);
                radius = ch.Radius;
                return 2;
            }
        }
        return 0;
    }

    /// <summary>True when an edge normal of <paramref name="p"/> separates the two (by more than <paramref name="slack"/>).</summary>
    static bool Separated(ReadOnlySpan<AVec> p, ReadOnlySpan<AVec> q, float slack)
    {
        int n = p.Length;
        int edges = n == 2 ? 1 : n;
        for (int i = 0; i < edges; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % n];
            float nx = b.Y - a.Y, ny = a.X - b.X;
            float len = MathF.Sqrt(nx * nx + ny * ny);
            if (len < 1e-12f) continue;
            nx /= len; ny /= len;
            float minP = float.MaxValue, maxP = float.MinValue, minQ = float.MaxValue, maxQ = float.MinValue;
            for (int k = 0; k < n; k++)
            {
                float d = p[k].X * nx + p[k].Y * ny;
                if (d < minP) minP = d;
                if (d > maxP) maxP = d;
            }
            for (int k = 0; k < q.Length; k++)
            {
                float d = q[k].X * nx + q[k].Y * ny;
                if (d < minQ) minQ = d;
                if (d > maxQ) maxQ = d;
            }
            if (maxP + slack < minQ || maxQ + slack < minP) return true;
        }
        return false;
    }

    static bool CircleHull(AVec c, float r, ReadOnlySpan<AVec> hull)
    {
        int n = hull.Length;
        if (n >= 3)
        {
            bool inside = true;
            for (int i = 0; i < n && inside; i++)
            {
                var a = hull[i];
                var b = hull[(i + 1) % n];
                // counter-clockwise outline: inside is to the left of every edge
                inside = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) >= 0f;
            }
            if (inside) return true;
        }
        int edges = n == 2 ? 1 : n;
        float r2 = r * r;
        for (int i = 0; i < edges; i++)
            if (SegmentDistanceSquared(c, hull[i], hull[(i + 1) % n]) <= r2) return true;
        return false;
    }

    static float SegmentDistanceSquared(AVec p, AVec a, AVec b)
    {
        float abx = b.X - a.X, aby = b.Y - a.Y;
        float len2 = abx * abx + aby * aby;
        float t = len2 > 0f ? ((p.X - a.X) * abx + (p.Y - a.Y) * aby) / len2 : 0f;
        t = Math.Clamp(t, 0f, 1f);
        float dx = a.X + abx * t - p.X, dy = a.Y + aby * t - p.Y;
        return dx * dx + dy * dy;
    }
}
