using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Gravewood.Engine.Physics;

/// <summary>
/// Base of the joints. The joint ties the body on its object to <see cref="connectedBody"/>, or to a fixed
/// point in the world when that is null. Anchors are in each body's local space (the world anchor is in
/// world space). It is rebuilt whenever either body is remade (a pooled object coming back).
/// </summary>
public abstract class Joint2D : Behaviour
{
    public Rigidbody2D? connectedBody;
    public Vector2 anchor;
    public Vector2 connectedAnchor;
    public bool autoConfigureConnectedAnchor = true;
    public bool enableCollision;

    [NotCopied] internal Joint? joint;
    [NotCopied] Body? builtA, builtB;
    [NotCopied] Vector2 builtAnchor, builtConnectedAnchor;
    [NotCopied] Rigidbody2D? own;

    public Rigidbody2D? attachedRigidbody => own ??= GetComponent<Rigidbody2D>();

    // made at the next step, so settings given right after AddComponent count
    protected internal override void OnEnable() => PhysicsWorld.AddJoint(this);

    protected internal override void OnDisable()
    {
        PhysicsWorld.RemoveJoint(this);
        Drop();
    }

    /// <summary>Makes the joint when both ends exist, remakes it when an end's body was replaced.</summary>
    internal void Refresh()
    {
        var rb = attachedRigidbody;
        var a = rb?.body;
        var b = connectedBody != null ? connectedBody.body : PhysicsWorld.Ground;
        if (a == null || b == null) { Drop(); return; }
        if (joint != null && builtA == a && builtB == b && joint.World != null
            && builtAnchor == anchor && (autoConfigureConnectedAnchor || builtConnectedAnchor == connectedAnchor)) return;
        Drop();
        var worldAnchor = a.GetWorldPoint(new AVec(anchor.X, anchor.Y));
        if (autoConfigureConnectedAnchor)
        {
            var local = b.GetLocalPoint(worldAnchor);
            connectedAnchor = new Vector2(local.X, local.Y);
        }
        joint = Create(a, b, new AVec(anchor.X, anchor.Y), new AVec(connectedAnchor.X, connectedAnchor.Y));
        joint.CollideConnected = enableCollision;
        PhysicsWorld.world.Add(joint);
        builtA = a;
        builtB = b;
        builtAnchor = anchor;
        builtConnectedAnchor = connectedAnchor;
    }

    void Drop()
    {
        if (joint != null && joint.World != null)
        {
            // the library wakes both bodies of a joint it drops
            PhysicsWorld.Activate(attachedRigidbody);
            PhysicsWorld.Activate(connectedBody);
            PhysicsWorld.world.Remove(joint);
        }
        joint = null;
        builtA = builtB = null;
    }

    /// <summary>Rebuilds the joint with the current settings.</summary>
    protected void Rebuild()
    {
        Drop();
        if (isActiveAndEnabled) Refresh();
    }

    internal abstract Joint Create(Body a, Body b, AVec localA, AVec localB);
}
