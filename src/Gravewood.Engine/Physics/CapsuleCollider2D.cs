/*
 * Makes a capsule out of one box and two end circles, added through the base collider's helpers,
 * which apply the transform's scale afterwards.
 */
using System;
using System.Numerics;

namespace Gravewood.Engine.Physics;

/// <summary>A box with round ends along <see cref="direction"/>; a capsule no longer than wide is a circle.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    Vector2 _size = new(0.5f, 1f);
    CapsuleDirection2D _direction = CapsuleDirection2D.Vertical;

    public Vector2 size { get => _size; set { _size = value; MarkShapeDirty(); } }
    public CapsuleDirection2D direction { get => _direction; set { _direction = value; MarkShapeDirty(); } }

    internal override void BuildShapes()
    {
        var s = Abs(_size);
        bool vertical = _direction == CapsuleDirection2D.Vertical;
        float width = vertical ? s.X : s.Y, length = vertical ? s.Y : s.X;
        float r = width * 0.5f;
        // The default 0.5 by 1 size leaves 0.5 straight, so circles of radius 0.25 sit 0.25 either
        // side of the offset.
        float straight = MathF.Max(0f, length - width);
        // A box of no length would be rejected by AddPolygon as having no area.
        if (straight <= 1e-4f) { AddCircle(offset, r); return; }
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        AddBox(offset, vertical ? new Vector2(width, straight) : new Vector2(straight, width));
        AddCircle(offset + axis * (straight * 0.5f), r);
        AddCircle(offset - axis * (straight * 0.5f), r);
    }
}
