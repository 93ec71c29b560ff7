namespace Gravewood;

/// <summary>An object layer ("objectgroup") with its objects in the order Tiled lists them.</summary>
public sealed class TiledObjectLayer
{
    public int id;
    public string name = "";
    public bool visible = true;
    public List<TiledObject> objects = new();
    public TiledProperties properties = TiledProperties.Empty;
}
