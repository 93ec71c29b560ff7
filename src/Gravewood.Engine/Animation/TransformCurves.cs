/*
 * Stores key frames for position, rotation and scale in three separate lists and poses a Transform
 * from them. The chainable Position, Rotation and Scale methods append keys, which must arrive in
 * time order within each list, since Check refuses an earlier time. Apply then finds the keys
 * around the given time, through Sample or Find, and writes the blended values.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Gravewood.Engine.Animation;

/// <summary>
/// Key-framed local position (x, y), rotation about z (degrees) and scale (x, y) of one object: what
/// a UI pointer, a number pop-up or crumbling ground animates. Keys are absolute local values.
/// </summary>
public sealed class TransformCurves
{
    /// <summary>Child of the animator's object to move ("a/b"); empty: the object itself.</summary>
    public readonly string path;
    readonly List<(float time, float x, float y, bool stepped)> position = new();
    readonly List<(float time, float angle, bool stepped)> rotation = new();
    readonly List<(float time, float x, float y, bool stepped)> scale = new();

    public TransformCurves(string path = "") => this.path = path ?? "";

    public TransformCurves Position(float time, float x, float y, bool stepped = false)
    {
        // With no key yet, -1 stands in for the last time, so that a first key at 0 passes the
        // order check.
        Check(time, position.Count == 0 ? -1f : position[^1].time);
        position.Add((time, x, y, stepped));
        return this;
    }

    public TransformCurves Rotation(float time, float angle, bool stepped = false)
    {
        Check(time, rotation.Count == 0 ? -1f : rotation[^1].time);
        rotation.Add((time, angle, stepped));
        return this;
    }

    public TransformCurves Scale(float time, float x, float y, bool stepped = false)
    {
        Check(time, scale.Count == 0 ? -1f : scale[^1].time);
        scale.Add((time, x, y, stepped));
        return this;
    }

    /// <summary>The time of the last key.</summary>
    public float LastKey
    {
        // Each list is in time order, so its last key is its latest; without keys the result is 0.
        get
        {
            float t = 0f;
            if (position.Count > 0) t = Math.Max(t, position[^1].time);
            if (rotation.Count > 0) t = Math.Max(t, rotation[^1].time);
            if (scale.Count > 0) t = Math.Max(t, scale[^1].time);
            return t;
        }
    }

    static void Check(float time, float last)
    {
        // Written as a negated comparison so that NaN is refused too, since each comparison with
        // NaN is false.
        if (!(time >= 0f) || float.IsInfinity(time)) throw new ArgumentOutOfRangeException(nameof(time), time, "a key time must be 0 or more seconds");
        // Equal times pass and make a jump: with x 0 and then x 5 both at time 1, sampling at 1
        // gives 5.
        if (time < last) throw new ArgumentException($"keys must be in time order ({time} comes after {last})", nameof(time));
    }

    /// <summary>Poses <paramref name="target"/> at <paramref name="t"/> seconds; properties without keys are left alone.</summary>
    public void Apply(Transform target, float t)
    {
        if (position.Count > 0)
        {
            var (x, y) = Sample(position, t);
            var p = target.localPosition;
            // Only x and y are keyed; z keeps the value the target already has.
            target.localPosition = new Vector3(x, y, p.Z);
        }
        if (rotation.Count > 0)
        {
            int i = Find(rotation, t, out float f);
            float a = rotation[i].angle;
            // Find gives a fraction above 0 only if a next key exists, so i + 1 stays in range.
            // Angles blend as plain numbers, without taking the shorter way round: halfway from
            // 350 to 10 is 180. Key 370 instead of 10 to turn on through 360.
            if (f > 0f) a += (rotation[i + 1].angle - a) * f;
            var e = target.localEulerAngles;
            target.localEulerAngles = new Vector3(e.X, e.Y, a);
        }
        if (scale.Count > 0)
        {
            var (x, y) = Sample(scale, t);
            var s = target.localScale;
            target.localScale = new Vector3(x, y, s.Z);
        }
    }

    static (float, float) Sample(List<(float time, float x, float y, bool stepped)> keys, float t)
    {
        // Finds the last key at or before t, or the first key if t lies before them all. With
        // equal times the later key wins.
        int lo = 0;
        while (lo + 1 < keys.Count && keys[lo + 1].time <= t) lo++;
        var k = keys[lo];
        // The key's own value holds after the last key, through a stepped key's span, and before
        // the first key.
        if (lo + 1 >= keys.Count || k.stepped || t <= k.time) return (k.x, k.y);
        var n = keys[lo + 1];
        // With x 0 at time 1 and x 10 at time 3, t = 1.5 gives f = 0.25 and x = 2.5.
        float span = n.time - k.time, f = span <= 0f ? 1f : (t - k.time) / span;
        return (k.x + (n.x - k.x) * f, k.y + (n.y - k.y) * f);
    }

    /// <summary>
    /// Same search as Sample, but returns the key's index and how far t is towards the next key; a
    /// fraction of 0 means the key's angle is used unchanged.
    /// </summary>
    static int Find(List<(float time, float angle, bool stepped)> keys, float t, out float fraction)
    {
        int lo = 0;
        while (lo + 1 < keys.Count && keys[lo + 1].time <= t) lo++;
        var k = keys[lo];
        fraction = 0f;
        if (lo + 1 < keys.Count && !k.stepped && t > k.time)
        {
            float span = keys[lo + 1].time - k.time;
            fraction = span <= 0f ? 1f : (t - k.time) / span;
        }
        return lo;
    }
}
