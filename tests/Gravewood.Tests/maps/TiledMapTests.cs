/*
 * Checks how TiledMap.Load turns Tiled JSON maps and tilesets into layers, merged solids, objects
 * and properties, and how it refuses bad input. The first tests read ready-made maps from the
 * fixtures folder. The later ones build a small map as text through Map, Objects and Sized, and
 * most hand it to ReadScratch, which lays out a scratch content folder, writes the map there and
 * loads it. The tests that plant links call ReadScratch once beforehand, since the folders must
 * exist before a link can go into them. Dispose removes the scratch tree after each test.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Gravewood.Engine;

namespace Gravewood.Tests.Maps;

/// <summary>
/// The test framework makes a new instance for each test case, so each gets its own randomly named
/// scratch parent and cannot see files or cached maps that another case made under its own path.
/// </summary>
public sealed class TiledMapTests : IDisposable
{
    /// <summary>
    /// The fixtures are read from the build output beside the test assembly. Tests only read or
    /// copy them; edits go to the scratch copies.
    /// </summary>
    static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures", "content");
    /// <summary>
    /// The object types a load accepts when this set is passed: 'Dragon' is refused because it is
    /// not here. An object with an empty type can still load, as object 3 of objects.tmj does.
    /// </summary>
    static readonly HashSet<string> Known = new() { "StartMarker", "Zombie", "Coin", "SawPath", "Water", "Box" };

    // a scratch content folder (with the fixture tileset) inside a scratch parent, for maps written by a test
    readonly string parent = Path.Combine(Path.GetTempPath(), "gw-tiled-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// One level below the scratch parent, so a test can put real files next to the content folder
    /// and show that they are refused for where they are, not for being absent.
    /// </summary>
    string Root => Path.Combine(parent, "content");

    /// <summary>
    /// Runs after a failed test too, so scratch folders do not pile up in the temp folder.
    /// </summary>
    public void Dispose()
    {
        // Tests that use only the fixtures never create the scratch parent, and deleting a missing
        // folder would throw.
        if (Directory.Exists(parent)) Directory.Delete(parent, true);
    }

    /// <summary>
    /// Runs of solid cells in a row become one rectangle, and equal runs in neighbouring rows join
    /// into a taller one. Positions are lower-left cells with y going up.
    /// </summary>
    [Fact]
    public void Solid_layers_merge_into_few_rectangles()
    {
        // No set of known types is passed here, so this load also covers the call that leaves it
        // out.
        var map = TiledMap.Load("maps/merge.tmj", Fixtures);

        var expected = new[]
        {
            // the right column: three rows of the same run join vertically
            ("Ground", new Vector2(4, 1), new Vector2(2, 3)),
            ("Ground", new Vector2(1, 2), new Vector2(2, 1)),
            ("Ground", new Vector2(0, 1), new Vector2(3, 1)),
            ("Ground", new Vector2(0, 0), new Vector2(6, 1)),
            ("Ledges", new Vector2(2, 2), new Vector2(2, 2)),
        };
        // Projected to tuples so that layer, corner and size are compared by value.
        var got = map.solids.Select(r => (r.layer, r.min, r.size)).ToArray();
        // Both sides are sorted by their text, so the order in which the loader emits rectangles
        // is free, while a missing, extra or repeated one still fails.
        Assert.Equal(expected.OrderBy(e => e.ToString()), got.OrderBy(e => e.ToString()));

        // every solid cell is covered exactly once: the decor tile (solid=false) and the flipped tile are handled
        var ground = map.tileLayers.Single(l => l.name == "Ground");
        // Zero is an empty cell and 4 is the decor tile, which does not collide even on a solid
        // layer.
        int solidCells = ground.tiles.Count(g => g != 0 && g != 4);
        // The areas add up to 6 + 2 + 3 + 6 = 17. An overlap would count a cell twice and a hole
        // would lose one, so the sum has to match the cell count.
        Assert.Equal(solidCells, map.solids.Where(r => r.layer == "Ground").Sum(r => (int)(r.size.X * r.size.Y)));
        Assert.Equal(1, ground.TileAt(2, 1));
        // Flips sit in a flat array, row by row: row 2, column 2 of a layer six cells wide is
        // index 14. The flip is kept apart from the tile id, which stays a plain 1 above.
        Assert.Equal(TiledFlip.Horizontal, ground.flips[2 * 6 + 2]);

        Assert.True(ground.solid);
        Assert.False(map.tileLayers.Single(l => l.name == "Deco").solid);
        Assert.False(map.tileLayers.Single(l => l.name == "Walls").solid); // its property says no
        Assert.Equal(new[] { "Ground", "Deco", "Walls", "Ledges" }, map.tileLayers.Select(l => l.name));
        // Tileset and image paths come back relative to the content root, not to the file that
        // names them.
        Assert.Equal("tilesets/forest.tsj", map.tilesets[0].source);
        Assert.Equal("art/forest.png", map.tilesets[0].image);
    }

    /// <summary>
    /// Covers the change from map pixels with y down to world units with y up, where the pivot
    /// depends on the shape.
    /// </summary>
    [Fact]
    public void Objects_come_in_world_units_at_their_pivots()
    {
        var map = TiledMap.Load("maps/objects.tmj", Fixtures, Known);
        TiledObject O(int id) => map.FindObject(id)!;

        // A rectangle or ellipse has its pivot at the top left: object 2 is 1 by 2 at (2, 4), so
        // its centre is (2 + 0.5, 4 - 1). A tile object has its pivot at the bottom left, so
        // object 5 has its centre up and right of it. For object 8, the turn of -90 degrees takes
        // the offset (1, -0.25) to (-0.25, -1), which puts the centre at (4.75, 3).
        var cases = new (int id, TiledShape shape, string type, Vector2 position, Vector2 center)[]
        {
            (1, TiledShape.Point, "StartMarker", new(1, 1), new(1, 1)),
            (2, TiledShape.Rectangle, "Zombie", new(2, 4), new(2.5f, 3)),
            (3, TiledShape.Point, "", new(0, 1), new(0, 1)),
            (5, TiledShape.Tile, "Coin", new(3, 2), new(3.5f, 2.5f)),
            (6, TiledShape.Polyline, "SawPath", new(5, 3), new(5, 3)),
            (7, TiledShape.Ellipse, "Water", new(0, 5), new(1, 4)),
            (8, TiledShape.Rectangle, "Box", new(5, 4), new(4.75f, 3)),
        };
        foreach (var c in cases)
        {
            var o = O(c.id);
            Assert.Equal((c.id, c.shape, c.type), (o.id, o.shape, o.type));
            AssertNear(c.position, o.position, $"position of {c.id}");
            AssertNear(c.center, o.center, $"center of {c.id}");
        }

        Assert.Equal((1f, 2f), (O(2).width, O(2).height));
        Assert.Equal(-90f, O(8).rotation);
        // Points are offsets from the object's position, with y already turned up: from (5, 3),
        // the second one lies at (7, 2) in the world.
        Assert.Equal(new[] { Vector2.Zero, new Vector2(2, -1) }, O(6).points);
        Assert.Equal("Markers", O(2).layer);
        // The flip bit is stripped from the gid, so 10 still finds its tile.
        Assert.Equal((10, TiledFlip.Horizontal, "Coin"), (O(9).gid, O(9).flip, O(9).type));
        // Object 2 is the zombie and objects 5 and 9 are the coins.
        Assert.Equal(3, map.ObjectsOfType("Coin").Count + map.ObjectsOfType("Zombie").Count);
    }

    /// <summary>
    /// Covers the typed getters, the links between objects and what a tile object inherits from its
    /// tile.
    /// </summary>
    [Fact]
    public void Properties_are_typed_links_resolve_and_tiles_lend_theirs()
    {
        var map = TiledMap.Load("maps/objects.tmj", Fixtures, Known);
        var zombie = map.FindObject(2)!;
        var p = zombie.properties;

        Assert.Equal(1.5f, p.GetFloat("speed"));
        Assert.Equal(100, p.GetInt("hp"));
        // A whole number can be read as a float as well, so a map may say 100 where the game wants
        // 100f.
        Assert.Equal(100f, p.GetFloat("hp"));
        Assert.True(p.GetBool("angry"));
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), p.GetColor("tint", Color.white));
        Assert.Equal("sounds/growl.wav", p.GetFile("growl"));
        Assert.Equal("Bob", p.GetString("label"));
        // Asking for the wrong kind gives the fallback, just as a missing name does; neither
        // throws.
        Assert.Equal(0, p.GetInt("label", 0));
        Assert.Equal(7, p.GetInt("missing", 7));
        Assert.Equal("music/forest.mid", map.properties.GetFile("music"));

        Assert.Equal("A", map.Linked(zombie, "patrolA")!.name);
        Assert.Equal("B", map.Linked(zombie, "patrolB")!.name);
        // A lookup with no object behind it gives null, whereas a link to an id the map lacks is
        // refused at load, as the "missing link" case shows.
        Assert.Null(map.Linked(zombie, "backup"));

        // a tile object takes its tile's type and properties; its own win
        var coin = map.FindObject(5)!;
        Assert.Equal(10, coin.properties.GetInt("value"));
        Assert.True(coin.properties.GetBool("shiny"));
        // The tile keeps its own 5 although the object above reports 10.
        Assert.Equal(5, map.TileOf(10)!.properties.GetInt("value"));
    }

    /// <summary>
    /// The path is relative to the maps folder, where ReadScratch puts the map. With a first id of
    /// 1, the tile with local id n in the set has gid n + 1.
    /// </summary>
    const string Tileset = """{ "firstgid": 1, "source": "../tilesets/forest.tsj" }""";

    /// <summary>
    /// Wraps layer text in a 2 by 2 map of 16-pixel tiles, so a full tile layer needs four entries.
    /// Passing no layers gives a valid empty map.
    /// </summary>
    static string Map(string layers, string tilesets = Tileset) => $$"""
        { "orientation": "orthogonal", "width": 2, "height": 2, "tilewidth": 16, "tileheight": 16,
          "tilesets": [ {{tilesets}} ], "layers": [ {{layers}} ] }
        """;

    /// <summary>
    /// The layer name matters: the refusals expect 'Actors' in their messages.
    /// </summary>
    static string Objects(string objects) => $$"""{ "id": 1, "name": "Actors", "type": "objectgroup", "objects": [ {{objects}} ] }""";

    public static TheoryData<string, string, string[]> Refusals => new()
    {
        { "bad json", "{ \"width\": 2,\n  \"height\": ,\n }", new[] { "maps/bad.tmj", "line 2, position 13" } },
        { "missing tileset", Map("", """{ "firstgid": 1, "source": "../tilesets/nope.tsj" }"""), new[] { "maps/bad.tmj", "nope.tsj", "does not exist" } },
        { "tileset outside", Map("", """{ "firstgid": 1, "source": "../../outside.tsj" }"""), new[] { "outside.tsj", "outside the content folder" } },
        { "xml tileset", Map("", """{ "firstgid": 1, "source": "../tilesets/forest.tsx" }"""), new[] { "forest.tsx", ".tsj" } },
        { "file outside", Map(Objects("""{ "id": 4, "x": 0, "y": 0, "properties": [ { "name": "clip", "type": "file", "value": "../../../etc/passwd" } ] }""")),
            new[] { "layer 'Actors'", "object 4", "clip", "outside the content folder" } },
        { "absolute file", Map(Objects("""{ "id": 4, "x": 0, "y": 0, "properties": [ { "name": "clip", "type": "file", "value": "/etc/passwd" } ] }""")),
            new[] { "object 4", "outside the content folder" } },
        { "missing link", Map(Objects("""{ "id": 4, "type": "Zombie", "x": 0, "y": 0, "properties": [ { "name": "patrolA", "type": "object", "value": 99 } ] }""")),
            new[] { "layer 'Actors'", "object 4", "patrolA", "object 99" } },
        { "unknown type", Map(Objects("""{ "id": 4, "type": "Zombie", "x": 0, "y": 0 }, { "id": 6, "class": "Dragon", "x": 0, "y": 0 }""")),
            new[] { "layer 'Actors'", "object 6", "'Dragon'" } },
        { "duplicate id", Map(Objects("""{ "id": 4, "x": 0, "y": 0 }, { "id": 4, "x": 1, "y": 1 }""")), new[] { "object 4", "already" } },
        { "tile without tileset", Map("""{ "id": 1, "name": "Ground", "type": "tilelayer", "width": 2, "height": 2, "data": [0, 0, 0, 42] }"""),
            new[] { "layer 'Ground'", "tile 42", "no tileset" } },
        { "short data", Map("""{ "id": 1, "name": "Ground", "type": "tilelayer", "width": 2, "height": 2, "data": [0, 0, 1] }"""),
            new[] { "layer 'Ground'", "3 tiles", "needs 4" } },
        { "wrong field kind", Map(Objects("""{ "id": 4, "x": "left", "y": 0 }""")), new[] { "object 4", "'x'" } },
        { "bad colour", Map(Objects("""{ "id": 4, "x": 0, "y": 0, "properties": [ { "name": "tint", "type": "color", "value": "red" } ] }""")), new[] { "object 4", "tint" } },
        { "infinite", """{ "infinite": true, "width": 2, "height": 2, "tilewidth": 16, "tileheight": 16 }""", new[] { "maps/bad.tmj", "infinite" } },
        // sizes are checked before anything is allocated, in whole numbers that cannot wrap
        { "65536 square", Sized(65536, 65536), new[] { "maps/bad.tmj", "map size 65536x65536 is beyond the largest map" } },
        { "wraps width*height", Sized(65537, 65535), new[] { "map size 65537x65535 is beyond" } },
        { "46000 square", Sized(46000, 46000), new[] { "map size 46000x46000 is beyond" } },
        { "tile id text", Map("""{ "id": 1, "name": "Ground", "type": "tilelayer", "width": 2, "height": 2, "data": [0, "1", 0, 0] }"""),
            new[] { "maps/bad.tmj, layer 'Ground'", "tile 1 in 'data' is not a tile id: \"1\"" } },
        { "gid text", Map(Objects("""{ "id": 4, "gid": "ten", "x": 0, "y": 0 }""")), new[] { "layer 'Actors', object 4", "'gid' is not a tile id: \"ten\"" } },
        { "huge tilecount", Map("", """{ "firstgid": 1, "name": "big", "tilewidth": 16, "tileheight": 16, "tilecount": 2147483647 }"""),
            new[] { "tileset 'big' (first id 1, 2147483647 tiles) runs past the largest tile id" } },
        // silent wrong levels become refusals naming the place
        { "coin without y", Map(Objects("""{ "id": 4, "type": "Coin", "x": 16 }""")), new[] { "layer 'Actors', object 4", "'y' is missing" } },
        { "vast object", Map(Objects("""{ "id": 4, "type": "Box", "x": 0, "y": 0, "width": 3e38, "height": 16 }""")), new[] { "object 4", "is larger than twice the map" } },
        { "negative size", Map(Objects("""{ "id": 4, "type": "Box", "x": 0, "y": 0, "width": -16, "height": 16 }""")), new[] { "object 4", "size -16x16 is negative" } },
        { "far pivot", Map(Objects("""{ "id": 4, "type": "Coin", "x": -2147483648, "y": 0 }""")), new[] { "object 4", "lies far outside the map" } },
        { "unnamed layer", Map("""{ "id": 1, "type": "tilelayer", "width": 2, "height": 2, "data": [0, 0, 0, 1] }"""), new[] { "maps/bad.tmj", "a tilelayer without a name" } },
        { "unknown layer name", Map("""{ "id": 1, "name": "walls", "type": "tilelayer", "width": 2, "height": 2, "data": [0, 0, 0, 1] }"""),
            new[] { "layer 'walls'", "neither Ground nor Walls" } },
        { "type lost", Map(Objects("""{ "id": 4, "name": "row", "x": 0, "y": 0, "properties": [ { "name": "coinNumber", "type": "int", "value": 5 } ] }""")),
            new[] { "layer 'Actors', object 4", "has properties but no type" } },
        { "type in the name", Map(Objects("""{ "id": 4, "name": "Coin", "x": 0, "y": 0 }""")), new[] { "object 4", "set its type to 'Coin'" } },
    };

    /// <summary>
    /// The sizes are picked for 32-bit products: 65536 x 65536 wraps to 0, 65537 x 65535 wraps to
    /// -1, and 46000 x 46000 = 2,116,000,000 still fits but is too large. The data is left empty,
    /// so the size must be refused before the tiles are counted, or the message would differ.
    /// </summary>
    static string Sized(int w, int h) =>
        $$"""{ "orientation": "orthogonal", "width": {{w}}, "height": {{h}}, "tilewidth": 16, "tileheight": 16, "layers": [ { "name": "Ground", "type": "tilelayer", "width": {{w}}, "height": {{h}}, "data": [] } ] }""";

    /// <summary>
    /// Runs once per row of Refusals; the label only tells the cases apart in the test report.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void Broken_maps_are_refused_with_file_layer_and_object(string what, string json, string[] mentions)
    {
        // Assert.Throws wants exactly this type, so a parser or file exception that escapes
        // unwrapped fails the test.
        var e = Assert.Throws<TiledMapException>(() => ReadScratch(json));
        foreach (var m in mentions) Assert.Contains(m, e.Message);
    }

    /// <summary>
    /// The path as written stays inside content, so only following the link reveals where the file
    /// really is.
    /// </summary>
    [Fact]
    public void A_link_inside_content_that_points_outside_is_refused()
    {
        // Creates the folders the link needs and shows that the plain map loads before the link is
        // used.
        ReadScratch(Map(""));
        File.WriteAllText(Path.Combine(parent, "secret.wav"), "x");
        // Creating links needs the system's permission; where that is denied, the test fails here
        // with an exception, before the loader is reached.
        File.CreateSymbolicLink(Path.Combine(Root, "maps", "sneaky.wav"), Path.Combine(parent, "secret.wav"));
        var e = Assert.Throws<TiledMapException>(() => ReadScratch(Map(Objects(
            """{ "id": 4, "x": 0, "y": 0, "properties": [ { "name": "clip", "type": "file", "value": "sneaky.wav" } ] }"""))));
        Assert.Contains("outside the content folder", e.Message);
    }

    /// <summary>
    /// Here the file itself is ordinary and a folder above it is the link, so looking at the last
    /// part of the path alone would miss it.
    /// </summary>
    [Fact]
    public void A_linked_folder_inside_content_that_points_outside_is_refused()
    {
        ReadScratch(Map(""));
        Directory.CreateDirectory(Path.Combine(parent, "elsewhere"));
        File.WriteAllText(Path.Combine(parent, "elsewhere", "secret.wav"), "x");
        // A valid tileset, so that its place is the one reason to refuse it.
        File.WriteAllText(Path.Combine(parent, "elsewhere", "forest.tsj"), File.ReadAllText(Path.Combine(Fixtures, "tilesets", "forest.tsj")));
        Directory.CreateSymbolicLink(Path.Combine(Root, "linked"), Path.Combine(parent, "elsewhere"));
        // File properties and tileset sources both name paths, so each is tried through the linked
        // folder.
        foreach (string json in new[]
        {
            Map(Objects("""{ "id": 4, "x": 0, "y": 0, "properties": [ { "name": "clip", "type": "file", "value": "../linked/secret.wav" } ] }""")),
            Map("", """{ "firstgid": 1, "source": "../linked/forest.tsj" }"""),
        })
        {
            var e = Assert.Throws<TiledMapException>(() => ReadScratch(json));
            Assert.Contains("outside the content folder", e.Message);
        }
    }

    /// <summary>
    /// The file exists and the map path itself climbs out of the root, so the check has to cover
    /// the first file opened, not just those it names.
    /// </summary>
    [Fact]
    public void A_map_outside_content_is_refused()
    {
        Directory.CreateDirectory(Root);
        File.WriteAllText(Path.Combine(parent, "loose.tmj"), Map(""));
        var e = Assert.Throws<TiledMapException>(() => TiledMap.Load("../loose.tmj", Root));
        Assert.Contains("outside the content folder", e.Message);
    }

    /// <summary>
    /// The same four cells are packed plain, with zlib and with gzip, and must all decode alike.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("zlib")]
    [InlineData("gzip")]
    public void Base64_tile_data_reads_like_csv(string compression)
    {
        // The top bit of the third cell marks a horizontal flip; the rest is tile 2, hence 2 in
        // the tiles and the flip at index 2 below.
        uint[] cells = { 0, 1, 0x80000002, 3 };
        // Four bytes per cell, 16 in all, in the byte order of the machine running the test.
        byte[] raw = cells.SelectMany(BitConverter.GetBytes).ToArray();
        using var packed = new MemoryStream();
        // The inner block must close the compressor before the bytes are taken, because closing
        // writes the final block and trailer. Leaving the target open keeps it for the outer
        // using.
        using (Stream z = compression switch
        {
            "zlib" => new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Optimal, true),
            "gzip" => new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Optimal, true),
            _ => new MemoryStream(),
        })
        {
            if (compression.Length > 0) z.Write(raw);
        }
        string data = Convert.ToBase64String(compression.Length > 0 ? packed.ToArray() : raw);
        var map = ReadScratch(Map($$"""{ "id": 1, "name": "Ground", "type": "tilelayer", "width": 2, "height": 2, "encoding": "base64", "compression": "{{compression}}", "data": "{{data}}" }"""));
        var layer = map.tileLayers[0];
        Assert.Equal(new[] { 0, 1, 2, 3 }, layer.tiles);
        Assert.Equal(TiledFlip.Horizontal, layer.flips[2]);
    }

    /// <summary>
    /// Loading again may hand back the same map object, so callers share it. What makes a map new
    /// is a change in the map's bytes, in its tileset's bytes or in the set of known types.
    /// </summary>
    [Fact]
    public void A_map_is_read_once_while_its_files_hold_the_same_bytes()
    {
        string layer = """{ "id": 1, "name": "Ground", "type": "tilelayer", "width": 2, "height": 2, "data": [0, 1, 2, 0] }""";
        var first = ReadScratch(Map(layer));
        var path = Path.Combine(Root, "maps", "bad.tmj");
        // a restart reads the same map again
        Assert.Same(first, TiledMap.Load("maps/bad.tmj", Root, Known));
        // same length, rewritten at once: the bytes tell, not the file's time
        File.WriteAllText(path, Map(layer.Replace("[0, 1, 2, 0]", "[0, 1, 1, 0]")));
        // Loaded directly, not through ReadScratch, which would write its own files over the edit.
        var changed = TiledMap.Load("maps/bad.tmj", Root, Known);
        Assert.Equal(new[] { 0, 1, 1, 0 }, changed.tileLayers[0].tiles);
        // the tileset a map names is part of it
        var set = Path.Combine(Root, "tilesets", "forest.tsj");
        // The replacement relies on the exact spacing in the fixture; if that text changes,
        // nothing is replaced and the next check fails.
        File.WriteAllText(set, File.ReadAllText(set).Replace("\"value\": 5", "\"value\": 6"));
        var retiled = TiledMap.Load("maps/bad.tmj", Root, Known);
        Assert.NotSame(changed, retiled);
        // Gid 6 is local tile 5 of the set, because the first id is 1.
        Assert.Equal(6, retiled.TileOf(6)!.properties.GetInt("value"));
        // and a map checked against other types is checked again
        Assert.NotSame(retiled, TiledMap.Load("maps/bad.tmj", Root, null));
    }

    /// <summary>
    /// Writes a fresh scratch content folder around the given map text and loads it. It may be
    /// called twice in one test: files are overwritten, and links or folders added in between stay.
    /// </summary>
    TiledMap ReadScratch(string json)
    {
        Directory.CreateDirectory(Path.Combine(Root, "maps"));
        Directory.CreateDirectory(Path.Combine(Root, "tilesets"));
        // Overwriting also undoes a test's earlier edit of the tileset.
        File.Copy(Path.Combine(Fixtures, "tilesets", "forest.tsj"), Path.Combine(Root, "tilesets", "forest.tsj"), true);
        // This file exists so that the "xml tileset" case is refused for its format and not for
        // being missing.
        File.WriteAllText(Path.Combine(Root, "tilesets", "forest.tsx"), "<tileset/>");
        // A valid tileset beside the content folder, the target of "../../outside.tsj" as seen
        // from the maps folder.
        File.WriteAllText(Path.Combine(parent, "outside.tsj"), File.ReadAllText(Path.Combine(Fixtures, "tilesets", "forest.tsj")));
        // The fixed name is the one the expected messages quote.
        File.WriteAllText(Path.Combine(Root, "maps", "bad.tmj"), json);
        return TiledMap.Load("maps/bad.tmj", Root, Known);
    }

    /// <summary>
    /// Turned objects go through sines and cosines, so their centres are compared within 0.0001
    /// units instead of exactly.
    /// </summary>
    static void AssertNear(Vector2 want, Vector2 got, string what)
    {
        Assert.True(Vector2.Distance(want, got) < 1e-4f, $"{what}: expected {want}, got {got}");
    }
}
