namespace Gravewood;

/// <summary>
/// A tileset, embedded or from an external .tsj file. Tiles of this set carry global ids
/// firstGid .. firstGid + tileCount - 1; <see cref="tiles"/> holds those tiles that have a type, properties
/// or an image of their own, by local id.
/// </summary>
public sealed class TiledTileset
{
    public int firstGid;
    public string name = "";
    /// <summary>The content-relative path of the .tsj file, or "" when embedded in the map.</summary>
    public string source = "";
    public int tileWidth;
    public int tileHeight;
    public int tileCount;
    public int columns;
    /// <summary>The content-relative path of the tileset image ("" for a collection of images).</summary>
    public string image = "";
    public Dictionary<int, TiledTile> tiles = new();
    public TiledProperties properties = TiledProperties.Empty;

    public bool Contains(int gid) => gid >= firstGid && gid < firstGid + tileCount;
}
