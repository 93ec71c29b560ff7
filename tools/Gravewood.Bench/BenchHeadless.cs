using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Gravewood.Engine;

namespace Gravewood.Bench;

/// <summary>
/// Every level's solution (the tutorial, Forest, Castle) played headless as the tests replay them, once
/// to warm the JIT and then timed: simulated seconds per wall second of each run. The target is at least
/// 150 for every level. `-- headless forest-03` times one solution; each level's figure is its best of
/// `--rounds N` runs (3 unless given), as the machine may be busy with other work.
/// </summary>
public sealed class BenchHeadless : IBench
{
    const double Target = 150.0; // simulated seconds per wall second

    public string Name => "headless";
    public string Summary => "every solution headless (tutorial, Forest, Castle): simulated seconds per wall second";

    public int Run(string[] args)
    {
        string? solutions = BenchAllocs.FindSolutions();
        if (solutions == null) { Console.Error.WriteLine("headless: no content/solutions folder above " + AppContext.BaseDirectory); return 2; }
        string only = "";
        int rounds = 3;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out rounds) && rounds > 0) i++;
            else if (!args[i].StartsWith('-') && only == "") only = args[i];
            else { Console.Error.WriteLine($"headless: unknown option '{args[i]}' (a solution's name, --rounds N)"); return 2; }
        }
        var levels = Levels(solutions);
        if (only != "") levels = levels.FindAll(l => l.name == only);
        if (levels.Count == 0) { Console.Error.WriteLine($"headless: no solution named '{only}' in {solutions}"); return 2; }

        foreach (var l in levels)
            if (Play(l, out _) == null) return 1;
        bool ok = true;
        double worst = double.MaxValue, totalSim = 0, totalWall = 0;
        string worstName = "";
        foreach (var l in levels)
        {
            double best = 0, sim = 0, wallOfBest = 0;
            for (int r = 0; r < rounds; r++)
            {
                double? wall = Play(l, out sim);
                if (wall == null) return 1;
                if (sim / wall.Value > best) { best = sim / wall.Value; wallOfBest = wall.Value; }
            }
            totalSim += sim;
            totalWall += wallOfBest;
            Console.WriteLine($"{l.name}: {sim:0.0} simulated s in {wallOfBest * 1000:0} ms: {best:0} simulated s per wall s");
            if (best < worst) { worst = best; worstName = l.name; }
            ok &= best >= Target;
        }
        FrameLoop.ResetAll();
        Console.WriteLine($"all: {totalSim:0} simulated s in {totalWall:0.00} wall s ({totalSim / totalWall:0} a wall s); slowest {worstName} at {worst:0}");
        Console.WriteLine(ok ? $"  within target (>= {Target:0} simulated s per wall s on every level)" : $"  OUTSIDE target (>= {Target:0} simulated s per wall s on every level)");
        return ok ? 0 : 1;
    }

    record struct Level(string name, string script, string[] args);

    static List<Level> Levels(string solutions)
    {
        var list = new List<Level>();
        string done = Constants.TUTORIAL_COMPLETE_PREF + "=1";
        list.Add(new Level("tutorial", Path.Combine(solutions, "tutorial.script"), new[] { "--level", "0" }));
        foreach (var (world, prefix) in new[] { ("forest", "forest"), ("castle", "castle") })
            for (int n = 1; File.Exists(Path.Combine(solutions, $"{prefix}-{n:00}.script")); n++)
                list.Add(new Level($"{prefix}-{n:00}", Path.Combine(solutions, $"{prefix}-{n:00}.script"),
                    new[] { "--world", world, "--level", (n - 1).ToString(CultureInfo.InvariantCulture), "--set", done }));
        return list;
    }

    // the wall seconds of one run, or null when it failed (said on the console)
    static double? Play(Level l, out double simulated)
    {
        var args = new List<string> { "--headless", "--seed", "1", "--scene", "2", "--script", l.script, "--report", "-" };
        args.AddRange(l.args);
        var err = new StringWriter();
        long t0 = Stopwatch.GetTimestamp();
        int code = HeadlessRunner.Run(args, TextWriter.Null, err);
        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        simulated = Time.unscaledTime;
        if (code == 0) return wall;
        Console.WriteLine($"{l.name}: the run failed: {err.ToString().Split('\n')[0]}");
        return null;
    }
}
