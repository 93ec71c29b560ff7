namespace Gravewood;

/// <summary>
/// One object of an object layer, in world units (1 tile = 1 unit, y up, the map's bottom-left corner at 0,0).
/// <see cref="position"/> is the object's pivot as Tiled places it: the top-left corner of a rectangle,
/// ellipse or text, the bottom-left corner of a tile object, the origin of a polygon or polyline, the point
/// itself for a point. Rotation turns the object about that pivot. <see cref="center"/> is the middle of the
/// (rotated) rectangle, which is where most game objects want to stand.
/// </summary>
public sealed class TiledObject
{
    public int id;
    public string name = "";
    /// <summary>The object's type, from "type" or (newer Tiled) "class", else its tile's; "" for a plain marker.</summary>
    public string type = "";
    public TiledShape shape;
    public Vector2 position;
    public Vector2 center;
    public float width;
    public float height;
    /// <summary>Degrees, counter-clockwise as the world turns (Tiled's clockwise value negated).</summary>
    public float rotation;
    public bool visible = true;
    /// <summary>Polygon or polyline points relative to <see cref="position"/>, unrotated, y up.</summary>
    public Vector2[] points = Array.Empty<Vector2>();
    /// <summary>For a tile object: the tile's global id (flip bits cleared) and its flips.</summary>
    public int gid;
    public TiledFlip flip;
    public TiledProperties properties = TiledProperties.Empty;
    /// <summary>The name of the layer this object sits in.</summary>
    public string layer = "";

    public override string ToString() => $"object {id} '{name}' ({type}) at {position}";
}
