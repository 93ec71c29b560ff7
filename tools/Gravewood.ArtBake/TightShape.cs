using System;
using System.Collections.Generic;

namespace Gravewood.ArtBake;

/// <summary>
/// What of a big, mostly see-through region is worth drawing: the rectangle kept in the atlas (the
/// clear rows and columns around the picture cut away) and the pieces to draw inside it, some of them
/// opaque. The game draws only the pieces, so the clear pixels between them are never shaded, and the
/// opaque ones without blending; the picture is the same pixel for pixel, because a piece reaches one
/// texel past the last coloured one (the filter's reach) and an opaque piece holds only texels whose
/// filter taps are all fully opaque.
/// </summary>
public sealed class TightShape
{
    const int StripWidth = 32;     // px: columns cut into strips this wide, each fitted on its own
    const int MinOpaqueRows = 8;   // px: thinner opaque bands are not worth their own draw state

    public readonly record struct Piece(int X, int Y, int W, int H, bool Opaque);

    /// <summary>The kept rectangle in the source's own pixels (x, y from the top-left).</summary>
    public int KeepX { get; private init; }
    public int KeepY { get; private init; }
    public int KeepW { get; private init; }
    public int KeepH { get; private init; }
    /// <summary>Pieces in the kept rectangle's pixels, left to right, each strip top to bottom.</summary>
    public IReadOnlyList<Piece> Pieces { get; private init; } = [];

    /// <param name="alpha">The source's alpha, row by row, <paramref name="w"/> x <paramref name="h"/>.</param>
    public static TightShape? Of(byte[] alpha, int w, int h)
    {
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (alpha[y * w + x] != 0)
                {
                    x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                }
        if (x1 < 0) return null;
        // one clear texel is kept around the picture, so the filter still fades its edge into nothing
        int kx = Math.Max(0, x0 - 1), ky = Math.Max(0, y0 - 1);
        int kw = Math.Min(w - 1, x1 + 1) - kx + 1, kh = Math.Min(h - 1, y1 + 1) - ky + 1;
        var opaque = Eroded(alpha, w, kx, ky, kw, kh);

        var strips = new List<(int x, int w, List<Piece> pieces)>();
        for (int sx = 0; sx < kw; sx += StripWidth)
        {
            int sw = Math.Min(StripWidth, kw - sx);
            var pieces = Strip(alpha, w, kx, ky, kw, kh, opaque, sx, sw);
            if (pieces.Count == 0) continue;
            // a strip cut the same way as its left neighbour widens it
            if (strips.Count > 0 && strips[^1].x + strips[^1].w == sx && SameRows(strips[^1].pieces, pieces))
            {
                var last = strips[^1];
                strips[^1] = (last.x, last.w + sw, last.pieces);
            }
            else strips.Add((sx, sw, pieces));
        }
        var all = new List<Piece>();
        foreach (var (sx, sw, pieces) in strips)
            foreach (var p in pieces) all.Add(p with { X = sx, W = sw });
        return new TightShape { KeepX = kx, KeepY = ky, KeepW = kw, KeepH = kh, Pieces = all };
    }

    // true where a texel and its eight neighbours are fully opaque (past the kept rectangle the atlas repeats its edge)
    static bool[] Eroded(byte[] alpha, int w, int kx, int ky, int kw, int kh)
    {
        var o = new bool[kw * kh];
        for (int y = 0; y < kh; y++)
            for (int x = 0; x < kw; x++)
            {
                bool all = true;
                for (int dy = -1; dy <= 1 && all; dy++)
                    for (int dx = -1; dx <= 1 && all; dx++)
                    {
                        int ax = kx + Math.Clamp(x + dx, 0, kw - 1), ay = ky + Math.Clamp(y + dy, 0, kh - 1);
                        all = alpha[ay * w + ax] == 255;
                    }
                o[y * kw + x] = all;
            }
        return o;
    }

    static List<Piece> Strip(byte[] alpha, int w, int kx, int ky, int kw, int kh, bool[] opaque, int sx, int sw)
    {
        var pieces = new List<Piece>();
        // the rows coloured in the strip or in the columns beside it (a texel's filter reaches one column over)
        int top = kh, bottom = -1;
        int c0 = Math.Max(0, sx - 1), c1 = Math.Min(kw - 1, sx + sw);
        for (int row = 0; row < kh; row++)
            for (int x = c0; x <= c1; x++)
                if (alpha[(ky + row) * w + kx + x] != 0)
                {
                    top = Math.Min(top, row);
                    bottom = Math.Max(bottom, row);
                    break;
                }
        if (bottom < 0) return pieces;
        top = Math.Max(0, top - 1);
        bottom = Math.Min(kh - 1, bottom + 1);

        // bands of rows opaque across the whole strip are drawn without blending, the rows between blended
        int from = top, y = top;
        while (y <= bottom)
        {
            int run = 0;
            while (y + run <= bottom && OpaqueRow(opaque, kw, sx, sw, y + run)) run++;
            if (run >= MinOpaqueRows)
            {
                if (y > from) pieces.Add(new Piece(sx, from, sw, y - from, false));
                pieces.Add(new Piece(sx, y, sw, run, true));
                y += run;
                from = y;
            }
            else y += Math.Max(run, 1);
        }
        if (from <= bottom) pieces.Add(new Piece(sx, from, sw, bottom - from + 1, false));
        return pieces;
    }

    static bool OpaqueRow(bool[] opaque, int kw, int sx, int sw, int y)
    {
        for (int x = sx; x < sx + sw; x++)
            if (!opaque[y * kw + x]) return false;
        return true;
    }

    static bool SameRows(List<Piece> a, List<Piece> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i].Y != b[i].Y || a[i].H != b[i].H || a[i].Opaque != b[i].Opaque) return false;
        return true;
    }
}
