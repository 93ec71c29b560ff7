/*
 * Builds a small zombie scene in code for the test classes that derive from it. The constructor
 * clears global engine state, then makes floor, level and player; xUnit creates a new instance per
 * test, so each starts from this same setup. A test calls Spawn for a zombie, moves the player
 * with PutPlayer, advances time with Frames or Seconds and reads the result. Dispose clears the
 * global state again.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;
using Gravewood.Engine.Storage;

namespace Gravewood.Tests.Enemies;

/// <summary>
/// A flat floor, a level manager in play, a player stand-in (the tags the zombies look for, a body,
/// health) and zombies from the real templates. The clock runs at the headless 1/64 s.
/// </summary>
public abstract class ZombieScene : IDisposable
{
    protected const float Dt = 1f / 64f;

    protected readonly SceneManger level;
    protected readonly GameObject player;
    protected readonly Player playerScript;
    protected readonly PlayerHealthController health;
    protected readonly GameObject attackReceiver;
    protected readonly GameObject torso;

    protected ZombieScene()
    {
        // Comes before any object below is made, so the scene is built on a reset loop.
        FrameLoop.ResetAll();
        Preferences.UseInMemory();
        Constants.isGameOver = false;

        var ground = new GameObject("Ground") { tag = Constants.GROUND_TAG, layer = Layers.Ground };
        // The box is one unit high and centred at -0.5, so its top lies at y 0, the height at
        // which Spawn places zombies.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        ground.AddComponent<BoxCollider2D>().size = new Vector2(400f, 1f);

        var manager = new GameObject("SceneManager") { tag = Constants.SCENE_MANAGER_TAG };
        level = manager.AddComponent<SceneManger>();
        level.enabled = false; // only its state and counters take part here
        level.gameState = SceneManger.GameStates.playing;

        player = new GameObject("Player") { tag = Constants.PLAYER_TAG, layer = Layers.Player };
        var body = player.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        playerScript = player.AddComponent<Player>();
        playerScript.enabled = false; // a stand-in: it holds a combat state and stands where a test puts it
        playerScript.body = body;
        health = player.AddComponent<PlayerHealthController>();
        // Measured from the player's feet, this zone spans y 0 to 1.8 and the torso below spans
        // 0.8 to 1.6, so the two overlap.
        attackReceiver = Zone("AttackReceiver", Constants.PLAYER_BIG_BOSS_ATTACK_COLLIDER, new Vector2(0.8f, 1.8f), new Vector2(0f, 0.9f));
        torso = Zone("Torso", Constants.PLAYER_TORSO_TAG, new Vector2(0.6f, 0.8f), new Vector2(0f, 1.2f));
        // Parks the player far from the default zombie area of -5 to 5, yet on the floor, which
        // reaches x 200. A test brings him in when it wants a fight.
        PutPlayer(100f);
    }

    public void Dispose()
    {
        // The flag is static, so a test that ended the game would otherwise pass it on to the
        // next.
        Constants.isGameOver = false;
        FrameLoop.ResetAll();
    }

    GameObject Zone(string name, string tag, Vector2 size, Vector2 at)
    {
        var go = new GameObject(name) { tag = tag, layer = Layers.Player };
        // The zone is parented first and then placed in local coordinates, so it travels with the
        // player whenever PutPlayer moves him.
        go.transform.SetParent(player.transform, false);
        go.transform.localPosition = new Vector3(at, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = true;
        return go;
    }

    protected void PutPlayer(float x, float y = 0f) => player.transform.position = new Vector3(x, y, 0f);

    /// <summary>
    /// By default the entrance equals pointA. A test that moves the zombie has to move all the
    /// markers with it, because they are given in the same coordinates as x and not relative to it.
    /// </summary>
    protected static EnemyController Spawn(string kind, float x = 0f, float pointA = -5f, float pointB = 5f, float entrance = -5f)
    {
        var zombie = ZombieTemplates.Place(ZombieTemplates.Zombie(kind), new Vector3(x, 0f, 0f), pointA, pointB, entrance);
        return zombie.GetComponentInChildren<EnemyController>()!;
    }

    protected static void Frames(int n, float dt = Dt)
    {
        // Steps the loop synchronously, so everything the frames cause has happened when this
        // returns.
        for (int i = 0; i < n; i++) FrameLoop.Frame(dt);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    protected static void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>
    /// Looks at root objects of the active scene and not at children. Destroyed ones are skipped,
    /// but the active flag is not checked.
    /// </summary>
    protected static List<GameObject> Live(string namePrefix)
    {
        var found = new List<GameObject>();
        foreach (var root in SceneLoader.activeScene!.GetRootGameObjects())
            if (!root.IsDestroyed && root.name.StartsWith(namePrefix, StringComparison.Ordinal)) found.Add(root);
        return found;
    }

    /// <summary>
    /// Public and static because xUnit's MemberData requires it; adding a kind here extends each
    /// theory that uses the list.
    /// </summary>
    public static readonly TheoryData<string> Kinds = new()
    {
        Constants.ENEMY_UNARMED_1_NAME, Constants.ENEMY_CRAWLING_NAME, Constants.ENEMY_DEFENSIVE_NAME, Constants.ENEMY_WITH_MELEE,
    };
}
