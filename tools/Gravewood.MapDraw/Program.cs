/*
 * Command-line tool with two commands, chosen by the first argument. Draw builds forest levels
 * from ForestLevels.All and writes them as map files under the content folder. Trace sets up the
 * game, feeds it a script one fixed frame at a time and prints rows of player, boss and score
 * state taken from RunReport. The top-level code turns bad numbers and runner errors into a usage
 * message; exit code 0 means the command ran through, 2 that its input was refused.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Gravewood;
using Gravewood.Engine;
using Gravewood.MapDraw;

// usage: Gravewood.MapDraw draw [NAME...]               writes the drawn levels into content/levels
//        Gravewood.MapDraw trace --level N --script FILE [--every K] [--seconds S] [--from T] [--maces] [--coins T]
//                                                        prints the player's path through a scripted run
const string Usage = "usage: Gravewood.MapDraw draw [NAME...] | trace --level N --script FILE [--every FRAMES] [--seconds S] [--from T] [--maces] [--coins T]";
if (args.Length == 0) { Console.Error.WriteLine(Usage); return 2; }

string content = Gravewood.Engine.Content.Root;
switch (args[0])
{
    case "draw":
    {
        // Names match whatever their case, and an empty set means that every level is drawn.
        var wanted = new HashSet<string>(args[1..], StringComparer.OrdinalIgnoreCase);
        foreach (var (file, make) in ForestLevels.All)
        {
            if (wanted.Count > 0 && !wanted.Contains(file)) continue;
            string path = Path.Combine(content, "levels", file + ".tmj");
            make().Write(path);
            Console.WriteLine($"wrote {path}");
        }
        return 0;
    }
    case "trace":
        try
        {
            // Parse errors from the option values and a RunnerError end in the catch below as exit
            // code 2, not as a crash.
            return Trace.Run(args[1..]);
        }
        catch (Exception e) when (e is FormatException or OverflowException or RunnerError)
        {
            Console.Error.WriteLine($"trace: {e.Message}\n{Usage}");
            return 2;
        }
    default:
        Console.Error.WriteLine($"unknown command '{args[0]}'\n{Usage}");
        return 2;
}

static class Trace
{
    public static int Run(string[] args)
    {
        int level = 0, every = 16;
        string? script = null;
        float? seconds = null;
        float from = 0f, coinsAt = -1f;
        bool maces = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Looks ahead for the option's value without reading past the end. The cases that use
            // it step i once more, so a value is not taken for an option.
            string v = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--level": level = int.Parse(v, CultureInfo.InvariantCulture); i++; break;
                case "--script": script = v; i++; break;
                case "--every": every = int.Parse(v, CultureInfo.InvariantCulture); i++; break;
                case "--seconds": seconds = float.Parse(v, CultureInfo.InvariantCulture); i++; break;
                case "--from": from = float.Parse(v, CultureInfo.InvariantCulture); i++; break;
                case "--maces": maces = true; break;
                case "--coins": coinsAt = float.Parse(v, CultureInfo.InvariantCulture); i++; break;
                default: Console.Error.WriteLine($"unknown option '{args[i]}'"); return 2;
            }
        }
        if (script == null) { Console.Error.WriteLine("trace needs --script FILE"); return 2; }

        // The reset comes first, then the store and the chosen level, and the scene loads after
        // them so that it starts from these values. The tutorial is marked done so that the chosen
        // level plays in its place.
        FrameLoop.ResetAll(1);
        RunStore.UseInMemory();
        RunStore.SetString(Constants.TUTORIAL_COMPLETE_PREF, "1");
        RunStore.SelectLevel(level);
        AdStandIn.Reset();
        GameSetup.Install();
        SceneLoader.LoadSceneNow(2);
        var s = RunScript.Load(script);
        var input = new ScriptedInput(s);
        // The first of these that is given wins: --seconds, the script's own end time, or one
        // second after its last event.
        float duration = seconds ?? s.endTime ?? s.lastEventTime + 1f;
        // Rounds up to whole frames, but takes off a thousandth first so that float error adds no
        // extra one: a quotient of 64.0005 gives 64 frames, 64.5 gives 65.
        int frames = (int)MathF.Ceiling(duration / HeadlessRunner.FrameTime - 1e-3f);
        string last = "";
        for (int k = 0; k < frames; k++)
        {
            // Input is set for the time at which the frame starts, while t below is the time at
            // which it ends.
            input.Apply(k * HeadlessRunner.FrameTime);
            // An explicit --seconds keeps the trace going after the script has ended.
            if (input.ended && seconds == null) break;
            FrameLoop.Frame(HeadlessRunner.FrameTime);
            float t = (k + 1) * HeadlessRunner.FrameTime;
            // Half a frame either way picks the frame that ends nearest the wanted time. The
            // default of -1 turns the listing off, and since this stands before the --from test,
            // coins are listed even for a time whose rows are skipped.
            if (coinsAt > 0f && MathF.Abs(t - coinsAt) < HeadlessRunner.FrameTime * 0.5f)
                foreach (var c in GameObject.FindObjectsOfType<CoinController>())
                    Console.WriteLine(FormattableString.Invariant($"        {(c.isKinematic ? "placed" : "dropped")} coin at ({c.transform.position.X:0.00}, {c.transform.position.Y:0.00})"));
            if (t < from) continue;
            var r = RunReport.Collect();
            string state = $"{r.gameState} {r.playerState}";
            // Besides the multiples of --every, a row is printed whenever the game or player state
            // changes: with 16, frames 16 and 32 are printed, and also a frame 20 on which the
            // player's state changes.
            if ((k + 1) % every != 0 && state == last) continue;
            last = state;
            string boss = "";
            if (maces)
            {
                foreach (var mc in GameObject.FindObjectsOfType<MaceOnChainController>())
                    boss += FormattableString.Invariant($" mace ({mc.transform.position.X:0.0},{mc.transform.position.Y:0.0})");
                foreach (var p in GameObject.FindObjectsOfType<RightAndLeftMovementController>())
                    boss += FormattableString.Invariant($" lift ({p.transform.position.X:0.0},{p.transform.position.Y:0.0})");
                foreach (var p in GameObject.FindObjectsOfType<UpDownMovementController>())
                    boss += FormattableString.Invariant($" lift ({p.transform.position.X:0.0},{p.transform.position.Y:0.0})");
                foreach (var c in GameObject.FindObjectsOfType<ChainAndSawHorizontalController>())
                    boss += FormattableString.Invariant($" hsaw ({c.transform.position.X:0.0},{c.transform.position.Y:0.0})");
                foreach (var c in GameObject.FindObjectsOfType<ChainAndSawController>())
                    boss += FormattableString.Invariant($" saw ({c.transform.position.X:0.0},{c.transform.position.Y:0.0})");
            }
            // Bosses are added to the row even without --maces.
            foreach (var b in GameObject.FindObjectsOfType<BossEnemyController>())
                boss += FormattableString.Invariant($" boss {b.transform.position.X:0.0} hp {b.enemyHealth} {b.bulletCount:0.0}");
            Console.WriteLine(FormattableString.Invariant(
                $"{t,6:0.00} x {r.playerX,7:0.00} y {r.playerY,6:0.00} {r.playerState,-14} {r.combatState} hp {r.health:0.0}{boss} coins {r.coinsGained}/{r.currentLevelCoinNumber} kills {r.enemiesKilled}/{r.currentLevelEnemiesNumber} {r.gameState} {string.Join(',', r.activePanels)}"));
        }
        // Collected afresh, since the loop may have ended early or run no frames at all.
        var end = RunReport.Collect();
        Console.WriteLine($"end: {end.gameState} stars {end.starsToshow} coins {end.coinsGained}/{end.currentLevelCoinNumber} kills {end.enemiesKilled}/{end.currentLevelEnemiesNumber} errors {end.errors}");
        return 0;
    }
}
