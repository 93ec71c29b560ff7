using System.Numerics;

namespace Gravewood.Engine.Physics;

public sealed class BoxCollider2D : Collider2D
{
    Vector2 _size = Vector2.One;
    float _edgeRadius;

    public Vector2 size { get => _size; set { _size = value; MarkShapeDirty(); } }

    /// <summary>Rounds the corners; the box grows by this much on every side.</summary>
    public float edgeRadius { get => _edgeRadius; set { _edgeRadius = value; MarkShapeDirty(); } }

    internal override void BuildShapes()
    {
        if (_edgeRadius <= 0f) { AddBox(offset, size); return; }
        // a rounded box: a cross of two boxes and four corner circles
        var h = Abs(size) * 0.5f;
        float r = _edgeRadius;
        AddBox(offset, new Vector2(2 * h.X, 2 * (h.Y + r)));
        AddBox(offset, new Vector2(2 * (h.X + r), 2 * h.Y));
        AddCircle(offset + new Vector2(-h.X, -h.Y), r);
        AddCircle(offset + new Vector2(h.X, -h.Y), r);
        AddCircle(offset + new Vector2(h.X, h.Y), r);
        AddCircle(offset + new Vector2(-h.X, h.Y), r);
    }
}
