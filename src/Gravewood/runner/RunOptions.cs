using System.Globalization;

namespace Gravewood;

/// <summary>The headless runner's command line.</summary>
public sealed class RunOptions
{
    public string? prefsFile;
    public int seed = 12345;
    public int scene;
    public int? level;
    /// <summary>0 forest, 1 castle (the order of the worlds).</summary>
    public int? world;
    public string? scriptFile;
    public float? seconds;
    /// <summary>"-" is standard output, which is also where the report goes when no file is named.</summary>
    public string report = "-";
    /// <summary>Where the per-frame player trace goes: a file, "-" for standard error, null for none.</summary>
    public string? trace;
    /// <summary>Preferences to store before the first scene loads, in command-line order.</summary>
    public readonly List<(string key, string? text, int number)> sets = new();

    public const string Usage =
        "usage: Gravewood.Desktop --headless [--prefs FILE] [--seed N] [--scene 0|1|2] [--level N]\n" +
        "        [--world forest|castle] [--script FILE] [--seconds S] [--report FILE|-]\n" +
        "        [--trace FILE|-] [--set KEY=TEXT]... [--set-int KEY=N]...";

    /// <summary>Reads the options; anything unknown or malformed throws a <see cref="RunnerError"/> naming the option.</summary>
    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RunOptions();
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--headless") continue;
            if (a != "--set" && a != "--set-int" && !seen.Add(a) && a.StartsWith("--", StringComparison.Ordinal))
                throw new RunnerError($"option {a} is given twice");
            switch (a)
            {
                case "--prefs": o.prefsFile = Value(args, ref i); break;
                case "--seed": o.seed = Int(a, Value(args, ref i), int.MinValue); break;
                case "--scene":
                    o.scene = Int(a, Value(args, ref i), 0);
                    if (o.scene > 2) throw new RunnerError($"option --scene: {o.scene} is not a scene (0, 1 or 2)");
                    break;
                case "--level": o.level = Int(a, Value(args, ref i), 0); break;
                case "--world":
                    o.world = Value(args, ref i).ToLowerInvariant() switch
                    {
                        "forest" => 0,
                        "castle" => 1,
                        var w => throw new RunnerError($"option --world: '{w}' is not a world (forest or castle)"),
                    };
                    break;
                case "--script": o.scriptFile = Value(args, ref i); break;
                case "--seconds":
                {
                    string v = Value(args, ref i);
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s <= 0f)
                        throw new RunnerError($"option --seconds: '{v}' is not a positive number of seconds");
                    o.seconds = s;
                    break;
                }
                case "--report": o.report = Value(args, ref i); break;
                case "--trace": o.trace = Value(args, ref i); break;
                case "--set":
                {
                    var (key, text) = KeyValue(a, Value(args, ref i));
                    o.sets.Add((key, text, 0));
                    break;
                }
                case "--set-int":
                {
                    var (key, text) = KeyValue(a, Value(args, ref i));
                    o.sets.Add((key, null, Int(a, text, int.MinValue)));
                    break;
                }
                default:
                    throw new RunnerError($"unknown option '{a}'");
            }
        }
        return o;

        string Value(IReadOnlyList<string> list, ref int i)
        {
            string name = list[i];
            if (i + 1 >= list.Count || (list[i + 1].StartsWith("--", StringComparison.Ordinal) && list[i + 1] != "-"))
                throw new RunnerError($"option {name} needs a value");
            return list[++i];
        }
    }

    static int Int(string option, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) || v < min)
            throw new RunnerError(min == 0
                ? $"option {option}: '{text}' is not a whole number of 0 or more"
                : $"option {option}: '{text}' is not a whole number");
        return v;
    }

    static (string key, string text) KeyValue(string option, string pair)
    {
        int eq = pair.IndexOf('=');
        if (eq <= 0) throw new RunnerError($"option {option}: '{pair}' is not KEY=VALUE");
        return (pair[..eq], pair[(eq + 1)..]);
    }
}
