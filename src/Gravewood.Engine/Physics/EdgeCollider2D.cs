/*
 * Turns an open run of points into physics edges: the setters store a value and mark the shape
 * dirty, and BuildShapes hands the points, shifted by the offset when there is one, to AddChain.
 */
using System;
using System.Numerics;

namespace Gravewood.Engine.Physics;

/// <summary>An open line of segments with no inside. Assign a new array to change it.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    Vector2[] _points = { new(-0.5f, 0f), new(0.5f, 0f) };
    float _edgeRadius;

    public Vector2[] points
    {
        get => _points;
        set { _points = value ?? Array.Empty<Vector2>(); MarkShapeDirty(); }
    }

    public float edgeRadius { get => _edgeRadius; set { _edgeRadius = value; MarkShapeDirty(); } }

    public int pointCount => _points.Length;
    /// <summary>
    /// N points make N - 1 edges; the clamp gives 0, not -1, for an empty array.
    /// </summary>
    public int edgeCount => Math.Max(0, _points.Length - 1);

    internal override void BuildShapes()
    {
        if (offset == Vector2.Zero) { AddChain(_points, _edgeRadius); return; }
        var moved = new Vector2[_points.Length];
        for (int i = 0; i < moved.Length; i++) moved[i] = _points[i] + offset;
        AddChain(moved, _edgeRadius);
    }
}
