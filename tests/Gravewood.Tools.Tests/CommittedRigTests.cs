/*
 * Rebuilds the rigs and animator graphs in memory and compares each with the JSON file under the
 * content root, so a changed generator without a fresh run fails here. A further test covers the
 * pose parser's refusal of an unknown bone.
 */
using System;
using System.IO;
using Gravewood.RigGen;

namespace Gravewood.Tools.Tests;

// The rigs and zombie graphs are written by the generator: the committed files are what it writes now.
public sealed class CommittedRigTests
{
    static string Content() => Gravewood.Engine.Content.Root;

    /// <summary>
    /// The text must match exactly, so a difference in whitespace alone counts as stale too.
    /// </summary>
    static void AssertCommitted(string path, string written) =>
        Assert.True(File.Exists(path) && File.ReadAllText(path) == written,
            $"{Path.GetRelativePath(Content(), path)} is missing or stale: run `dotnet run --project tools/Gravewood.RigGen`");

    [Fact]
    public void Committed_rigs_and_graphs_are_the_generator_output()
    {
        string skeletons = Path.Combine(Content(), "skeletons");
        AssertCommitted(Path.Combine(skeletons, "player.json"), PlayerRig.Build().ToJson());
        foreach (var rig in ZombieRigs.Build()) AssertCommitted(Path.Combine(skeletons, rig.name + ".json"), rig.ToJson());
        foreach (var (name, json) in ZombieRigs.Animators()) AssertCommitted(Path.Combine(Content(), "animators", name + ".json"), json);
    }

    [Fact]
    public void A_pose_names_only_bones_it_knows()
    {
        var e = Assert.Throws<FormatException>(() => Pose.Of("tn=10 knee=5"));
        // The message has to carry the unknown name.
        Assert.Contains("knee", e.Message);
    }
}
