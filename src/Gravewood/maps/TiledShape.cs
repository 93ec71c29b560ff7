namespace Gravewood;

/// <summary>What an object draws in Tiled; a tile object shows a tile image in its rectangle.</summary>
public enum TiledShape
{
    Rectangle,
    Point,
    Ellipse,
    Polygon,
    Polyline,
    Tile,
    Text,
}
