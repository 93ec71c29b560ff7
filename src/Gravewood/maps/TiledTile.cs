namespace Gravewood;

/// <summary>A tile of a tileset with data of its own. A tile whose property "solid" is false never makes ground.</summary>
public sealed class TiledTile
{
    public int id;
    public string type = "";
    /// <summary>The content-relative path of this tile's own image (collections of images), else "".</summary>
    public string image = "";
    public TiledProperties properties = TiledProperties.Empty;
}
