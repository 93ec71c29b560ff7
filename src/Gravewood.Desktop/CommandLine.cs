using System;
using System.Collections.Generic;
using System.Globalization;
using Gravewood;

namespace Gravewood.Desktop;

/// <summary>The window's options (the headless runner reads its own).</summary>
public sealed class CommandLine
{
    public const string Usage =
        "usage: Gravewood.Desktop [--fullscreen] [--vsync on|off] [--max-fps N] [--frames N] [--screenshot FILE.png] [--prefs FILE]\n" +
        "       [--audio-capture FILE.wav] [--report FILE|-] [--debug-log] [--physics-view]\n" +
        "       [--scene 0|1|2] [--level N] [--world forest|castle] [--seed N] [--script FILE] [--set KEY=TEXT]... [--set-int KEY=N]...\n" +
        "       Gravewood.Desktop --headless ... (see README: the headless runner)";

    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int frames;
    /// <summary>Save the last frame's picture here as PNG.</summary>
    public string? screenshot;
    public bool fullscreen;
    public string? prefsFile;
    /// <summary>Record the sound to this WAV file instead of playing it.</summary>
    public string? audioCapture;
    public bool help;
    /// <summary>Vertical sync: null keeps the stored setting (on unless turned off).</summary>
    public bool? vsync;
    /// <summary>Presents a second at most (0: no cap; null keeps the stored setting).</summary>
    public int? maxFps;
    /// <summary>Write the headless runner's report here when the window closes ("-" is standard output).</summary>
    public string? report;
    /// <summary>Show the debug-level log lines.</summary>
    public bool debugLog;
    /// <summary>Start with F3's physics view on.</summary>
    public bool physicsView;
    /// <summary>The options the window shares with the headless runner (start scene, level, world, script, stored values).</summary>
    public RunOptions play = new();

    /// <summary>Throws <see cref="FormatException"/> naming the option for anything it does not know.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        var shared = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--fullscreen": c.fullscreen = true; break;
                case "--help": case "-h": c.help = true; break;
                case "--frames":
                {
                    string v = Value(args, ref i);
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out c.frames) || c.frames <= 0)
                        throw new FormatException($"option --frames: '{v}' is not a whole number above 0");
                    break;
                }
                case "--screenshot":
                    c.screenshot = Value(args, ref i);
                    if (!c.screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new FormatException($"option --screenshot: '{c.screenshot}' must name a .png file");
                    break;
                case "--prefs": c.prefsFile = Value(args, ref i); break;
                case "--report": c.report = Value(args, ref i); break;
                case "--debug-log": c.debugLog = true; break;
                case "--physics-view": c.physicsView = true; break;
                case "--vsync":
                {
                    string v = Value(args, ref i);
                    c.vsync = v switch
                    {
                        "on" => true,
                        "off" => false,
                        _ => throw new FormatException($"option --vsync: '{v}' is not on or off"),
                    };
                    break;
                }
                case "--max-fps":
                {
                    string v = Value(args, ref i);
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int fps) || fps > 1000)
                        throw new FormatException($"option --max-fps: '{v}' is not a whole number from 0 to 1000");
                    c.maxFps = fps;
                    break;
                }
                case "--audio-capture":
                    c.audioCapture = Value(args, ref i);
                    if (!c.audioCapture.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                        throw new FormatException($"option --audio-capture: '{c.audioCapture}' must name a .wav file");
                    break;
                case "--scene": case "--level": case "--world": case "--seed": case "--script": case "--set": case "--set-int":
                    shared.Add(a);
                    shared.Add(Value(args, ref i));
                    break;
                default: throw new FormatException($"unknown option '{a}'");
            }
        }
        try { c.play = RunOptions.Parse(shared); }
        catch (RunnerError e) { throw new FormatException(e.Message); }
        return c;
    }

    /// <summary>True when the run replays a script or stores values: such a run never touches the player's saves.</summary>
    public bool scripted => play.scriptFile != null || play.sets.Count > 0;

    static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1] != "-"))
            throw new FormatException($"option {args[i]} needs a value");
        return args[++i];
    }
}
