/*
 * Builds a scene of coin rows and distance-switched items, then times frames while the camera
 * moves along it. Setup starts from a reset frame loop and adds the scene manager, the coin pools
 * and the camera with its edge triggers before the coins and items. Each measured step moves the
 * camera first and then runs one engine frame, so the switching code sees a new position every
 * time. The run passes when the median is within budget and no bytes are allocated per step.
 */
using System;
using System.Numerics;
using Gravewood.Engine;

namespace Gravewood.Bench;

/// <summary>
/// A long level's worth of coins and distance-switched items while the camera pans back and forth:
/// 40 rows of 15 placed coins, 200 items of each distance kind, the camera's edge triggers riding along.
/// </summary>
public sealed class BenchCoins : IBench
{
    const int Rows = 40, CoinsPerRow = 15, DistanceItems = 200;
    const float FrameSeconds = 1f / 64f;
    const double BudgetMs = 1.0;

    public string Name => "coins";
    public string Summary => $"{Rows * CoinsPerRow} coins, {2 * DistanceItems} distance items, panning camera: <= {BudgetMs} ms a frame, 0 bytes once warm";

    public int Run(string[] args)
    {
        FrameLoop.ResetAll();
        Constants.isGameOver = false;
        new GameObject("SceneManager") { tag = Constants.SCENE_MANAGER_TAG }.AddComponent<SceneManger>();
        CoinTemplates.AddCoinPools(new GameObject("ObjectPooler").AddComponent<ObjectPooler>());

        var camGo = new GameObject("GameCamera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0f, 4f, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 9f;
        CoinTemplates.AddEdgeTriggers(cam);

        // One template serves all the rows.
        var coin = CoinTemplates.Coin();
        // Rows start 20 units apart, from x = 0 to 780, and their heights cycle through 2, 3, 4
        // and 5.
        for (int r = 0; r < Rows; r++)
            CoinTemplates.CoinRow(new Vector3(r * 20f, 2f + r % 4, 0f), CoinsPerRow, 1f, false, null, coin);
        // Both kinds are spaced 4 units apart, the second shifted by 2, so they alternate along x
        // from 0 to 798.
        for (int i = 0; i < DistanceItems; i++)
        {
            var far = new GameObject("LevelItem" + i);
            far.transform.position = new Vector3(i * 4f, 3f, 0f);
            new GameObject("Saw").transform.SetParent(far.transform, false);
            far.AddComponent<LevelItemController>();

            var sprites = new GameObject("Decor" + i);
            sprites.transform.position = new Vector3(i * 4f + 2f, 1f, 0f);
            sprites.AddComponent<SpriteRenderer>();
            new GameObject("Leaf").AddComponent<SpriteRenderer>().transform.SetParent(sprites.transform, false);
            sprites.AddComponent<DistanceAndSpriteController>();
        }

        // the camera runs across the level and back, about 8 units a second, as a player would
        int frame = 0;
        var step = () =>
        {
            // Position follows from the frame count, not the clock, so each run takes the same
            // path. It starts at x = 0 at rest and eases towards a peak of 400 * 0.02 = 8 units a
            // second.
            float x = 400f - 400f * MathF.Cos(frame++ * FrameSeconds * 0.02f);
            camGo.transform.position = new Vector3(x, 4f, -10f);
            FrameLoop.Frame(FrameSeconds);
        };
        var result = Measure.Steps(step, warmup: 500, samples: 3000);
        Measure.Print($"coins, {Rows * CoinsPerRow} coins + {2 * DistanceItems} distance items, one frame", result);
        bool ok = result.medianMs <= BudgetMs && result.bytesPerStep == 0;
        Console.WriteLine(ok ? "  within budget" : $"  OVER BUDGET ({BudgetMs} ms, 0 bytes)");
        FrameLoop.ResetAll();
        return ok ? 0 : 1;
    }
}
