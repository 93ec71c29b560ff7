using System;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;
using Gravewood.Tests.Players;

namespace Gravewood.Tests.Hazards;

/// <summary>Hazards next to the real player standing on a long floor (top at y = 0).</summary>
public abstract class HazardTestBase : PlayerTestBase
{
    protected const float Step = 0.02f; // a frame of exactly one physics step

    internal static PlayerScene PlayerAt(float x) => new PlayerScene(new Vector3(x, 0.05f, 0f)).Settle();

    protected static GameObject Marker(string name, float x, float y)
    {
        var m = new GameObject(name);
        m.transform.position = new Vector3(x, y, 0f);
        return m;
    }

    /// <summary>A still trigger box; a hazard component on it hears what enters.</summary>
    protected static GameObject TriggerBox(string name, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(centre, 0f);
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = size;
        return go;
    }

    /// <summary>Puts the player somewhere else at once and lets the physics see it.</summary>
    internal static void Teleport(PlayerScene s, float x, float y)
    {
        s.player.transform.position = new Vector3(x, y, 0f);
        s.body.velocity = Vector2.Zero;
        s.Frames(2);
    }

    protected static void Seconds(float seconds, float dt = 1f / 64f)
    {
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++) FrameLoop.Frame(dt);
    }
}
