using System;
using System.Collections.Generic;

namespace Gravewood.ArtBake;

// Packs boxes by free rectangles, each at the lowest place it fits (then leftmost), tallest first; tries every
// power-of-two width and keeps the smallest sheet. The height is not rounded up to a power of two: the game
// samples with clamping and no mipmaps, so every row past the last region would only be memory.
public static class RectPacker
{
    public const int MaxSide = 4096;  // px: what every GPU we target takes
    public const int HeightStep = 4;  // px: sheet heights are a multiple of this

    public readonly record struct Placement(int X, int Y);

    readonly record struct Free(int X, int Y, int W, int H)
    {
        public bool Contains(Free o) => o.X >= X && o.Y >= Y && o.X + o.W <= X + W && o.Y + o.H <= Y + H;
    }

    public static (int width, int height, Placement[] places) Pack(IReadOnlyList<(int w, int h)> boxes, string atlas)
    {
        var order = new int[boxes.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        // Stable: equal boxes keep the caller's (name) order, so the sheet is the same on every run.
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
            if (width < widest) continue;
            if (Place(boxes, order, width) is not { } places) continue;
            int bottom = 1;
            for (int i = 0; i < boxes.Count; i++) bottom = Math.Max(bottom, places[i].Y + boxes[i].h);
            int height = (bottom + HeightStep - 1) / HeightStep * HeightStep;
            long area = (long)width * height;
            if (best == null || area < (long)best.Value.w * best.Value.h || (area == (long)best.Value.w * best.Value.h && Math.Abs(width - height) < Math.Abs(best.Value.w - best.Value.h)))
                best = (width, height, places);
        }
        if (best == null) throw new ArtBakeException($"{atlas}: the regions do not fit in a {MaxSide}x{MaxSide} sheet; split the folder");
        return best.Value;
    }

    // null when the boxes do not fit in a sheet this wide and MaxSide tall
    static Placement[]? Place(IReadOnlyList<(int w, int h)> boxes, int[] order, int width)
    {
        var places = new Placement[boxes.Count];
        var free = new List<Free> { new(0, 0, width, MaxSide) };
        var cut = new List<Free>();
        foreach (int i in order)
        {
            var (w, h) = boxes[i];
            int at = -1;
            for (int f = 0; f < free.Count; f++)
            {
                var r = free[f];
                if (r.W < w || r.H < h) continue;
                if (at < 0 || r.Y + h < free[at].Y + h || (r.Y == free[at].Y && r.X < free[at].X)) at = f;
            }
            if (at < 0) return null;
            var placed = new Free(free[at].X, free[at].Y, w, h);
            places[i] = new Placement(placed.X, placed.Y);

            // every free rectangle the box overlaps gives way to the (up to four) parts of it left around the box
            cut.Clear();
            for (int f = free.Count - 1; f >= 0; f--)
            {
                var r = free[f];
                if (placed.X >= r.X + r.W || placed.X + w <= r.X || placed.Y >= r.Y + r.H || placed.Y + h <= r.Y) continue;
                free.RemoveAt(f);
                if (placed.X > r.X) cut.Add(r with { W = placed.X - r.X });
                if (placed.X + w < r.X + r.W) cut.Add(r with { X = placed.X + w, W = r.X + r.W - placed.X - w });
                if (placed.Y > r.Y) cut.Add(r with { H = placed.Y - r.Y });
                if (placed.Y + h < r.Y + r.H) cut.Add(r with { Y = placed.Y + h, H = r.Y + r.H - placed.Y - h });
            }
            free.AddRange(cut);
            // a free rectangle inside another adds nothing
            for (int a = free.Count - 1; a >= 0; a--)
                for (int b = 0; b < free.Count; b++)
                    if (a != b && free[b].Contains(free[a]) && (free[a] != free[b] || b < a)) { free.RemoveAt(a); break; }
        }
        return places;
    }
}
