/*
 * Stateless geometry helpers: a box around four corners, a box against rectangle test, and the
 * cutting of a span together with its texture range.
 */
using System;
using System.Numerics;

namespace Gravewood.Engine.Rendering;

internal static class RenderMath
{
    internal static Bounds BoundsOf(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float z)
    {
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Bounds(new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, z), new Vector3(x1 - x0, y1 - y0, 0f));
    }

    /// <summary>
    /// Touching edges count here, unlike in Rect.Overlaps, so a zero-size box on the border still
    /// passes.
    /// </summary>
    internal static bool Overlaps(in Bounds b, in Rect r)
        => b.center.X + b.extents.X >= r.x && b.center.X - b.extents.X <= r.x + r.width
        && b.center.Y + b.extents.Y >= r.y && b.center.Y - b.extents.Y <= r.y + r.height;

    /// <summary>The span l0..l1 (texture t0..t1) cut to c0..c1, low end first; false when nothing is left.</summary>
    internal static bool Cut(float l0, float l1, float t0, float t1, float c0, float c1, out float a, out float b, out float ta, out float tb)
    {
        // Both pairs swap together so each end keeps its texture coordinate, which preserves
        // mirrored images.
        if (l0 > l1) { (l0, l1) = (l1, l0); (t0, t1) = (t1, t0); }
        a = l0; b = l1; ta = t0; tb = t1;
        // Cutting 0..10 with texture 0..1 at c0 = 4 gives ta = 0.4. The outputs are meaningful
        // only when the result is true.
        if (c0 > l0) { a = c0; ta = t0 + (t1 - t0) * (c0 - l0) / (l1 - l0); }
        if (c1 < l1) { b = c1; tb = t0 + (t1 - t0) * (c1 - l0) / (l1 - l0); }
        return b > a;
    }
}
