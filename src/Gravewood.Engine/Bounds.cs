using System;
using System.Numerics;

namespace Gravewood.Engine;

/// <summary>An axis-aligned box in world space, as colliders and renderers report it; tests ignore z, the game is flat.</summary>
public struct Bounds
{
    public Vector3 center, extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size => extents * 2f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public bool Contains(Vector3 p)
        => MathF.Abs(p.X - center.X) <= extents.X && MathF.Abs(p.Y - center.Y) <= extents.Y;

    public bool Intersects(Bounds o)
        => MathF.Abs(o.center.X - center.X) <= o.extents.X + extents.X && MathF.Abs(o.center.Y - center.Y) <= o.extents.Y + extents.Y;

    public override string ToString() => $"Center: {center}, Extents: {extents}";
}
