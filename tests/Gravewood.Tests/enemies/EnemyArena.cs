/*
 * Base for tests that set enemies against a real player. Playing builds the scene and puts the
 * level in play; Ranged, Boss and Patrol then place an enemy from its template and return its
 * controller, which sits somewhere below the placed object. The remaining helpers find live
 * bullets, make something for an enemy to touch, and advance the scene by seconds.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Tests.Players;

namespace Gravewood.Tests.Enemies;

/// <summary>The real player on the player's test floor, in play, with helpers to place the enemies.</summary>
public abstract class EnemyArena : PlayerTestBase
{
    internal static PlayerScene Playing()
    {
        // The player starts slightly above the floor and settles before the level is set to
        // playing, so tests begin with it at rest.
        var s = new PlayerScene(new Vector3(0f, 0.05f, 0f)).Settle();
        s.manager.gameState = SceneManger.GameStates.playing;
        return s;
    }

    /// <summary>
    /// The entrance is passed for the left marker as well, so the patrol and the guarded area begin
    /// at the same x.
    /// </summary>
    internal static RangedEnemyController Ranged(float x, int bullet = 1, float entrance = -10f, float pointB = 15f, bool dormant = false)
    {
        var e = EnemyTemplates.Place(EnemyTemplates.Ranged(bullet), new Vector3(x, 0f, 0f), entrance, pointB, entrance)
            .GetComponentInChildren<RangedEnemyController>()!;
        e.canFire = dormant;
        return e;
    }

    /// <summary>
    /// float.NaN goes where the other helpers pass a left marker; a test shapes the boss's area
    /// with entrance and pointB alone.
    /// </summary>
    internal static BossEnemyController Boss(float x, float entrance = -10f, float pointB = 18f)
        => EnemyTemplates.Place(EnemyTemplates.Boss(), new Vector3(x, 0f, 0f), float.NaN, pointB, entrance)
            .GetComponentInChildren<BossEnemyController>()!;

    internal static Enemy Patrol(float x, float a, float b)
        => EnemyTemplates.Place(EnemyTemplates.Patrol(), new Vector3(x, 0f, 0f), a, b)
            .GetComponentInChildren<Enemy>()!;

    internal static List<EnemyBulletController> LiveEnemyBullets()
    {
        var found = new List<EnemyBulletController>();
        // Looks at root objects only, so a bullet parented to something else is not found.
        foreach (var root in SceneLoader.activeScene!.GetRootGameObjects())
            if (!root.IsDestroyed && root.GetComponent<EnemyBulletController>() is { } b) found.Add(b);
        return found;
    }

    /// <summary>A trigger with <paramref name="tag"/> that the frame's physics step lets touch whatever stands at <paramref name="at"/>.</summary>
    internal static GameObject Toucher(string tag, Vector3 at, float radius = 0.3f)
    {
        var go = new GameObject("Toucher_" + tag) { tag = tag };
        go.transform.position = at;
        // Kinematic, so gravity does not move it from the place given, and the trigger collider
        // touches without pushing.
        go.AddComponent<Engine.Physics.Rigidbody2D>().bodyType = Engine.Physics.RigidbodyType2D.Kinematic;
        var c = go.AddComponent<Engine.Physics.CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = true;
        return go;
    }

    /// <summary>
    /// Rounds to the nearest whole number of the scene's own frames, so very short times may run
    /// none.
    /// </summary>
    internal static void Seconds(PlayerScene s, float seconds) => s.Frames((int)MathF.Round(seconds / s.Dt));
}
