/*
 * Checks how GameLinks reads its two addresses from a JSON file under Content.Root, and how it
 * falls back to its default constants. Content.Root is shared static state, so the constructor
 * makes a temporary folder of its own for the test, and Dispose puts the saved root back before
 * deleting that folder. After a change of root the tests call GameLinks.Reset, so that the next
 * read of Rate or Privacy sees the new folder.
 */
using System;
using System.IO;
using Gravewood.Engine;


namespace Gravewood.Tests.Core;

public sealed class GameLinksTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-links-" + Guid.NewGuid().ToString("N"));
    readonly string savedRoot = Content.Root;

    public GameLinksTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        Content.Root = savedRoot;
        GameLinks.Reset();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_shipped_file_points_at_the_projects_own_pages()
    {
        GameLinks.Reset();
        Assert.Equal(("https://gravewood.game/", "https://gravewood.game/privacy"), (GameLinks.Rate, GameLinks.Privacy));
    }

    [Theory]
    [InlineData("{\"rate\": \"https://example.org/rate\"}", "https://example.org/rate", GameLinks.DefaultPrivacy, null)]
    [InlineData("{\"rate\": \"file:///etc/passwd\", \"privacy\": \"javascript:alert(1)\"}", GameLinks.DefaultRate, GameLinks.DefaultPrivacy, "\"rate\" is not an http or https address")]
    [InlineData("{\n  \"rate\": \"https://example.org/\",\n  oops\n}", GameLinks.DefaultRate, GameLinks.DefaultPrivacy, "line 3")]
    [InlineData(null, GameLinks.DefaultRate, GameLinks.DefaultPrivacy, "no such file")]
    public void A_release_can_point_the_links_elsewhere_and_a_bad_file_keeps_the_defaults(string? json, string rate, string privacy, string? logged)
    {
        if (json != null) File.WriteAllText(Path.Combine(dir, GameLinks.FileName), json);
        Content.Root = dir;
        GameLinks.Reset();
        // Emptied first, so an entry left by an earlier case cannot satisfy the check on the log
        // below.
        Log.ClearRecent();
        Assert.Equal((rate, privacy), (GameLinks.Rate, GameLinks.Privacy));
        if (logged != null) Assert.Contains(Log.Recent, l => l.StartsWith(Path.Combine(dir, GameLinks.FileName), StringComparison.Ordinal) && l.Contains(logged));
    }
}
