using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Gravewood.Engine.Physics;

public struct JointMotor2D
{
    /// <summary>Degrees per second.</summary>
    public float motorSpeed;
    public float maxMotorTorque;
}

public struct JointAngleLimits2D
{
    /// <summary>Degrees.</summary>
    public float min;
    public float max;
}

/// <summary>A pin: both bodies share the anchor point and turn freely about it (a mace on its chain).</summary>
public sealed class HingeJoint2D : Joint2D
{
    bool _useMotor;
    JointMotor2D _motor = new() { maxMotorTorque = 10000f };
    bool _useLimits;
    JointAngleLimits2D _limits;

    public bool useMotor { get => _useMotor; set { _useMotor = value; Apply(); } }
    public JointMotor2D motor { get => _motor; set { _motor = value; Apply(); } }
    public bool useLimits { get => _useLimits; set { _useLimits = value; Apply(); } }
    public JointAngleLimits2D limits { get => _limits; set { _limits = value; Apply(); } }

    /// <summary>Degrees the body turned against the connected one since the joint was made.</summary>
    public float jointAngle => joint is RevoluteJoint r ? -r.JointAngle * Mathf.Rad2Deg : 0f;
    public float jointSpeed => joint is RevoluteJoint r ? -r.JointSpeed * Mathf.Rad2Deg : 0f;

    internal override Joint Create(Body a, Body b, AVec localA, AVec localB)
    {
        // the library measures the angle of its body B against A: connect (connected, own) so it reads as ours
        var j = new RevoluteJoint(b, a, localB, localA, false);
        Configure(j);
        return j;
    }

    void Apply()
    {
        if (joint is RevoluteJoint r) Configure(r);
    }

    void Configure(RevoluteJoint j)
    {
        j.MotorEnabled = _useMotor;
        j.MotorSpeed = _motor.motorSpeed * Mathf.Deg2Rad;
        j.MaxMotorTorque = _motor.maxMotorTorque;
        j.LimitEnabled = _useLimits;
        if (_useLimits) j.SetLimits(_limits.min * Mathf.Deg2Rad, _limits.max * Mathf.Deg2Rad);
    }
}
