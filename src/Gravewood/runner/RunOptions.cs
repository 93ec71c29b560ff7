using System.Globalization;
using System.IO;
using System.Text;
using Gravewood.Engine.Storage;

namespace Gravewood;

/// <summary>
/// The command line of the window and of the headless runner: one table of options, one set of errors
/// (a <see cref="RunnerError"/> naming the option, exit 2), all checked before a run starts.
/// </summary>
public sealed class RunOptions
{
    public const int DefaultSeed = 12345;
    // no level takes this long; a longer run is a typo that would never end
    public const float MaxSeconds = 3600f;

    public RunMode mode = RunMode.Window;
    public bool help;
    public string? prefsFile;
    /// <summary>Null when not given: the runner then plays <see cref="DefaultSeed"/>, the window a fresh seed.</summary>
    public int? seed;
    public int scene;
    public int? level;
    /// <summary>0 forest, 1 castle (the order of the worlds).</summary>
    public int? world;
    public string? scriptFile;
    /// <summary>The script read by <see cref="Check"/>.</summary>
    public RunScript? script;
    /// <summary>Preferences to store before the first scene loads, in command-line order.</summary>
    public readonly List<(string key, string? text, int number)> sets = new();

    // the headless runner's own
    public float? seconds;
    /// <summary>"-" is standard output, which is also where the report goes when no file is named.</summary>
    public string report = "-";
    /// <summary>Where the per-frame player trace goes: a file, "-" for standard error, null for none.</summary>
    public string? trace;

    // the window's own
    public bool fullscreen;
    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int frames;
    /// <summary>Save the last frame's picture here as PNG.</summary>
    public string? screenshot;
    /// <summary>Record the sound to this WAV file instead of playing it.</summary>
    public string? audioCapture;
    /// <summary>Write the player's input to this runner script when the window closes.</summary>
    public string? record;
    /// <summary>True when --report was given: a window writes the report only then.</summary>
    public bool reportGiven;
    /// <summary>Vertical sync: null keeps the stored setting (on unless turned off).</summary>
    public bool? vsync;
    /// <summary>Presents a second at most (0: no cap; null keeps the stored setting).</summary>
    public int? maxFps;
    /// <summary>Start with F3's physics view on.</summary>
    public bool physicsView;
    /// <summary>Show the debug-level log lines.</summary>
    public bool debugLog;

    /// <summary>Every option; a new one is one row here (and a field above).</summary>
    public static readonly RunOption[] Table =
    {
        new("--help", null, RunMode.Both, "this text", (o, _) => o.help = true),
        new("--prefs", "FILE", RunMode.Both, "the preferences store (the runner keeps one in memory without it)", (o, v) => o.prefsFile = FileName(v, "--prefs")),
        new("--seed", "N", RunMode.Both, "the seed of the random source", (o, v) => o.seed = Int("--seed", v, int.MinValue)),
        new("--scene", "0|1|2", RunMode.Both, "the first scene: 0 menu, 1 level select, 2 game", (o, v) =>
        {
            o.scene = Int("--scene", v, 0);
            if (o.scene > 2) throw new RunnerError($"option --scene: {o.scene} is not a scene (0, 1 or 2)");
        }),
        new("--level", "N", RunMode.Both, "the zero-based level a directly loaded game scene plays", (o, v) => o.level = Int("--level", v, 0)),
        new("--world", "forest|castle", RunMode.Both, "the world of that level", (o, v) => o.world = v.ToLowerInvariant() switch
        {
            "forest" => 0,
            "castle" => 1,
            _ => throw new RunnerError($"option --world: '{v}' is not a world (forest or castle)"),
        }),
        new("--script", "FILE", RunMode.Both, "input to replay, one event a line", (o, v) => o.scriptFile = FileName(v, "--script")),
        new("--set", "KEY=TEXT", RunMode.Both, "store a string before the first scene loads", (o, v) =>
        {
            var (key, text) = KeyValue("--set", v);
            o.sets.Add((key, text, 0));
        }, repeatable: true),
        new("--set-int", "KEY=N", RunMode.Both, "store an integer before the first scene loads", (o, v) =>
        {
            var (key, text) = KeyValue("--set-int", v);
            o.sets.Add((key, null, Int("--set-int", text, int.MinValue)));
        }, repeatable: true),
        new("--seconds", "S", RunMode.Headless, "how long the run lasts", (o, v) =>
        {
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s <= 0f)
                throw new RunnerError($"option --seconds: '{v}' is not a positive number of seconds");
            if (s > MaxSeconds) throw new RunnerError($"option --seconds: '{v}' is longer than the longest run ({MaxSeconds:0} s)");
            o.seconds = s;
        }),
        new("--report", "FILE|-", RunMode.Both, "where the JSON report goes (- standard output); a window writes it when it closes", (o, v) =>
        {
            o.report = FileName(v, "--report");
            o.reportGiven = true;
        }),
        new("--trace", "FILE|-", RunMode.Headless, "one line a frame of the player (- standard error)", (o, v) => o.trace = FileName(v, "--trace")),
        new("--fullscreen", null, RunMode.Window, "start in full screen", (o, _) => o.fullscreen = true),
        new("--frames", "N", RunMode.Window, "quit after N frames", (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out o.frames) || o.frames <= 0)
                throw new RunnerError($"option --frames: '{v}' is not a whole number above 0");
        }),
        new("--screenshot", "FILE.png", RunMode.Window, "save the last frame", (o, v) =>
        {
            if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                throw new RunnerError($"option --screenshot: '{v}' must name a .png file");
            o.screenshot = v;
        }),
        new("--record", "FILE.script", RunMode.Window, "write what the player does as a runner script (fixed frames, as a replay)", (o, v) => o.record = FileName(v, "--record")),
        new("--debug-log", null, RunMode.Both, "log the debug chatter too", (o, _) => o.debugLog = true),
        new("--vsync", "on|off", RunMode.Window, "vertical sync (on by default; off runs free or at --max-fps)", (o, v) => o.vsync = v switch
        {
            "on" => true,
            "off" => false,
            _ => throw new RunnerError($"option --vsync: '{v}' is not on or off"),
        }),
        new("--max-fps", "N", RunMode.Window, "with --vsync off, present at most N frames a second (0: no cap)", (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int fps) || fps > 1000)
                throw new RunnerError($"option --max-fps: '{v}' is not a whole number from 0 to 1000");
            o.maxFps = fps;
        }),
        new("--physics-view", null, RunMode.Window, "start with the physics debug view (F3) on", (o, _) => o.physicsView = true),
        new("--audio-capture", "FILE.wav", RunMode.Window, "record the sound to a WAV file instead of playing it", (o, v) =>
        {
            if (!v.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                throw new RunnerError($"option --audio-capture: '{v}' must name a .wav file");
            o.audioCapture = v;
        }),
    };

    public static string Usage
    {
        get
        {
            var b = new StringBuilder("usage: Gravewood [OPTION]...              the window\n")
                .Append("       Gravewood --headless [OPTION]...   the headless runner (see README)\n");
            foreach (var r in Table)
            {
                string form = r.value == null ? r.name : $"{r.name} {r.value}";
                string who = r.modes == RunMode.Both ? "" : r.modes == RunMode.Window ? " (window)" : " (headless)";
                b.Append("  ").Append(form.PadRight(26)).Append(r.help).Append(who).Append(r.repeatable ? "; may be repeated" : "").Append('\n');
            }
            return b.ToString().TrimEnd('\n');
        }
    }

    /// <summary>Reads the options; anything unknown, repeated, malformed or meant for the other mode throws a <see cref="RunnerError"/> naming it.</summary>
    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RunOptions();
        if (Contains(args, "--headless")) o.mode = RunMode.Headless;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--headless") continue;
            var row = Find(a == "-h" ? "--help" : a) ?? throw new RunnerError($"unknown option '{a}'");
            if ((row.modes & o.mode) == 0)
                throw new RunnerError(o.mode == RunMode.Headless
                    ? $"option {a} is for the window, not the headless runner"
                    : $"option {a} is for the headless runner (add --headless)");
            if (!row.repeatable && !seen.Add(row.name)) throw new RunnerError($"option {a} is given twice");
            string value = "";
            if (row.value != null)
            {
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1] != "-"))
                    throw new RunnerError($"option {a} needs a value");
                value = args[++i];
            }
            row.set(o, value);
        }
        return o;
    }

    /// <summary>
    /// What can be known before a run: the script is read, the store is not a folder or a device, and the
    /// report's and screenshot's folders take a file. Throws a <see cref="RunnerError"/> naming the option.
    /// </summary>
    public void Check()
    {
        if (scriptFile != null) script = RunScript.Load(scriptFile);
        if (prefsFile != null)
        {
            var kind = FileProbe.Kind(Path.GetFullPath(prefsFile), followLinks: true);
            if (kind is FileKind.Directory or FileKind.Special)
                throw new RunnerError($"option --prefs: {prefsFile} is {(kind == FileKind.Directory ? "a folder" : "a device or a pipe")}, not a preferences file");
        }
        if (report != "-") Writable("--report", report, createFolder: false);
        if (mode == RunMode.Headless && trace is { } t && t != "-") Writable("--trace", t, createFolder: false);
        if (mode == RunMode.Window && screenshot != null) Writable("--screenshot", screenshot, createFolder: true);
        if (mode == RunMode.Window && audioCapture != null) Writable("--audio-capture", audioCapture, createFolder: false);
        if (mode == RunMode.Window && record != null) Writable("--record", record, createFolder: false);
    }

    /// <summary>A plain file (or none yet) needs a folder that takes a new file; a device or a link is opened when used.</summary>
    static void Writable(string option, string file, bool createFolder)
    {
        string full = Path.GetFullPath(file);
        var kind = FileProbe.Kind(full);
        if (kind == FileKind.Directory) throw new RunnerError($"option {option}: {file} is a folder");
        if (kind is not (FileKind.Regular or FileKind.Missing)) return;
        string folder = Path.GetDirectoryName(full)!;
        try
        {
            if (createFolder) Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, "." + Guid.NewGuid().ToString("N")[..12] + ".probe");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RunnerError($"option {option}: cannot write {file}: {e.Message}");
        }
    }

    static RunOption? Find(string name)
    {
        foreach (var r in Table)
            if (r.name == name) return r;
        return null;
    }

    static bool Contains(IReadOnlyList<string> args, string name)
    {
        for (int i = 0; i < args.Count; i++)
            if (args[i] == name) return true;
        return false;
    }

    static string FileName(string value, string option)
    {
        if (value.Length == 0 || value.IndexOf('\0') >= 0) throw new RunnerError($"option {option}: '{value}' is not a file name");
        return value;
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
