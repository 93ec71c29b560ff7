namespace Gravewood.Engine;

/// <summary>One piece of a tight sprite: a rectangle of its kept pixels (x, y from their top-left) drawn on its own; an opaque one needs no blending.</summary>
public readonly record struct SpritePiece(Rect rect, bool opaque);
