using System.Numerics;

namespace Gravewood.Engine.Physics;

/// <summary>What a ray met; false (no collider) when it met nothing.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider;
    public Vector2 point;
    public Vector2 normal;
    public float distance;
    public float fraction;

    public Transform? transform => collider?.transform;
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public Vector2 centroid => point;

    public static implicit operator bool(RaycastHit2D h) => h.collider != null;
}
