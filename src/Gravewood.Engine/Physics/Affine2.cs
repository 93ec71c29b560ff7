using System;
using System.Numerics;

namespace Gravewood.Engine.Physics;

/// <summary>A 2D affine map in the row-vector convention of the transforms: p' = (x*M11 + y*M21 + X, x*M12 + y*M22 + Y).</summary>
internal struct Affine2
{
    internal const float Tolerance = 1e-5f;

    public float M11, M12, M21, M22, X, Y;

    public readonly Vector2 Apply(Vector2 p) => new(p.X * M11 + p.Y * M21 + X, p.X * M12 + p.Y * M22 + Y);

    public readonly float Determinant => M11 * M22 - M12 * M21;

    /// <summary>The larger stretch of the two axes: circles grow by it, as a scaled sprite would suggest.</summary>
    public readonly float MaxScale => MathF.Max(MathF.Sqrt(M11 * M11 + M12 * M12), MathF.Sqrt(M21 * M21 + M22 * M22));

    public readonly bool Near(in Affine2 o)
        => MathF.Abs(M11 - o.M11) < Tolerance && MathF.Abs(M12 - o.M12) < Tolerance
        && MathF.Abs(M21 - o.M21) < Tolerance && MathF.Abs(M22 - o.M22) < Tolerance
        && MathF.Abs(X - o.X) < Tolerance && MathF.Abs(Y - o.Y) < Tolerance;

    /// <summary>The x/y projection of a transform's world matrix.</summary>
    public static Affine2 Of(Transform t)
    {
        var m = t.localToWorldMatrix;
        return new Affine2 { M11 = m.M11, M12 = m.M12, M21 = m.M21, M22 = m.M22, X = m.M41, Y = m.M42 };
    }

    /// <summary>
    /// The rigid frame a body takes from a transform: its position and the angle of its up axis. The up
    /// axis is used because turning 180 degrees about y (facing left) mirrors x but leaves up alone.
    /// </summary>
    public static void FrameOf(Transform t, out Vector2 position, out float angle)
    {
        var m = t.localToWorldMatrix;
        position = new Vector2(m.M41, m.M42);
        angle = MathF.Atan2(-m.M21, m.M22);
    }

    /// <summary><paramref name="world"/> seen from the rigid frame (position, angle).</summary>
    public static Affine2 Relative(in Affine2 world, Vector2 position, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        // p' = R(-angle) (p - position), applied to both axes and the origin
        return new Affine2
        {
            M11 = c * world.M11 + s * world.M12,
            M12 = -s * world.M11 + c * world.M12,
            M21 = c * world.M21 + s * world.M22,
            M22 = -s * world.M21 + c * world.M22,
            X = c * (world.X - position.X) + s * (world.Y - position.Y),
            Y = -s * (world.X - position.X) + c * (world.Y - position.Y),
        };
    }
}
