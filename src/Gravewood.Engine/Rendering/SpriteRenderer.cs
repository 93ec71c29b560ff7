using System;
using System.Numerics;
using Gravewood.Engine.Rendering;

namespace Gravewood.Engine;

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>Draws a sprite at the object's transform, tinted, optionally mirrored.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;
    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;
    /// <summary>World size used by the sliced and tiled modes.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>The local rectangle drawn, in world units around the object's origin.</summary>
    internal void LocalRect(out float x0, out float y0, out float x1, out float y1)
    {
        if (sprite == null) { x0 = y0 = x1 = y1 = 0f; return; }
        Vector2 s = drawMode == SpriteDrawMode.Simple ? sprite.size : size;
        x0 = -sprite.pivot.X * s.X; y0 = -sprite.pivot.Y * s.Y;
        x1 = x0 + s.X; y1 = y0 + s.Y;
        if (flipX) { float t = -x0; x0 = -x1; x1 = t; }
        if (flipY) { float t = -y0; y0 = -y1; y1 = t; }
    }

    public override Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            LocalRect(out float x0, out float y0, out float x1, out float y1);
            return RenderMath.BoundsOf(Flat(m, x0, y0), Flat(m, x1, y0), Flat(m, x1, y1), Flat(m, x0, y1), m.M43);
        }
    }

    internal override void Emit(DrawListBuilder into, Camera cam)
    {
        if (sprite == null || color.a <= 0f) return;
        var m = transform.localToWorldMatrix;
        LocalRect(out float x0, out float y0, out float x1, out float y1);
        sprite.GetUV(out float u0, out float v0, out float u1, out float v1);
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        if (drawMode == SpriteDrawMode.Sliced && sprite.border != Vector4.Zero)
        {
            EmitSliced(into, cam, m, x0, y0, x1, y1);
            return;
        }
        if (drawMode == SpriteDrawMode.Tiled)
        {
            EmitTiled(into, cam, m, x0, y0, x1, y1, u0, v0, u1, v1);
            return;
        }
        if (sprite.shaped)
        {
            // the picture's left and bottom edges lie on the far side when mirrored
            float px0 = flipX ? x1 : x0, px1 = flipX ? x0 : x1, py0 = flipY ? y1 : y0, py1 = flipY ? y0 : y1;
            if (color.a >= 1f) EmitPieces(into, cam, m, px0, py0, px1, py1, float.MinValue, float.MinValue, float.MaxValue, float.MaxValue, true);
            EmitPieces(into, cam, m, px0, py0, px1, py1, float.MinValue, float.MinValue, float.MaxValue, float.MaxValue, false);
            return;
        }
        into.BeginTriangles(sprite.textureId);
        into.Quad(cam.WorldToDraw(Flat(m, x0, y1)), cam.WorldToDraw(Flat(m, x1, y1)), cam.WorldToDraw(Flat(m, x1, y0)), cam.WorldToDraw(Flat(m, x0, y0)),
            u0, v0, u1, v1, color);
    }

    void EmitSliced(DrawListBuilder into, Camera cam, in Matrix4x4 m, float x0, float y0, float x1, float y1)
    {
        var s = sprite!;
        float ppu = s.pixelsPerUnit;
        // borders keep their art size in world units; the middle stretches
        float l = s.border.X / ppu, b = s.border.Y / ppu, r = s.border.Z / ppu, t = s.border.W / ppu;
        float w = MathF.Abs(x1 - x0), h = MathF.Abs(y1 - y0);
        if (l + r > w) { float k = w / (l + r); l *= k; r *= k; }
        if (b + t > h) { float k = h / (b + t); b *= k; t *= k; }
        if (flipX) (l, r) = (r, l);
        if (flipY) (b, t) = (t, b);
        Span<float> xs = stackalloc float[] { x0, x0 + l, x1 - r, x1 };
        Span<float> ys = stackalloc float[] { y0, y0 + b, y1 - t, y1 };
        s.GetUV(out float u0, out float v0, out float u1, out float v1);
        float du = (u1 - u0) / s.rect.width, dv = (v1 - v0) / s.rect.height;
        Span<float> us = stackalloc float[] { u0, u0 + s.border.X * du, u1 - s.border.Z * du, u1 };
        // v grows downwards in the image, y upwards in the world
        Span<float> vs = stackalloc float[] { v1, v1 - s.border.Y * dv, v0 + s.border.W * dv, v0 };
        if (flipX) us.Reverse();
        if (flipY) vs.Reverse();
        into.BeginTriangles(s.textureId);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i] == xs[i + 1] || ys[j] == ys[j + 1]) continue;
                into.Quad(cam.WorldToDraw(Flat(m, xs[i], ys[j + 1])), cam.WorldToDraw(Flat(m, xs[i + 1], ys[j + 1])),
                    cam.WorldToDraw(Flat(m, xs[i + 1], ys[j])), cam.WorldToDraw(Flat(m, xs[i], ys[j])),
                    us[i], vs[j + 1], us[i + 1], vs[j], color);
            }
    }

    void EmitTiled(DrawListBuilder into, Camera cam, in Matrix4x4 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        var tile = sprite!.size;
        float w = x1 - x0, h = y1 - y0;
        int nx = TileCount(w, tile.X), ny = TileCount(h, tile.Y);
        float stepX = MathF.Sign(w) * tile.X, stepY = MathF.Sign(h) * tile.Y;
        if (nx == 0 || ny == 0 || !LocalView(cam, m, out float lx0, out float ly0, out float lx1, out float ly1)) return;
        // only the tiles the camera sees: a floor hundreds of tiles long costs what the screen holds
        VisibleRange(x0, stepX, lx0, lx1, nx, out int i0, out int i1);
        VisibleRange(y0, stepY, ly0, ly1, ny, out int j0, out int j1);
        if (i0 > i1 || j0 > j1) return;
        if (sprite.shaped)
        {
            // every opaque piece in view first, then the blended ones: no two tiles overlap
            if (color.a >= 1f) EmitTiledPieces(into, cam, m, x0, y0, x1, y1, stepX, stepY, i0, i1, j0, j1, true);
            EmitTiledPieces(into, cam, m, x0, y0, x1, y1, stepX, stepY, i0, i1, j0, j1, false);
            return;
        }
        into.BeginTriangles(sprite.textureId);
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                float ax = x0 + i * stepX, ay = y0 + j * stepY;
                // the last tile in a row is cut, not squeezed
                float fx = Math.Min(1f, (x1 - ax) / stepX), fy = Math.Min(1f, (y1 - ay) / stepY);
                float bx = ax + stepX * fx, by = ay + stepY * fy;
                float tu1 = u0 + (u1 - u0) * fx, tv0 = v1 - (v1 - v0) * fy;
                into.Quad(cam.WorldToDraw(Flat(m, ax, by)), cam.WorldToDraw(Flat(m, bx, by)), cam.WorldToDraw(Flat(m, bx, ay)), cam.WorldToDraw(Flat(m, ax, ay)),
                    u0, tv0, tu1, v1, color);
            }
    }

    void EmitTiledPieces(DrawListBuilder into, Camera cam, in Matrix4x4 m, float x0, float y0, float x1, float y1, float stepX, float stepY, int i0, int i1, int j0, int j1, bool opaque)
    {
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                float ax = x0 + i * stepX, ay = y0 + j * stepY;
                float bx = ax + stepX, by = ay + stepY;
                // the last tile in a row is cut, not squeezed
                float cx = MathF.Abs(x1 - ax) < MathF.Abs(stepX) ? x1 : bx, cy = MathF.Abs(y1 - ay) < MathF.Abs(stepY) ? y1 : by;
                EmitPieces(into, cam, m, flipX ? bx : ax, flipY ? by : ay, flipX ? ax : bx, flipY ? ay : by,
                    MathF.Min(ax, cx), MathF.Min(ay, cy), MathF.Max(ax, cx), MathF.Max(ay, cy), opaque);
            }
    }

    /// <summary>
    /// The sprite's opaque (or blended) pieces over the picture laid with its left-bottom corner at
    /// (px0, py0) and its right-top at (px1, py1) in local units, cut to the box cx0..cx1, cy0..cy1.
    /// </summary>
    void EmitPieces(DrawListBuilder into, Camera cam, in Matrix4x4 m, float px0, float py0, float px1, float py1, float cx0, float cy0, float cx1, float cy1, bool opaque)
    {
        var s = sprite!;
        bool begun = false;
        for (int k = 0; k < s.pieceCount; k++)
        {
            s.GetPiece(k, out float fx0, out float fy0, out float fx1, out float fy1, out float u0, out float v0, out float u1, out float v1, out bool solid);
            // a see-through tint blends every piece
            if ((solid && color.a >= 1f) != opaque) continue;
            if (!RenderMath.Cut(px0 + (px1 - px0) * fx0, px0 + (px1 - px0) * fx1, u0, u1, cx0, cx1, out float a, out float b, out float ua, out float ub)) continue;
            // v runs down the image, y up the world
            if (!RenderMath.Cut(py0 + (py1 - py0) * fy0, py0 + (py1 - py0) * fy1, v1, v0, cy0, cy1, out float c, out float d, out float vc, out float vd)) continue;
            if (!begun) into.BeginTriangles(s.textureId, opaque);
            begun = true;
            into.Quad(cam.WorldToDraw(Flat(m, a, d)), cam.WorldToDraw(Flat(m, b, d)), cam.WorldToDraw(Flat(m, b, c)), cam.WorldToDraw(Flat(m, a, c)),
                ua, vd, ub, vc, color);
        }
    }

    static int TileCount(float length, float tile)
    {
        if (!(tile > 0f)) return 0;
        double n = Math.Ceiling(Math.Abs(length) / tile - 1e-4);
        return n > 0 ? (int)Math.Min(n, int.MaxValue) : 0;
    }

    // the tiles i0..i1 of a row starting at `start`, `step` apart, that overlap local lo..hi
    static void VisibleRange(float start, float step, float lo, float hi, int count, out int first, out int last)
    {
        float a = (lo - start) / step, b = (hi - start) / step;
        if (a > b) (a, b) = (b, a);
        first = (int)Math.Max(0.0, Math.Floor(a));
        last = (int)Math.Min(count - 1.0, Math.Ceiling(b) - 1.0);
    }

    // the camera's view in this sprite's own frame, as the box around its four corners
    static bool LocalView(Camera cam, in Matrix4x4 m, out float x0, out float y0, out float x1, out float y1)
    {
        x0 = y0 = x1 = y1 = 0f;
        float det = m.M11 * m.M22 - m.M21 * m.M12;
        if (MathF.Abs(det) < 1e-12f) return false;
        var v = cam.viewRect;
        x0 = y0 = float.MaxValue;
        x1 = y1 = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            float wx = (k & 1) == 0 ? v.xMin : v.xMax, wy = (k & 2) == 0 ? v.yMin : v.yMax;
            float dx = wx - m.M41, dy = wy - m.M42;
            float lx = (dx * m.M22 - dy * m.M21) / det, ly = (dy * m.M11 - dx * m.M12) / det;
            x0 = MathF.Min(x0, lx); x1 = MathF.Max(x1, lx);
            y0 = MathF.Min(y0, ly); y1 = MathF.Max(y1, ly);
        }
        return true;
    }
}
