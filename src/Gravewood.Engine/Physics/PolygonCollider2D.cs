using System;
using System.Numerics;

namespace Gravewood.Engine.Physics;

/// <summary>A closed outline (concave allowed). Assign a new array to change it: edits inside the array go unseen.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    Vector2[] _points =
    {
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    };

    public Vector2[] points
    {
        get => _points;
        set { _points = value ?? Array.Empty<Vector2>(); MarkShapeDirty(); }
    }

    public int GetTotalPointCount() => _points.Length;

    internal override void BuildShapes()
    {
        if (offset == Vector2.Zero) { AddPolygon(_points); return; }
        var moved = new Vector2[_points.Length];
        for (int i = 0; i < moved.Length; i++) moved[i] = _points[i] + offset;
        AddPolygon(moved);
    }
}
