/*
 * Times frames of a scene full of working hazards, in two passes: one with all the kinds and one
 * without acid. Build resets the engine and makes a fresh scene before each pass, so nothing
 * carries over between them. The verdict takes its time from the first pass and its allocations
 * from the second. An option can limit both passes to chosen kinds, or sample which types are
 * allocated.
 */
using System;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;

namespace Gravewood.Bench;

/// <summary>
/// A long level's worth of hazards at work: saws up and down and side to side, spinning chains, swinging
/// maces, platforms both ways, acid streams switching, lava, spikes and torches, with the player standing by.
/// </summary>
public sealed class BenchHazards : IBench
{
    /// <summary>
    /// Copies of each hazard; saws and platforms come in two forms, which with the seven other
    /// kinds makes 11.
    /// </summary>
    const int Each = 20;
    const float FrameSeconds = 1f / 64f;
    const double BudgetMs = 1.5;

    public string Name => "hazards";
    public string Summary => $"{Each} of each of 11 hazards ({Each * 11} in all): <= {BudgetMs} ms a frame; 0 bytes once warm between acid switches";

    public int Run(string[] args)
    {
        // Each option is recognized only as the first argument, so the two can't be combined. A
        // value such as "saw mace" names several kinds at once.
        string only = args.Length > 1 && args[0] == "--only" ? args[1] : "";
        var spy = args.Length > 0 && args[0] == "--alloc-types" ? new AllocSpy() : null;
        Build(only);
        var all = Measure.Steps(() => FrameLoop.Frame(FrameSeconds), warmup: 500, samples: 3000);
        Measure.Print($"hazards, {Each * 11} of them, one frame", all);
        // an acid's switch takes its collider out of the world and back, which the physics layer pays for
        Build(only.Length > 0 ? only : "saw spin mace platform lava spikes torch box");
        // When --only is given, this pass repeats the same selection instead of dropping acid.
        var still = Measure.Steps(() => FrameLoop.Frame(FrameSeconds), warmup: 500, samples: 3000);
        Measure.Print("hazards without the acid's switches, one frame", still);
        spy?.Report();
        // Time is judged with acid included, bytes without it.
        bool ok = all.medianMs <= BudgetMs && still.bytesPerStep == 0;
        Console.WriteLine(ok ? "  within budget" : $"  OVER BUDGET ({BudgetMs} ms, 0 bytes)");
        FrameLoop.ResetAll();
        return ok ? 0 : 1;
    }

    static void Build(string only)
    {
        FrameLoop.ResetAll();
        Constants.isGameOver = false;
        new GameObject("SceneManager") { tag = Constants.SCENE_MANAGER_TAG }.AddComponent<SceneManger>().gameState = SceneManger.GameStates.playing;
        var floor = new GameObject("Floor") { tag = Constants.GROUND_TAG, layer = Layers.Ground };
        // Centred at x = 400 and 820 wide, the floor spans -10 to 810, under the player at -5 and
        // the last box at 797. Its top lies at y = 0, just below the player's start.
        floor.transform.position = new Vector3(Each * 20f, -1f, 0f);
        floor.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        floor.AddComponent<BoxCollider2D>().size = new Vector2(Each * 40f + 20f, 2f);
        GameObject.Instantiate(PlayerTemplate.Build(), new Vector3(-5f, 0.05f, 0f), Quaternion.Identity);

        // Matches by substring, and an empty selection means all kinds, so a kind's name must not
        // occur inside another's.
        bool With(string kind) => only.Length == 0 || only.Contains(kind, StringComparison.Ordinal);
        for (int i = 0; i < Each; i++)
        {
            // Each round fills its own 40-unit stretch, with the offsets below keeping the kinds
            // apart.
            float x = i * 40f;
            if (With("saw"))
            {
                // The controller must be on the template's root object, otherwise setting its
                // points throws. This saw starts at its pointB.
                var up = Place(HazardTemplates.Saw(true), x, 2f).GetComponent<ChainAndSawController>()!;
                up.pointA = Marker(x, 6f); up.pointB = Marker(x, 2f); up.speed = HazardTemplates.SawSpeed;
                var side = Place(HazardTemplates.Saw(false), x + 4f, 3f).GetComponent<ChainAndSawHorizontalController>()!;
                side.pointA = Marker(x + 3f, 3f); side.pointB = Marker(x + 8f, 3f); side.speed = HazardTemplates.SawSpeed;
            }
            // Even rounds carry a mace, so half of the chains do.
            if (With("spin")) Place(HazardTemplates.SpinningChain(2.5f, withMace: i % 2 == 0), x + 10f, 6f);
            if (With("mace")) Place(HazardTemplates.Mace(3f, 45f), x + 14f, 8f);
            if (With("platform"))
            {
                var h = Place(HazardTemplates.MovingPlatform(false), x + 17f, 2f).GetComponent<RightAndLeftMovementController>()!;
                h.pointA = Marker(x + 17f, 2f); h.pointB = Marker(x + 21f, 2f); h.speed = HazardTemplates.PlatformSpeed;
                // The vertical platform starts at its pointB, the horizontal one above at its
                // pointA.
                var v = Place(HazardTemplates.MovingPlatform(true), x + 23f, 1f).GetComponent<UpDownMovementController>()!;
                v.pointA = Marker(x + 23f, 5f); v.pointB = Marker(x + 23f, 1f); v.speed = HazardTemplates.PlatformSpeed;
            }
            if (With("acid")) Place(HazardTemplates.Acid(1f, 6f), x + 26f, 6f);
            if (With("lava")) Place(HazardTemplates.Lava(3f, 1f), x + 29f, 0.5f);
            if (With("spikes")) Place(HazardTemplates.Spikes(2f), x + 32f, 0f);
            if (With("torch")) Place(HazardTemplates.Torch(), x + 35f, 0f);
            if (With("box")) Place(HazardTemplates.WoodenBox(), x + 37f, 0.5f);
        }

    }

    static GameObject Place(GameObject template, float x, float y) => GameObject.Instantiate(template, new Vector3(x, y, 0f), Quaternion.Identity);

    /// <summary>
    /// Makes an end point for a moving hazard. It has no parent, so it stays put while the hazard
    /// moves.
    /// </summary>
    static GameObject Marker(float x, float y)
    {
        var m = new GameObject("Marker");
        m.transform.position = new Vector3(x, y, 0f);
        return m;
    }
}
