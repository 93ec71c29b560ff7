using System;
using System.IO;
using Gravewood.Engine;
using Gravewood.Monkey;

namespace Gravewood.Tools.Tests;

/// <summary>CI's short form of the monkey: 100,000 frames of random input over every scene and level, seed 1.</summary>
public sealed class MonkeyTests : IDisposable
{
    public void Dispose()
    {
        Log.SetSinks(Console.Error);
        FrameLoop.ResetAll();
    }

    [Fact]
    public void A_hundred_thousand_random_frames_break_nothing_and_reach_wins_and_deaths()
    {
        Log.SetSinks();
        var report = new StringWriter();
        var monkey = new Monkey.Monkey(report);
        var failures = monkey.Run(seed: 1, frames: 100_000);
        Assert.True(failures.Count == 0, report.ToString());
        Assert.Equal(100_000, monkey.framesPlayed);
        Assert.All(monkey.framesInScene, n => Assert.True(n > 1000, string.Join(", ", monkey.framesInScene)));
        string seen = string.Join(", ", monkey.statesSeen);
        foreach (string state in new[] { "playing", "gameWin" })
            Assert.True(monkey.statesSeen.ContainsKey(state), $"never reached {state}: {seen}");
        // a death shows as the continue offer or the game over, whichever the level's rules give
        Assert.True(monkey.statesSeen.ContainsKey("gameOver") || monkey.statesSeen.ContainsKey("trySaving"), $"never died: {seen}");
    }

    [Fact]
    public void A_broken_invariant_is_reported_with_the_seed_that_replays_it()
    {
        Log.SetSinks();
        var report = new StringWriter();
        // a negative balance the game cannot clear in one frame breaks the first check
        var failures = new Monkey.Monkey(report).Run(seed: 5, frames: 10, onlyEpisode: 0, afterFrame: () => Gravewood.Engine.Storage.Preferences.SetInt(Constants.SAVED_COINS, -1));
        Assert.Single(failures);
        Assert.Contains("seed 5 episode 0", failures[0]);
        Assert.Contains("the balance is -1; replay: --seed 5 --episode 0", failures[0]);
    }
}
