namespace Gravewood;

/// <summary>A run of solid tiles merged into one axis-aligned rectangle, in world units.</summary>
public struct TiledSolidRect
{
    /// <summary>Bottom-left corner.</summary>
    public Vector2 min;
    public Vector2 size;
    /// <summary>The tile layer the tiles came from.</summary>
    public string layer;

    public readonly Vector2 max => min + size;
    public readonly Vector2 center => min + size * 0.5f;

    public override readonly string ToString() => $"{layer}: {min} size {size}";
}
