namespace Gravewood;

/// <summary>
/// A tile layer: one global tile id a cell (0 for empty, flip bits cleared), rows from the top of the map
/// as Tiled stores them. <see cref="TileAt"/> takes world cells (y up) instead.
/// </summary>
public sealed class TiledTileLayer
{
    public int id;
    public string name = "";
    public int width;
    public int height;
    /// <summary>Offset of the layer in world units.</summary>
    public Vector2 offset;
    public bool visible = true;
    public float opacity = 1f;
    /// <summary>True when the layer's tiles are ground or walls (property "solid", or named "Ground"/"Walls").</summary>
    public bool solid;
    public int[] tiles = Array.Empty<int>();
    public TiledFlip[] flips = Array.Empty<TiledFlip>();
    public TiledProperties properties = TiledProperties.Empty;

    /// <summary>The tile in column <paramref name="x"/>, world row <paramref name="y"/> (0 = bottom row); 0 outside.</summary>
    public int TileAt(int x, int y)
    {
        int row = height - 1 - y;
        if (x < 0 || x >= width || row < 0 || row >= height) return 0;
        return tiles[row * width + x];
    }
}
