using System;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;
using Gravewood.Engine.Storage;

namespace Gravewood.Bench;

/// <summary>
/// Forty zombies of the four kinds on one floor, a player stand-in walking through their areas: they
/// patrol, chase, lunge and strike. A level's worth of zombies must cost little and allocate nothing.
/// </summary>
public sealed class BenchZombies : IBench
{
    const float FrameSeconds = 1f / 64f;
    const double BudgetMs = 1.0;
    const int Count = 40;

    public string Name => "zombies";
    public string Summary => $"{Count} zombies patrolling, chasing and attacking: <= {BudgetMs} ms a frame, 0 bytes a frame";

    public int Run(string[] args)
    {
        FrameLoop.ResetAll();
        Preferences.UseInMemory();
        Preferences.SetString(Constants.SOUND_FX_PREF, Constants.NOT_OK);

        var level = new GameObject("SceneManager") { tag = Constants.SCENE_MANAGER_TAG }.AddComponent<SceneManger>();
        var floor = new GameObject("Floor") { layer = Layers.Ground, tag = Constants.GROUND_TAG };
        floor.transform.position = new Vector3(0f, -1f, 0f);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(100000f, 2f);

        // the player stand-in only carries what zombies look for; it is never hurt, so nothing reacts
        var player = new GameObject("Player") { tag = Constants.PLAYER_TAG, layer = Layers.Player };
        player.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        player.AddComponent<Player>().enabled = false;

        string[] kinds = { Constants.ENEMY_UNARMED_1_NAME, Constants.ENEMY_CRAWLING_NAME, Constants.ENEMY_DEFENSIVE_NAME, Constants.ENEMY_WITH_MELEE };
        var templates = new GameObject[kinds.Length];
        for (int k = 0; k < kinds.Length; k++) templates[k] = ZombieTemplates.Zombie(kinds[k]);
        for (int i = 0; i < Count; i++)
        {
            float x = i * 12f;
            ZombieTemplates.Place(templates[i % kinds.Length], new Vector3(x, 0f, 0f), x - 3f, x + 3f, x - 5f);
        }
        for (int i = 0; i < 64; i++) FrameLoop.Frame(FrameSeconds);
        level.gameState = SceneManger.GameStates.playing; // past the level's intro

        float px = -10f;
        var spy = args.Length > 0 && args[0] == "--alloc-types" ? new AllocSpy() : null;
        var r = Measure.Steps(() =>
        {
            // walks through every zombie's area, turning back at the end
            px += 4f * FrameSeconds;
            if (px > Count * 12f) px = -10f;
            player.transform.position = new Vector3(px, 0f, 0f);
            FrameLoop.Frame(FrameSeconds);
        }, warmup: 8000, samples: 3000); // warm: the stand-in has walked one whole lap past every zombie
        Measure.Print($"{Count} zombies with a player walking through them", r);
        spy?.Report();
        Console.WriteLine($"  errors {FrameLoop.ExceptionCount}");

        bool ok = r.medianMs <= BudgetMs && r.bytesPerStep == 0 && FrameLoop.ExceptionCount == 0;
        Console.WriteLine(ok ? "  within budget" : $"  OVER BUDGET ({BudgetMs} ms, 0 bytes)");
        return ok ? 0 : 1;
    }
}
