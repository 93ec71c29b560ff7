/*
 * Times frames that animate and draw 30 copies of one generated rig, and passes when the median is
 * within budget and no bytes are allocated per step. RigJson writes the skeleton, skins and two
 * looping animations as JSON, and Run parses that once and shares the data among the rigs. Names
 * tie the two together: Run's atlas regions, skin, animations and bone count must match what
 * RigJson emits. The engine's frame loop, atlases and draw list are static state, so Run resets
 * the loop and clears the atlases both before and after.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text;
using System.Globalization;
using Gravewood.Engine;
using Gravewood.Engine.Animation;
using Gravewood.Engine.Rendering;

namespace Gravewood.Bench;

/// <summary>30 skeletons of 40 bones, a body animation on track 0 and an arm animation with events on track 1.</summary>
public sealed class BenchAnimation : IBench
{
    const int Skeletons = 30;
    const float FrameSeconds = 1f / 64f;
    const double BudgetMs = 1.0;

    public string Name => "animation";
    public string Summary => $"{Skeletons} skeletons of 40 bones on two tracks, drawn: <= {BudgetMs} ms a frame, 0 bytes once warm";

    public int Run(string[] args)
    {
        FrameLoop.ResetAll();
        var data = SkeletonData.Parse(RigJson(), "bench-rig.json");
        // drawing is measured too: bounds, culling and the quads of every attachment
        Atlases.Clear();
        var atlas = Atlases.Create("bench-rig", "bench-rig.png", 256, 256);
        // Starts at 1 because the root bone has no picture. Regions fill a grid of 16-unit cells,
        // 16 to a row: part17 lands at (16, 16) and part39 at (112, 32), well inside the 256 by
        // 256 atlas.
        for (int i = 1; i < data.bones.Length; i++) atlas.AddRegion("part" + i, new Rect(i % 16 * 16, i / 16 * 16, 16, 8), new Vector2(0.2f, 0.5f));
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 20f;
        // The rigs stand at x = 0 to 58, so this places the camera near the middle of the row.
        cam.transform.position = new Vector3(30f, 5f, -10f);
        var rigs = new List<SkeletonAnimation>();
        int events = 0, completes = 0;
        for (int i = 0; i < Skeletons; i++)
        {
            var go = new GameObject("Rig" + i);
            go.transform.position = new Vector3(i * 2f, 0f, 0f);
            var sa = go.AddComponent<SkeletonAnimation>();
            sa.skeletonData = data;
            sa.initialSkinName = "look";
            var body = sa.AnimationState.SetAnimation(0, "walk", true);
            // Rig 1 starts 0.037 s in and rig 29 at 1.073 s, which spreads the loop ends over
            // different frames instead of bunching them in one.
            body.TrackTime = i * 0.037f; // not all in step
            // The two counters are never reset, so the printed totals include whatever the warm-up
            // frames raise.
            body.Complete += _ => completes++;
            var arms = sa.AnimationState.SetAnimation(1, "aim", true);
            arms.Event += (_, _) => events++;
            rigs.Add(sa);
        }
        var step = () => FrameLoop.Frame(FrameSeconds);
        var result = Measure.Steps(step, warmup: 500, samples: 3000);
        Measure.Print($"animation, {Skeletons} skeletons x {data.bones.Length} bones, 2 tracks", result);
        // A quad is two triangles of three vertices, hence the division by 6; the list read here
        // is the one the last frame left.
        Console.WriteLine($"  callbacks heard: {events} events, {completes} completions; {DrawList.Current.vertexCount / 6} quads drawn a frame");
        bool ok = result.medianMs <= BudgetMs && result.bytesPerStep == 0;
        Console.WriteLine(ok ? "  within budget" : $"  OVER BUDGET ({BudgetMs} ms, 0 bytes)");
        FrameLoop.ResetAll();
        Atlases.Clear();
        return ok ? 0 : 1;
    }

    /// <summary>A 40-bone humanoid: root, a spine of 10, two arms of 8, two legs of 6, a head.</summary>
    static string RigJson()
    {
        // Parents are added before their children, and the index in this list also picks the
        // bone's region, rotation and keys below.
        var bones = new List<(string name, string parent)> { ("root", "") };
        string prev = "root";
        for (int i = 0; i < 10; i++) { bones.Add(($"spine{i}", prev)); prev = $"spine{i}"; }
        foreach (var side in new[] { "far", "near" })
        {
            string p = "spine9";
            for (int i = 0; i < 8; i++) { bones.Add(($"arm_{side}{i}", p)); p = $"arm_{side}{i}"; }
            p = "spine0";
            for (int i = 0; i < 6; i++) { bones.Add(($"leg_{side}{i}", p)); p = $"leg_{side}{i}"; }
        }
        // The head branches off the same bone as the arms and brings the count to 1 + 10 + 16 + 12
        // + 1 = 40.
        bones.Add(("head", "spine9"));

        var sb = new StringBuilder();
        sb.Append("{ \"bones\": [");
        for (int i = 0; i < bones.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture, $"{{ \"name\": \"{bones[i].name}\"");
            // The rotation stays within -20 to 19 degrees and varies from bone to bone: bone 1
            // gets -13, bone 5 gets 15 and bone 6 wraps round to -18.
            if (bones[i].parent.Length > 0) sb.Append(CultureInfo.InvariantCulture, $", \"parent\": \"{bones[i].parent}\", \"x\": 0.2, \"rotation\": {(i * 7) % 40 - 20}, \"length\": 0.2");
            sb.Append(" }");
        }
        sb.Append("], \"slots\": [");
        // The root gets no slot. The s_ names must match the skin entries written next, and pic
        // must match the attachment name there.
        for (int i = 1; i < bones.Count; i++)
            sb.Append(i > 1 ? "," : "").Append(CultureInfo.InvariantCulture, $"{{ \"name\": \"s_{bones[i].name}\", \"bone\": \"{bones[i].name}\", \"attachment\": \"pic\" }}");
        sb.Append("], \"skins\": { \"default\": {");
        for (int i = 1; i < bones.Count; i++)
            sb.Append(i > 1 ? "," : "").Append(CultureInfo.InvariantCulture, $"\"s_{bones[i].name}\": {{ \"pic\": {{ \"region\": \"part{i}\", \"x\": 0.1, \"width\": 0.2, \"height\": 0.1 }} }}");
        // Run selects the look skin, which is empty, so the pictures have to be found through
        // default.
        sb.Append("}, \"look\": {} }, \"events\": { \"shot\": {} }, \"animations\": {");
        sb.Append("\"walk\": { \"bones\": {");
        for (int i = 0; i < bones.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture, $"\"{bones[i].name}\": {{ \"rotate\": [");
            // Five keys from 0.0 to 0.8 s cycle through -10, 0 and 10 degrees, shifted by bone
            // index: bone 0 gets -10, 0, 10, -10, 0 and bone 1 starts at 0.
            for (int k = 0; k <= 4; k++) sb.Append(k > 0 ? "," : "").Append(CultureInfo.InvariantCulture, $"{{ \"time\": {k * 0.2f:0.0}, \"angle\": {((k + i) % 3 - 1) * 10} }}");
            sb.Append("], \"translate\": [ { \"time\": 0, \"y\": 0 }, { \"time\": 0.4, \"y\": 0.05 }, { \"time\": 0.8, \"y\": 0 } ] }");
        }
        sb.Append("} }, \"aim\": { \"duration\": 0.5, \"bones\": {");
        // The filter skips bones, so the index can't tell whether a comma is due; this flag does.
        bool first = true;
        foreach (var (name, _) in bones)
        {
            if (!name.StartsWith("arm_", StringComparison.Ordinal)) continue;
            sb.Append(first ? "" : ",").Append(CultureInfo.InvariantCulture, $"\"{name}\": {{ \"rotate\": [ {{ \"time\": 0, \"angle\": -10 }}, {{ \"time\": 0.25, \"angle\": 15 }}, {{ \"time\": 0.5, \"angle\": -10 }} ] }}");
            first = false;
        }
        // Each 0.5 s loop passes two events, so 30 rigs raise 60 callbacks per loop.
        sb.Append("}, \"events\": [ { \"time\": 0.1, \"name\": \"shot\" }, { \"time\": 0.35, \"name\": \"shot\" } ] } } }");
        return sb.ToString();
    }
}
