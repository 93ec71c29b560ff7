/*
 * Turns the arguments into either a reachability check of maps or the mending of one solution
 * script. The check loads each map, runs LevelReach over it and prints what it finds; the mending
 * hands the script to SolutionRepair, which replays it in the headless game. The option variables
 * set while parsing are shared with the local function Repair, so parsing has to finish before it
 * is called. The exit code is 0 when all is well, 1 when a map has problems or no mend was found,
 * and 2 for bad arguments or an unreadable solution.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.RegularExpressions;
using Gravewood;
using Gravewood.LevelCheck;

// usage: Gravewood.LevelCheck [--content DIR] [MAP.tmj ...]   (no maps: every level of the catalogue)
//        Gravewood.LevelCheck --repair SOLUTION.script [--level N] [--world forest|castle] [--budget RUNS] [--out FILE]
const string Usage =
    "usage: Gravewood.LevelCheck [--content DIR] [MAP.tmj ...]\n" +
    "       Gravewood.LevelCheck --repair SOLUTION.script [--level N] [--world forest|castle] [--budget RUNS] [--out FILE]";
string? content = null, repair = null, output = null, world = null;
int? level = null;
int budget = 400;
var maps = new List<string>();
try
{
    for (int i = 0; i < args.Length; i++)
    {
        string a = args[i];
        // Moves i on to the value, so the loop's own i++ then steps past it and it is not read
        // again as an option or a map.
        string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"option {a} needs a value");
        switch (a)
        {
            case "--content": content = Value(); break;
            case "--repair": repair = Value(); break;
            case "--out": output = Value(); break;
            case "--world":
                world = Value();
                if (world != "forest" && world != "castle") throw new FormatException($"option --world: '{world}' is not a world (forest or castle)");
                break;
            case "--level":
            {
                string v = Value();
                // NumberStyles.None takes digits alone, so "-1", "+3" and " 3" are refused, as is
                // a number too big for an int.
                level = int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : throw new FormatException($"option --level: '{v}' is not a whole number of 0 or more");
                break;
            }
            case "--budget":
            {
                string v = Value();
                budget = int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new FormatException($"option --budget: '{v}' is not a whole number above 0");
                break;
            }
            default:
                if (a.StartsWith("--", StringComparison.Ordinal)) throw new FormatException($"unknown option '{a}'");
                maps.Add(a);
                break;
        }
    }
    // Checked after the loop, so the order of the arguments does not matter.
    if (repair != null && maps.Count > 0) throw new FormatException("--repair takes one solution and no maps");
}
catch (FormatException e)
{
    Console.Error.WriteLine($"{e.Message}\n{Usage}");
    return 2;
}

if (repair != null) return Repair(repair);

if (maps.Count == 0)
{
    maps.Add(LevelCatalogue.TutorialMap);
    maps.AddRange(LevelCatalogue.DrawnForestMaps);
    maps.AddRange(LevelCatalogue.DrawnCastleMaps);
}
content ??= Gravewood.Engine.Content.Root;

// Counts maps, not problems: a map with five problems adds one, and so does a map that fails to
// load.
int bad = 0;
foreach (string path in maps)
{
    TiledMap map;
    try
    {
        // types are the game's business; the check reads any map Tiled can write
        // a path typed from where the tool runs is taken from there; otherwise it is the content folder's
        map = TiledMap.Load(File.Exists(path) ? Path.GetFullPath(path) : path, content);
    }
    catch (TiledMapException e)
    {
        Console.WriteLine(e.Message);
        bad++;
        continue;
    }
    var problems = new LevelReach(map).Check();
    foreach (var p in problems)
        Console.WriteLine(p.objectId == 0 ? $"{map.file}: {p.text}" : $"{map.file}, layer '{p.layer}', object {p.objectId}: {p.text}");
    if (problems.Count == 0) Console.WriteLine($"{map.file}: nothing to report");
    else bad++;
}
return bad == 0 ? 0 : 1;

// a solution named like its level ("forest-04.script") needs no --level or --world
int Repair(string file)
{
    var named = Regex.Match(Path.GetFileNameWithoutExtension(file), @"^(forest|castle)-(\d+)$");
    // File names count from 1 and levels from 0, so "forest-04" gives level 3. A --level on the
    // command line wins over the name.
    if (level == null && named.Success) level = int.Parse(named.Groups[2].Value, CultureInfo.InvariantCulture) - 1;
    if (world == null && named.Success) world = named.Groups[1].Value;
    if (level == null)
    {
        Console.Error.WriteLine($"{file}: name the level with --level N (zero-based); the file name does not say it\n{Usage}");
        return 2;
    }
    string text;
    try
    {
        text = File.ReadAllText(file);
        // The parsed script is dropped: this call only reports a syntax error under the file's own
        // name before any game run starts.
        RunScript.Parse(file, text);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or RunnerError)
    {
        Console.Error.WriteLine(e is RunnerError ? e.Message : $"{file}: cannot read the solution: {e.Message}");
        return 2;
    }
    // The using deletes the temporary work folder on every way out below.
    using var mend = new SolutionRepair(level.Value, world ?? "forest") { log = Console.WriteLine };
    string? mended = mend.Repair(text, budget);
    if (mended == null)
    {
        Console.WriteLine($"{file}: no three-star win within {mend.runs} runs of small shifts; the script is left as it was");
        return 1;
    }
    // Repair returns the text it was given when the first run already wins with three stars, so
    // nothing is written.
    if (mended == text)
    {
        Console.WriteLine($"{file}: still wins with three stars; nothing to mend");
        return 0;
    }
    // Without --out the solution is overwritten in place, but only once a three-star win has been
    // found.
    string target = output ?? file;
    File.WriteAllText(target, mended);
    Console.WriteLine($"{target}: mended in {mend.runs} runs ({string.Join("; ", mend.changes)})");
    return 0;
}
