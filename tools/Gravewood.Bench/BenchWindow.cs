using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using System.Text.RegularExpressions;

namespace Gravewood.Bench;

/// <summary>
/// The real window, run as a child process (under xvfb-run with SDL_VIDEODRIVER=x11), read from its log:
/// process start to the first menu frame and its peak memory, several times; then a whole level's solution,
/// its frames' work (median, p99, max: the first-use hitches show in the max), its peak memory and the CPU a
/// present costs, over every thread of the process and on the main thread alone. Every run keeps its store in a
/// scratch file. `--exe PATH` runs a published Gravewood, `--against PATH` another one run for run beside it (an
/// A/B on a shared machine); `--level N` and `--world forest|castle` pick the level.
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
    [GeneratedRegex(@"present to present: median ([\d.]+) ms, p99 ([\d.]+) ms, max ([\d.]+) ms \(interval (\d+)")] private static partial Regex Intervals();
    [GeneratedRegex(@"process ([\d.]+) ms of CPU a present")] private static partial Regex ProcessCpu();
    [GeneratedRegex(@"seen from outside: ([\d.]+) ms of CPU a present")] private static partial Regex OutsideCpu();
    [GeneratedRegex(@"main thread ([\d.]+) ms of CPU a present")] private static partial Regex MainCpu();
    [GeneratedRegex(@"\d+ frames and (\d+) presents in [\d.]+ s \(([\d.]+) presents a second")] private static partial Regex Presents();

    public int Run(string[] args)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Gravewood.Desktop.exe" : "Gravewood.Desktop");
        string? against = null;
        int level = 2;
        string world = "forest";
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--exe") exe = Path.GetFullPath(args[i + 1]);
            else if (args[i] == "--against") against = Path.GetFullPath(args[i + 1]);
            else if (args[i] == "--level") level = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--world" && args[i + 1] is "forest" or "castle") world = args[i + 1];
            else { Console.Error.WriteLine($"window: unknown option {args[i]} (--exe PATH, --against PATH, --level N, --world forest|castle)"); return 2; }
        }
        // with --against the two programs take turns, run for run, so a shared machine's load falls on both alike
        var programs = against == null ? new[] { exe } : new[] { exe, against };
        foreach (var p in programs) if (!File.Exists(p)) { Console.Error.WriteLine($"window: {p}: no such program"); return 2; }
        string? solution = Solution($"{world}-{level + 1:00}.script");
        if (solution == null) { Console.Error.WriteLine("window: no content/solutions above the working directory"); return 2; }
        string scratch = Path.Combine(Path.GetTempPath(), $"gravewood-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(scratch);
        try
        {
            var starts = programs.Select(_ => new List<double>()).ToArray();
            var menuPeaks = programs.Select(_ => new List<double>()).ToArray();
            for (int r = 0; r < StartRuns; r++)
                for (int k = 0; k < programs.Length; k++)
                {
                    string log = RunChild(programs[k], $"--frames 20 --prefs {Path.Combine(scratch, $"start{r}-{k}.db")}");
                    if (Number(FirstFrame(), log) is not { } ms) return Fail("no 'first frame shown' line", log);
                    starts[k].Add(ms);
                    if (Number(Peak(), log) is { } mb) menuPeaks[k].Add(mb);
                }
            var levels = new string[programs.Length];
            for (int k = 0; k < programs.Length; k++)
                levels[k] = RunChild(programs[k], $"--seed 1 --scene 2 --world {world} --level {level} --set tutorialCompletePref=1 --script {solution} --prefs {Path.Combine(scratch, $"level-{k}.db")}");

            bool ok = true;
            for (int k = 0; k < programs.Length; k++)
            {
                if (programs.Length > 1) Console.WriteLine(programs[k] + ":");
                var st = starts[k];
                st.Sort();
                Console.WriteLine($"start to the first menu frame: median {st[st.Count / 2]:0} ms, best {st[0]:0}, worst {st[^1]:0} ({StartRuns} runs; target <= {StartTarget:0} ms)");
                Console.WriteLine($"peak memory with the menu: {menuPeaks[k].DefaultIfEmpty().Max():0} MB");
                var w = Work().Match(levels[k]);
                if (!w.Success || Number(Peak(), levels[k]) is not { } peak) return Fail("no frame or memory line", levels[k]);
                double p50 = D(w, 1), p99 = D(w, 2), max = D(w, 3);
                Console.WriteLine($"{char.ToUpperInvariant(world[0])}{world[1..]} {level + 1}'s solution: update and draw a present median {p50:0.00} ms, p99 {p99:0.00} ms, max {max:0.00} ms at present {w.Groups[4].Value} (target: max < 2 x p99 = {2 * p99:0.00} ms)");
                if (Intervals().Match(levels[k]) is { Success: true } iv)
                    Console.WriteLine($"present to present (what the player sees): median {D(iv, 1):0.00} ms, p99 {D(iv, 2):0.00} ms, max {D(iv, 3):0.00} ms at interval {iv.Groups[4].Value}");
                Console.WriteLine($"peak memory over the level: {peak:0} MB (target <= {MemoryTarget:0} MB)");
                // what a drawn frame costs the machine: the software rasterizer's threads do most of the work
                double? all = Number(ProcessCpu(), levels[k]), outside = Number(OutsideCpu(), levels[k]), main = Number(MainCpu(), levels[k]);
                var presents = Presents().Match(levels[k]);
                Console.WriteLine($"CPU a present after the first: every thread {(all is { } a ? $"{a:0.00} ms" : "not logged")}{(outside is { } o ? $" ({o:0.00} ms seen from outside)" : "")}, the main thread {(main is { } m ? $"{m:0.00} ms" : "not logged")} (target <= {MainThreadTarget} ms)"
                    + (presents.Success ? $"; {presents.Groups[1].Value} presents, {presents.Groups[2].Value} a second" : ""));
                // the targets are the first program's; the other is the yardstick
                if (k == 0) ok = st[st.Count / 2] <= StartTarget && max < 2 * p99 && peak <= MemoryTarget && main is { } mt && mt <= MainThreadTarget;
            }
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

    /// <summary>
    /// Runs the window to its end and returns its log (stderr). On Linux the child's CPU over every thread is
    /// read from /proc as its log says the first frame was shown and as it counts its presents at the close,
    /// and added as a line of its own, so a program that does not log its CPU is measured alike.
    /// </summary>
    static string RunChild(string exe, string arguments)
    {
        var info = new ProcessStartInfo(exe, arguments) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        var log = new StringBuilder();
        double? first = null, last = null;
        while (p.StandardError.ReadLine() is { } line)
        {
            log.Append(line).Append('\n');
            if (first == null && line.Contains("first frame shown", StringComparison.Ordinal)) first = ChildCpu(p.Id);
            else if (line.Contains(" presents in ", StringComparison.Ordinal)) last = ChildCpu(p.Id);
        }
        p.WaitForExit();
        if (first is { } a && last is { } b && Presents().Match(log.ToString()) is { Success: true } m && int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) is > 1 and var n)
            log.Append(CultureInfo.InvariantCulture, $"seen from outside: {(b - a) * 1000 / (n - 1):0.00} ms of CPU a present over every thread\n");
        return log.ToString();
    }

    // user and system time of every thread of a running process, in seconds (Linux); null where it cannot be read
    static double? ChildCpu(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // the kernel counts in ticks of 1/100 s
            return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }
}
