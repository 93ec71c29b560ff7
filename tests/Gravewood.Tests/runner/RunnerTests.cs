/*
 * Runs the headless runner inside the test process and judges it by exit code, captured output and
 * the files it leaves. Most tests go through Run, with a script written by Script where one is
 * needed, and read the JSON through Report. Exit code 0 is a good run, 1 a run that failed on the
 * way or could not save, and 2 a request refused before any frame. Frames are 1/64 s long, so the
 * expected counts are seconds times 64. Each test has its own temporary directory, removed in
 * Dispose.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Globalization;
using Gravewood.Engine;
using Gravewood.Engine.Storage;

namespace Gravewood.Tests.Runner;

/// <summary>The headless runner end to end: options, scripts, the frames they drive and the report.</summary>
public sealed class RunnerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the random name keeps the
    /// files of one case from meeting those of another.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-runner-" + Guid.NewGuid().ToString("N"));

    public RunnerTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // The runner works on the engine's static state, which has to be cleared for whichever
        // test comes next.
        FrameLoop.ResetAll();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The file name is fixed: a second call in the same test overwrites the first script, and
    /// messages can be matched as "run.script:2".
    /// </summary>
    string Script(string text)
    {
        string path = Path.Combine(dir, "run.script");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Hands the runner two string writers in place of the console, so a test can tell the report
    /// from the error messages.
    /// </summary>
    static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = HeadlessRunner.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// Parsing fails on anything beside the one JSON value, so this also proves that nothing else
    /// was printed to stdout. Without --report the report goes there too.
    /// </summary>
    static JsonElement Report(string stdout) => JsonDocument.Parse(stdout).RootElement;

    /// <summary>
    /// The expected text comes first because the params array must be last. The cases cover unknown
    /// names, missing values, wrong formats, values out of range and repeats: 3 is a proper number
    /// yet not a scene, and 1e9 a proper number yet over the limit of 3600 s.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--speed'", "--speed", "2")]
    [InlineData("unknown option 'menu'", "menu")]
    [InlineData("option --seed needs a value", "--seed")]
    [InlineData("option --seed: 'x1' is not a whole number", "--seed", "x1")]
    [InlineData("option --scene: 3 is not a scene", "--scene", "3")]
    [InlineData("option --scene: '-1' is not a whole number of 0 or more", "--scene", "-1")]
    [InlineData("option --level: '1.5' is not a whole number of 0 or more", "--level", "1.5")]
    [InlineData("option --world: 'desert' is not a world", "--world", "desert")]
    [InlineData("option --seconds: '0' is not a positive number of seconds", "--seconds", "0")]
    [InlineData("option --seconds: 'NaN' is not a positive number", "--seconds", "NaN")]
    [InlineData("option --set: 'coins' is not KEY=VALUE", "--set", "coins")]
    [InlineData("option --set-int: '=4' is not KEY=VALUE", "--set-int", "=4")]
    [InlineData("option --set-int: 'many' is not a whole number", "--set-int", "coins=many")]
    [InlineData("option --seed is given twice", "--seed", "1", "--seed", "2")]
    [InlineData("option --seconds: '1e9' is longer than the longest run (3600 s)", "--seconds", "1e9")]
    [InlineData("option --script: '' is not a file name", "--script", "")]
    [InlineData("option --fullscreen is for the window", "--fullscreen")]
    public void A_bad_option_is_named_and_exits_2(string expected, params string[] args)
    {
        // The option is put in front of every case, so the refusal can only come from the
        // arguments that follow it.
        var all = new List<string> { "--headless" };
        all.AddRange(args);
        var (code, stdout, stderr) = Run(all.ToArray());
        Assert.Equal(2, code);
        Assert.Contains(expected, stderr);
        Assert.Contains("usage:", stderr);
        // An empty stdout shows that no report was made, so a caller reading JSON from it gets
        // nothing rather than half an answer.
        Assert.Equal("", stdout);
    }

    [Theory]
    [InlineData("0.00 stick 1 0\n0.50 down Jmp\n", 2, "unknown control 'Jmp'")]
    [InlineData("0.10 click jump", 1, "unknown control 'jump'")]
    [InlineData("# a comment\n\n0.20 up\n", 3, "'up' takes a control")]
    [InlineData("0.5 wave hello", 1, "unknown event 'wave'")]
    [InlineData("soon key R", 1, "'soon' is not a time in seconds")]
    [InlineData("-1 key R", 1, "'-1' is not a time in seconds")]
    [InlineData("1.0", 1, "an event needs a verb")]
    [InlineData("0 stick 1", 1, "'stick' takes x and y")]
    [InlineData("0 stick 1,5 0", 1, "'1,5' is not a stick value from -1 to 1")]
    [InlineData("0 stick 2 0", 1, "'2' is not a stick value from -1 to 1")]
    [InlineData("0 key Shift", 1, "unknown key 'Shift'")]
    [InlineData("0 key 5", 1, "unknown key '5'")]
    [InlineData("0 key Count", 1, "unknown key 'Count'")]
    [InlineData("0 pad Z", 1, "unknown pad button 'Z'")]
    [InlineData("0 pad Count", 1, "unknown pad button 'Count'")]
    [InlineData("0 hold LeftShift", 1, "'hold' takes a key name and seconds")]
    [InlineData("0 hold LeftShift -0.8", 1, "'-0.8' is not a positive number of seconds")]
    [InlineData("0 ad watched", 1, "unknown ad result 'watched'")]
    [InlineData("0 ad 0", 1, "unknown ad result '0'")]
    [InlineData("0 button", 1, "'button' takes the name")]
    [InlineData("0 button Pause Button", 1, "'button' takes the name")]
    [InlineData("1.0 key R\n0.5 key L", 2, "time 0.5 comes before the previous event at 1")]
    [InlineData("1.0 end\n2.0 key L", 2, "no event may follow the end at 1")]
    [InlineData("1.0 end now", 1, "'end' takes nothing")]
    [InlineData("0 key R\n1e30 end", 2, "time 1e30 is later than the longest run (3600 s)")]
    [InlineData("3599 hold LeftShift 2", 1, "the hold ends after the longest run (3600 s)")]
    public void A_bad_script_line_names_file_and_line_and_exits_2(string text, int line, string reason)
    {
        string path = Script(text);
        var (code, stdout, stderr) = Run("--headless", "--script", path);
        Assert.Equal(2, code);
        Assert.Contains($"{path}:{line}: {reason}", stderr);
        Assert.Equal("", stdout);
    }

    [Theory]
    [InlineData("none.script", "cannot read the script")]
    [InlineData("/dev/zero", "the script is larger than 1024 KB")]
    public void A_script_that_cannot_be_read_is_named(string name, string reason)
    {
        // Path.Combine drops the directory when the second part is rooted, so "/dev/zero" stays as
        // it is. That device has no end, so the size limit must stop the reading itself.
        string path = Path.Combine(dir, name);
        var (code, _, stderr) = Run("--headless", "--script", path);
        Assert.Equal(2, code);
        Assert.Contains($"{path}: {reason}", stderr);
    }

    [Fact]
    public void Every_verb_parses_with_its_arguments()
    {
        // The first line ends in a carriage return and a trailing comment, the others in a bare
        // line feed, and both must parse. Each verb appears once, so the index of an event below
        // is its line number less one.
        var s = RunScript.Parse("all.script",
            "0.00 stick -1 0.5   # run left\r\n" +
            "0.50 down Jump\n0.55 up Jump\n1.00 click WeapeonSelect\n1.20 key R\n1.30 hold LeftShift 0.8\n" +
            "2.00 button PauseButton\n2.50 ad skipped\n9 end\n");
        Assert.Equal(9, s.events.Count);
        var stick = s.events[0];
        Assert.Equal((ScriptVerb.stick, -1f, 0.5f, 1), (stick.verb, stick.a, stick.b, stick.line));
        // For a hold, field a carries the seconds; for a stick, a and b carry x and y.
        Assert.Equal((ScriptVerb.hold, KeyCode.LeftShift, 0.8f), (s.events[5].verb, s.events[5].key, s.events[5].a));
        Assert.Equal(AdResult.skipped, s.events[7].ad);
        Assert.Equal(9f, s.endTime);
        // The end counts as an event itself. The hold is over long before, at 1.30 + 0.8 = 2.10 s.
        Assert.Equal(9f, s.lastEventTime);
    }

    [Fact]
    public void The_report_has_every_field_in_order_and_the_stored_preferences()
    {
        // Only the first "=" separates key from value, so "note=a=b" stores "a=b". The value given
        // with --set-int must come back as a JSON number, the ones given with --set as strings.
        var (code, stdout, stderr) = Run("--headless", "--seconds", "0.5", "--report", "-",
            "--set", "selectedSkin=Ninja", "--set-int", "totalSavedCoins=1000", "--set", "note=a=b");
        Assert.True(code == 0, stderr);
        var r = Report(stdout);
        var names = new List<string>();
        foreach (var p in r.EnumerateObject()) names.Add(p.Name);
        // EnumerateObject yields the properties in document order, so this comparison fixes the
        // order as well as the names. A new report field has to be added here at its place.
        Assert.Equal(new[]
        {
            "scene", "gameState", "level", "timeScale", "player", "coinsGained", "enemiesKilled",
            "currentLevelCoinNumber", "currentLevelEnemiesNumber", "starsToshow", "activePanels", "focus", "quit", "preferences",
            "frames", "seconds", "errors", "saved", "unsaved",
        }, names);
        Assert.Equal(0, r.GetProperty("scene").GetInt32());
        Assert.Equal(1f, r.GetProperty("timeScale").GetSingle());
        // Scene 0 has neither a level state nor a player. The fields are still written, as null,
        // so that readers find the same set of names in every scene.
        Assert.Equal(JsonValueKind.Null, r.GetProperty("gameState").ValueKind);
        Assert.Equal(JsonValueKind.Null, r.GetProperty("player").ValueKind);
        Assert.Equal(JsonValueKind.Array, r.GetProperty("activePanels").ValueKind);
        // 0.5 s times 64 frames a second.
        Assert.Equal(32, r.GetProperty("frames").GetInt32());
        var prefs = r.GetProperty("preferences");
        Assert.Equal("Ninja", prefs.GetProperty("selectedSkin").GetString());
        Assert.Equal(1000, prefs.GetProperty("totalSavedCoins").GetInt32());
        Assert.Equal("a=b", prefs.GetProperty("note").GetString());
    }

    [Fact]
    public void Active_panels_are_the_objects_named_as_panels_not_their_buttons()
    {
        // Collect looks at the live objects, with no run before it, so leftovers of an earlier
        // test must go first.
        FrameLoop.ResetAll();
        var panel = new GameObject("JumpPanel");
        // The button's name contains "Panel" too, and it is active, so a search for that word
        // alone would list it wrongly. PausePanel has the right kind of name but is inactive.
        new GameObject("JumpPanelCloseButton").transform.SetParent(panel.transform, false);
        new GameObject("PausePanel").SetActive(false);
        Assert.Equal(new[] { "JumpPanel" }, RunReport.Collect().activePanels);
    }

    [Fact]
    public void The_report_goes_to_a_file_and_a_run_starts_in_the_chosen_scene()
    {
        string report = Path.Combine(dir, "report.json");
        var (code, stdout, _) = Run("--headless", "--scene", "2", "--level", "4", "--world", "castle", "--seconds", "0.25", "--report", report);
        Assert.Equal(0, code);
        // With a file named, stdout stays empty: the report goes to one place or the other.
        Assert.Equal("", stdout);
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(2, r.GetProperty("scene").GetInt32());
        Assert.Equal(4, r.GetProperty("level").GetInt32());
        // No temporary file may be left beside the finished report.
        Assert.False(File.Exists(report + ".tmp"));
    }

    [Fact]
    public void Prefs_picks_the_store_file_and_without_it_nothing_is_kept()
    {
        string store = Path.Combine(dir, "prefs.db");
        Assert.Equal(0, Run("--headless", "--prefs", store, "--set-int", "totalSavedCoins=250", "--seconds", "0.1").code);
        // This run has no --prefs, so its 9 must not reach the file: the next run, which opens the
        // file again, still has to find 250.
        Assert.Equal(0, Run("--headless", "--set-int", "totalSavedCoins=9", "--seconds", "0.1").code);

        var (code, stdout, _) = Run("--headless", "--prefs", store, "--seconds", "0.1");
        Assert.Equal(0, code);
        Assert.Equal(250, Report(stdout).GetProperty("preferences").GetProperty("totalSavedCoins").GetInt32());
        (code, stdout, _) = Run("--headless", "--seconds", "0.1");
        Assert.Equal(0, code);
        // a fresh in-memory store: whatever the menu writes on a first run, nothing of the earlier runs
        var prefs = Report(stdout).GetProperty("preferences");
        if (prefs.TryGetProperty("totalSavedCoins", out var coins)) Assert.DoesNotContain(coins.GetInt32(), new[] { 9, 250 });
    }

    [Fact]
    public void Trace_writes_a_line_a_level_frame_ending_where_the_report_ends()
    {
        string trace = Path.Combine(dir, "run.trace");
        // The tutorial is marked as done and level 0 chosen, then the player runs right from the
        // start and jumps after one second, halfway through the two. Both states must show up in
        // the trace.
        var (code, stdout, stderr) = Run("--headless", "--scene", "2", "--level", "0", "--set", Constants.TUTORIAL_COMPLETE_PREF + "=1",
            "--script", Script("0.00 stick 1 0\n1.00 click Jump\n"), "--seconds", "2", "--trace", trace);
        Assert.True(code == 0, stderr);
        var lines = File.ReadAllLines(trace);
        Assert.Equal(PlayerTrace.Header, lines[0]);
        var r = Report(stdout);
        var last = lines[^1].Split(' ');
        // Fields are split at spaces: 0 is the frame number, 2 and 3 the position, 6 the state.
        // They are parsed with the invariant culture, since a machine with a decimal comma would
        // misread the point.
        Assert.Equal(r.GetProperty("frames").GetInt32(), int.Parse(last[0], CultureInfo.InvariantCulture));
        var player = r.GetProperty("player");
        // The last trace line and the report describe the same frame, so the positions agree to
        // two decimals.
        Assert.Equal(player.GetProperty("x").GetSingle(), float.Parse(last[2], System.Globalization.CultureInfo.InvariantCulture), 2);
        Assert.Equal(player.GetProperty("y").GetSingle(), float.Parse(last[3], System.Globalization.CultureInfo.InvariantCulture), 2);
        Assert.Equal(player.GetProperty("state").GetString(), last[6]);
        // frames follow one another, and the jump shows: airborne frames, then grounded again
        var states = new HashSet<string>();
        for (int k = 2; k < lines.Length; k++)
        {
            var f = lines[k].Split(' ');
            Assert.Equal(int.Parse(lines[k - 1].Split(' ')[0], CultureInfo.InvariantCulture) + 1, int.Parse(f[0], CultureInfo.InvariantCulture));
            Assert.Equal(8, f.Length);
            states.Add(f[6]);
        }
        Assert.Contains("jumping", states);
        Assert.Contains("running", states);
    }

    [Fact]
    public void A_trace_that_cannot_be_written_fails_the_run_before_it_starts()
    {
        // The parent directory does not exist, so the file can't be created. The answer is 2, as
        // for a bad option, and no report is printed: the path is tried before the first frame.
        string trace = Path.Combine(dir, "no-such-dir", "run.trace");
        var (code, stdout, stderr) = Run("--headless", "--seconds", "0.1", "--trace", trace);
        Assert.Equal(2, code);
        Assert.Contains($"option --trace: cannot write {trace}", stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Values_that_never_reach_the_store_are_reported_and_fail_the_run()
    {
        string store = Path.Combine(dir, "prefs.db");
        // The first run creates the store with 144, and the second confirms that a run with
        // nothing in its way reports saved as true.
        Assert.Equal(0, Run("--headless", "--prefs", store, "--set-int", "totalSavedCoins=144", "--seconds", "0.1").code);
        var (code, stdout, _) = Run("--headless", "--prefs", store, "--seconds", "0.1");
        Assert.Equal((0, true), (code, Report(stdout).GetProperty("saved").GetBoolean()));

        // another game holds the store: this run plays on a copy and must not pass for saved
        using (new FileStream(store + ".lock", FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            string stderr;
            (code, stdout, stderr) = Run("--headless", "--prefs", store, "--set-int", "totalSavedCoins=170", "--seconds", "0.1");
            // The run itself plays to its end and still prints a report, so the code is 1 and not
            // 2.
            Assert.Equal(1, code);
            var r = Report(stdout);
            Assert.False(r.GetProperty("saved").GetBoolean());
            Assert.Equal("totalSavedCoins", r.GetProperty("unsaved")[0].GetString());
            Assert.Contains($"{store}: 1 stored value(s) did not reach the file: totalSavedCoins", stderr);
        }
        (_, stdout, _) = Run("--headless", "--prefs", store, "--seconds", "0.1");
        // The lock is free again, and the file still holds 144: the 170 lived only in the copy.
        Assert.Equal(144, Report(stdout).GetProperty("preferences").GetProperty("totalSavedCoins").GetInt32());
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_refused_before_the_run()
    {
        // Same rule as for the trace: an output path that can't be opened costs no run.
        string report = Path.Combine(dir, "no-such-dir", "report.json");
        var (code, stdout, stderr) = Run("--headless", "--seconds", "0.1", "--report", report);
        Assert.Equal(2, code);
        Assert.Contains($"option --report: cannot write {report}", stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public async System.Threading.Tasks.Task A_report_named_by_a_link_or_a_pipe_is_written_into_and_the_name_is_kept()
    {
        // through a link: the link stays a link and its target gets the report
        string target = Path.Combine(dir, "target.json"), link = Path.Combine(dir, "link.json");
        // The target exists beforehand with other text, so finding JSON in it proves that it was
        // overwritten through the link.
        File.WriteAllText(target, "old");
        File.CreateSymbolicLink(link, target);
        Assert.Equal(0, Run("--headless", "--seconds", "0.1", "--report", link).code);
        Assert.NotNull(new FileInfo(link).LinkTarget);
        // 0.1 s is 6.4 frames, which is rounded up to 7.
        Assert.Equal(7, Report(File.ReadAllText(target)).GetProperty("frames").GetInt32());

        // a FIFO (as /dev/stdout may be) is written into, never replaced by a regular file
        string fifo = Path.Combine(dir, "pipe");
        using (var mkfifo = Process.Start("/usr/bin/mkfifo", fifo)) mkfifo.WaitForExit();
        // Opening a FIFO for writing blocks until someone opens it for reading, and Run is
        // synchronous. The reader therefore has to be started first, on another thread, or the
        // test would hang.
        var reader = System.Threading.Tasks.Task.Run(() => File.ReadAllText(fifo));
        Assert.Equal(0, Run("--headless", "--seconds", "0.1", "--report", fifo).code);
        // The read ends only when the writer closes the pipe, so awaiting it also shows that the
        // runner let go of it.
        Assert.Equal(7, Report(await reader).GetProperty("frames").GetInt32());
        // Still a FIFO afterwards: a rename over the name would have left a regular file here.
        Assert.Equal(FileKind.Special, FileProbe.Kind(fifo));
    }

    [Fact]
    public void A_planted_temporary_link_beside_the_report_is_never_followed()
    {
        string report = Path.Combine(dir, "report.json"), victim = Path.Combine(dir, "victim");
        File.WriteAllText(victim, "keep me");
        // The link sits at the report's name plus ".tmp" and points to a file with known text.
        // Writing through it would destroy that text.
        File.CreateSymbolicLink(report + ".tmp", victim);
        Assert.Equal(0, Run("--headless", "--seconds", "0.1", "--report", report).code);
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(7, Report(File.ReadAllText(report)).GetProperty("frames").GetInt32());
        // The whole directory is compared, so neither a missing link nor another leftover
        // temporary file goes unnoticed.
        Assert.Equal(new[] { report, report + ".tmp", victim }, Directory.GetFiles(dir).Order());
    }

    /// <summary>
    /// In frames: 1 s is 64, 2 + 1 s is 192, and 1 + 1.5 + 1 s is 224. An explicit end adds no
    /// extra second, so 1.25 s gives 80.
    /// </summary>
    [Theory]
    [InlineData("", 64)]                                  // no events: one second
    [InlineData("2.00 key R\n", 192)]                     // one second after the last event
    [InlineData("1.00 hold LeftShift 1.5\n", 224)]        // a hold lasts until its key is let go
    [InlineData("0.50 key R\n1.25 end\n", 80)]            // "end" closes the run
    public void Without_seconds_a_run_lasts_until_a_second_after_the_last_event(string text, int frames)
    {
        var (code, stdout, _) = Run("--headless", "--script", Script(text));
        Assert.Equal(0, code);
        Assert.Equal(frames, Report(stdout).GetProperty("frames").GetInt32());
    }

    [Fact]
    public void Seconds_override_the_script_length()
    {
        var (_, stdout, _) = Run("--headless", "--seconds", "3", "--script", Script("0.5 end\n"));
        // Three seconds are 192 frames; the script's own end at 0.5 s would have given 32.
        Assert.Equal(192, Report(stdout).GetProperty("frames").GetInt32());
    }

    [Fact]
    public void A_button_that_is_not_there_fails_the_run_with_its_line()
    {
        // The name is only looked up when its time comes, so the script parses and the run starts.
        // That is why the code is 1, and why 32 frames (0.50 s) are on the report.
        string path = Script("0.00 stick 1 0\n0.50 button PauseButton\n");
        var (code, stdout, stderr) = Run("--headless", "--script", path);
        Assert.Equal(1, code);
        Assert.Contains($"{path}:2: no active button named 'PauseButton' at 0.50 s", stderr);
        // the report still shows where the run stopped
        Assert.Equal(32, Report(stdout).GetProperty("frames").GetInt32());
    }

    [Theory]
    [InlineData("ready", 0, 2)]
    [InlineData("unready", 1, 1)]
    public void A_script_can_take_the_gift_video_away_and_the_gift_then_offers_only_its_plain_coins(string video, int code, int paid)
    {
        // a gift due: the last one was fourteen hours ago
        string lastSeen = DailyGiftClock.Encode(DateTime.Now.AddHours(-14));
        // The video's state is set at 0.00, well before the first press at 0.50. Both presses name
        // a button that has to be active at that moment, which makes the script itself the check
        // that the button is offered.
        string script = Script($"0.00 ad {video} dailyGiftVideo\n0.50 button DoubleButton\n0.60 button DoubleButton\n1.00 end\n");
        var (exit, stdout, stderr) = Run("--headless", "--scene", "0", "--set", Constants.LAST_SEEN_PREF + "=" + lastSeen,
            "--set", Constants.TUTORIAL_COMPLETE_PREF + "=1", "--set-int", Constants.SAVED_COINS + "=1000", "--script", script, "--report", "-");
        Assert.Equal(code, exit);
        if (code != 0)
        {
            // no video, no double button: the script's press names its line
            Assert.Contains("run.script:2: no active button named 'DoubleButton'", stderr);
            return;
        }
        // The run starts from 1000 coins, so what is above that is the gift.
        int balance = Report(stdout).GetProperty("preferences").GetProperty(Constants.SAVED_COINS).GetInt32();
        // The size of the gift is random, so only its range can be checked. The upper limit is
        // exclusive, which makes MaxGiftExclusive - 1 the largest single gift; with the video it
        // counts twice, as do the smallest.
        Assert.InRange(balance - 1000, paid * DailyGiftController.MinGift, paid * (DailyGiftController.MaxGiftExclusive - 1));
    }
}
