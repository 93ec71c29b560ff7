using System;
using System.IO;
using System.Text.Json;
using System.Globalization;
using Gravewood.Engine;
using Gravewood.Engine.Audio;

namespace Gravewood.Tests.Assets;

/// <summary>Every level's solution, replayed through the headless runner from a fresh start, wins it.</summary>
public sealed class SolutionTests : IDisposable
{
    readonly string report = Path.Combine(Path.GetTempPath(), "gw-solution-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose()
    {
        FrameLoop.ResetAll();
        if (File.Exists(report)) File.Delete(report);
    }

    JsonElement Replay(string script, params string[] extra)
    {
        string path = Path.Combine(Content.Folder("solutions"), script);
        var args = new System.Collections.Generic.List<string> { "--headless", "--seed", "1", "--scene", "2", "--script", path, "--report", report };
        args.AddRange(extra);
        var err = new StringWriter();
        int code = HeadlessRunner.Run(args, new StringWriter(), err);
        Assert.True(code == 0, $"{script}: the run failed: {err}");
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement;
    }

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
        var r = Replay(script, "--level", level.ToString(CultureInfo.InvariantCulture), "--set", Constants.TUTORIAL_COMPLETE_PREF + "=1");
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
        var r = Replay(script, "--world", "castle", "--level", level.ToString(CultureInfo.InvariantCulture), "--set", Constants.TUTORIAL_COMPLETE_PREF + "=1");
        AssertWon(r, level, stars, Constants.CASTLE_LEVEL_KEY);
    }

    static void AssertWon(JsonElement r, int level, int stars, string starsKey)
    {
        Assert.Equal("gameWin", r.GetProperty("gameState").GetString());
        Assert.Equal(level, r.GetProperty("level").GetInt32());
        var prefs = r.GetProperty("preferences");
        Assert.Equal(stars.ToString(CultureInfo.InvariantCulture), prefs.GetProperty(starsKey + level).GetString());
        Assert.Equal(r.GetProperty("currentLevelCoinNumber").GetInt32(), r.GetProperty("coinsGained").GetInt32());
    }

    [Fact]
    public void A_fresh_save_that_wins_Forest_15_opens_the_Castle()
    {
        var r = Replay("forest-15.script", "--level", "14", "--set", Constants.TUTORIAL_COMPLETE_PREF + "=1");

        var prefs = r.GetProperty("preferences");
        Assert.True(prefs.TryGetProperty(nameof(WORLDS.Castle), out var castle), "winning Forest 15 stored no Castle key");
        Assert.Equal(Constants.WORLD_OPEN, castle.GetString());
    }

    [Fact]
    public void The_tutorial_solution_finishes_the_tutorial_and_hands_over_to_the_first_level()
    {
        var r = Replay("tutorial.script", "--level", "0");

        var prefs = r.GetProperty("preferences");
        Assert.Equal("1", prefs.GetProperty(Constants.TUTORIAL_COMPLETE_PREF).GetString());
        Assert.Equal(0, r.GetProperty("level").GetInt32());
        Assert.Contains(r.GetProperty("gameState").GetString(), new[] { "showingLevel", "playing" });
    }
}
