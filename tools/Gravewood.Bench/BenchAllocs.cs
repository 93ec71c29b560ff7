using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Gravewood.Engine;

namespace Gravewood.Bench;

/// <summary>
/// Each Forest solution played headless from a fresh start, as the tests replay them: the bytes every
/// frame of play allocates once the level has run a second (pools and the rewind recorder filled), and
/// the simulated seconds per wall second of the whole run. The target is 0 bytes in every frame of play.
/// </summary>
public sealed class BenchAllocs : IBench
{
    const int Levels = 15;
    const int WarmFrames = 64; // frames of play before counting

    public string Name => "allocs";
    public string Summary => "every Forest solution headless: frames of play that allocate, bytes, simulated seconds per second";

    public int Run(string[] args)
    {
        string? solutions = FindSolutions();
        if (solutions == null) { Console.Error.WriteLine("allocs: no content/solutions folder above " + AppContext.BaseDirectory); return 2; }
        bool ok = true;
        long allFrames = 0, allAllocating = 0, allBytes = 0;
        for (int level = 0; level < Levels; level++)
        {
            string script = Path.Combine(solutions, $"forest-{level + 1:00}.script");
            int playing = 0, allocating = 0, frames = 0;
            long bytes = 0, worst = 0;
            HeadlessRunner.frameBytes = (frame, b) =>
            {
                frames++;
                var m = SceneManger.sceneMangerSingleTone;
                if (m == null || m.gameState != SceneManger.GameStates.playing || ++playing <= WarmFrames || b == 0) return;
                allocating++;
                bytes += b;
                worst = Math.Max(worst, b);
            };
            var err = new StringWriter();
            long t0 = Stopwatch.GetTimestamp();
            int code = HeadlessRunner.Run(new[] { "--headless", "--seed", "1", "--scene", "2", "--level", level.ToString(CultureInfo.InvariantCulture),
                "--set", Constants.TUTORIAL_COMPLETE_PREF + "=1", "--script", script, "--report", "-" }, TextWriter.Null, err);
            double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            HeadlessRunner.frameBytes = null;
            if (code != 0) { Console.WriteLine($"forest-{level + 1:00}: the run failed: {err.ToString().Split('\n')[0]}"); ok = false; continue; }
            double simulated = frames * HeadlessRunner.FrameTime;
            int counted = Math.Max(0, playing - WarmFrames);
            Console.WriteLine($"forest-{level + 1:00}: {counted} frames of play, {allocating} allocating ({bytes} bytes, at most {worst} in a frame); {simulated / wall:0} simulated s per wall s");
            allFrames += counted;
            allAllocating += allocating;
            allBytes += bytes;
        }
        FrameLoop.ResetAll();
        Console.WriteLine($"all: {allFrames} frames of play, {allAllocating} allocating, {allBytes} bytes");
        ok &= allAllocating == 0;
        Console.WriteLine(ok ? "  within target (0 bytes in every frame of play)" : "  OUTSIDE target (0 bytes in every frame of play)");
        return ok ? 0 : 1;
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
