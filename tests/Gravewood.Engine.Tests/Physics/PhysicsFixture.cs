/*
 * Shared base for the physics tests: it builds boxes, advances time and records contact messages.
 * Box gives each object a ContactLog, the engine calls its handlers during Steps, and tests read
 * the lines through Log. The list is static, so messages from different objects stay in the order
 * they were sent.
 */
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine.Physics;

namespace Gravewood.Engine.Tests.Physics;

/// <summary>Writes every contact message it hears as "object.Message(other)".</summary>
sealed class ContactLog : Behaviour
{
    public static readonly List<string> log = new();
    /// <summary>
    /// Called after the line is logged, so the message is on record even if the hook throws or
    /// destroys something.
    /// </summary>
    public System.Action<Collider2D>? onTriggerEnter;
    public System.Action<Collision2D>? onCollision;
    public Vector2 lastNormal;
    public Vector2 lastRelativeVelocity;
    public int lastContactCount;

    protected internal override void OnTriggerEnter2D(Collider2D other) { log.Add($"{name}.TriggerEnter({other.name})"); onTriggerEnter?.Invoke(other); }
    protected internal override void OnTriggerStay2D(Collider2D other) => log.Add($"{name}.TriggerStay({other.name})");
    protected internal override void OnTriggerExit2D(Collider2D other) => log.Add($"{name}.TriggerExit({other.name})");
    protected internal override void OnCollisionEnter2D(Collision2D c)
    {
        log.Add($"{name}.CollisionEnter({c.gameObject.name})");
        lastContactCount = c.contactCount;
        // With no contact points the normal keeps its earlier value, so check lastContactCount
        // before relying on it.
        if (c.contactCount > 0) lastNormal = c.GetContact(0).normal;
        lastRelativeVelocity = c.relativeVelocity;
        onCollision?.Invoke(c);
    }
    /// <summary>
    /// The hook runs for Stay too, so it must cope with repeated calls for one pair.
    /// </summary>
    protected internal override void OnCollisionStay2D(Collision2D c) { log.Add($"{name}.CollisionStay({c.gameObject.name})"); onCollision?.Invoke(c); }
    protected internal override void OnCollisionExit2D(Collision2D c) => log.Add($"{name}.CollisionExit({c.gameObject.name})");
}

public abstract class PhysicsTest : EngineTest
{
    protected const float Step = 0.02f;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each starts with an empty list.
    /// </summary>
    protected PhysicsTest() => ContactLog.log.Clear();

    protected static List<string> Log => ContactLog.log;

    /// <summary>Runs n frames of exactly one physics step each.</summary>
    protected static void Steps(int n) => Frames(n, Step);

    /// <summary>
    /// A null body leaves out the Rigidbody2D altogether, which is not the same as a Static one.
    /// Body type and layer are set before the collider is added.
    /// </summary>
    protected static GameObject Box(string name, Vector2 at, Vector2 size, RigidbodyType2D? body = null, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(at, 0f);
        if (body is { } t)
        {
            var rb = go.AddComponent<Rigidbody2D>();
            rb.bodyType = t;
        }
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        go.AddComponent<ContactLog>();
        return go;
    }

    protected static Vector2 Pos(GameObject go) => new(go.transform.position.X, go.transform.position.Y);
}
