/*
 * Supplies one circle; AddCircle scales its radius by the larger axis stretch.
 */
namespace Gravewood.Engine.Physics;

public sealed class CircleCollider2D : Collider2D
{
    float _radius = 0.5f;

    public float radius { get => _radius; set { _radius = value; MarkShapeDirty(); } }

    internal override void BuildShapes() => AddCircle(offset, _radius);
}
