/*
 * Builds a fixed scene of skeletons under one camera, then lets Measure.Steps drive the frame loop
 * in steps of 1/64 s and judges the median time and the allocation against the budget. Each object
 * gets its skeleton data name first and its animations after it. The frame loop is global state,
 * so Run resets it before building the scene and again at the end. The exit code is 0 within
 * budget and 1 over it.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Animation;
using Gravewood.Engine.Rendering;

namespace Gravewood.Bench;

/// <summary>The game's own rigs: players in several skins on two tracks and zombies of every kind, drawn.</summary>
public sealed class BenchRigs : IBench
{
    const int Players = 8, Zombies = 24;
    const float FrameSeconds = 1f / 64f;
    const double BudgetMs = 1.0;

    static readonly string[] Skins = { "YoungBuck", "PamelaFrost", "TurboTed-Green", "BeardyBuck", "MetalMan-Red", "Commander-Icestrike", "GabrielCaine", "Dummy" };
    /// <summary>
    /// Read with the same index as Skins, so both arrays need at least Players entries.
    /// </summary>
    static readonly (string body, string arms)[] Moves =
        { ("run", "machineGunShoot"), ("run2", "pistolNearShoot"), ("idle", "gunIdle"), ("swim", "reset"), ("roll", "pistolNearIdle"), ("walk", "meleeIdle"), ("falling", "gunShoot"), ("crouchWalk", "reset") };
    static readonly string[] ZombieRigs = { "zombie_unarmed", "zombie_crawling", "zombie_defensive", "zombie_melee", "zombie_ranged", "boss" };

    public string Name => "rigs";
    public string Summary => $"{Players} players on two tracks and {Zombies} zombies of the real rigs, drawn: <= {BudgetMs} ms a frame, 0 bytes once warm";

    public int Run(string[] args)
    {
        FrameLoop.ResetAll();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 12f;
        cam.transform.position = new Vector3(16f, 4f, -10f);
        // Counts through the warm-up frames as well as the samples, 3500 steps in all, so it is a
        // sign of life and not a rate.
        int events = 0;
        for (int i = 0; i < Players; i++)
        {
            var go = new GameObject("Player" + i);
            go.transform.position = new Vector3(i * 4f, 0f, 0f);
            var sa = go.AddComponent<SkeletonAnimation>();
            sa.skeletonDataName = "player";
            sa.initialSkinName = Skins[i];
            var body = sa.AnimationState.SetAnimation(0, Moves[i].body, true);
            body.TrackTime = i * 0.05f;
            body.Event += (_, _) => events++;
            sa.AnimationState.SetAnimation(1, Moves[i].arms, true);
        }
        for (int i = 0; i < Zombies; i++)
        {
            var go = new GameObject("Zombie" + i);
            go.transform.position = new Vector3(i * 1.5f, 3f, 0f);
            // Odd zombies are turned half round the vertical axis, so both facings are drawn.
            if (i % 2 == 1) go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            var sa = go.AddComponent<SkeletonAnimation>();
            sa.skeletonDataName = ZombieRigs[i % ZombieRigs.Length];
            // The rigs repeat every 6 and the attack every 3, so entries 0 and 3 of ZombieRigs
            // attack and the other four walk: 8 attackers among 24.
            sa.AnimationState.SetAnimation(0, i % 3 == 0 ? "attack" : "walk", true).TrackTime = i * 0.07f;
        }
        var step = () => FrameLoop.Frame(FrameSeconds);
        var result = Measure.Steps(step, warmup: 500, samples: 3000);
        Measure.Print($"rigs, {Players} players + {Zombies} zombies", result);
        // Read before the reset below, while the last frame's list is still there; a quad counts
        // as six vertices.
        Console.WriteLine($"  footsteps heard: {events}; {DrawList.Current.vertexCount / 6} quads drawn a frame");
        // The byte figure is rounded up, so a single byte allocated in 3000 samples fails the run.
        bool ok = result.medianMs <= BudgetMs && result.bytesPerStep == 0;
        Console.WriteLine(ok ? "  within budget" : $"  OVER BUDGET ({BudgetMs} ms, 0 bytes)");
        FrameLoop.ResetAll();
        return ok ? 0 : 1;
    }
}
