/*
 * Drives the game's real window as a child process and judges it from outside, by exit code,
 * stderr, screenshots, log and reports. RunHost builds the command line, supplies a virtual
 * display when DISPLAY is empty and enforces a time limit. Two tests compare the window with
 * HeadlessRunner, which runs inside the test process: the same script must give the same report,
 * and a recorded session must replay to the same end. Others cover failing scripts, bad options
 * and a missing display. What the children write goes below one temporary folder for each test
 * instance.
 */
using System;
using System.Threading.Tasks;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;

namespace Gravewood.Desktop.Tests;

/// <summary>The real window, in a child process (one MonoGame game per process), under Xvfb when there is no display.</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so files with fixed names such as prefs.db
    /// and shot.png do not meet between cases.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Returns the full path of the first match in PATH order, or null when there is none. The
    /// separator is the Unix one; empty entries are skipped, so the current folder is not searched
    /// by accident.
    /// </summary>
    static string? OnPath(string tool)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            string p = Path.Combine(d, tool);
            if (d.Length > 0 && File.Exists(p)) return p;
        }
        return null;
    }

    (int code, string stderr) RunHost(params string[] args)
    {
        // The exit code and stderr go back to the caller unjudged, because some tests expect a
        // failure.
        string dll = Path.Combine(AppContext.BaseDirectory, "Gravewood.Desktop.dll");
        string dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var command = new List<string>();
        // With no display the whole command is wrapped in xvfb-run: -a picks a free display
        // number, and the screen gets the size the screenshots are expected to have. The first
        // entry of the list is then xvfb-run instead of dotnet.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            string xvfb = OnPath("xvfb-run") ?? throw new InvalidOperationException("no DISPLAY and no xvfb-run: install xvfb (see .ci/run)");
            command.AddRange(new[] { xvfb, "-a", "-s", "-screen 0 1280x720x24" });
        }
        command.Add(dotnet);
        command.Add(dll);
        command.AddRange(args);

        var start = new ProcessStartInfo(command[0]) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        for (int i = 1; i < command.Count; i++) start.ArgumentList.Add(command[i]);
        // Keeps SDL on X11, so on a Wayland desktop the window still goes to the display named by
        // DISPLAY.
        start.Environment["SDL_VIDEODRIVER"] = "x11";
        // OpenAL Soft's null driver lets the game run on a machine without a sound device.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        // the test's own log and state, never the player's
        start.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        using var proc = Process.Start(start)!;
        var stdout = proc.StandardOutput.ReadToEndAsync();
        // read alongside, so a child that never closes its output still meets the timeout
        var errors = proc.StandardError.ReadToEndAsync();
        if (!proc.WaitForExit(120_000))
        {
            // Under xvfb-run the game is a grandchild, so killing only the direct child would
            // leave it running.
            proc.Kill(entireProcessTree: true);
            // A process that outlives the kill could keep the pipe open, so the wait for the error
            // text has a limit of its own.
            throw new TimeoutException("the window did not close within 120 s:\n" + (errors.Wait(10_000) ? errors.Result : ""));
        }
        // The child has exited, but its last output may still be in the pipe; Result waits for the
        // end of the stream.
        string stderr = errors.Result;
        stdout.Wait();
        return (proc.ExitCode, stderr);
    }

    [Fact]
    public void Sixty_frames_draw_the_first_scene_and_close_cleanly()
    {
        string shot = Path.Combine(dir, "shot.png");
        var (code, stderr) = RunHost("--frames", "60", "--screenshot", shot, "--prefs", Path.Combine(dir, "prefs.db"));
        Assert.True(code == 0, $"exit {code}:\n{stderr}");

        var img = PngImage.Read(shot);
        Assert.Equal((1280, 720), (img.width, img.height));
        var colours = new HashSet<uint>();
        // A grid of every eighth pixel gives 160 x 90 = 14400 samples, enough to tell a drawn
        // scene from a nearly plain one.
        for (int y = 0; y < img.height; y += 8)
            for (int x = 0; x < img.width; x += 8)
                colours.Add(img.Pixel(x, y));
        Assert.True(colours.Count > 4, $"the picture has only {colours.Count} colours");
        // the menu's card (its green), not a cleared black screen, fills the view
        uint corner = img.Pixel(10, 10);
        Assert.NotEqual(0xFF000000u, corner);

        string log = File.ReadAllText(Path.Combine(dir, "state", "gravewood", "gravewood.log"));
        Assert.Contains("screenshot", log);
        // This line in the log shows that the program went through its own shutdown, which an exit
        // code of 0 alone would not prove.
        Assert.Contains("Gravewood closed", log);
    }

    [Fact]
    public void The_first_picture_shown_fills_the_window()
    {
        // the window is made at a smaller size first: a GL surface still at that size shows the picture in a corner
        string shot = Path.Combine(dir, "first.png");
        var (code, stderr) = RunHost("--frames", "1", "--screenshot", shot, "--prefs", Path.Combine(dir, "prefs.db"));
        Assert.True(code == 0, $"exit {code}:\n{stderr}");
        var img = PngImage.Read(shot);
        Assert.Equal((1280, 720), (img.width, img.height));
        // the top and right edges lie outside the first size: they show the menu, not a blank
        var colours = new HashSet<uint>();
        // Walks the row y = 4 and the column x = 1276, a few pixels inside the edges. If the
        // picture filled only a corner, these strips would be almost one colour.
        for (int x = 0; x < img.width; x += 8) colours.Add(img.Pixel(x, 4));
        for (int y = 0; y < img.height; y += 8) colours.Add(img.Pixel(img.width - 4, y));
        Assert.True(colours.Count > 4, $"the first picture's top and right edges have only {colours.Count} colours");
    }

    /// <summary>
    /// Each line holds a time in seconds, a command and its arguments. The presses and holds
    /// overlap on purpose: Right is held from 0.00 to 1.20, while Space comes at 0.40 and LeftShift
    /// at 0.90.
    /// </summary>
    const string KeysScript =
        "# keys, holds and the stick together: the player runs, jumps on Space and walks with Shift\n" +
        "0.00 hold Right 1.2\n0.40 key Space\n0.90 hold LeftShift 0.5\n1.30 stick 1 0\n1.60 key Z\n2.00 key R\n2.40 stick 0 0\n3.00 end\n";

    /// <summary>
    /// Gives the expected report for a script. It runs inside the test process, as no window is
    /// opened, and starts the same scene and level as the window it is compared with.
    /// </summary>
    string Headless(string script)
    {
        string report = Path.Combine(dir, "headless.json");
        var err = new StringWriter();
        int code = HeadlessRunner.Run(new[] { "--headless", "--scene", "2", "--level", "0", "--script", script, "--report", report }, new StringWriter(), err);
        Assert.True(code == 0, err.ToString());
        return File.ReadAllText(report);
    }

    /// <summary>
    /// The paces lie on both sides of the game's 64 steps a second: 30 pictures a second need
    /// several steps for one picture, 144 leave some without a new step.
    /// </summary>
    [Theory]
    [InlineData("--vsync", "off", "--max-fps", "30")]
    [InlineData("--vsync", "off", "--max-fps", "144")]
    [InlineData("--vsync", "on", "--max-fps", "0")]
    public void A_scripted_window_plays_what_the_headless_runner_plays_at_any_pace(params string[] pacing)
    {
        string script = Path.Combine(dir, "keys.script");
        File.WriteAllText(script, KeysScript);
        string expected = Headless(script);

        string report = Path.Combine(dir, "window.json");
        var args = new List<string> { "--scene", "2", "--level", "0", "--script", script, "--report", report };
        args.AddRange(pacing);
        var (code, stderr) = RunHost(args.ToArray());
        Assert.True(code == 0, $"exit {code}:\n{stderr}");
        // The reports are compared as text, so a position that differs in its last printed digit
        // already fails.
        Assert.Equal(expected, File.ReadAllText(report));
        // a scripted run with no --prefs keeps its store in memory: the player's saves are not created
        Assert.False(Directory.Exists(Path.Combine(dir, "data", "gravewood")));
    }

    [Theory]
    [InlineData("0.00 stick 1 0\n0.50 button NoSuchButton\n", 2, "0.50")]
    [InlineData("0.00 button NoSuchButton\n", 1, "0.00")]
    public void A_scripted_window_whose_script_fails_exits_1_naming_the_line(string text, int line, string at)
    {
        string script = Path.Combine(dir, "bad.script");
        File.WriteAllText(script, text);
        var (code, stderr) = RunHost("--scene", "2", "--level", "0", "--script", script, "--screenshot", Path.Combine(dir, "shot.png"));
        Assert.True(code == 1, $"exit {code}:\n{stderr}");
        Assert.Contains($"{script}:{line}: no active button named 'NoSuchButton' at {at} s", stderr);
        // the last picture is still kept, as a failed headless run still writes its report
        Assert.True(File.Exists(Path.Combine(dir, "shot.png")));
    }

    /// <summary>
    /// The empty value stands for no display at all, ":77" for one that is named but has no server
    /// behind it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(":77")]
    public async Task Without_a_display_the_window_says_so_and_exits_1(string display)
    {
        // RunHost cannot be used here, because it would supply a virtual display.
        string dll = Path.Combine(AppContext.BaseDirectory, "Gravewood.Desktop.dll");
        string dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--frames", "30", "--prefs", Path.Combine(dir, "prefs.db") }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        // Inherited settings could lead SDL to another way of opening a window, so the Wayland
        // display is blanked and the driver choice removed.
        start.Environment["WAYLAND_DISPLAY"] = "";
        start.Environment.Remove("SDL_VIDEODRIVER");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");
        using var proc = Process.Start(start)!;
        var stdout = proc.StandardOutput.ReadToEndAsync();
        var errors = proc.StandardError.ReadToEndAsync();
        bool ended = proc.WaitForExit(20_000);
        // Kills before asserting, so a failed test leaves no window process behind.
        if (!ended) proc.Kill(entireProcessTree: true);
        Assert.True(ended, "the window did not give up within 20 s");
        string stderr = await errors;
        Assert.Equal(1, proc.ExitCode);
        Assert.Contains("gravewood: cannot open a display: set DISPLAY or use --headless", stderr);
        // Lines of a .NET stack trace begin this way: the user must get the message alone.
        Assert.DoesNotContain("   at ", stderr);
    }

    /// <summary>
    /// Exit code 2 stands for a refused command line, while a script that fails during play gives
    /// 1. The cases cover an unknown option, a repeated one, an empty value, an unreadable input
    /// and an output that cannot be created.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--frame'", "--frame", "60")]
    [InlineData("option --frames is given twice", "--frames", "10", "--frames", "20")]
    [InlineData("option --prefs: '' is not a file name", "--prefs", "")]
    [InlineData("no-such.script: cannot read the script", "--script", "no-such.script")]
    [InlineData("option --screenshot: cannot write", "--screenshot", "/proc/no-such/shot.png")]
    public void A_bad_command_line_is_refused_before_a_window_opens(string said, params string[] args)
    {
        var (code, stderr) = RunHost(args);
        Assert.Equal(2, code);
        Assert.Contains(said, stderr);
        Assert.DoesNotContain("   at ", stderr);
        // The log is not there either, so the refusal comes before the game opens it.
        Assert.False(File.Exists(Path.Combine(dir, "state", "gravewood", "gravewood.log")));
    }

    [Fact]
    public void A_recorded_window_replays_headless_to_exactly_where_the_window_ended()
    {
        // the window is driven by a script here, as a player would drive it: the recorder reads the controls either way
        string input = Path.Combine(dir, "input.script"), recorded = Path.Combine(dir, "recorded.script");
        // Mixes a held stick, a separate press and release, and a click, with times that mostly
        // fall between frames.
        File.WriteAllText(input, "0.10 stick 1 0\n0.60 down Jump\n0.70 up Jump\n0.85 click Jump\n1.50 stick -0.5 0\n2.20 stick 0 0\n");
        var (code, stderr) = RunHost("--scene", "2", "--level", "0", "--set", "tutorialCompletePref=1", "--prefs", Path.Combine(dir, "prefs.db"),
            "--script", input, "--record", recorded, "--frames", "200");
        Assert.True(code == 0, $"exit {code}:\n{stderr}");

        string text = File.ReadAllText(recorded);
        Assert.StartsWith("# recorded in the window", text);
        // At 64 frames a second 0.60 s is frame 38.4, so the press takes effect at frame 39, and
        // 39 / 64 = 0.609375. The recorder writes that time, not the one in the input script,
        // which lets the replay hit the same frame.
        Assert.Contains("\n0.609375 down Jump\n", text); // 0.60 falls due in frame 39, the first to start after it
        const string Ended = "# the window ended at frame 200 with the player at ";
        int at = text.IndexOf(Ended, StringComparison.Ordinal);
        Assert.True(at >= 0, text);
        // The rest of that line holds x, y and the state, separated by single spaces.
        var window = text[(at + Ended.Length)..].Trim().Split(' ');

        string report = Path.Combine(dir, "report.json");
        // No frame count is passed: the recorded script alone must stop the replay after 200
        // frames. Scene, level and tutorial setting have to match the recording, or the same input
        // would play differently.
        int replay = HeadlessRunner.Run(new[] { "--headless", "--scene", "2", "--level", "0", "--set", "tutorialCompletePref=1",
            "--script", recorded, "--report", report }, TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, replay);
        var r = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        var p = r.GetProperty("player");
        Assert.Equal(200, r.GetProperty("frames").GetInt32());
        // The "R" format with the invariant culture writes a float so that it reads back to the
        // same value, so equal text means an equal position, without a tolerance.
        Assert.Equal(window, new[]
        {
            p.GetProperty("x").GetSingle().ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            p.GetProperty("y").GetSingle().ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            p.GetProperty("state").GetString()!,
        });
    }
}
