using System;
using System.Collections.Generic;
using Gravewood.Desktop;
using Gravewood.Engine;
using Gravewood.Engine.Rendering;

namespace Gravewood.Bench;

/// <summary>
/// The window's frame pacing against a simulated display clock (Xvfb has no vertical sync): 30 s at 60
/// and 144 Hz, once with the display holding presents to its refresh and once with the sleeping limiter
/// doing it, each present costing 2 to 6 ms of work. Reports the spread of present-to-present intervals
/// and how evenly a body moving at constant speed advances on screen, drawn between simulation states
/// (and, for contrast, drawn as the newest state).
/// </summary>
public sealed class BenchPacing : IBench
{
    const long TicksPerSecond = 10_000_000;
    const double Seconds = 30;
    const float Speed = 8f; // world units a second, about the player's run
    const float PixelsPerUnit = 72f; // the game camera's scale on the 1280x720 view

    public string Name => "pacing";
    public string Summary => "present intervals and on-screen motion evenness at 60 and 144 Hz, vsync and the sleeping limiter (simulated display clock)";

    public int Run(string[] args)
    {
        bool ok = true;
        foreach (int hz in new[] { 60, 144 })
            foreach (var mode in new[] { Mode.Vsync, Mode.Limiter, Mode.VsyncIgnored })
                ok &= RunOne(hz, mode);
        return ok ? 0 : 1;
    }

    // the display holds presents to its refresh; the limiter does (vsync off and a cap); vsync is asked for but the driver ignores it
    enum Mode { Vsync, Limiter, VsyncIgnored }

    static bool RunOne(int hz, Mode mode)
    {
        bool vsync = mode == Mode.Vsync;
        long now = 0;
        var rng = new System.Random(hz * 3 + (int)mode);
        long refresh = TicksPerSecond / hz;
        // the limiter's sleep wakes up to 0.1 ms late, as the kernel's timers do
        var pacer = new FramePacer(() => now, TicksPerSecond, d => now += d.Ticks + rng.Next(0, 1000));
        pacer.Configure(mode != Mode.Limiter, hz, mode == Mode.Limiter ? hz : 0);

        var list = new DrawList { timeScale = 1f };
        int logicFrames = 0, steps = 0;
        float accumulator = 0f;
        var intervals = new List<double>();
        var smooth = new List<double>();
        var raw = new List<double>();
        long lastPresent = -1;
        int presents = 0, freeRunning = 0;
        while (now < Seconds * TicksPerSecond)
        {
            int due = pacer.BeginPresent();
            for (int k = 0; k < due; k++)
            {
                // the engine's frame: 1/64 s, physics steps of 0.02 s as they fall due
                logicFrames++;
                accumulator += 1f / 64f;
                while (accumulator >= Time.FixedStep - 1e-6f) { accumulator -= Time.FixedStep; steps++; }
                list.stepLag = accumulator;
            }
            // the frame's work (the engine's frames and drawing), then the present
            now += rng.Next(2_000, 6_000) * (TicksPerSecond / 1_000_000);
            float shift = list.Shift((float)pacer.sinceLastFrame);
            float stateX = steps * Time.FixedStep * Speed;
            float motion = Time.FixedStep * Speed;
            pacer.WaitToPresent();
            if (vsync) now = (now / refresh + 1) * refresh;
            pacer.EndPresent();
            presents++;
            // with the sync ignored, the figures start once the limiter took over
            bool counted = mode != Mode.VsyncIgnored || pacer.vsyncMissing;
            if (!counted) { freeRunning = presents; lastPresent = -1; continue; }
            if (lastPresent >= 0) intervals.Add((now - lastPresent) * 1000.0 / TicksPerSecond);
            lastPresent = now;
            // where the body is drawn against where constant motion would have it at this present
            double ideal = now / (double)TicksPerSecond * Speed;
            smooth.Add((stateX + motion * shift - ideal) * PixelsPerUnit);
            raw.Add((stateX - ideal) * PixelsPerUnit);
        }
        intervals.Sort();
        double p1 = intervals[intervals.Count / 100], p99 = intervals[intervals.Count * 99 / 100];
        double mean = 0;
        foreach (var v in intervals) mean += v;
        mean /= intervals.Count;
        double sd = 0;
        foreach (var v in intervals) sd += (v - mean) * (v - mean);
        sd = Math.Sqrt(sd / intervals.Count);
        double judder = Spread(smooth), rawJudder = Spread(raw);
        if (mode == Mode.VsyncIgnored) Console.WriteLine($"        (the limiter took over after {freeRunning} free-running presents)");
        Console.WriteLine($"{hz,3} Hz {(mode == Mode.Vsync ? "vsync        " : mode == Mode.Limiter ? "limiter      " : "vsync ignored")}: {intervals.Count + 1} presents, {logicFrames} logic frames; interval mean {mean:0.00} ms, sd {sd:0.000} ms, p1-p99 {p1:0.00}-{p99:0.00} ms; " +
            $"on-screen error spread {judder:0.00} px drawn between states ({rawJudder:0.00} px drawn as the newest state)");
        // targets: presents within 1 ms of the refresh at p1-p99; the picture within one pixel of even motion
        bool ok = p99 - p1 <= 1.0 && judder <= 1.0;
        if (!ok) Console.WriteLine("  OUTSIDE target (p1-p99 within 1 ms; on-screen error spread <= 1 px)");
        return ok;
    }

    // p1 to p99 of the on-screen error: a constant lag is fine, its wobble is what the eye sees as judder
    static double Spread(List<double> errors)
    {
        var sorted = new List<double>(errors.GetRange(errors.Count / 10, errors.Count - errors.Count / 10));
        sorted.Sort();
        return sorted[sorted.Count * 99 / 100] - sorted[sorted.Count / 100];
    }
}
