using System;
using System.Numerics;

namespace Gravewood.Engine.Animation;

/// <summary>
/// A bone of a live skeleton. Its local pose (x, y, rotation in degrees, scale) is written by the
/// animation each frame and may be set by code afterwards; a set value holds until the next pose is
/// applied. World values are in skeleton space and follow any change at once.
/// </summary>
public sealed class Bone
{
    public readonly BoneData data;
    public readonly Skeleton skeleton;
    public readonly Bone? parent;

    float _x, _y, _rotation, _scaleX, _scaleY;
    internal float a, b, c, d, wx, wy; // world frame: [a b; c d], origin (wx, wy)

    internal Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        this.data = data;
        this.skeleton = skeleton;
        this.parent = parent;
        SetToSetupPose();
    }

    public string name => data.name;
    public float x { get => _x; set { _x = value; skeleton.worldDirty = true; } }
    public float y { get => _y; set { _y = value; skeleton.worldDirty = true; } }
    /// <summary>Local rotation in degrees, counter-clockwise, relative to the parent bone.</summary>
    public float rotation { get => _rotation; set { _rotation = value; skeleton.worldDirty = true; } }
    public float scaleX { get => _scaleX; set { _scaleX = value; skeleton.worldDirty = true; } }
    public float scaleY { get => _scaleY; set { _scaleY = value; skeleton.worldDirty = true; } }

    public float worldX { get { skeleton.EnsureWorld(); return wx; } }
    public float worldY { get { skeleton.EnsureWorld(); return wy; } }
    /// <summary>Rotation of the bone's x axis in skeleton space, degrees.</summary>
    public float worldRotation { get { skeleton.EnsureWorld(); return MathF.Atan2(c, a) * Mathf.Rad2Deg; } }
    public float worldScaleX { get { skeleton.EnsureWorld(); return MathF.Sqrt(a * a + c * c); } }
    public float worldScaleY { get { skeleton.EnsureWorld(); return MathF.Sqrt(b * b + d * d); } }

    /// <summary>A point in skeleton space expressed in this bone's frame.</summary>
    public Vector2 WorldToLocal(float worldPointX, float worldPointY)
    {
        skeleton.EnsureWorld();
        float det = a * d - b * c;
        if (det == 0f) return Vector2.Zero;
        float px = worldPointX - wx, py = worldPointY - wy;
        return new Vector2((px * d - py * b) / det, (py * a - px * c) / det);
    }

    /// <summary>A point in this bone's frame expressed in skeleton space.</summary>
    public Vector2 LocalToWorld(float localX, float localY)
    {
        skeleton.EnsureWorld();
        return new Vector2(localX * a + localY * b + wx, localX * c + localY * d + wy);
    }

    /// <summary>The local rotation that gives this bone <paramref name="worldDegrees"/> in skeleton space.</summary>
    public float WorldToLocalRotation(float worldDegrees)
    {
        skeleton.EnsureWorld();
        float w = worldDegrees * Mathf.Deg2Rad;
        float dx = MathF.Cos(w), dy = MathF.Sin(w);
        float pa, pb, pc, pd;
        if (parent == null) { pa = skeleton.ScaleX; pb = 0f; pc = 0f; pd = skeleton.ScaleY; }
        else { pa = parent.a; pb = parent.b; pc = parent.c; pd = parent.d; }
        float det = pa * pd - pb * pc;
        if (det == 0f) return _rotation;
        float lx = (dx * pd - dy * pb) / det, ly = (dy * pa - dx * pc) / det;
        return MathF.Atan2(ly, lx) * Mathf.Rad2Deg;
    }

    public void SetToSetupPose()
    {
        _x = data.x; _y = data.y; _rotation = data.rotation; _scaleX = data.scaleX; _scaleY = data.scaleY;
        skeleton.worldDirty = true;
    }

    internal void SetRotationBlended(float target, float alpha)
    {
        _rotation = alpha >= 1f ? target : _rotation + Mathf.DeltaAngle(_rotation, target) * alpha;
    }

    internal void SetPositionBlended(float tx, float ty, float alpha)
    {
        if (alpha >= 1f) { _x = tx; _y = ty; return; }
        _x += (tx - _x) * alpha;
        _y += (ty - _y) * alpha;
    }

    internal void SetScaleBlended(float sx, float sy, float alpha)
    {
        if (alpha >= 1f) { _scaleX = sx; _scaleY = sy; return; }
        _scaleX += (sx - _scaleX) * alpha;
        _scaleY += (sy - _scaleY) * alpha;
    }

    internal void CopyLocal(out float px, out float py, out float pr, out float psx, out float psy)
    {
        px = _x; py = _y; pr = _rotation; psx = _scaleX; psy = _scaleY;
    }

    internal void UpdateWorld()
    {
        float r = _rotation * Mathf.Deg2Rad;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        float la = cos * _scaleX, lb = -sin * _scaleY, lc = sin * _scaleX, ld = cos * _scaleY;
        if (parent == null)
        {
            float sx = skeleton.ScaleX, sy = skeleton.ScaleY;
            a = la * sx; b = lb * sx; c = lc * sy; d = ld * sy;
            wx = _x * sx + skeleton.x;
            wy = _y * sy + skeleton.y;
            return;
        }
        float pa = parent.a, pb = parent.b, pc = parent.c, pd = parent.d;
        a = pa * la + pb * lc; b = pa * lb + pb * ld;
        c = pc * la + pd * lc; d = pc * lb + pd * ld;
        wx = pa * _x + pb * _y + parent.wx;
        wy = pc * _x + pd * _y + parent.wy;
    }

    public override string ToString() => data.name;
}
