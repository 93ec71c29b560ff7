namespace Gravewood;

/// <summary>How Tiled flipped a tile; the bits it keeps in the top of a global tile id.</summary>
[Flags]
public enum TiledFlip : byte
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    // swaps x and y; with the other two it makes the 90-degree turns
    Diagonal = 4,
}
