namespace Gravewood;

/// <summary>
/// Turns the solid cells of a tile layer into few axis-aligned rectangles: each row's runs of solid cells
/// first, then runs with the same columns in the rows below join into one taller rectangle.
/// </summary>
public static class TiledSolidMerger
{
    struct Open
    {
        public int x0, x1, top, rows;
    }

    /// <summary>Adds the merged rectangles of <paramref name="layer"/> to <paramref name="into"/>.</summary>
    public static void Merge(TiledMap map, TiledTileLayer layer, List<TiledSolidRect> into)
    {
        int w = layer.width, h = layer.height;
        var open = new List<Open>();
        var next = new List<Open>();
        for (int row = 0; row <= h; row++)
        {
            next.Clear();
            int x = 0;
            while (row < h && x < w)
            {
                if (!IsSolid(map, layer.tiles[row * w + x])) { x++; continue; }
                int start = x;
                while (x < w && IsSolid(map, layer.tiles[row * w + x])) x++;
                int i = open.FindIndex(o => o.x0 == start && o.x1 == x);
                if (i >= 0)
                {
                    var grown = open[i];
                    grown.rows++;
                    next.Add(grown);
                    open.RemoveAt(i);
                }
                else
                {
                    next.Add(new Open { x0 = start, x1 = x, top = row, rows = 1 });
                }
            }
            // runs not continued in this row are finished
            foreach (var o in open) into.Add(ToRect(map, layer, o));
            (open, next) = (next, open);
        }
    }

    static bool IsSolid(TiledMap map, int gid)
    {
        if (gid == 0) return false;
        var tile = map.TileOf(gid);
        return tile == null || tile.properties.GetBool("solid", true);
    }

    static TiledSolidRect ToRect(TiledMap map, TiledTileLayer layer, Open o)
    {
        // Tiled rows count from the top; the rectangle's bottom row is top + rows - 1
        float bottom = map.height - (o.top + o.rows);
        return new TiledSolidRect
        {
            min = new Vector2(o.x0, bottom) + layer.offset,
            size = new Vector2(o.x1 - o.x0, o.rows),
            layer = layer.name,
        };
    }
}
