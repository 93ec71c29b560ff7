/*
 * Records the object's recent positions and draws them as a tapering, fading ribbon. Prepare ages
 * the stored points, drops expired ones, may append the current position and then recomputes the
 * box. Emit and bounds only read that state, so they show the trail as of the last Prepare.
 * Resetting the trail just zeroes the count, and the array is reused.
 */
using System;
using System.Numerics;
using Gravewood.Engine.Rendering;

namespace Gravewood.Engine;

/// <summary>A ribbon left behind a moving object (a swung sword): points fade out after <see cref="time"/> seconds.</summary>
public sealed class TrailRenderer : Renderer
{
    const int MaxPoints = 128;

    public float time = 0.3f;
    public float startWidth = 0.3f, endWidth = 0f;
    public Color startColor = Color.white, endColor = new(1f, 1f, 1f, 0f);
    public float minVertexDistance = 0.05f;
    public bool emitting = true;
    public Sprite? sprite;

    struct Point
    {
        public Vector2 position;
        public float age;
    }

    /// <summary>
    /// Only the first count entries are live, ordered oldest to newest; the array is created by the
    /// first Prepare.
    /// </summary>
    [NotCopied] Point[]? points;
    [NotCopied] int count;
    [NotCopied] Bounds box;

    public int positionCount => count;

    public void Clear() => count = 0;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        count = 0;
    }

    internal override void Prepare(float dt)
    {
        points ??= new Point[MaxPoints];
        for (int i = 0; i < count; i++) points[i].age += dt;
        // Points are appended with age 0 and age together, so the expired ones form a prefix and
        // the scan can stop at the first live one.
        int drop = 0;
        while (drop < count && points[drop].age >= time) drop++;
        if (drop > 0)
        {
            Array.Copy(points, drop, points, 0, count - drop);
            count -= drop;
        }
        var p = transform.position;
        var here = new Vector2(p.X, p.Y);
        // Spacing is measured from the last stored point, so slow movement adds up until it
        // reaches the threshold.
        if (emitting && (count == 0 || Vector2.Distance(points[count - 1].position, here) >= minVertexDistance))
        {
            // A full buffer gives up its oldest point to make room.
            if (count == MaxPoints) { Array.Copy(points, 1, points, 0, count - 1); count--; }
            points[count++] = new Point { position = here, age = 0f };
        }
        // Starting from the current position gives a valid box even with no points.
        float x0 = here.X, x1 = here.X, y0 = here.Y, y1 = here.Y;
        for (int i = 0; i < count; i++)
        {
            var q = points[i].position;
            x0 = MathF.Min(x0, q.X); x1 = MathF.Max(x1, q.X); y0 = MathF.Min(y0, q.Y); y1 = MathF.Max(y1, q.Y);
        }
        // Adding the larger width once leaves half of it on each side, matching the half-width
        // offsets in Emit.
        float w = MathF.Max(startWidth, endWidth);
        box = new Bounds(new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, p.Z), new Vector3(x1 - x0 + w, y1 - y0 + w, 0f));
    }

    public override Bounds bounds => box;

    internal override void Emit(DrawListBuilder into, Camera cam)
    {
        if (points == null || count < 2) return;
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        sprite?.GetUV(out u0, out v0, out u1, out v1);
        into.BeginTriangles(sprite?.textureId ?? 0);
        for (int i = 0; i + 1 < count; i++)
        {
            var a = points[i].position;
            var b = points[i + 1].position;
            var d = b - a;
            // Normalizing a zero vector would give NaN corners.
            if (d == Vector2.Zero) continue;
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
            // the newest point is the head of the ribbon
            float ta = points[i].age / time, tb = points[i + 1].age / time;
            // With the defaults, age 0.15 of 0.3 gives 0.5, so width 0.15 and offset 0.075.
            float wa = Mathf.Lerp(startWidth, endWidth, ta) * 0.5f, wb = Mathf.Lerp(startWidth, endWidth, tb) * 0.5f;
            var ca = Color.Lerp(startColor, endColor, ta);
            var cb = Color.Lerp(startColor, endColor, tb);
            var pa0 = cam.WorldToDraw(a + n * wa); var pa1 = cam.WorldToDraw(a - n * wa);
            var pb0 = cam.WorldToDraw(b + n * wb); var pb1 = cam.WorldToDraw(b - n * wb);
            // Two triangles sharing the pa0-pb1 diagonal fill the segment, and each segment spans
            // the sprite's full UV range.
            into.Triangle(new DrawVertex { position = pa0, uv = new(u0, v0), color = ca }, new DrawVertex { position = pb0, uv = new(u1, v0), color = cb }, new DrawVertex { position = pb1, uv = new(u1, v1), color = cb });
            into.Triangle(new DrawVertex { position = pa0, uv = new(u0, v0), color = ca }, new DrawVertex { position = pb1, uv = new(u1, v1), color = cb }, new DrawVertex { position = pa1, uv = new(u0, v1), color = ca });
        }
    }
}
