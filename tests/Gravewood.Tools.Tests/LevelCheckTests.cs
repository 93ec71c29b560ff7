using System;
using System.IO;
using System.Linq;
using Gravewood.LevelCheck;

namespace Gravewood.Tools.Tests;

/// <summary>The level checker on little maps: a floor 30 wide, a pillar, a wall; and on the game's own levels.</summary>
public sealed class LevelCheckTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "gw-levelcheck-" + Guid.NewGuid().ToString("N"));

    public LevelCheckTests()
    {
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "t.tsj"), """{"name":"t","tilewidth":64,"tileheight":64,"tilecount":1,"columns":1,"image":"t.png"}""");
    }

    public void Dispose() => Directory.Delete(root, true);

    // 30 x 20 cells: a floor row at the bottom; "pillar" stands `pillar` cells high at columns 20-21,
    // with a wall column beside it when `wall` is set
    TiledMap Map(int pillar, bool wall, string objects)
    {
        const int W = 30, H = 20;
        var ground = new int[W * H];
        var walls = new int[W * H];
        for (int x = 0; x < W; x++) ground[(H - 1) * W + x] = 1;
        for (int y = 0; y < pillar; y++)
            for (int x = 20; x < 22; x++) ground[(H - 2 - y) * W + x] = 1;
        if (wall)
            for (int y = 0; y < pillar; y++) walls[(H - 2 - y) * W + 19] = 1;
        string json = $$"""
            {"type":"map","orientation":"orthogonal","width":{{W}},"height":{{H}},"tilewidth":64,"tileheight":64,"infinite":false,
             "tilesets":[{"firstgid":1,"source":"t.tsj"}],
             "layers":[{"id":1,"name":"Ground","type":"tilelayer","width":{{W}},"height":{{H}},"data":[{{string.Join(",", ground)}}]},
                       {"id":2,"name":"Walls","type":"tilelayer","width":{{W}},"height":{{H}},"data":[{{string.Join(",", walls)}}]},
                       {"id":3,"name":"Objects","type":"objectgroup","objects":[
                         {"id":1,"name":"","type":"Start","x":128,"y":1216,"width":0,"height":0,"point":true}{{objects}}]}]}
            """;
        File.WriteAllText(Path.Combine(root, "m.tmj"), json);
        return TiledMap.Load("m.tmj", root);
    }

    static string Coin(int id, float x, float y) => $$""",{"id":{{id}},"name":"","type":"Coin","x":{{x * 64}},"y":{{(20 - y) * 64}},"width":0,"height":0,"point":true}""";
    static string End(int id, float x, float feet) => $$""",{"id":{{id}},"name":"","type":"LevelEnd","x":{{x * 64}},"y":{{(20 - feet - 4) * 64}},"width":128,"height":256}""";
    static string Row(int id, float x, float y, int n) =>
        $$""",{"id":{{id}},"name":"","type":"CoinRow","x":{{x * 64}},"y":{{(20 - y) * 64}},"width":0,"height":0,"point":true,"properties":[{"name":"coinNumber","type":"int","value":{{n}}},{"name":"distance","type":"float","value":1.0}]}""";

    [Theory]
    [InlineData(0, false, new int[0])]              // coins over a flat floor, an end on it
    [InlineData(5, false, new int[0])]              // a pillar a double jump climbs
    [InlineData(10, false, new[] { 10, 11 })]       // too high without a wall to kick off
    [InlineData(10, true, new int[0])]              // the wall makes it
    public void Coins_and_ends_out_of_reach_are_named(int pillar, bool wall, int[] expected)
    {
        string objects = Coin(2, 8, 3) + Row(3, 10, 8, 3) + End(9, 25, 1);
        if (pillar > 0) objects += Coin(10, 21, 1 + pillar + 0.5f) + End(11, 20, 1 + pillar);
        var problems = new LevelReach(Map(pillar, wall, objects)).Check();
        Assert.Equal(expected, problems.Select(p => p.objectId).Distinct().OrderBy(i => i).ToArray());
    }

    [Fact]
    public void A_coin_high_over_a_flat_floor_and_the_third_coin_of_a_lifted_row_are_reported()
    {
        var problems = new LevelReach(Map(0, false, Coin(2, 8, 13) + Row(3, 10, 10, 2) + Row(4, 12, 11.2f, 3))).Check();
        Assert.Equal(new[] { "coin at (8, 13) cannot be reached", "coin 1 of row at (12, 11.2) cannot be reached",
                             "coin 2 of row at (13, 11.2) cannot be reached", "coin 3 of row at (14, 11.2) cannot be reached" },
                     problems.Select(p => p.text));
    }

    [Fact]
    public void The_game_levels_hold_no_coin_or_end_out_of_reach()
    {
        string content = Gravewood.Engine.Content.Root;
        foreach (string path in LevelCatalogue.ForestMaps.Prepend(LevelCatalogue.TutorialMap))
        {
            var map = TiledMap.Load(path, content);
            Assert.Equal((int)LevelCatalogue.FloorY, map.properties.GetInt("floorY", -1));
            var problems = new LevelReach(map).Check();
            Assert.True(problems.Count == 0, path + ": " + string.Join("; ", problems));
        }
    }
}
