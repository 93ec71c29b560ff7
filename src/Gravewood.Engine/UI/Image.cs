using System;
using System.Numerics;
using Gravewood.Engine.Rendering;

namespace Gravewood.Engine.UI;

/// <summary>
/// A sprite (or a plain colour box when it has none) stretched over its rectangle. Filled images
/// show only <see cref="fillAmount"/> of themselves: a horizontal or vertical bar, or a radial sweep
/// that starts at the top and runs clockwise.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    float _fillAmount = 1f;
    public bool fillClockwise = true;
    /// <summary>Keeps the sprite's proportions inside the rectangle, centred.</summary>
    public bool preserveAspect;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    /// <summary>The sprite's own size in pixels, for laying an element out to fit its art.</summary>
    public void SetNativeSize()
    {
        if (sprite != null) rectTransform.sizeDelta = new Vector2(sprite.pixelWidth, sprite.pixelHeight);
    }

    internal Rect DrawnRect(in Rect rect)
    {
        if (!preserveAspect || sprite == null || sprite.pixelHeight <= 0f || rect.height <= 0f) return rect;
        float want = sprite.pixelWidth / sprite.pixelHeight, have = rect.width / rect.height;
        if (have > want)
        {
            float w = rect.height * want;
            return new Rect(rect.x + (rect.width - w) * 0.5f, rect.y, w, rect.height);
        }
        float h = rect.width / want;
        return new Rect(rect.x, rect.y + (rect.height - h) * 0.5f, rect.width, h);
    }

    internal override void Emit(DrawListBuilder into, in Matrix3x2 m, in Rect rect, float alpha)
    {
        var c = DrawColor(alpha);
        if (c.a <= 0f) return;
        var r = DrawnRect(rect);
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        sprite?.GetUV(out u0, out v0, out u1, out v1);
        if (type != Type.Filled && sprite != null && sprite.shaped && sprite.border == Vector4.Zero)
        {
            if (c.a >= 1f) EmitPieces(into, m, r, c, true);
            EmitPieces(into, m, r, c, false);
            return;
        }
        into.BeginTriangles(sprite?.textureId ?? 0);
        if (type == Type.Filled)
        {
            if (_fillAmount <= 0f) return;
            if (fillMethod == FillMethod.Radial360) { EmitRadial(into, m, r, u0, v0, u1, v1, c); return; }
            if (fillMethod == FillMethod.Horizontal)
            {
                r.width *= _fillAmount;
                u1 = u0 + (u1 - u0) * _fillAmount;
            }
            else
            {
                r.height *= _fillAmount;
                v0 = v1 - (v1 - v0) * _fillAmount;
            }
        }
        else if (type == Type.Sliced && sprite != null && sprite.border != Vector4.Zero)
        {
            EmitSliced(into, m, r, u0, v0, u1, v1, c);
            return;
        }
        Quad(into, m, r.xMin, r.yMin, r.xMax, r.yMax, u0, v0, u1, v1, c);
    }

    // a tight sprite's opaque (or blended) pieces where they lie in the whole picture
    void EmitPieces(DrawListBuilder into, in Matrix3x2 m, in Rect r, Color c, bool opaque)
    {
        var s = sprite!;
        bool begun = false;
        for (int k = 0; k < s.pieceCount; k++)
        {
            s.GetPiece(k, out float fx0, out float fy0, out float fx1, out float fy1, out float u0, out float v0, out float u1, out float v1, out bool solid);
            // a see-through tint blends every piece
            if ((solid && c.a >= 1f) != opaque) continue;
            if (!begun) into.BeginTriangles(s.textureId, opaque);
            begun = true;
            Quad(into, m, r.xMin + r.width * fx0, r.yMin + r.height * fy0, r.xMin + r.width * fx1, r.yMin + r.height * fy1, u0, v0, u1, v1, c);
        }
    }

    static void Quad(DrawListBuilder into, in Matrix3x2 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color c)
        => into.Quad(UIMath.ToDraw(new(x0, y1), m), UIMath.ToDraw(new(x1, y1), m), UIMath.ToDraw(new(x1, y0), m), UIMath.ToDraw(new(x0, y0), m), u0, v0, u1, v1, c);

    void EmitSliced(DrawListBuilder into, in Matrix3x2 m, in Rect r, float u0, float v0, float u1, float v1, Color c)
    {
        var s = sprite!;
        float l = s.border.X, b = s.border.Y, rr = s.border.Z, t = s.border.W;
        if (l + rr > r.width) { float k = r.width / (l + rr); l *= k; rr *= k; }
        if (b + t > r.height) { float k = r.height / (b + t); b *= k; t *= k; }
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - rr, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + b, r.yMax - t, r.yMax };
        float du = (u1 - u0) / s.rect.width, dv = (v1 - v0) / s.rect.height;
        Span<float> us = stackalloc float[] { u0, u0 + s.border.X * du, u1 - s.border.Z * du, u1 };
        Span<float> vs = stackalloc float[] { v1, v1 - s.border.Y * dv, v0 + s.border.W * dv, v0 };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                if (xs[i + 1] > xs[i] && ys[j + 1] > ys[j])
                    Quad(into, m, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j + 1], us[i + 1], vs[j], c);
    }

    /// <summary>
    /// The sweep from the top centre, clockwise (or anticlockwise), as a fan of triangles from the
    /// centre to the rectangle's edge: one triangle per corner passed, so the fill is exact.
    /// </summary>
    void EmitRadial(DrawListBuilder into, in Matrix3x2 m, in Rect r, float u0, float v0, float u1, float v1, Color c)
    {
        float sweep = _fillAmount * MathF.Tau;
        var center = r.center;
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        Span<Vector2> pts = stackalloc Vector2[6];
        int n = RadialOutline(hw, hh, sweep, pts);
        var cu = Uv(center, r, u0, v0, u1, v1);
        var cd = UIMath.ToDraw(center, m);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];
            if (!fillClockwise) { a.X = -a.X; b.X = -b.X; }
            var pa = center + a;
            var pb = center + b;
            into.Triangle(cd, cu, UIMath.ToDraw(pa, m), Uv(pa, r, u0, v0, u1, v1), UIMath.ToDraw(pb, m), Uv(pb, r, u0, v0, u1, v1), c);
        }
    }

    /// <summary>
    /// Points on the edge of a rectangle of half-size hw x hh (around the origin, y up) from the top
    /// centre clockwise through <paramref name="sweep"/> radians: the start, each corner passed, the end.
    /// </summary>
    internal static int RadialOutline(float hw, float hh, float sweep, Span<Vector2> pts)
    {
        int n = 0;
        pts[n++] = new Vector2(0f, hh);
        float corner = MathF.Atan2(hw, hh);
        // clockwise from the top: top-right, bottom-right, bottom-left, top-left
        Span<float> at = stackalloc float[] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner };
        Span<Vector2> cs = stackalloc Vector2[] { new(hw, hh), new(hw, -hh), new(-hw, -hh), new(-hw, hh) };
        for (int i = 0; i < 4; i++)
            if (at[i] < sweep) pts[n++] = cs[i];
        pts[n++] = Edge(hw, hh, MathF.Min(sweep, MathF.Tau));
        return n;
    }

    static Vector2 Edge(float hw, float hh, float angle)
    {
        float dx = MathF.Sin(angle), dy = MathF.Cos(angle);
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(dx * t, dy * t);
    }

    static Vector2 Uv(Vector2 p, in Rect r, float u0, float v0, float u1, float v1)
    {
        float fx = r.width > 0f ? (p.X - r.x) / r.width : 0f, fy = r.height > 0f ? (p.Y - r.y) / r.height : 0f;
        return new Vector2(u0 + (u1 - u0) * fx, v1 - (v1 - v0) * fy);
    }
}
