using System.Numerics;

namespace Gravewood.Engine.Physics;

/// <summary>One point of a solid contact; the normal points away from the other collider, towards ours.</summary>
public struct ContactPoint2D
{
    public Vector2 point;
    public Vector2 normal;
    public Collider2D collider;
    public Collider2D otherCollider;
    public Vector2 relativeVelocity;
}
