using System;
using System.Collections.Generic;

namespace Gravewood.ArtBake;

/// <summary>
/// What of a big, mostly see-through region is worth drawing: the rectangle kept in the atlas (the
/// clear rows and columns around the picture cut away) and the pieces to draw inside it, one a strip of
/// columns, each as tall as what shows in it (a clear band across a strip leaves a gap between two). The game draws only the pieces, so the clear pixels
/// between them are never shaded; the picture is the same, because a piece reaches one texel past the
/// last coloured one (the filter's reach). A picture opaque throughout is one opaque piece, drawn
/// without blending.
/// </summary>
public sealed class TightShape
{
    // px: narrower strips fit a skyline closer but cost the driver more triangles than the pixels they save
    const int StripWidth = 128;
    // px: a clear band at least this tall inside a strip (between clouds and hills) is left out
    const int MinGap = 32;

    public readonly record struct Piece(int X, int Y, int W, int H, bool Opaque);

    /// <summary>The kept rectangle in the source's own pixels (x, y from the top-left).</summary>
    public int KeepX { get; private init; }
    public int KeepY { get; private init; }
    public int KeepW { get; private init; }
    public int KeepH { get; private init; }
    /// <summary>Pieces in the kept rectangle's pixels, left to right.</summary>
    public IReadOnlyList<Piece> Pieces { get; private init; } = [];

    /// <param name="alpha">The source's alpha, row by row, <paramref name="w"/> x <paramref name="h"/>.</param>
    public static TightShape? Of(byte[] alpha, int w, int h)
    {
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        bool opaque = true;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                byte a = alpha[y * w + x];
                opaque &= a == 255;
                if (a == 0) continue;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        if (x1 < 0) return null;
        if (opaque) return new TightShape { KeepW = w, KeepH = h, Pieces = [new Piece(0, 0, w, h, true)] };
        // one clear texel is kept around the picture, so the filter still fades its edge into nothing
        int kx = Math.Max(0, x0 - 1), ky = Math.Max(0, y0 - 1);
        int kw = Math.Min(w - 1, x1 + 1) - kx + 1, kh = Math.Min(h - 1, y1 + 1) - ky + 1;

        var pieces = new List<Piece>();
        var spans = new List<(int top, int bottom)>();
        var left = new List<(int top, int bottom)>();
        int leftX = -1, leftW = 0;
        for (int sx = 0; sx < kw; sx += StripWidth)
        {
            int sw = Math.Min(StripWidth, kw - sx);
            Spans(alpha, w, kx, ky, kw, kh, sx, sw, spans);
            if (spans.Count == 0) continue;
            // a strip cut as its left neighbour was widens it
            if (leftX >= 0 && leftX + leftW == sx && Same(left, spans))
            {
                leftW += sw;
                continue;
            }
            Flush(pieces, left, leftX, leftW);
            left.Clear();
            left.AddRange(spans);
            leftX = sx;
            leftW = sw;
        }
        Flush(pieces, left, leftX, leftW);
        return new TightShape { KeepX = kx, KeepY = ky, KeepW = kw, KeepH = kh, Pieces = pieces };
    }

    // the runs of rows coloured in the strip or in the columns beside it (a texel's filter reaches one
    // column over), each one row taller both ways; runs closer than MinGap are one
    static void Spans(byte[] alpha, int w, int kx, int ky, int kw, int kh, int sx, int sw, List<(int top, int bottom)> spans)
    {
        spans.Clear();
        int c0 = Math.Max(0, sx - 1), c1 = Math.Min(kw - 1, sx + sw);
        for (int row = 0; row < kh; row++)
        {
            bool coloured = false;
            for (int x = c0; x <= c1 && !coloured; x++) coloured = alpha[(ky + row) * w + kx + x] != 0;
            if (!coloured) continue;
            int top = Math.Max(0, row - 1), bottom = Math.Min(kh - 1, row + 1);
            if (spans.Count > 0 && top - spans[^1].bottom <= MinGap) spans[^1] = (spans[^1].top, Math.Max(spans[^1].bottom, bottom));
            else spans.Add((top, bottom));
        }
    }

    static bool Same(List<(int top, int bottom)> a, List<(int top, int bottom)> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (a[i] != b[i]) return false;
        return true;
    }

    static void Flush(List<Piece> pieces, List<(int top, int bottom)> spans, int x, int width)
    {
        foreach (var (top, bottom) in spans) pieces.Add(new Piece(x, top, width, bottom - top + 1, false));
    }
}
