/*
 * Checks how skeleton JSON becomes SkeletonData and how that data is looked up by name. The
 * fixture is read back field by field, a table of small broken documents pins the place and
 * wording of each error, and the last test goes through real files in a temporary folder. That
 * test changes the static ContentDirectory, so it has to put it back when it finishes.
 */
using System.IO;
using Gravewood.Engine;
using Gravewood.Engine.Animation;

namespace Gravewood.Engine.Tests.Animation;

public class SkeletonDataTests : EngineTest
{
    /// <summary>
    /// Order matters here as well as content: bones are listed with the parent before its child,
    /// and parent links point at the same objects as the array.
    /// </summary>
    [Fact]
    public void The_fixture_loads_with_everything_in_it()
    {
        var d = TinySkeleton.Data();
        Assert.Equal("tiny", d.name);
        Assert.Equal(new[] { "root", "hip", "arm" }, System.Array.ConvertAll(d.bones, b => b.name));
        Assert.Same(d.bones[1], d.bones[2].parent);
        Assert.Equal(0.6f, d.bones[2].length);
        Assert.Equal(new[] { "body", "hand" }, System.Array.ConvertAll(d.slots, s => s.name));
        // Red and Blue are the two counted; the default skin is held apart in defaultSkin.
        Assert.Equal(2, d.skins.Count);
        Assert.Equal(0.5f, d.FindAnimation("run")!.Duration); // the last key when no duration is given
        Assert.Equal(1f, d.FindAnimation("idle")!.Duration);
        // Attachments are looked up by slot index and attachment name. That name is separate from
        // the region it draws, here gun and pistol.
        var gun = d.defaultSkin.GetAttachment(d.FindSlot("hand")!.index, "gun")!;
        Assert.Equal(("pistol", 0.7f, -90f, 0.4f, 0.2f), (gun.region, gun.x, gun.rotation, gun.width, gun.height));
    }

    /// <summary>
    /// Each row holds a document with one mistake, the start of the reported place, and part of the
    /// message. Text that does not parse has no JSON path, so its place is a line; the others name
    /// the exact element, such as $.bones[1].parent for the misspelt hipp. Unknown properties are
    /// refused too, so a typo like rotaton cannot pass unnoticed.
    /// </summary>
    [Theory]
    [InlineData("{ \"bones\": [ ", "line 1", "not valid JSON")]
    [InlineData("{ \"bones\": [] }", "$.bones", "at least one bone")]
    [InlineData("{ \"bones\": [ { \"name\": \"root\" }, { \"name\": \"hip\", \"parent\": \"hipp\" } ] }", "$.bones[1].parent", "no bone named 'hipp'")]
    [InlineData("{ \"bones\": [ { \"name\": \"root\" }, { \"name\": \"hip\" } ] }", "$.bones[1]", "no parent")]
    [InlineData("{ \"bones\": [ { \"name\": \"root\", \"rotaton\": 4 } ] }", "$.bones[0].rotaton", "unknown property 'rotaton'")]
    [InlineData("{ \"bones\": [ { \"name\": \"root\", \"x\": \"1\" } ] }", "$.bones[0].x", "expected a number")]
    [InlineData("{ \"bones\": [ { \"name\": \"root\" } ], \"slots\": [ { \"name\": \"s\", \"bone\": \"root\", \"attachment\": \"a\" } ] }", "$.slots[0].attachment", "no skin has an attachment 'a'")]
    [InlineData("{ \"bones\": [ { \"name\": \"root\" } ], \"slots\": [ { \"name\": \"s\", \"bone\": \"root\", \"color\": \"red\" } ] }", "$.slots[0].color", "RRGGBB")]
    [InlineData("{ \"bones\": [ { \"name\": \"root\" } ], \"slots\": [ { \"name\": \"s\", \"bone\": \"root\" } ], \"skins\": { \"Red\": { \"s\": { \"a\": { \"region\": \"r\", \"width\": -1, \"height\": 1 } } } } }", "$.skins.Red.s.a.width", "cannot be negative")]
    [InlineData("{ \"bones\": [ { \"name\": \"root\" } ], \"animations\": { \"run\": { \"bones\": { \"root\": { \"rotate\": [ { \"time\": 1 }, { \"time\": 0.5 } ] } } } } }", "$.animations.run.bones.root.rotate[1].time", "time order")]
    [InlineData("{ \"bones\": [ { \"name\": \"root\" } ], \"animations\": { \"run\": { \"bones\": { \"root\": { \"rotate\": [ { \"time\": 0, \"curve\": \"bezier\" } ] } } } } }", "$.animations.run.bones.root.rotate[0].curve", "unknown curve")]
    [InlineData("{ \"bones\": [ { \"name\": \"root\" } ], \"animations\": { \"run\": { \"duration\": 0.5, \"bones\": { \"root\": { \"rotate\": [ { \"time\": 1 } ] } } } } }", "$.animations.run.duration", "shorter than the last key")]
    [InlineData("{ \"bones\": [ { \"name\": \"root\" } ], \"animations\": { \"run\": { \"events\": [ { \"time\": 0, \"name\": \"stepp\" } ] } } }", "$.animations.run.events[0].name", "not declared")]
    [InlineData("{ \"bones\": [ { \"name\": \"root\" } ], \"animations\": { \"run\": { \"slots\": { \"hand\": {} } } } }", "$.animations.run.slots.hand", "no slot named 'hand'")]
    public void A_broken_file_is_refused_with_the_file_and_the_place(string json, string where, string problem)
    {
        var e = Assert.Throws<SkeletonDataException>(() => SkeletonData.Parse(json, "content/skeletons/broken.json"));
        Assert.Equal("content/skeletons/broken.json", e.file);
        // Only the start is compared, because the place may go on with more detail after the
        // expected part.
        Assert.StartsWith(where, e.jsonPath);
        Assert.Contains(problem, e.Message);
        Assert.StartsWith("content/skeletons/broken.json: ", e.Message);
    }

    /// <summary>
    /// Find returns the same object while the file is unchanged, even across an engine reset, so
    /// data can be compared by reference.
    /// </summary>
    [Fact]
    public void Skeletons_load_by_name_from_the_content_folder_once()
    {
        var dir = Directory.CreateTempSubdirectory("skel").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "tiny.json"), TinySkeleton.Json);
            SkeletonData.ContentDirectory = dir;
            var a = SkeletonData.Find("tiny");
            Assert.Same(a, SkeletonData.Find("tiny"));
            // a fresh start reads the file again but parses it only when its bytes changed
            FrameLoop.ResetAll();
            Assert.Same(a, SkeletonData.Find("tiny"));
            // The added space leaves the JSON meaning the same but changes the bytes, which is
            // enough to get a newly parsed object after the reset.
            File.WriteAllText(Path.Combine(dir, "tiny.json"), TinySkeleton.Json + " ");
            FrameLoop.ResetAll();
            Assert.NotSame(a, SkeletonData.Find("tiny"));
            var missing = Assert.Throws<SkeletonDataException>(() => SkeletonData.Find("ghost"));
            Assert.Contains("ghost.json", missing.Message);
        }
        finally
        {
            // Runs even when an assertion fails. The setting is static, so leaving it would point
            // later lookups at a folder that is deleted on the next line.
            SkeletonData.ContentDirectory = null;
            Directory.Delete(dir, true);
        }
    }
}
