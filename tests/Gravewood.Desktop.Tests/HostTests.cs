using System;
using System.IO;
using Gravewood.Engine;

namespace Gravewood.Desktop.Tests;

public sealed class HostTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-host-" + Guid.NewGuid().ToString("N"));
    readonly string? savedState = Environment.GetEnvironmentVariable("XDG_STATE_HOME");

    public HostTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        HostLog.Stop();
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", savedState);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("unknown option '--fps'", "--fps", "60")]
    [InlineData("option --frames needs a value", "--frames")]
    [InlineData("option --frames: '0' is not a whole number above 0", "--frames", "0")]
    [InlineData("option --frames: '-5' is not a whole number above 0", "--frames", "-5")]
    [InlineData("option --screenshot needs a value", "--screenshot", "--fullscreen")]
    [InlineData("option --screenshot: 'shot.bmp' must name a .png file", "--screenshot", "shot.bmp")]
    public void Bad_window_options_are_named(string expected, params string[] args)
    {
        var e = Assert.Throws<FormatException>(() => CommandLine.Parse(args));
        Assert.Equal(expected, e.Message);
    }

    [Fact]
    public void Window_options_parse()
    {
        var c = CommandLine.Parse(new[] { "--frames", "60", "--screenshot", "a.PNG", "--fullscreen", "--prefs", "p.db" });
        Assert.Equal((60, "a.PNG", true, "p.db"), (c.frames, c.screenshot, c.fullscreen, c.prefsFile));
    }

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
        File.WriteAllText(path, new string('x', (1 << 20) + 1));
        Assert.Equal(path, HostLog.Start(path));
        Log.Warn("a line for the file");
        HostLog.Stop();
        Assert.Contains("warn: a line for the file", File.ReadAllText(path));
        Assert.Equal((1 << 20) + 1, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void Debug_chatter_reaches_the_log_only_when_asked_for()
    {
        string path = Path.Combine(dir, "gravewood.log");
        HostLog.Start(path);
        Log.Debug("Tag entered: Player");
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
        Log.ClearRecent();
        Assert.Null(HostLog.Start(Path.Combine(blocker, "gravewood.log")));
        Assert.Contains(Log.Recent, l => l.StartsWith("cannot write the log file " + Path.Combine(blocker, "gravewood.log")));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a url")]
    public void Only_web_addresses_are_opened(string url)
    {
        Log.ClearRecent();
        HostPlatform.OpenURL(url);
        Assert.Contains(Log.Recent, l => l.StartsWith($"not opening '{url}'"));
    }
}
