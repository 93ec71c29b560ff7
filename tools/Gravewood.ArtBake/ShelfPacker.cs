/*
 * Places boxes left to right in rows, each row as tall as its tallest box, and returns the sheet
 * size with one position per box. Pack sorts indices rather than the boxes, lays them out afresh
 * for each candidate width and keeps the best sheet, with NextPow2 rounding each height up.
 * Positions are stored under the caller's index, so places[i] belongs to boxes[i] whatever the
 * sort order.
 */
using System;
using System.Collections.Generic;

namespace Gravewood.ArtBake;

// Packs boxes into shelves, tallest first; tries every power-of-two width and keeps the smallest sheet.
public static class ShelfPacker
{
    public const int MaxSide = 4096;  // px: what every GPU we target takes

    public readonly record struct Placement(int X, int Y);

    public static (int width, int height, Placement[] places) Pack(IReadOnlyList<(int w, int h)> boxes, string atlas)
    {
        var order = new int[boxes.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        // Stable: equal heights keep the caller's (name) order, so the sheet is the same on every run.
        Array.Sort(order, (a, b) =>
        {
            int c = boxes[b].h.CompareTo(boxes[a].h);
            if (c == 0) c = boxes[b].w.CompareTo(boxes[a].w);
            return c != 0 ? c : a.CompareTo(b);
        });

        int widest = 1;
        foreach (var b in boxes) widest = Math.Max(widest, b.w);
        if (widest > MaxSide) throw new ArtBakeException($"{atlas}: a region is wider than {MaxSide} px");

        (int w, int h, Placement[] p)? best = null;
        for (int width = 64; width <= MaxSide; width *= 2)
        {
            // A narrower sheet would let the widest box run past the right edge even on a shelf of
            // its own.
            if (width < widest) continue;
            var places = new Placement[boxes.Count];
            int x = 0, y = 0, shelf = 0;
            foreach (int i in order)
            {
                var b = boxes[i];
                // At width 64, a 40x30 box goes to (0, 0); a 30x20 one would end at 70, so it
                // opens a shelf at (0, 30).
                if (x + b.w > width) { y += shelf; x = 0; shelf = 0; }
                places[i] = new Placement(x, y);
                x += b.w;
                shelf = Math.Max(shelf, b.h);
            }
            // The last shelf is not yet in y, so it is added here: 30 + 20 = 50 becomes 64.
            int height = NextPow2(y + shelf);
            if (height > MaxSide) continue;
            long area = (long)width * height;
            // Equal areas go to the squarer sheet, so 128x128 replaces 64x256; a full tie keeps
            // the narrower one found earlier.
            if (best == null || area < (long)best.Value.w * best.Value.h || (area == (long)best.Value.w * best.Value.h && Math.Abs(width - height) < Math.Abs(best.Value.w - best.Value.h)))
                best = (width, height, places);
        }
        if (best == null) throw new ArtBakeException($"{atlas}: the regions do not fit in a {MaxSide}x{MaxSide} sheet; split the folder");
        return best.Value;
    }

    static int NextPow2(int v)
    {
        int p = 64;
        while (p < v) p *= 2;
        return p;
    }
}
