using System;
using System.Collections.Generic;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Gravewood.Engine.Physics;

/// <summary>
/// A 2D body. Gravity is applied here (the library has no per-body scale): g x gravityScale joins the
/// velocity before each step. A transform moved by code teleports the body before the step; the body
/// writes its position back after it. Angular values are in degrees, as on the transforms.
/// </summary>
public sealed class Rigidbody2D : Component
{
    RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    float _gravityScale = 1f;
    float _massOverride;
    float _drag;
    float _angularDrag = 0.05f;
    RigidbodyConstraints2D _constraints;
    bool _simulated = true;
    PhysicsMaterial2D? _sharedMaterial;
    Vector2 _velocity;
    float _angularVelocity;

    [NotCopied] internal Body? body;
    // the body last taken out of the world, put back when this one comes back (LibraryReuse)
    [NotCopied, KeptOnReuse] Body? spareBody;
    [NotCopied] internal readonly List<Collider2D> colliders = new(2); // room from the start, as a collider's shapes
    [NotCopied] internal int listIndex = -1;
    [NotCopied] internal bool leaving;
    [NotCopied] int seenVersion = -1;
    [NotCopied] int wroteVersion = -1;
    [NotCopied] internal Transform? tf;
    [NotCopied] int parentSeenVersion;
    [NotCopied] Vector2 prePosition;
    [NotCopied] float preAngle;
    [NotCopied] Vector3 preLocal;
    [NotCopied] internal Vector2 preVelocity;
    // the trigger pass: where the body was at the last pass, and the last pass that found it moving
    [NotCopied] internal bool triggerFresh = true;
    [NotCopied] internal int movedPass = -1;
    // on the physics step's list of bodies to visit; quietVisit: this step's visit began with nothing to do
    [NotCopied] internal bool listed;
    [NotCopied] internal bool quietVisit;
    // off the library's body list while nothing can touch it (see ParkedBodies), and the body's place in it
    [NotCopied] internal bool parked;
    [NotCopied] internal long made;
    [NotCopied] float passX, passY, passAngle;
    [NotCopied] bool moveQueued;
    [NotCopied] Vector2 moveTarget;
    [NotCopied] Vector2 velocityBeforeMove;
    [NotCopied] bool rotateQueued;
    [NotCopied] float rotateTarget;
    [NotCopied] Vector2 pendingForce;
    [NotCopied] Vector2 pendingImpulse;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (body == null) return;
            // the library ends the body's contacts, which wakes what touched it
            PhysicsWorld.ActivateNeighbours(body);
            PhysicsWorld.Activate(this);
            body.BodyType = ToLibrary(value);
        }
    }

    /// <summary>Kinematic bodies move only by their velocity and by code; switching keeps the velocity.</summary>
    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public float gravityScale { get => _gravityScale; set => _gravityScale = value; }

    public Vector2 velocity
    {
        get
        {
            if (body == null) return _velocity;
            var v = body.LinearVelocity;
            return new Vector2(v.X, v.Y);
        }
        set
        {
            _velocity = value;
            if (body != null) PhysicsWorld.Activate(this);
            if (body != null && _bodyType != RigidbodyType2D.Static)
            {
                if (value != Vector2.Zero) body.Awake = true;
                body.LinearVelocity = new AVec(value.X, value.Y);
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => body == null ? _angularVelocity : body.AngularVelocity * Mathf.Rad2Deg;
        set
        {
            _angularVelocity = value;
            if (body != null) PhysicsWorld.Activate(this);
            if (body != null && _bodyType != RigidbodyType2D.Static && !body.FixedRotation)
            {
                if (value != 0f) body.Awake = true;
                body.AngularVelocity = value * Mathf.Deg2Rad;
            }
        }
    }

    /// <summary>From the colliders' density and area unless set; setting it fixes it.</summary>
    public float mass
    {
        get => body != null ? body.Mass : _massOverride > 0f ? _massOverride : 1f;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"mass of '{name}' must be positive, not {value}");
            _massOverride = value;
            if (body != null) PhysicsWorld.Activate(this);
            ApplyMass();
        }
    }

    /// <summary>Turns automatic mass back on (from density).</summary>
    public bool useAutoMass
    {
        get => _massOverride <= 0f;
        set
        {
            if (body != null) PhysicsWorld.Activate(this);
            if (value) { _massOverride = 0f; body?.ResetMassData(); }
            else if (_massOverride <= 0f) { _massOverride = mass; ApplyMass(); }
        }
    }

    public float drag
    {
        get => _drag;
        set { _drag = value; if (body != null) { body.LinearDamping = value; PhysicsWorld.Activate(this); } }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = value; if (body != null) { body.AngularDamping = value; PhysicsWorld.Activate(this); } }
    }

    public RigidbodyConstraints2D constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (body != null) { ApplyConstraints(); PhysicsWorld.Activate(this); }
        }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => constraints = value ? _constraints | RigidbodyConstraints2D.FreezeRotation : _constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>Off takes the body and its colliders out of the simulation (contacts end with exits).</summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (body == null) return;
            // switching off ends the contacts (waking what touched it); on or off, the trigger pass looks again
            PhysicsWorld.ActivateNeighbours(body);
            triggerFresh = true;
            PhysicsWorld.Activate(this);
            body.Enabled = value;
        }
    }

    public PhysicsMaterial2D? sharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            for (int i = 0; i < colliders.Count; i++) colliders[i].ApplyMaterial();
        }
    }

    public Vector2 position
    {
        get
        {
            if (body == null) { var p = transform.position; return new Vector2(p.X, p.Y); }
            var b = body.Position;
            return new Vector2(b.X, b.Y);
        }
        set
        {
            var t = transform;
            var p = t.position;
            t.position = new Vector3(value.X, value.Y, p.Z);
            if (body != null)
            {
                body.Position = new AVec(value.X, value.Y);
                seenVersion = t.version;
                PhysicsWorld.Activate(this);
            }
        }
    }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float rotation
    {
        get
        {
            if (body != null) return body.Rotation * Mathf.Rad2Deg;
            Affine2.FrameOf(transform, out _, out float a);
            return a * Mathf.Rad2Deg;
        }
        set
        {
            float now = rotation;
            var t = transform;
            t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (value - now) * Mathf.Deg2Rad) * t.rotation;
        }
    }

    public Vector2 worldCenterOfMass
    {
        get
        {
            if (body == null) return position;
            var c = body.WorldCenter;
            return new Vector2(c.X, c.Y);
        }
    }

    public bool IsAwake() => body != null && body.Awake;
    public bool IsSleeping() => body != null && !body.Awake;
    public void WakeUp() { if (body != null) { body.Awake = true; PhysicsWorld.Activate(this); } }
    public void Sleep() { if (body != null) { body.Awake = false; PhysicsWorld.Activate(this); } }

    /// <summary>
    /// Force: pushes over the next physics step (impulse = force x 0.02 s). Impulse: changes the
    /// momentum at once.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (body != null) PhysicsWorld.Activate(this);
        if (mode == ForceMode2D.Force) pendingForce += force;
        else if (body != null)
        {
            body.ApplyLinearImpulse(new AVec(force.X, force.Y));
            _velocity = velocity;
        }
        else pendingImpulse += force;
    }

    public void AddRelativeForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        float a = rotation * Mathf.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        AddForce(new Vector2(c * force.X - s * force.Y, s * force.X + c * force.Y), mode);
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null || _bodyType != RigidbodyType2D.Dynamic) return;
        PhysicsWorld.Activate(this);
        if (mode == ForceMode2D.Force) body.ApplyTorque(torque);
        else body.ApplyAngularImpulse(torque);
    }

    /// <summary>Moves the body to <paramref name="target"/> during the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 target)
    {
        moveQueued = true;
        moveTarget = target;
        if (body != null) PhysicsWorld.Activate(this);
    }

    /// <summary>Turns the body to <paramref name="angle"/> degrees during the next step.</summary>
    public void MoveRotation(float angle)
    {
        rotateQueued = true;
        rotateTarget = angle;
        if (body != null) PhysicsWorld.Activate(this);
    }

    protected internal override void OnEnable() => PhysicsWorld.AddBody(this);
    protected internal override void OnDisable() => PhysicsWorld.RemoveBody(this);

    // a copy's body is made with it, so its first switch-on in play allocates nothing
    protected internal override void OnCloned()
    {
        spareBody ??= new Body();
    }

    internal void CreateBody()
    {
        tf = transform;
        Affine2.FrameOf(transform, out var p, out float a);
        var b = LibraryReuse.TakeBody(ref spareBody, new AVec(p.X, p.Y), a, ToLibrary(_bodyType));
        b.Tag = this;
        ParkedBodies.Number(this);
        b.LinearDamping = _drag;
        b.AngularDamping = _angularDrag;
        b.Enabled = _simulated;
        body = b;
        triggerFresh = true;
        ApplyConstraints();
        if (_bodyType != RigidbodyType2D.Static)
        {
            b.LinearVelocity = new AVec(_velocity.X, _velocity.Y);
            b.AngularVelocity = _angularVelocity * Mathf.Deg2Rad;
        }
        seenVersion = transform.version;
        PhysicsWorld.Activate(this);
    }

    internal void DestroyBody()
    {
        if (body == null) return;
        _velocity = velocity;
        _angularVelocity = angularVelocity;
        // removing the body ends its contacts and joints, which wakes what touched it
        PhysicsWorld.ActivateNeighbours(body);
        ParkedBodies.Forget(this);
        PhysicsWorld.world.Remove(body);
        spareBody = body;
        body = null;
        moveQueued = rotateQueued = false;
        pendingForce = pendingImpulse = Vector2.Zero;
    }

    internal void OnShapesChanged()
    {
        if (body == null) return;
        PhysicsWorld.Activate(this);
        body.ResetMassData();
        ApplyMass();
    }

    void ApplyMass()
    {
        if (body == null || _massOverride <= 0f || _bodyType != RigidbodyType2D.Dynamic) return;
        // keep the shape of the inertia, scaled to the new mass
        float old = body.Mass;
        float inertia = body.Inertia;
        body.Mass = _massOverride;
        if (old > 0f && inertia > 0f && !body.FixedRotation) body.Inertia = inertia * (_massOverride / old);
    }

    void ApplyConstraints()
    {
        body!.FixedRotation = (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        if (!body.FixedRotation) ApplyMass();
    }

    static BodyType ToLibrary(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    // The transform changed (moved by code, or by a parent): the next step looks at this body.
    internal override void OnTransformChanged()
    {
        if (body != null) PhysicsWorld.Activate(this);
    }

    /// <summary>
    /// True when a step would do nothing to this body: not moved by code, nothing queued, and asleep,
    /// switched off or static. A body found quiet at the start and the end of a step's visit leaves the list.
    /// </summary>
    internal bool IsQuiet()
    {
        var b = body!;
        if (moveQueued || rotateQueued || pendingForce != Vector2.Zero || pendingImpulse != Vector2.Zero) return false;
        if (tf!.version != seenVersion) return false;
        return !(b.Enabled && b.Awake && _bodyType != RigidbodyType2D.Static);
    }

    internal void BeforeStep(float dt, Vector2 gravity)
    {
        var b = body!;
        var t = transform;
        quietVisit = IsQuiet();
        if (t.version != seenVersion)
        {
            Affine2.FrameOf(t, out var p, out float a);
            b.SetTransform(new AVec(p.X, p.Y), a);
            seenVersion = t.version;
            // a body put somewhere by code must find its new contacts: a sleeping one would not
            if (_bodyType != RigidbodyType2D.Static) b.Awake = true;
        }
        if (!b.Enabled || _bodyType == RigidbodyType2D.Static)
        {
            preVelocity = Vector2.Zero;
            RecordPre(b, t);
            return;
        }
        // the library still turns a fixed-rotation body by a spin it already had
        if (b.FixedRotation && b.AngularVelocity != 0f) b.AngularVelocity = 0f;
        var v = b.LinearVelocity;
        if (_bodyType == RigidbodyType2D.Dynamic)
        {
            if (pendingImpulse != Vector2.Zero)
            {
                b.ApplyLinearImpulse(new AVec(pendingImpulse.X, pendingImpulse.Y));
                pendingImpulse = Vector2.Zero;
                v = b.LinearVelocity;
            }
            if (pendingForce != Vector2.Zero)
            {
                b.ApplyForce(new AVec(pendingForce.X, pendingForce.Y));
                pendingForce = Vector2.Zero;
            }
            if (b.Awake && _gravityScale != 0f)
            {
                v.X += gravity.X * _gravityScale * dt;
                v.Y += gravity.Y * _gravityScale * dt;
            }
        }
        if (moveQueued)
        {
            var pos = b.Position;
            velocityBeforeMove = new Vector2(v.X, v.Y);
            v = new AVec((moveTarget.X - pos.X) / dt, (moveTarget.Y - pos.Y) / dt);
            b.Awake = true;
        }
        if (rotateQueued)
        {
            float delta = Mathf.DeltaAngle(b.Rotation * Mathf.Rad2Deg, rotateTarget) * Mathf.Deg2Rad;
            b.AngularVelocity = delta / dt;
            b.Awake = true;
        }
        if ((_constraints & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0f;
        if ((_constraints & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0f;
        if (v != b.LinearVelocity) b.LinearVelocity = v;
        preVelocity = new Vector2(v.X, v.Y);
        RecordPre(b, t);
    }

    void RecordPre(Body b, Transform t)
    {
        var p = b.Position;
        prePosition = new Vector2(p.X, p.Y);
        preAngle = b.Rotation;
        var parent = t.parent;
        if (parent != null)
        {
            preLocal = t.localPosition;
            parentSeenVersion = parent.version;
        }
    }

    internal void AfterStep()
    {
        var b = body!;
        var t = transform;
        var p = b.Position;
        float angle = b.Rotation;
        bool fix = false;
        if (moveQueued)
        {
            moveQueued = false;
            b.LinearVelocity = new AVec(velocityBeforeMove.X, velocityBeforeMove.Y);
            if (_bodyType == RigidbodyType2D.Kinematic) { p = new AVec(moveTarget.X, moveTarget.Y); fix = true; }
        }
        if (rotateQueued)
        {
            rotateQueued = false;
            b.AngularVelocity = 0f;
            if (_bodyType == RigidbodyType2D.Kinematic) { angle = rotateTarget * Mathf.Deg2Rad; fix = true; }
        }
        if ((_constraints & RigidbodyConstraints2D.FreezePositionX) != 0 && p.X != prePosition.X) { p.X = prePosition.X; fix = true; }
        if ((_constraints & RigidbodyConstraints2D.FreezePositionY) != 0 && p.Y != prePosition.Y) { p.Y = prePosition.Y; fix = true; }
        var parent = t.parent;
        if (parent != null && parent.version != parentSeenVersion)
        {
            // the parent's body moved it this step: ride along on top of our own motion
            var carried = parent.TransformPoint(preLocal);
            p = new AVec(carried.X + (p.X - prePosition.X), carried.Y + (p.Y - prePosition.Y));
            fix = true;
        }
        if (fix) b.SetTransform(p, angle);
        if ((_constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var v = b.LinearVelocity;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0f;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0f;
            b.LinearVelocity = v;
        }
        if (p.X != prePosition.X || p.Y != prePosition.Y || angle != preAngle)
        {
            var old = t.position;
            t.position = new Vector3(p.X, p.Y, old.Z);
            if (angle != preAngle) t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - preAngle) * t.rotation;
        }
        seenVersion = t.version;
        wroteVersion = t.version;
    }

    /// <summary>
    /// True when the body sits where the last trigger pass saw it, with the same shapes: its trigger
    /// pairs cannot have changed. A body that appeared, was switched on or had a shape changed is moving once.
    /// Only bodies on the step's list are asked; the others have not moved since they were last asked.
    /// </summary>
    internal bool CheckStill(int pass)
    {
        var b = body!;
        if (!b.Enabled) { triggerFresh = true; movedPass = pass; return false; }
        var p = b.Position;
        float a = b.Rotation;
        bool still = !triggerFresh && p.X == passX && p.Y == passY && a == passAngle;
        passX = p.X;
        passY = p.Y;
        passAngle = a;
        triggerFresh = false;
        if (!still) movedPass = pass;
        return still;
    }

    /// <summary>True when the last trigger pass found the body in the world and where it was the pass before.</summary>
    internal bool StillAt(int pass) => body != null && body.Enabled && movedPass != pass;

    /// <summary>True when <paramref name="version"/> is the one this body's own write-back left.</summary>
    internal bool WroteBack(int version) => version == wroteVersion;
}
