/*
 * Checks how the content folder is found by climbing from one or more starting folders, using
 * small directory trees built under a unique temp folder. Since the search climbs, the folders
 * above the temp folder must hold no recognisable content folder themselves.
 */
using System;
using System.IO;

namespace Gravewood.Engine.Tests;

public sealed class ContentTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gravewood-content-" + Guid.NewGuid().ToString("N"));

    public ContentTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    string Make(params string[] parts)
    {
        var p = Path.Combine(dir, Path.Combine(parts));
        Directory.CreateDirectory(p);
        return p;
    }

    [Fact]
    public void The_first_start_with_content_above_it_wins()
    {
        Make("program", "content", "art");
        Make("work", "content", "sounds");
        string program = Make("program", "bin", "Debug"), work = Make("work", "levels");
        Assert.Equal(Path.Combine(dir, "program", "content"), Content.Find(program, work));
        // The first start finds nothing on its way up, so the second one decides.
        Assert.Equal(Path.Combine(dir, "work", "content"), Content.Find(Make("elsewhere"), work));
    }

    [Fact]
    public void A_content_folder_with_nothing_known_in_it_is_passed_over()
    {
        Make("a", "content", "art");
        Make("a", "b", "content", "notes");
        // Climbing from a/b/c meets a/b/content first, but it holds only "notes", so the search
        // goes on to a/content.
        Assert.Equal(Path.Combine(dir, "a", "content"), Content.Find(Make("a", "b", "c")));
    }

    [Fact]
    public void No_content_anywhere_names_every_place_looked()
    {
        string one = Make("one"), two = Make("two");
        var e = Assert.Throws<ContentNotFoundException>(() => Content.Find(one, two, one));
        // The start given twice is listed once, in the order first seen.
        Assert.Equal(new[] { one, two }, e.looked);
        Assert.Contains(one, e.Message);
        Assert.Contains(two, e.Message);
        Assert.IsAssignableFrom<IOException>(e);
    }
}
