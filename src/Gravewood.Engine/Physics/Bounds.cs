/*
 * Stores only the centre and full size; corners are worked out on each read, and both tests
 * compare them axis by axis, z included.
 */
using System.Numerics;

namespace Gravewood.Engine;

/// <summary>An axis-aligned box given by its centre and size.</summary>
public struct Bounds
{
    public Vector3 center;
    /// <summary>
    /// A negative component puts min above max on that axis, so Contains is false for every point.
    /// </summary>
    public Vector3 size;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        this.size = size;
    }

    public Vector3 extents => size * 0.5f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public bool Contains(Vector3 p)
        => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    /// <summary>
    /// Touching faces count as overlap, so two boxes of zero z size can still meet, but only at
    /// equal z.
    /// </summary>
    public bool Intersects(Bounds o)
        => min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;

    public override string ToString() => $"Bounds(center {center}, size {size})";
}
