/*
 * Builds the scene the coin tests share and offers helpers that add a player, ground, a camera or
 * a coin to it. xUnit makes a new instance for each test, so the constructor gives every test a
 * reset engine, preferences held in memory, a level manager and a pool, and Dispose clears what is
 * static. Time moves only when a test calls Frames or Seconds, so objects are placed first and
 * stepped afterwards.
 */
using System;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;
using Gravewood.Engine.Storage;

namespace Gravewood.Tests.Level;

/// <summary>
/// A fresh engine with what coins talk to: a level manager tagged "SceneManager", the object pool with
/// the coin pools, and helpers for a player body, ground and the game camera.
/// </summary>
public abstract class CoinScene : IDisposable
{
    /// <summary>
    /// 1/64 is exact in binary, so sums of frame times carry no rounding error.
    /// </summary>
    protected const float Dt = 1f / 64f;

    protected readonly SceneManger sceneManger;
    protected readonly ObjectPooler pooler;

    protected CoinScene()
    {
        // The reset comes before any object is made, because it would sweep away whatever was
        // already in the scene.
        FrameLoop.ResetAll();
        Preferences.UseInMemory();
        Constants.isGameOver = false;

        var manager = new GameObject("SceneManager") { tag = Constants.SCENE_MANAGER_TAG };
        sceneManger = manager.AddComponent<SceneManger>();
        pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        CoinTemplates.AddCoinPools(pooler);
    }

    public virtual void Dispose()
    {
        FrameLoop.ResetAll();
        Constants.isGameOver = false;
        // Static references outlive the reset, so they are cleared here to keep the next test from
        // finding this scene's pool and manager.
        ObjectPooler.singletonObjectPooler = null;
        SceneManger.sceneMangerSingleTone = null;
    }

    protected static void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) FrameLoop.Frame(dt);
    }

    /// <summary>
    /// Rounds to whole frames: 0.5 s is 32 frames and 0.05 s is 3, while anything under half a
    /// frame runs none.
    /// </summary>
    protected static void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    /// <summary>A floating player body whose colliders carry the given tags, each a child box of 0.6 x 0.6.</summary>
    protected static GameObject Player(Vector2 at, params string[] colliderTags)
    {
        var player = new GameObject("Player") { tag = Constants.PLAYER_TAG, layer = Layers.Player };
        player.transform.position = new Vector3(at, 0f);
        var body = player.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        foreach (var tag in colliderTags)
        {
            // The tag goes on the part as well as the body, because a coin judges the collider
            // that touches it. Passing false below keeps the part's local position at zero, so it
            // sits right on the player.
            var part = new GameObject(tag) { tag = tag, layer = Layers.Player };
            part.transform.SetParent(player.transform, false);
            part.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 0.6f);
        }
        return player;
    }

    /// <summary>
    /// The position is the middle of the box, so a centre at y -0.5 with height 1 puts the walking
    /// surface at 0.
    /// </summary>
    protected static GameObject Ground(Vector2 center, Vector2 size)
    {
        var ground = new GameObject("Ground") { tag = Constants.GROUND_TAG, layer = Layers.Ground };
        ground.transform.position = new Vector3(center, 0f);
        ground.AddComponent<BoxCollider2D>().size = size;
        return ground;
    }

    protected static Camera GameCamera(Vector2 at, float orthographicSize = 9f)
    {
        var go = new GameObject("GameCamera") { tag = "MainCamera" };
        go.transform.position = new Vector3(at, -10f);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = orthographicSize;
        return cam;
    }

    protected static GameObject PlacedCoin(Vector2 at) =>
        GameObject.Instantiate(CoinTemplates.Coin(), new Vector3(at, 0f), Quaternion.Identity);

    /// <summary>
    /// The pool also lists its sleeping objects, so only the active ones tell how many were spawned
    /// and not yet returned.
    /// </summary>
    protected int ActiveInPool(string key)
    {
        int n = 0;
        foreach (var o in pooler.poolDictionary[key]) if (o.activeSelf) n++;
        return n;
    }

    protected static float X(GameObject o) => o.transform.position.X;
}
