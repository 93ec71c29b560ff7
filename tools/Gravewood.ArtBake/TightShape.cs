using System;
using System.Collections.Generic;

namespace Gravewood.ArtBake;

/// <summary>
/// What of a big, mostly see-through region is worth drawing: the rectangle kept in the atlas (the
/// clear rows and columns around the picture cut away) and the pieces to draw inside it, one a strip of
/// columns, each as tall as what shows in it. The game draws only the pieces, so the clear pixels
/// between them are never shaded; the picture is the same, because a piece reaches one texel past the
/// last coloured one (the filter's reach). A picture opaque throughout is one opaque piece, drawn
/// without blending.
/// </summary>
public sealed class TightShape
{
    // px: narrower strips fit a skyline closer but cost the driver more triangles than the pixels they save
    const int StripWidth = 128;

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
        for (int sx = 0; sx < kw; sx += StripWidth)
        {
            int sw = Math.Min(StripWidth, kw - sx);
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
            if (bottom < 0) continue;
            top = Math.Max(0, top - 1);
            bottom = Math.Min(kh - 1, bottom + 1);
            // a strip as tall as its left neighbour widens it
            if (pieces.Count > 0 && pieces[^1] is var last && last.X + last.W == sx && last.Y == top && last.H == bottom - top + 1)
                pieces[^1] = last with { W = last.W + sw };
            else pieces.Add(new Piece(sx, top, sw, bottom - top + 1, false));
        }
        return new TightShape { KeepX = kx, KeepY = ky, KeepW = kw, KeepH = kh, Pieces = pieces };
    }
}
