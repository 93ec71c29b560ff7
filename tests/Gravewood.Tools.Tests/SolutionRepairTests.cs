using System;
using System.IO;
using System.Linq;
using Gravewood.LevelCheck;

namespace Gravewood.Tools.Tests;

/// <summary>The solution mender on Forest 4's solution, put out of tune as a change to the physics would.</summary>
public sealed class SolutionRepairTests
{
    static readonly string solution = File.ReadAllText(Path.Combine(Gravewood.Engine.Content.Root, "solutions", "forest-04.script"));

    [Fact]
    public void A_detuned_solution_is_mended_by_small_shifts_into_a_three_star_win_again()
    {
        // the first jump pressed 7 frames late lands the player on the spikes
        string detuned = solution.Replace("8.5 down Jump", "8.62 down Jump").Replace("8.56 up Jump", "8.68 up Jump");
        using var mend = new SolutionRepair(3, "forest");
        Assert.False(mend.Run(detuned).won);

        string? mended = mend.Repair(detuned, budget: 60);

        Assert.NotNull(mended);
        Assert.True(mend.Run(mended!).perfect);
        Assert.NotEmpty(mend.changes);
        // only times and stick values moved: every line keeps its verb, its control and its comment
        var before = detuned.Split('\n');
        var after = mended!.Split('\n');
        Assert.Equal(before.Length, after.Length);
        for (int i = 0; i < before.Length; i++)
        {
            if (before[i] == after[i]) continue;
            Assert.Equal(before[i].Split(' ')[1..], after[i].Split(' ')[1..]);
        }
    }

    [Fact]
    public void A_solution_that_still_wins_is_left_alone_after_one_run()
    {
        using var mend = new SolutionRepair(3, "forest");
        Assert.Same(solution, mend.Repair(solution, budget: 5));
        Assert.Equal(1, mend.runs);
        Assert.Empty(mend.changes);
    }

    [Fact]
    public void Candidates_shift_a_press_with_its_release_and_keep_the_order()
    {
        const string script = "0.00 stick 1 0  # run\n1.00 down Jump\n1.06 up Jump\n1.10 stick 0.5 0\n3.00 end\n";
        var all = SolutionRepair.Candidates(script, trouble: 2f, reach: 4).ToList();
        Assert.Contains(all, c => c.text.StartsWith("0.00 stick 1 0  # run\n1.0313 down Jump\n1.0913 up Jump\n", StringComparison.Ordinal));
        Assert.Contains(all, c => c.text.Contains("1.10 stick 0.25 0") && c.change == "line 4: stick 0.5 -> 0.25");
        // from one event on, everything after moves alike, the end only later
        Assert.Contains(all, c => c.change == "lines 2 on: +2 frames"
                                  && c.text == "0.00 stick 1 0  # run\n1.0313 down Jump\n1.0913 up Jump\n1.1313 stick 0.5 0\n3.0313 end\n");
        Assert.Contains(all, c => c.change == "lines 2 on: -2 frames" && c.text.EndsWith("\n1.0688 stick 0.5 0\n3.00 end\n", StringComparison.Ordinal));
        // nothing may move past its neighbour; the end moves only with all before it, and no candidate is the script itself
        Assert.All(all, c => RunScript.Parse("c", c.text));
        Assert.DoesNotContain(all, c => c.text == script || (!c.text.EndsWith("3.00 end\n", StringComparison.Ordinal) && !c.change.Contains(" on: +", StringComparison.Ordinal)));
    }
}
