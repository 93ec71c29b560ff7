namespace Gravewood;

/// <summary>
/// A Tiled JSON map (.tmj) read into plain data, in world units: 1 tile = 1 unit, y up, the map's
/// bottom-left corner at (0, 0), so the map spans (0, 0) to (width, height). Solid tile layers come
/// merged into rectangles. Read one with <see cref="Load"/> or a <see cref="TiledMapReader"/>; every
/// link, file and tileset it holds has been checked.
/// </summary>
public sealed class TiledMap
{
    /// <summary>The map's path relative to the content root, with '/' separators.</summary>
    public string file = "";
    /// <summary>Size in tiles.</summary>
    public int width;
    public int height;
    /// <summary>Size of one tile in Tiled's pixels.</summary>
    public int tileWidth;
    public int tileHeight;
    public TiledProperties properties = TiledProperties.Empty;
    public List<TiledTileset> tilesets = new();
    /// <summary>Tile and object layers in drawing order (back to front); layers inside groups are flattened.</summary>
    public List<TiledTileLayer> tileLayers = new();
    public List<TiledObjectLayer> objectLayers = new();
    public List<TiledSolidRect> solids = new();

    readonly Dictionary<int, TiledObject> objectsById = new();

    /// <summary>Reads <paramref name="path"/> (absolute or relative to <paramref name="contentRoot"/>).</summary>
    public static TiledMap Load(string path, string contentRoot, IReadOnlySet<string>? knownTypes = null) =>
        new TiledMapReader(contentRoot, knownTypes).Read(path);

    /// <summary>The object with this id, or null (0 is never an object).</summary>
    public TiledObject? FindObject(int id) => objectsById.TryGetValue(id, out var o) ? o : null;

    /// <summary>The object a link property of <paramref name="from"/> points to, or null when unset.</summary>
    public TiledObject? Linked(TiledObject from, string property) => FindObject(from.properties.GetObjectId(property));

    /// <summary>Every object of every layer whose type is <paramref name="type"/>, in layer order.</summary>
    public List<TiledObject> ObjectsOfType(string type)
    {
        var found = new List<TiledObject>();
        foreach (var layer in objectLayers)
            foreach (var o in layer.objects)
                if (o.type == type) found.Add(o);
        return found;
    }

    /// <summary>The world point of a point in Tiled's pixels.</summary>
    public Vector2 ToWorld(float pixelX, float pixelY) =>
        new(pixelX / tileWidth, height - pixelY / tileHeight);

    /// <summary>The tileset holding a global tile id, or null.</summary>
    public TiledTileset? TilesetOf(int gid)
    {
        foreach (var t in tilesets)
            if (t.Contains(gid)) return t;
        return null;
    }

    /// <summary>The tile data of a global tile id, or null when the tile has none.</summary>
    public TiledTile? TileOf(int gid)
    {
        var set = TilesetOf(gid);
        return set != null && set.tiles.TryGetValue(gid - set.firstGid, out var t) ? t : null;
    }

    internal bool AddObject(TiledObject o) => objectsById.TryAdd(o.id, o);
}
