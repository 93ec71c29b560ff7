/*
 * Joins two bodies with a fixed-length or rope joint, both driven by one stored length that is
 * either set by the caller or measured from the anchors in Create.
 */
using System;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Gravewood.Engine.Physics;

/// <summary>Keeps the anchors at <see cref="distance"/>; with <see cref="maxDistanceOnly"/> it is a rope that only stops them parting further.</summary>
public sealed class DistanceJoint2D : Joint2D
{
    float _distance = 1f;
    bool _maxDistanceOnly;
    public bool autoConfigureDistance = true;

    public float distance
    {
        get => _distance;
        set
        {
            // Zero and negative lengths become 0.005; a live joint takes the new length without a
            // rebuild.
            _distance = MathF.Max(0.005f, value);
            if (joint is DistanceJoint d) d.Length = _distance;
            else if (joint is RopeJoint r) r.MaxLength = _distance;
        }
    }

    public bool maxDistanceOnly
    {
        get => _maxDistanceOnly;
        set
        {
            if (_maxDistanceOnly == value) return;
            _maxDistanceOnly = value;
            // The two modes are different library joint classes, so changing a live joint's length
            // cannot switch them.
            Rebuild();
        }
    }

    internal override Joint Create(Body a, Body b, AVec localA, AVec localB)
    {
        // Anchors at (0,0) and (3,4) give 5, replacing any distance set earlier; clearing the flag
        // makes later calls keep the stored length.
        if (autoConfigureDistance)
        {
            var wa = a.GetWorldPoint(localA);
            var wb = b.GetWorldPoint(localB);
            _distance = MathF.Max(0.005f, (wa - wb).Length());
            autoConfigureDistance = false;
        }
        if (_maxDistanceOnly) return new RopeJoint(a, b, localA, localB, false) { MaxLength = _distance };
        return new DistanceJoint(a, b, localA, localB, false) { Length = _distance };
    }
}
