using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Gravewood.Engine;

namespace Gravewood.Bench;

/// <summary>
/// Every level's solution (the tutorial, the Forest, the Castle) played headless from a fresh start, as the
/// tests replay them: the bytes every frame of play allocates once the level has run a second (pools and the
/// rewind recorder filled), and the simulated seconds per wall second of the whole run. The target is 0
/// bytes in every frame of play. `--frames` also lists each allocating frame with its bytes; `--only NAME`
/// plays the solutions whose names start with NAME (`--only forest-03`, `--only castle`).
/// </summary>
public sealed class BenchAllocs : IBench
{
    const int WarmFrames = 64; // frames of play before counting

    public string Name => "allocs";
    public string Summary => "every solution headless: frames of play that allocate, bytes, simulated seconds per second";

    public int Run(string[] args)
    {
        bool listFrames = Array.IndexOf(args, "--frames") >= 0;
        var spy = Array.IndexOf(args, "--alloc-types") >= 0 ? new AllocSpy() : null;
        string? only = Array.IndexOf(args, "--only") is int oi and >= 0 ? args[oi + 1] : null;
        string? solutions = FindSolutions();
        if (solutions == null) { Console.Error.WriteLine("allocs: no content/solutions folder above " + AppContext.BaseDirectory); return 2; }
        bool ok = true;
        long allFrames = 0, allAllocating = 0, allBytes = 0;
        foreach (var (name, extra) in Runs())
        {
            if (only != null && !name.StartsWith(only, StringComparison.Ordinal)) continue;
            string script = Path.Combine(solutions, name + ".script");
            int playing = 0, allocating = 0, frames = 0;
            long bytes = 0, worst = 0;
            var listed = new List<string>();
            HeadlessRunner.frameBytes = (frame, b) =>
            {
                frames++;
                var m = SceneManger.sceneMangerSingleTone;
                if (m == null || m.gameState != SceneManger.GameStates.playing || ++playing <= WarmFrames || b == 0) return;
                allocating++;
                bytes += b;
                worst = Math.Max(worst, b);
                if (listFrames) listed.Add($"    frame {frame}: {b} bytes");
            };
            HeadlessRunner.castCacheGrowths = 0;
            HeadlessRunner.castCacheBytes = 0;
            HeadlessRunner.collectedFrames = 0;
            HeadlessRunner.collectedBytes = 0;
            var err = new StringWriter();
            var runArgs = new List<string> { "--headless", "--seed", "1", "--scene", "2", "--script", script, "--report", "-" };
            runArgs.AddRange(extra);
            long t0 = Stopwatch.GetTimestamp();
            int code = HeadlessRunner.Run(runArgs, TextWriter.Null, err);
            double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            HeadlessRunner.frameBytes = null;
            if (code != 0) { Console.WriteLine($"{name}: the run failed: {err.ToString().Split('\n')[0]}"); ok = false; continue; }
            double simulated = frames * HeadlessRunner.FrameTime;
            int counted = Math.Max(0, playing - WarmFrames);
            Console.WriteLine($"{name}: {counted} frames of play, {allocating} allocating ({bytes} bytes, at most {worst} in a frame); {simulated / wall:0} simulated s per wall s");
            if (HeadlessRunner.castCacheGrowths > 0)
                Console.WriteLine($"    (the runtime's cast cache grew in {HeadlessRunner.castCacheGrowths} frame(s), {HeadlessRunner.castCacheBytes} bytes, left out)");
            if (HeadlessRunner.collectedFrames > 0)
                Console.WriteLine($"    ({HeadlessRunner.collectedFrames} frame(s) in which another thread's collection ran, {HeadlessRunner.collectedBytes} bytes, left out)");
            foreach (var line in listed) Console.WriteLine(line);
            allFrames += counted;
            allAllocating += allocating;
            allBytes += bytes;
        }
        FrameLoop.ResetAll();
        spy?.Report();
        Console.WriteLine($"all: {allFrames} frames of play, {allAllocating} allocating, {allBytes} bytes");
        ok &= allAllocating == 0;
        Console.WriteLine(ok ? "  within target (0 bytes in every frame of play)" : "  OUTSIDE target (0 bytes in every frame of play)");
        return ok ? 0 : 1;
    }

    // the runner's arguments for each solution, as the solution tests give them
    static IEnumerable<(string name, string[] extra)> Runs()
    {
        yield return ("tutorial", new[] { "--level", "0" });
        string done = Constants.TUTORIAL_COMPLETE_PREF + "=1";
        for (int level = 0; level < 20; level++)
            yield return ($"forest-{level + 1:00}", new[] { "--level", level.ToString(CultureInfo.InvariantCulture), "--set", done });
        for (int level = 0; level < 5; level++)
            yield return ($"castle-{level + 1:00}", new[] { "--world", "castle", "--level", level.ToString(CultureInfo.InvariantCulture), "--set", done });
    }

    // the solutions stay in the repository (the build copies only what the game reads)
    internal static string? FindSolutions()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string p = Path.Combine(d.FullName, "content", "solutions");
            if (Directory.Exists(p)) return p;
        }
        return null;
    }
}
