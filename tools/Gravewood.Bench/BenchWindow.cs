using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;

namespace Gravewood.Bench;

/// <summary>
/// The real window, run as a child process (under xvfb-run with SDL_VIDEODRIVER=x11), read from its log:
/// process start to the first menu frame and its peak memory, several times; then a whole level's solution,
/// its frames' work (median, p99, max: the first-use hitches show in the max), its peak memory and the CPU a
/// present costs, over every thread of the process and on the main thread alone. Every run
/// keeps its store in a scratch file. `--exe PATH` runs a published Gravewood; `--level N` picks the level.
/// </summary>
public sealed partial class BenchWindow : IBench
{
    const int StartRuns = 5;
    const double StartTarget = 400; // ms to the first menu frame
    const double MemoryTarget = 200; // MB peak resident over a level
    const double MainThreadTarget = 1.2; // ms of the main thread's CPU a paced present

    public string Name => "window";
    public string Summary => "the window as a player starts it: ms to the first menu frame, a level's frame max against 2 x p99, peak memory, CPU a present on every thread and on the main one (needs a display)";

    [GeneratedRegex(@"first frame shown (\d+) ms")] private static partial Regex FirstFrame();
    [GeneratedRegex(@"median ([\d.]+) ms, p99 ([\d.]+) ms, max ([\d.]+) ms \(present (\d+)")] private static partial Regex Work();
    [GeneratedRegex(@"peak resident memory (\d+) MB")] private static partial Regex Peak();
    [GeneratedRegex(@"process ([\d.]+) ms of CPU a present")] private static partial Regex ProcessCpu();
    [GeneratedRegex(@"main thread ([\d.]+) ms of CPU a present")] private static partial Regex MainCpu();
    [GeneratedRegex(@"\d+ frames and (\d+) presents in [\d.]+ s \(([\d.]+) presents a second")] private static partial Regex Presents();

    public int Run(string[] args)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Gravewood.Desktop.exe" : "Gravewood.Desktop");
        int level = 2;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--exe") exe = Path.GetFullPath(args[i + 1]);
            else if (args[i] == "--level") level = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else { Console.Error.WriteLine($"window: unknown option {args[i]} (--exe PATH, --level N)"); return 2; }
        }
        if (!File.Exists(exe)) { Console.Error.WriteLine($"window: {exe}: no such program"); return 2; }
        string scratch = Path.Combine(Path.GetTempPath(), $"gravewood-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(scratch);
        try
        {
            var starts = new List<double>();
            var menuPeaks = new List<double>();
            for (int r = 0; r < StartRuns; r++)
            {
                string log = RunChild(exe, $"--frames 20 --prefs {Path.Combine(scratch, $"start{r}.db")}");
                if (Number(FirstFrame(), log) is not { } ms) return Fail("no 'first frame shown' line", log);
                starts.Add(ms);
                if (Number(Peak(), log) is { } mb) menuPeaks.Add(mb);
            }
            starts.Sort();
            Console.WriteLine($"start to the first menu frame: median {starts[starts.Count / 2]:0} ms, best {starts[0]:0}, worst {starts[^1]:0} ({StartRuns} runs; target <= {StartTarget:0} ms)");
            Console.WriteLine($"peak memory with the menu: {menuPeaks.DefaultIfEmpty().Max():0} MB");

            string? solution = Solution($"forest-{level + 1:00}.script");
            if (solution == null) { Console.Error.WriteLine("window: no content/solutions above the working directory"); return 2; }
            string run = RunChild(exe, $"--seed 1 --scene 2 --level {level} --set tutorialCompletePref=1 --script {solution} --prefs {Path.Combine(scratch, "level.db")}");
            var w = Work().Match(run);
            if (!w.Success || Number(Peak(), run) is not { } peak) return Fail("no frame or memory line", run);
            double p50 = D(w, 1), p99 = D(w, 2), max = D(w, 3);
            Console.WriteLine($"Forest {level + 1}'s solution: update and draw a present median {p50:0.00} ms, p99 {p99:0.00} ms, max {max:0.00} ms at present {w.Groups[4].Value} (target: max < 2 x p99 = {2 * p99:0.00} ms)");
            Console.WriteLine($"peak memory over the level: {peak:0} MB (target <= {MemoryTarget:0} MB)");
            // what a drawn frame costs the machine: the software rasterizer's threads do most of the work
            double? all = Number(ProcessCpu(), run), main = Number(MainCpu(), run);
            var presents = Presents().Match(run);
            Console.WriteLine($"CPU a present after the first: every thread {(all is { } a ? $"{a:0.00} ms" : "not logged")}, the main thread {(main is { } m ? $"{m:0.00} ms" : "not logged")} (target <= {MainThreadTarget} ms)"
                + (presents.Success ? $"; {presents.Groups[1].Value} presents, {presents.Groups[2].Value} a second" : ""));
            bool ok = starts[starts.Count / 2] <= StartTarget && max < 2 * p99 && peak <= MemoryTarget && main is { } mt && mt <= MainThreadTarget;
            Console.WriteLine(ok ? "within the targets" : "OVER a target");
            return ok ? 0 : 1;
        }
        finally { Directory.Delete(scratch, recursive: true); }
    }

    // the solutions stay in the repository (they are not copied with the game)
    static string? Solution(string name)
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "solutions", name))) return Path.Combine(dir.FullName, "content", "solutions", name);
        return null;
    }

    static double D(Match m, int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);

    static double? Number(Regex r, string log) => r.Match(log) is { Success: true } m ? D(m, 1) : null;

    static int Fail(string what, string log)
    {
        Console.Error.WriteLine($"window: {what} in the game's log:\n{log}");
        return 1;
    }

    /// <summary>Runs the window to its end and returns its log (stderr).</summary>
    static string RunChild(string exe, string arguments)
    {
        var info = new ProcessStartInfo(exe, arguments) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        string log = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return log;
    }
}
