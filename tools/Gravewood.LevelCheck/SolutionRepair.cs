using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.Json;

namespace Gravewood.LevelCheck;

/// <summary>
/// Mends a level solution that stopped winning after a change to the physics or the rig: it replays the
/// script in the headless game, and while the run falls short of a three-star win it tries small shifts
/// of the events' times (from one event on, or that event alone, a press and its release together) and
/// of the stick's values, nearest the moment the run went wrong first, keeping any change that takes the
/// run further. It gives up after a
/// budget of runs, leaving the script as it was.
/// </summary>
public sealed class SolutionRepair : IDisposable
{
    public const float Frame = 1f / 64f;
    static readonly int[] Shifts = { -1, 1, -2, 2, -3, 3, -4, 4, -6, 6, -8, 8, -12, 12 }; // frames
    static readonly float[] StickSteps = { -0.25f, 0.25f, -0.5f, 0.5f };
    const float StallSeconds = 2f;   // a player who moves less than a unit for this long is stuck
    const int FirstReach = 6;        // event groups tried before the trouble at first; doubled when none helps

    readonly int level;
    readonly string world;
    readonly string work = Path.Combine(Path.GetTempPath(), "gw-repair-" + Guid.NewGuid().ToString("N"));
    public int runs;
    public readonly List<string> changes = new();
    public Action<string> log = _ => { };

    public SolutionRepair(int level, string world)
    {
        this.level = level;
        this.world = world;
    }

    /// <summary>How far a run got: a three-star win beats any other; then more stars, more coins and
    /// kills, and, short of a win, the furthest the player came before his first trouble (a hit, a death,
    /// getting stuck), in sixteenths of a unit. Time alone is no progress: a later stall is the same stall.</summary>
    public readonly record struct Outcome(bool won, int stars, int takes, int troubleFrame, int progress, string why)
    {
        public bool perfect => won && stars == 3;
        public long score => (won ? 1L << 40 : 0) + ((long)stars << 32) + ((long)takes << 16) + (won ? 0 : Math.Clamp(progress, 0, 0xFFFF));
        public float troubleTime => troubleFrame * Frame;
    }

    /// <summary>The mended script's text, or null when the budget ran out first.</summary>
    public string? Repair(string text, int budget)
    {
        {
            var best = Run(text);
            log($"as written: {best.why}");
            if (best.perfect) return text;
            int reach = FirstReach;
            while (runs < budget)
            {
                bool better = false;
                foreach (var (candidate, change) in Candidates(text, best.troubleTime, reach))
                {
                    if (runs >= budget) break;
                    var o = Run(candidate);
                    if (o.score <= best.score) continue;
                    log($"{change}: {o.why}");
                    changes.Add(change);
                    text = candidate;
                    best = o;
                    better = true;
                    if (o.perfect) return text;
                    reach = FirstReach;
                    break;
                }
                if (better) continue;
                // every event tried without a gain: the script needs a hand
                if (reach >= Groups(RunScript.Parse("repair", text)).Count) return null;
                reach *= 2;
            }
            return null;
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(work)) Directory.Delete(work, true);
    }

    /// <summary>Plays the script from a fresh start as the solution tests do.</summary>
    public Outcome Run(string text)
    {
        runs++;
        string script = Path.Combine(work, "try.script"), report = Path.Combine(work, "report.json"), trace = Path.Combine(work, "try.trace");
        Directory.CreateDirectory(work);
        File.Delete(report);
        File.WriteAllText(script, text);
        var err = new StringWriter();
        int code = HeadlessRunner.Run(new[]
        {
            "--headless", "--seed", "1", "--scene", "2", "--level", level.ToString(CultureInfo.InvariantCulture), "--world", world,
            "--set", Constants.TUTORIAL_COMPLETE_PREF + "=" + Constants.OK, "--script", script, "--report", report, "--trace", trace,
        }, TextWriter.Null, err);
        // a run that failed late (a button gone because the level was lost) still reports how far it got
        if (code != 0 && (code != 1 || !File.Exists(report))) return new Outcome(false, 0, 0, 0, 0, $"the run failed: {err.ToString().Trim()}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        bool won = r.GetProperty("gameState").GetString() == "gameWin";
        int stars = Int(r, "starsToshow"), coins = Int(r, "coinsGained"), kills = Int(r, "enemiesKilled");
        var (trouble, what, furthest) = Trouble(trace, won);
        string why = won ? $"wins with {stars} star{(stars == 1 ? "" : "s")} ({coins} coins, {kills} enemies)"
                         : $"no win: {what} at {trouble * Frame:0.00} s ({coins} coins, {kills} enemies)";
        return new Outcome(won, stars, coins + kills, trouble, (int)(furthest * 16f), why);
    }

    static int Int(JsonElement r, string name) => r.GetProperty(name).ValueKind == JsonValueKind.Number ? r.GetProperty(name).GetInt32() : 0;

    // the first frame the player is hit or dies, else where he came to a stop for good, else the end
    static (int frame, string what, float furthest) Trouble(string trace, bool won)
    {
        var xs = new List<float>();
        float furthest = 0f;
        foreach (string line in File.ReadLines(trace))
        {
            if (line.StartsWith('#')) continue;
            var f = line.Split(' ');
            if (f.Length < 8) continue;
            if (f[6] is "hit" or "dead" or "bigHit") return (int.Parse(f[0], CultureInfo.InvariantCulture), "the player is " + (f[6] == "dead" ? "killed" : "hit"), furthest);
            float x = float.Parse(f[2], CultureInfo.InvariantCulture);
            xs.Add(x);
            furthest = MathF.Max(furthest, x);
        }
        if (won || xs.Count == 0) return (xs.Count, "the end", furthest);
        int stall = (int)(StallSeconds / Frame);
        float last = xs[^1];
        int k = xs.Count - 1;
        while (k > 0 && MathF.Abs(xs[k - 1] - last) < 1f) k--;
        return xs.Count - k >= stall ? (k + 1, "the player is stuck", furthest) : (xs.Count, "the end", furthest);
    }

    /// <summary>One-change variants of the script: the <paramref name="reach"/> event groups last before
    /// <paramref name="trouble"/>, nearest first, each shifted a few frames or its stick turned a little.</summary>
    public static IEnumerable<(string text, string change)> Candidates(string text, float trouble, int reach)
    {
        var lines = text.Split('\n');
        var script = RunScript.Parse("repair", text);
        var groups = Groups(script);
        var near = groups.Where(g => g.time <= trouble + 0.1f && g.verb != ScriptVerb.end)
            .OrderByDescending(g => g.time).Take(reach).ToList();
        foreach (var g in near)
        {
            // a change to the physics moves every later moment alike: the event and all after it shift
            foreach (int d in Shifts)
            {
                var copy = (string[])lines.Clone();
                foreach (var e in script.events)
                    if (e.time >= g.time - 1e-4f && (e.verb != ScriptVerb.end || d > 0)) copy[e.line - 1] = WithTime(copy[e.line - 1], d * Frame);
                string candidate = string.Join('\n', copy);
                if (candidate != text && InOrder(candidate))
                    yield return (candidate, $"lines {g.lines[0]} on: {(d > 0 ? "+" : "")}{d} frame{(Math.Abs(d) == 1 ? "" : "s")}");
            }
            foreach (int d in Shifts)
            {
                var copy = (string[])lines.Clone();
                foreach (int line in g.lines) copy[line - 1] = WithTime(copy[line - 1], d * Frame);
                string candidate = string.Join('\n', copy);
                if (candidate != text && InOrder(candidate)) yield return (candidate, $"line {g.lines[0]}: {Word(lines[g.lines[0] - 1], 0)} -> {Word(copy[g.lines[0] - 1], 0)}");
            }
            if (g.verb != ScriptVerb.stick) continue;
            foreach (float step in StickSteps)
            {
                float x = Math.Clamp(g.x + step, -1f, 1f);
                if (x == g.x) continue;
                var copy = (string[])lines.Clone();
                copy[g.lines[0] - 1] = WithStickX(copy[g.lines[0] - 1], x);
                yield return (string.Join('\n', copy), $"line {g.lines[0]}: stick {Word(lines[g.lines[0] - 1], 2)} -> {Word(copy[g.lines[0] - 1], 2)}");
            }
        }
    }

    sealed record Group(float time, ScriptVerb verb, float x, int[] lines);

    // a press and the release that follows it move as one, so the button is held as long as before
    static List<Group> Groups(RunScript script)
    {
        var groups = new List<Group>();
        var used = new HashSet<int>();
        var events = script.events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!used.Add(i)) continue;
            var lines = new List<int> { e.line };
            if (e.verb == ScriptVerb.down)
                for (int j = i + 1; j < events.Count; j++)
                    if (events[j].verb == ScriptVerb.up && events[j].target == e.target && !used.Contains(j))
                    {
                        used.Add(j);
                        lines.Add(events[j].line);
                        break;
                    }
            groups.Add(new Group(e.time, e.verb, e.a, lines.ToArray()));
        }
        return groups;
    }

    static bool InOrder(string text)
    {
        try
        {
            RunScript.Parse("repair", text);
            return true;
        }
        catch (RunnerError)
        {
            return false;
        }
    }

    static string Word(string line, int index)
    {
        var w = Words(line);
        return index < w.Count ? line.Substring(w[index].start, w[index].length) : "";
    }

    // where each word of a line begins and how long it is, comments left out
    static List<(int start, int length)> Words(string line)
    {
        var list = new List<(int, int)>();
        int end = line.IndexOf('#');
        if (end < 0) end = line.Length;
        int i = 0;
        while (i < end)
        {
            while (i < end && char.IsWhiteSpace(line[i])) i++;
            int start = i;
            while (i < end && !char.IsWhiteSpace(line[i])) i++;
            if (i > start) list.Add((start, i - start));
        }
        return list;
    }

    static string Replace(string line, int index, string value)
    {
        var w = Words(line);
        return line[..w[index].start] + value + line[(w[index].start + w[index].length)..];
    }

    static string WithTime(string line, float shift)
    {
        float t = float.Parse(Word(line, 0), CultureInfo.InvariantCulture);
        return Replace(line, 0, Math.Max(0f, t + shift).ToString("0.00##", CultureInfo.InvariantCulture));
    }

    static string WithStickX(string line, float x) => Replace(line, 2, x.ToString("0.##", CultureInfo.InvariantCulture));
}
