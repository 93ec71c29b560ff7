namespace Gravewood.Engine.Physics;

/// <summary>A solid contact as the contact messages report it (placeholder until the physics layer lands).</summary>
public sealed class Collision2D
{
    public Collider2D collider = null!;
    public Collider2D otherCollider = null!;
    public GameObject gameObject => collider.gameObject;
}
