/*
 * Builds small maps as JSON in a temporary folder, loads them with TiledMap and compares what
 * LevelReach reports with the expected ids or texts. Map makes a floor with a pillar from numbers,
 * and Art makes a map from a text drawing; both name the tileset the constructor writes. The
 * string helpers give object entries in cells of 64 pixels, with y counted up from the map's
 * bottom. The last tests tie the checker to the game: one compares its jump limits with a headless
 * run of the player, the other checks the levels in the catalogue.
 */
using System;
using System.IO;
using System.Linq;
using Gravewood.LevelCheck;

namespace Gravewood.Tools.Tests;

/// <summary>The level checker on little maps: a floor 30 wide, a pillar, a wall; and on the game's own levels.</summary>
public sealed class LevelCheckTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so each has its own folder and m.tmj is
    /// overwritten only within one case.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "gw-levelcheck-" + Guid.NewGuid().ToString("N"));

    public LevelCheckTests()
    {
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "t.tsj"), """{"name":"t","tilewidth":64,"tileheight":64,"tilecount":1,"columns":1,"image":"t.png"}""");
    }

    public void Dispose() => Directory.Delete(root, true);

    // W x 20 cells: a floor row at the bottom, open over columns `hole`; "pillar" stands `pillar` cells
    // high at columns 20-21, with a wall column beside it when `wall` is set
    TiledMap Map(int pillar, bool wall, string objects, int W = 30, (int from, int to)? hole = null, int chimney = -1)
    {
        // The same 20 is written into the helpers below, and the start's y of 1216 is 19 * 64, the
        // top of the floor row. A change here has to be made there too.
        const int H = 20;
        var ground = new int[W * H];
        var walls = new int[W * H];
        // Both ends of the hole are open: (30, 33) removes four columns.
        for (int x = 0; x < W; x++)
            if (hole is not { } gap || x < gap.from || x > gap.to) ground[(H - 1) * W + x] = 1;
        // Rows are stored top first, so H - 2 - y counts upwards from the cell above the floor. A
        // pillar of 5 fills rows 18 to 14 and its top is at height 6, that is 1 + pillar.
        for (int y = 0; y < pillar; y++)
            for (int x = 20; x < 22; x++) ground[(H - 2 - y) * W + x] = 1;
        if (wall)
            for (int y = 0; y < pillar; y++) walls[(H - 2 - y) * W + 19] = 1;
        // a second wall facing the first across a gap, from two cells up (he walks in under it) to the top
        if (chimney >= 0)
            for (int y = 2; y < H - 1; y++) walls[(H - 2 - y) * W + chimney] = 1;
        // The start is already in the object list with id 1, so the text passed in must be empty
        // or begin with a comma, and its ids must begin at 2. In the tile data 0 is an empty cell
        // and 1 is the tileset's only tile.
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

    /// <summary>
    /// Tiled counts y downwards from the top, hence 20 - y: a coin at (8, 3) is written at pixel
    /// (512, 1088).
    /// </summary>
    static string Coin(int id, float x, float y) => $$""",{"id":{{id}},"name":"","type":"Coin","x":{{x * 64}},"y":{{(20 - y) * 64}},"width":0,"height":0,"point":true}""";
    /// <summary>
    /// The box is two cells wide and four high, and its y is the top edge. Feet at 1 give y = 15 *
    /// 64 = 960, and the bottom edge falls at 1216, on the floor.
    /// </summary>
    static string End(int id, float x, float feet) => $$""",{"id":{{id}},"name":"","type":"LevelEnd","x":{{x * 64}},"y":{{(20 - feet - 4) * 64}},"width":128,"height":256}""";
    static string Row(int id, float x, float y, int n) =>
        $$""",{"id":{{id}},"name":"","type":"CoinRow","x":{{x * 64}},"y":{{(20 - y) * 64}},"width":0,"height":0,"point":true,"properties":[{"name":"coinNumber","type":"int","value":{{n}}},{"name":"distance","type":"float","value":1.0}]}""";

    /// <summary>
    /// Takes the lower left corner and writes the upper left one. Extra properties go inside the
    /// object's closing brace, so they must start with a comma, as the text from Links does.
    /// </summary>
    static string Rect(int id, string type, float x, float bottom, float width, float height, string props = "") =>
        $$""",{"id":{{id}},"name":"","type":"{{type}}","x":{{x * 64}},"y":{{(20 - bottom - height) * 64}},"width":{{width * 64}},"height":{{height * 64}}{{props}}}""";
    static string Point(int id, string type, float x, float y, string props = "") =>
        $$""",{"id":{{id}},"name":"","type":"{{type}}","x":{{x * 64}},"y":{{(20 - y) * 64}},"width":0,"height":0,"point":true{{props}}}""";
    /// <summary>
    /// The values are object ids, so both objects have to be in the same map.
    /// </summary>
    static string Links(string a, int idA, string b, int idB) =>
        $$""","properties":[{"name":"{{a}}","type":"object","value":{{idA}}},{"name":"{{b}}","type":"object","value":{{idB}}}]""";

    [Theory]
    [InlineData(0, false, new int[0])]              // coins over a flat floor, an end on it
    [InlineData(5, false, new int[0])]              // a pillar a double jump climbs
    [InlineData(10, false, new[] { 10, 11 })]       // too high without a wall to kick off
    [InlineData(10, true, new int[0])]              // the wall makes it
    public void Coins_and_ends_out_of_reach_are_named(int pillar, bool wall, int[] expected)
    {
        // Objects 2, 3 and 9 are near the floor and must pass in each case. Only 10 and 11, on top
        // of the pillar, depend on its height and its wall.
        string objects = Coin(2, 8, 3) + Row(3, 10, 8, 3) + End(9, 25, 1);
        if (pillar > 0) objects += Coin(10, 21, 1 + pillar + 0.5f) + End(11, 20, 1 + pillar);
        var problems = new LevelReach(Map(pillar, wall, objects)).Check();
        // Only the set of ids is compared, so an object reported more than once counts once and
        // the order is free.
        Assert.Equal(expected, problems.Select(p => p.objectId).Distinct().OrderBy(i => i).ToArray());
    }

    [Theory]
    [InlineData(-1, true)]   // one wall gives one kick: not enough for a pillar this tall
    [InlineData(16, false)]  // a facing wall across two cells: he kicks from one to the other up to the top
    [InlineData(10, true)]   // a wall too far away to kick between
    public void Between_two_facing_walls_he_climbs_to_the_top_of_the_lower(int chimney, bool reported)
    {
        // The pillar's top is at 17, with its wall in column 19. A facing wall in column 16 leaves
        // columns 17 and 18 open between them; one in column 10 leaves eight columns.
        string objects = Coin(2, 21, 17.5f) + End(3, 20, 17);
        var problems = new LevelReach(Map(16, true, objects, chimney: chimney)).Check();
        Assert.Equal(reported, problems.Count > 0);
    }

    [Fact]
    public void A_coin_high_over_a_flat_floor_and_the_third_coin_of_a_lifted_row_are_reported()
    {
        // From a floor at height 1 the row at 10 is within reach and the one at 11.2 is not, so
        // the limit is pinned between them. Coins of a row are numbered from 1 and lie one cell
        // apart, here at x 12, 13 and 14. The order of the reports is compared as well.
        var problems = new LevelReach(Map(0, false, Coin(2, 8, 13) + Row(3, 10, 10, 2) + Row(4, 12, 11.2f, 3))).Check();
        Assert.Equal(new[] { "coin at (8, 13) cannot be reached", "coin 1 of row at (12, 11.2) cannot be reached",
                             "coin 2 of row at (13, 11.2) cannot be reached", "coin 3 of row at (14, 11.2) cannot be reached" },
                     problems.Select(p => p.text));
    }

    // a map drawn in text, top row first: '#' ground, '|' wall, 'S' the start (feet), 'o' a coin, 'E' a level
    // end (feet), 'L' a ledge to hang from (a cell and a half, its top at the cell's top)
    TiledMap Art(params string[] rows)
    {
        // The first row sets the width: a shorter row after it throws, and a longer one is cut
        // off. The id is raised before each use, so objects start at 2.
        int W = rows[0].Length, H = rows.Length, id = 1;
        var ground = new int[W * H];
        var walls = new int[W * H];
        var objects = new System.Text.StringBuilder();
        for (int r = 0; r < H; r++)
            for (int x = 0; x < W; x++)
            {
                // In pixels, px is the middle of the cell and py its lower edge, so a start or an
                // end stands on whatever is drawn in the row below.
                float px = x * 64 + 32, py = (r + 1) * 64;
                switch (rows[r][x])
                {
                    case '#': ground[r * W + x] = 1; break;
                    case '|': walls[r * W + x] = 1; break;
                    // The invariant culture keeps the decimal point in the JSON whatever the
                    // machine's locale.
                    case 'S': objects.Append(System.Globalization.CultureInfo.InvariantCulture, $$""",{"id":{{++id}},"name":"","type":"Start","x":{{px}},"y":{{py}},"width":0,"height":0,"point":true}"""); break;
                    case 'o': objects.Append(System.Globalization.CultureInfo.InvariantCulture, $$""",{"id":{{++id}},"name":"","type":"Coin","x":{{px}},"y":{{py - 32}},"width":0,"height":0,"point":true}"""); break;
                    case 'L': objects.Append(System.Globalization.CultureInfo.InvariantCulture, $$""",{"id":{{++id}},"name":"","type":"Ledge","x":{{px - 26}},"y":{{py - 64}},"width":51.2,"height":96}"""); break;
                    case 'E': objects.Append(System.Globalization.CultureInfo.InvariantCulture, $$""",{"id":{{++id}},"name":"","type":"LevelEnd","x":{{px - 32}},"y":{{py - 128}},"width":64,"height":128}"""); break;
                }
            }
        // No start is built in here, so the drawing needs its own 'S', and the first object's
        // leading comma has to be trimmed off.
        string json = $$"""
            {"type":"map","orientation":"orthogonal","width":{{W}},"height":{{H}},"tilewidth":64,"tileheight":64,"infinite":false,
             "tilesets":[{"firstgid":1,"source":"t.tsj"}],
             "layers":[{"id":1,"name":"Ground","type":"tilelayer","width":{{W}},"height":{{H}},"data":[{{string.Join(",", ground)}}]},
                       {"id":2,"name":"Walls","type":"tilelayer","width":{{W}},"height":{{H}},"data":[{{string.Join(",", walls)}}]},
                       {"id":3,"name":"Objects","type":"objectgroup","objects":[{{objects.ToString().TrimStart(',')}}]}]}
            """;
        File.WriteAllText(Path.Combine(root, "art.tmj"), json);
        return TiledMap.Load("art.tmj", root);
    }

    [Fact]
    public void A_chimney_is_climbed_by_kicking_from_wall_to_wall_but_a_lone_wall_is_not()
    {
        // 24 high: a kick off the floor reaches 11.5, the ledge stands at 20
        string[] chimney =
        {
            "                ",
            "            o  E",
            "      |   ######",
            "      |   |#####",
            "      |   |#####",
            "      |   |#####",
            "      |   |#####",
            "      |   |#####",
            "      |   |#####",
            "      |   |#####",
            "      |   |#####",
            "      |   |#####",
            "      |   |#####",
            "      |   |#####",
            "      |   |#####",
            "      |   |#####",
            "      |   |#####",
            "      |   |#####",
            "      |   |#####",
            "      |   |#####",
            "      |   |#####",
            "          |#####",
            " S        |#####",
            "################",
        };
        Assert.Empty(new LevelReach(Art(chimney)).Check());
        // Column 6 holds only the left wall; the right one is in column 10. A blank takes its
        // place so that the rows keep their length.
        var lone = chimney.Select(r => r[6] == '|' ? r[..6] + " " + r[7..] : r).ToArray();
        // Both are drawn in row 1 of 24, whose lower edge is at height 22. The coin is in the
        // middle of its cell, at 22.5, and the end is two cells high, so its centre is at 23.
        Assert.Equal(new[] { "coin at (12.5, 22.5) cannot be reached", "the LevelEnd at (15.5, 23) is out of jump range" },
            new LevelReach(Art(lone)).Check().Select(p => p.text));
    }

    [Fact]
    public void A_bank_too_high_to_jump_is_climbed_from_its_ledge()
    {
        string[] bank =
        {
            "              ",
            "          o  E",
            "        L#####",
            "         #####",
            "         #####",
            "         #####",
            "         #####",
            "         #####",
            "         #####",
            "         #####",
            " S       #####",
            "##############",
        };
        Assert.Empty(new LevelReach(Art(bank)).Check());
        // Without the ledge both the coin and the end on the bank are lost, which makes two. With
        // it, the ledge's top is level with the bank's at height 10.
        Assert.Equal(2, new LevelReach(Art(bank.Select(r => r.Replace('L', ' ')).ToArray())).Check().Count);
    }

    [Fact]
    public void Water_and_a_lift_carry_the_player_to_a_pillar_a_jump_cannot_climb()
    {
        string top = Coin(10, 21, 11.5f) + End(11, 20, 11);
        Assert.Equal(2, new LevelReach(Map(10, false, top)).Check().Count);
        // The water covers x 16 to 20 and heights 1 to 11, so it touches the pillar's side and
        // ends level with its top.
        Assert.Empty(new LevelReach(Map(10, false, top + Rect(12, "Water", 16, 1, 4, 10))).Check());
        // The platform is centred on point A, at (18, 1.25). Moved to point B its centre is at
        // 10.75 and, being half a cell high, its top is at 11, level with the pillar.
        string lift = Point(13, "", 18, 1.25f) + Point(14, "", 18, 10.75f)
                      + Rect(15, "MovingPlatform", 16.5f, 1f, 3f, 0.5f, Links("pointA", 13, "pointB", 14));
        Assert.Empty(new LevelReach(Map(10, false, top + lift)).Check());
    }

    /// <summary>
    /// Each row gives the objects, the map's width, the open columns and the expected texts. Some
    /// positions in those texts are centres, as with lava from x 22 to 54 at (38, 1.5), while a
    /// stray rectangle is named by its upper left corner, as with the spikes at (27, 0).
    /// </summary>
    public static TheoryData<string, int, (int, int)?, string[]> Faults => new()
    {
        // a gap in the floor with nothing under it; a pit beneath it is fine
        { End(9, 55, 1), 60, (30, 33), new[] { "a hole at columns 30 to 33 has no ground and no pit beneath" } },
        { End(9, 55, 1) + Rect(2, "Pit", 30, 0, 4, 1), 60, (30, 33), new string[0] },
        // lava a double jump clears, and lava too wide for it
        { End(9, 55, 1) + Rect(2, "Lava", 24, 1, 10, 1), 60, null, new string[0] },
        { End(9, 55, 1) + Rect(2, "Lava", 22, 1, 32, 1), 60, null,
          new[] { "the LevelEnd at (56, 3) is out of jump range", "the Lava at (38, 1.5) cannot be passed: it is too wide to jump and there is no way around" } },
        // an enemy on the floor, and one buried in the pillar
        { Point(2, "Zombie.Melee", 12, 1) + Point(3, "Ranged", 20.5f, 3), 30, null,
          new[] { "the Ranged at (20.5, 3) cannot be shot from anywhere the player reaches" } },
        // a zombie inside a bullet wall: every shot at it is swallowed
        { Point(2, "Zombie.Melee", 12, 1) + Rect(3, "BulletWall", 10, 1, 5, 19), 30, null,
          new[] { "the Zombie.Melee at (12, 1) cannot be shot from anywhere the player reaches" } },
        // things off the map's sides or bottom; a zone may reach up into the sky
        { Coin(2, -1, 2) + Rect(3, "Spikes", 27, -1, 4, 1) + Rect(4, "ZoomZone", 5, 10, 6, 11), 30, null,
          new[] { "the Coin at (-1, 2) lies outside the map (0, 0) to (30, 20)", "coin at (-1, 2) cannot be reached",
                  "the Spikes at (27, 0) lies outside the map (0, 0) to (30, 20)" } },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Holes_impassable_hazards_unshootable_enemies_and_stray_objects_are_named(string objects, int width, (int, int)? hole, string[] expected)
    {
        // Maps 30 wide get a pillar of 5, filling heights 1 to 6, which is what buries the ranged
        // enemy at (20.5, 3). The wider ones have a bare floor, so only the hole or the lava is in
        // the way.
        var problems = new LevelReach(Map(width == 30 ? 5 : 0, false, objects, width, hole)).Check();
        Assert.Equal(expected.OrderBy(t => t), problems.Select(p => p.text).OrderBy(t => t));
    }

    [Fact]
    public void A_start_over_a_hole_or_lava_is_named()
    {
        // The start is at x 2, inside the open columns 0 to 4. Other problems may come with it, so
        // only this one is looked for.
        var overHole = new LevelReach(Map(0, false, "", 30, (0, 4))).Check();
        Assert.Contains(overHole, p => p.objectId == 1 && p.text == "the start at (2, 1) stands over no ground");
        // The floor is whole here, yet lava on top of it does not count as ground. This must be
        // the sole report.
        var overLava = new LevelReach(Map(0, false, Rect(2, "Lava", 0, 1, 4, 1))).Check();
        Assert.Equal(new[] { "the start at (2, 1) stands over no ground" }, overLava.Select(p => p.text));
    }

    // the real player on Forest 1's opening floor: how high and how far his jumps carry him
    (float rise, float across) Measure(string script)
    {
        string file = Path.Combine(root, "jump.script"), trace = Path.Combine(root, "jump.trace");
        File.WriteAllText(file, script);
        int code = HeadlessRunner.Run(new[] { "--headless", "--scene", "2", "--level", "0", "--set", Constants.TUTORIAL_COMPLETE_PREF + "=1",
            "--script", file, "--seconds", "2", "--trace", trace, "--report", Path.Combine(root, "report.json") }, TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);
        // The first line of the trace is not a frame. Of the fields, 2 is read as x, 3 as y, and 7
        // starts with 'g' while he is on the ground.
        var frames = File.ReadLines(trace).Skip(1).Select(l => l.Split(' ')).ToList();
        float F(string[] f, int i) => float.Parse(f[i], System.Globalization.CultureInfo.InvariantCulture);
        // Only the first stretch in the air is kept, from leaving the ground to the frame before
        // landing. If he never jumps the list is empty and the next line throws.
        var air = frames.SkipWhile(f => f[7][0] == 'g').TakeWhile(f => f[7][0] != 'g').ToList();
        // The x comes from the last frame on the ground, the y from the very first frame, which
        // holds because he takes off from the floor he started on.
        float takeOffX = F(frames[frames.IndexOf(air[0]) - 1], 2), takeOffY = F(frames[0], 3);
        return (air.Max(f => F(f, 3)) - takeOffY, F(air[^1], 2) - takeOffX);
    }

    [Fact]
    public void The_checks_jumps_match_the_real_players_and_never_fall_short_of_them()
    {
        var single = Measure("0.50 click Jump\n");
        // The checker's limit is the upper bound: a real jump above it would mean reachable things
        // are reported as out of reach. The lower bound keeps the limit from being more than half
        // a unit too generous.
        Assert.InRange(single.rise, LevelReach.JumpHeight - 0.5f, LevelReach.JumpHeight);
        var twice = Measure("0.50 click Jump\n0.90 click Jump\n");
        Assert.InRange(twice.rise, LevelReach.DoubleJumpHeight - 0.5f, LevelReach.DoubleJumpHeight);
        // running: the floor ends in a step 26 units on, so the spans are at least this long
        var run = Measure("0.00 stick 1 0\n0.02 click Jump\n");
        Assert.InRange(run.across, LevelReach.JumpReach - 3f, LevelReach.JumpReach);
        var far = Measure("0.00 stick 1 0\n0.02 click Jump\n0.42 click Jump\n");
        Assert.InRange(far.across, LevelReach.DoubleJumpReach - 3f, LevelReach.DoubleJumpReach);
    }

    [Fact]
    public void Every_level_of_the_catalogue_passes_the_check()
    {
        string content = Gravewood.Engine.Content.Root;
        foreach (string path in LevelCatalogue.DrawnForestMaps.Concat(LevelCatalogue.DrawnCastleMaps).Prepend(LevelCatalogue.TutorialMap))
        {
            var map = TiledMap.Load(path, content);
            // A map without the property reads as -1.
            Assert.Equal((int)LevelCatalogue.FloorY, map.properties.GetInt("floorY", -1));
            var problems = new LevelReach(map).Check();
            Assert.True(problems.Count == 0, path + ": " + string.Join("; ", problems));
        }
    }
}
