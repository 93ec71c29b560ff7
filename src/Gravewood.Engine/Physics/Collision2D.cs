using System.Numerics;

namespace Gravewood.Engine.Physics;

/// <summary>
/// A solid contact as one side's messages see it: <see cref="collider"/> is the other side,
/// <see cref="otherCollider"/> is ours. One instance per pair side is reused while the pair touches,
/// so keep the values, not the object, past the callback.
/// </summary>
public sealed class Collision2D
{
    internal const int MaxPoints = 4;

    public Collider2D collider = null!;
    public Collider2D otherCollider = null!;
    public Vector2 relativeVelocity;

    internal readonly ContactPoint2D[] points = new ContactPoint2D[MaxPoints];
    // arrays of each length, made once, so reading contacts allocates nothing
    readonly ContactPoint2D[][] views = { System.Array.Empty<ContactPoint2D>(), new ContactPoint2D[1], new ContactPoint2D[2], new ContactPoint2D[3], new ContactPoint2D[4] };
    internal int count;

    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;
    public int contactCount => count;
    public bool enabled => true;

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)count) throw new System.ArgumentOutOfRangeException(nameof(index), $"contact {index} of {count}");
        return points[index];
    }

    /// <summary>The contact points of this step (an array reused by this collision).</summary>
    public ContactPoint2D[] contacts
    {
        get
        {
            var v = views[count];
            System.Array.Copy(points, v, count);
            return v;
        }
    }

    public int GetContacts(ContactPoint2D[] into)
    {
        int n = System.Math.Min(count, into.Length);
        System.Array.Copy(points, into, n);
        return n;
    }

    internal void Clear()
    {
        collider = null!;
        otherCollider = null!;
        count = 0;
        relativeVelocity = default;
    }
}
