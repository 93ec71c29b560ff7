/*
 * Checks the desktop host around the game: its command line, its log file, and how it finds a
 * program to open a web address. The test runner builds a new instance for each test, so the
 * constructor and Dispose bracket every one with a fresh temporary folder. The log, the
 * environment, Console.Error and the current directory belong to the whole process, so whatever a
 * test changes there is put back afterwards. Log tests follow one order: start the log, write
 * through Log, stop it, and only then read the file.
 */
using System;
using System.IO;
using Gravewood.Engine;

namespace Gravewood.Desktop.Tests;

public sealed class HostTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-host-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Captured before a test body can change it. Null means the variable was not set, and setting
    /// it back to null removes it again.
    /// </summary>
    readonly string? savedState = Environment.GetEnvironmentVariable("XDG_STATE_HOME");

    public HostTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Stopping comes first because the open log may lie in the folder deleted below. It also
        // runs after tests that never started a log or already stopped it, so Stop has to accept
        // both.
        HostLog.Stop();
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", savedState);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The first string is the whole message, the rest become the arguments. A following
    /// "--fullscreen" is not swallowed as a value, while "-5" is taken as one and then refused as a
    /// number. The last two rows are options that are valid only in the other mode.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fps'", "--fps", "60")]
    [InlineData("option --frames needs a value", "--frames")]
    [InlineData("option --frames: '0' is not a whole number above 0", "--frames", "0")]
    [InlineData("option --frames: '-5' is not a whole number above 0", "--frames", "-5")]
    [InlineData("option --frames is given twice", "--frames", "10", "--frames", "20")]
    [InlineData("option --screenshot needs a value", "--screenshot", "--fullscreen")]
    [InlineData("option --screenshot: 'shot.bmp' must name a .png file", "--screenshot", "shot.bmp")]
    [InlineData("option --prefs: '' is not a file name", "--prefs", "")]
    [InlineData("option --seconds is for the headless runner (add --headless)", "--seconds", "2")]
    [InlineData("option --frames is for the window, not the headless runner", "--headless", "--frames", "2")]
    public void Bad_window_options_are_named(string expected, params string[] args)
    {
        var e = Assert.Throws<RunnerError>(() => RunOptions.Parse(args));
        Assert.Equal(expected, e.Message);
        Assert.Equal(2, e.exitCode);
    }

    [Fact]
    public void Window_options_parse()
    {
        // The upper-case extension shows that the .png check ignores case, and the two --set pairs
        // show that this option may repeat where --frames may not.
        var c = RunOptions.Parse(new[] { "--frames", "60", "--screenshot", "a.PNG", "--fullscreen", "--prefs", "p.db", "--set", "a=1", "--set", "b=2" });
        Assert.Equal((60, "a.PNG", true, "p.db", 2), (c.frames, c.screenshot, c.fullscreen, c.prefsFile, c.sets.Count));
    }

    [Fact]
    public void What_the_options_name_on_disk_is_checked_before_the_run()
    {
        // A plain file standing where a folder is needed makes every path below it impossible to
        // create, whatever rights the tests run with.
        string blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        foreach (var (args, expected) in new[]
        {
            (new[] { "--script", Path.Combine(dir, "missing.script") }, "missing.script: cannot read the script"),
            (new[] { "--screenshot", Path.Combine(blocker, "shot.png") }, "option --screenshot: cannot write " + Path.Combine(blocker, "shot.png")),
            (new[] { "--headless", "--report", Path.Combine(dir, "no-folder", "r.json") }, "option --report: cannot write"),
            (new[] { "--prefs", dir }, $"option --prefs: {dir} is a folder, not a preferences file"),
        })
        {
            // Parse stands outside the Throws, so it must accept all of these: only Check looks at
            // the disk.
            var o = RunOptions.Parse(args);
            var e = Assert.Throws<RunnerError>(o.Check);
            Assert.Contains(expected, e.Message);
            Assert.Equal(2, e.exitCode);
        }
        // The "shots" folder does not exist yet. GetFiles throws on a missing folder, so the last
        // assertion proves both that Check made it and that no trial file was left in it.
        var ok = RunOptions.Parse(new[] { "--screenshot", Path.Combine(dir, "shots", "a.png") });
        ok.Check();
        Assert.Empty(Directory.GetFiles(Path.Combine(dir, "shots")));
    }

    /// <summary>
    /// The "~" is only a mark in the expected text, replaced by the home folder below. A relative
    /// directory is ignored and gives the same default as an empty one.
    /// </summary>
    [Theory]
    [InlineData("/tmp/st", "/tmp/st/gravewood/gravewood.log")]
    [InlineData("", "~/.local/state/gravewood/gravewood.log")]
    [InlineData("relative/dir", "~/.local/state/gravewood/gravewood.log")]
    public void The_log_lives_under_the_state_directory(string xdg, string expected)
    {
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", xdg);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal(expected.Replace("~", home), HostLog.DefaultPath());
    }

    [Fact]
    public void The_log_file_gets_every_line_and_an_oversized_one_is_kept_aside()
    {
        string path = Path.Combine(dir, "logs", "gravewood.log");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // One byte above 1 MiB, 1,048,577 in all. Finding exactly that length in the ".1" file
        // shows the old log was moved whole, with the new line going to a new file.
        File.WriteAllText(path, new string('x', (1 << 20) + 1));
        Assert.Equal(path, HostLog.Start(path));
        Log.Warn("a line for the file");
        HostLog.Stop();
        Assert.Contains("warn: a line for the file", File.ReadAllText(path));
        Assert.Equal((1 << 20) + 1, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void The_log_rotates_while_the_game_runs()
    {
        string path = Path.Combine(dir, "gravewood.log");
        using (var log = new RotatingLogFile(path, 1000))
        {
            for (int i = 0; i < 30; i++) log.WriteLine($"line {i} " + new string('x', 80));
        }
        // once past the limit the file was kept aside and a new one begun; the newest lines are in the new one
        Assert.True(File.Exists(path + ".1"));
        // The extra 100 bytes leave room for one line that crosses the limit before the file is
        // changed.
        Assert.True(new FileInfo(path).Length <= 1000 + 100);
        Assert.Contains("line 29 ", File.ReadAllText(path));
        // kept once: the lines just before the new file's are in NAME.1, the oldest are gone
        Assert.EndsWith("x" + Environment.NewLine, File.ReadAllText(path + ".1"));
        Assert.DoesNotContain("line 0 ", File.ReadAllText(path + ".1"));
    }

    [Fact]
    public void Debug_chatter_reaches_the_log_only_when_asked_for()
    {
        string path = Path.Combine(dir, "gravewood.log");
        HostLog.Start(path);
        Log.Debug("Tag entered: Player");
        // The switch is static, so the finally turns it off again even if the call throws;
        // otherwise later tests would log debug lines too.
        Log.debugEnabled = true;
        try { Log.Debug("Enter here"); }
        finally { Log.debugEnabled = false; }
        HostLog.Stop();
        string log = File.ReadAllText(path);
        Assert.DoesNotContain("Tag entered", log);
        Assert.Contains("debug: Enter here", log);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_stderr_and_says_why()
    {
        string blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        // Recent lines are shared by the whole process, so they are cleared to keep an earlier
        // test's message from satisfying the assertion.
        Log.ClearRecent();
        Assert.Null(HostLog.Start(Path.Combine(blocker, "gravewood.log")));
        Assert.Contains(Log.Recent, l => l.StartsWith("cannot write the log file " + Path.Combine(blocker, "gravewood.log"), StringComparison.Ordinal));
    }

    [Fact]
    public void A_log_on_a_full_disk_is_dropped_with_one_line_and_never_stops_the_game()
    {
        var stderr = new StringWriter();
        var saved = Console.Error;
        // Swapped before Start so that the complaint about the file is caught wherever it is
        // raised, from opening to the final Stop.
        Console.SetError(stderr);
        try
        {
            // /dev/full takes the file open and fails every write with "No space left on device"
            Assert.Equal("/dev/full", HostLog.Start("/dev/full"));
            // Two lines are needed: the failure must be reported once and not per line, and the
            // second must still reach stderr.
            Log.Warn("first");
            Log.Warn("second");
            HostLog.Stop();
        }
        finally
        {
            Console.SetError(saved);
        }
        string said = stderr.ToString();
        Assert.Single(said.Split('\n'), l => l.StartsWith("gravewood: cannot write the log file /dev/full", StringComparison.Ordinal));
        Assert.Contains("warn: second", said);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a url")]
    public void Only_web_addresses_are_opened(string url)
    {
        // Refusal does not throw; it shows only as a line in the recent log, which must therefore
        // start empty.
        Log.ClearRecent();
        HostPlatform.OpenURL(url);
        Assert.Contains(Log.Recent, l => l.StartsWith($"not opening '{url}'", StringComparison.Ordinal));
    }

    [Fact]
    public void Programs_are_started_from_the_absolute_folders_of_PATH_only()
    {
        string bin = Path.Combine(dir, "bin"), planted = Path.Combine(dir, "here");
        foreach (var folder in new[] { bin, planted })
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "xdg-open"), "#!/bin/sh\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(folder, "xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        File.WriteAllText(Path.Combine(bin, "not-executable"), "");
        string cwd = Environment.CurrentDirectory;
        // An empty PATH entry or "." conventionally means the current directory, so a runnable
        // xdg-open is put exactly where those entries would lead.
        Environment.CurrentDirectory = planted;
        try
        {
            // The list splits into two empty entries, ".", "here" and the absolute folder; only
            // the last may supply the program, though it comes last.
            Assert.Equal(Path.Combine(bin, "xdg-open"), HostPlatform.FindOnPath("xdg-open", $"::.:here:{bin}"));
            Assert.Null(HostPlatform.FindOnPath("xdg-open", "::.:here"));
            Assert.Null(HostPlatform.FindOnPath("not-executable", bin));
        }
        finally
        {
            // Must happen before Dispose, which deletes the folder the process would otherwise
            // still be standing in.
            Environment.CurrentDirectory = cwd;
        }
    }

    [Fact]
    public void A_web_page_goes_to_the_systems_own_opener_as_one_argument()
    {
        // The "&" and "$(...)" would mean something to a shell, so they show whether the address
        // travels as plain data.
        var uri = new Uri("https://gravewood.game/privacy?a=1&b=$(reboot)");
        string bin = Path.Combine(dir, "bin");
        string name = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Directory.CreateDirectory(bin);
        File.WriteAllText(Path.Combine(bin, name), "#!/bin/sh\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(bin, name), UnixFileMode.UserRead | UnixFileMode.UserExecute);

        // OpenerFor only describes the process and nothing is started here. Passing the folder as
        // the search path keeps the machine's real opener out of the test.
        var start = HostPlatform.OpenerFor(uri, bin, out _)!;
        if (OperatingSystem.IsWindows())
        {
            // Windows needs no opener program: the address itself is the file name, and the system
            // shell picks the browser.
            Assert.Equal((uri.AbsoluteUri, true), (start.FileName, start.UseShellExecute));
            return;
        }
        Assert.Equal((Path.Combine(bin, name), false), (start.FileName, start.UseShellExecute));
        Assert.Equal(new[] { uri.AbsoluteUri }, start.ArgumentList);
        // With no folder to search the result is null, and the out value names the program that
        // was looked for.
        Assert.Null(HostPlatform.OpenerFor(uri, "", out string? missing));
        Assert.Equal(name, missing);
    }

    [Fact]
    public void Text_uses_the_font_shipped_in_content_with_its_licence()
    {
        string? font = TextDrawer.FindFont();
        Assert.NotNull(font);
        Assert.EndsWith(Path.Combine("content", "fonts", "DejaVuSans.ttf"), font);
        // The licence is looked for beside the font that was found, so moving one without the
        // other fails here.
        Assert.Contains("bitstream-vera", File.ReadAllText(Path.Combine(Path.GetDirectoryName(font)!, "LICENSE")));
    }
}
