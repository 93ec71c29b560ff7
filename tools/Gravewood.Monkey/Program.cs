/*
 * Runs the random-play Monkey from the command line: reads the options, plays, and prints the
 * totals of what was reached. The exit code is 0 when no check failed, 1 when one did and 2 for a
 * bad option.
 */
using System;
using System.Diagnostics;
using System.Globalization;
using Gravewood.Engine;
using Gravewood.Monkey;

// usage: Gravewood.Monkey [--seed N] [--frames N] [--episode N]
int seed = 1, frames = 100_000;
// Null lets the run go through episodes from 0; a number plays that one alone.
int? episode = null;
for (int i = 0; i < args.Length; i++)
{
    // A value must follow the option, so args[i + 1] is read only when it exists.
    bool known = i + 1 < args.Length && args[i] is "--seed" or "--frames" or "--episode";
    if (!known || !int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
    {
        Console.Error.WriteLine($"bad option '{args[i]}'\nusage: Gravewood.Monkey [--seed N] [--frames N] [--episode N]");
        return 2;
    }
    if (args[i] == "--seed") seed = v;
    else if (args[i] == "--frames") frames = v;
    else episode = v;
    i++;
}

// the game's own log lines would drown the report; failures carry what they need
Log.SetSinks();
var clock = Stopwatch.StartNew();
var monkey = new Monkey(Console.Out);
var failures = monkey.Run(seed, frames, episode);
Console.WriteLine($"monkey: seed {seed}: {monkey.framesPlayed} frames in {monkey.episodesPlayed} episodes ({monkey.restarts} quits and restarts), {failures.Count} failure(s), {clock.Elapsed.TotalSeconds:0.0} s");
Console.WriteLine($"monkey: frames in the menu {monkey.framesInScene[0]}, level select {monkey.framesInScene[1]}, game {monkey.framesInScene[2]}; game states (frames): {string.Join(", ", monkey.statesSeen)}");
return failures.Count == 0 ? 0 : 1;
