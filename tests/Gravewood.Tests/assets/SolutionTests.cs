/*
 * Feeds recorded input scripts to HeadlessRunner and judges each run by the JSON report it writes.
 * Replay builds the argument list, may count allocated bytes per frame through the static
 * HeadlessRunner.frameBytes callback, requires exit code 0 and returns the report's root element.
 * The level theories hand that element to AssertWon, while the two single tests read the stored
 * preferences themselves. The callback and the frame loop are static, so Dispose puts both back
 * after each case.
 */
using System;
using System.IO;
using System.Text.Json;
using System.Globalization;
using Gravewood.Engine;
using Gravewood.Engine.Audio;

namespace Gravewood.Tests.Assets;

/// <summary>
/// Every level's solution, replayed through the headless runner from a fresh start, wins it, and plays
/// without allocating a byte in any frame of play once the level has run a second (the same replay,
/// counted frame by frame).
/// </summary>
public sealed class SolutionTests : IDisposable
{
    const int WarmFrames = 64; // frames of play before counting: pools and the path recorder fill
    /// <summary>
    /// xUnit builds a new instance per case, so the GUID gives each case its own file and a report
    /// from another run cannot be read by mistake.
    /// </summary>
    readonly string report = Path.Combine(Path.GetTempPath(), "gw-solution-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose()
    {
        HeadlessRunner.frameBytes = null;
        FrameLoop.ResetAll();
        if (File.Exists(report)) File.Delete(report);
    }

    /// <summary>
    /// A call whose second argument is a string, such as "--level", binds here because a string
    /// does not convert to bool; the run then goes uncounted.
    /// </summary>
    JsonElement Replay(string script, params string[] extra) => Replay(script, false, extra);

    JsonElement Replay(string script, bool allocationFree, params string[] extra)
    {
        string path = Path.Combine(Content.Folder("solutions"), script);
        var args = new System.Collections.Generic.List<string> { "--headless", "--seed", "1", "--scene", "2", "--script", path, "--report", report };
        args.AddRange(extra);
        var err = new StringWriter();
        var allocating = new System.Collections.Generic.List<string>(16);
        int playing = 0;
        if (allocationFree)
            HeadlessRunner.frameBytes = (frame, bytes) =>
            {
                var m = SceneManger.sceneMangerSingleTone;
                // The order of the tests matters: the counter rises in the playing state alone,
                // and before the zero check, so clean frames count too. With 64 warm-up frames,
                // the 65th is the first that can be reported.
                if (m == null || m.gameState != SceneManger.GameStates.playing || ++playing <= WarmFrames || bytes == 0) return;
                if (allocating.Count < 16) allocating.Add($"frame {frame}: {bytes} bytes");
            };
        int code;
        // The callback is static and captures this call's locals, so it is cleared even when Run
        // throws.
        try { code = HeadlessRunner.Run(args, new StringWriter(), err); }
        finally { HeadlessRunner.frameBytes = null; }
        Assert.True(code == 0, $"{script}: the run failed: {err}");
        if (allocationFree)
        {
            // Without this check a run that never got past the warm-up would pass with an empty
            // list.
            Assert.True(playing > WarmFrames, $"{script}: only {playing} frames of play were counted");
            Assert.True(allocating.Count == 0, $"{script}: frames of play that allocate: {string.Join(", ", allocating)}");
        }
        // The element reads from its JsonDocument, so the document is left undisposed for the
        // caller.
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement;
    }

    /// <summary>
    /// Script names count from 1 and levels from 0, so forest-15 is level 14.
    /// </summary>
    [Theory]
    [InlineData("forest-01.script", 0, 3)]
    [InlineData("forest-02.script", 1, 3)]
    [InlineData("forest-03.script", 2, 3)]
    [InlineData("forest-04.script", 3, 3)]
    [InlineData("forest-05.script", 4, 3)]
    [InlineData("forest-06.script", 5, 3)]
    [InlineData("forest-07.script", 6, 3)]
    [InlineData("forest-08.script", 7, 3)]
    [InlineData("forest-09.script", 8, 3)]
    [InlineData("forest-10.script", 9, 3)]
    [InlineData("forest-11.script", 10, 3)]
    [InlineData("forest-12.script", 11, 3)]
    [InlineData("forest-13.script", 12, 3)]
    [InlineData("forest-14.script", 13, 3)]
    [InlineData("forest-15.script", 14, 3)]
    [InlineData("forest-16.script", 15, 3)]
    [InlineData("forest-17.script", 16, 3)]
    [InlineData("forest-18.script", 17, 3)]
    [InlineData("forest-19.script", 18, 3)]
    [InlineData("forest-20.script", 19, 3)]
    public void A_forest_solution_wins_its_level_and_stores_its_stars(string script, int level, int stars)
    {
        var r = Replay(script, allocationFree: true, "--level", level.ToString(CultureInfo.InvariantCulture), "--set", Constants.TUTORIAL_COMPLETE_PREF + "=1");
        AssertWon(r, level, stars, Constants.FOREST_LEVEL_KEY);
    }

    [Theory]
    [InlineData("castle-01.script", 0, 3)]
    [InlineData("castle-02.script", 1, 3)]
    [InlineData("castle-03.script", 2, 3)]
    [InlineData("castle-04.script", 3, 3)]
    [InlineData("castle-05.script", 4, 3)]
    public void A_castle_solution_wins_its_level_and_stores_its_stars(string script, int level, int stars)
    {
        var r = Replay(script, allocationFree: true, "--world", "castle", "--level", level.ToString(CultureInfo.InvariantCulture), "--set", Constants.TUTORIAL_COMPLETE_PREF + "=1");
        AssertWon(r, level, stars, Constants.CASTLE_LEVEL_KEY);
    }

    static void AssertWon(JsonElement r, int level, int stars, string starsKey)
    {
        Assert.Equal("gameWin", r.GetProperty("gameState").GetString());
        Assert.Equal(level, r.GetProperty("level").GetInt32());
        var prefs = r.GetProperty("preferences");
        // Preferences are compared as text: GetString throws on a JSON number, so the report has
        // to hold "3" and not 3.
        Assert.Equal(stars.ToString(CultureInfo.InvariantCulture), prefs.GetProperty(starsKey + level).GetString());
        Assert.Equal(r.GetProperty("currentLevelCoinNumber").GetInt32(), r.GetProperty("coinsGained").GetInt32());
    }

    [Fact]
    public void A_fresh_save_that_wins_Forest_15_opens_the_Castle()
    {
        var r = Replay("forest-15.script", "--level", "14", "--set", Constants.TUTORIAL_COMPLETE_PREF + "=1");

        var prefs = r.GetProperty("preferences");
        // TryGetProperty lets a missing key fail with this message instead of a
        // KeyNotFoundException.
        Assert.True(prefs.TryGetProperty(nameof(WORLDS.Castle), out var castle), "winning Forest 15 stored no Castle key");
        Assert.Equal(Constants.WORLD_OPEN, castle.GetString());
    }

    [Fact]
    public void The_tutorial_solution_finishes_the_tutorial_and_hands_over_to_the_first_level()
    {
        // No tutorial flag is passed in here, so the "1" read below has to come from the run
        // itself.
        var r = Replay("tutorial.script", allocationFree: true, "--level", "0");

        var prefs = r.GetProperty("preferences");
        Assert.Equal("1", prefs.GetProperty(Constants.TUTORIAL_COMPLETE_PREF).GetString());
        Assert.Equal(0, r.GetProperty("level").GetInt32());
        // Either state passes: the script may end while level 0 is still being shown or once play
        // has begun.
        Assert.Contains(r.GetProperty("gameState").GetString(), new[] { "showingLevel", "playing" });
    }
}
