/*
 * Tests how a Tiled map becomes a level: the tree under its root, the colliders and pictures of
 * its tiles, its object counts, and the errors for broken maps. Most tests build JSON with Write,
 * adding to the shared objects in Usual, then load it through a LevelLoader rooted in a temporary
 * folder. Others run the loader over the game's own content and compare it with the catalogue, the
 * Tiled project and the readme. The atlas and the Test types registered in the constructor are
 * static state, so Dispose must take them out again.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;
using Gravewood.Engine.Rendering;

namespace Gravewood.Tests.Maps;

/// <summary>The level loader on small maps written by each test: what a level root holds, and every refusal.</summary>
public sealed class LevelLoaderTests : IDisposable
{
    /// <summary>
    /// A folder for each test instance, standing in the place of the content folder: the loader
    /// resolves map and tileset paths from here.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "gw-levels-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The atlas and the object types must be known before any map is loaded, since tiles and
    /// objects are looked up in them by name.
    /// </summary>
    public LevelLoaderTests()
    {
        FrameLoop.ResetAll();
        Directory.CreateDirectory(Path.Combine(root, "levels", "tilesets"));
        var atlas = Atlases.Create("lvtest", "lvtest.png", 256, 256);
        // The ground picture fills a whole 64-pixel cell, while the plank is only 24 pixels high.
        // The rock has its pivot at the bottom middle, so it stands on its point.
        atlas.AddRegion("ground", new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        atlas.AddRegion("plank", new Rect(64, 0, 64, 24), new Vector2(0.5f, 0.5f));
        atlas.AddRegion("rock", new Rect(128, 0, 48, 32), new Vector2(0.5f, 0f));
        // Tile ids start at 0 and map cells at firstgid 1, so cell 1 is the ground and cell 2 the
        // plank. Tile 2 gets no region, and one of the refusals relies on that.
        File.WriteAllText(Path.Combine(root, "levels", "tilesets", "t.tsj"), """
            {"name":"t","tilewidth":64,"tileheight":64,"tilecount":3,"columns":3,"image":"t.png",
             "properties":[{"name":"atlas","type":"string","value":"lvtest"}],
             "tiles":[{"id":0,"properties":[{"name":"region","type":"string","value":"ground"}]},
                      {"id":1,"properties":[{"name":"region","type":"string","value":"plank"}]}]}
            """);
        // The registration says what an object adds to the level's counts: one coin for each
        // TestCoin, one enemy for each TestZombie. TestBroken throws an ordinary exception, which
        // the loader has to turn into a map error naming the object.
        LevelTypes.Register("TestCoin", MakeAt, coins: static (_, _) => 1);
        LevelTypes.Register("TestZombie", MakeZombie, enemies: 1);
        LevelTypes.Register("TestBroken", static (_, _, _) => throw new InvalidOperationException("the template is missing its sprite"));
    }

    public void Dispose()
    {
        LevelTypes.Unregister("TestCoin");
        LevelTypes.Unregister("TestZombie");
        LevelTypes.Unregister("TestBroken");
        FrameLoop.ResetAll();
        Atlases.Clear();
        Directory.Delete(root, true);
    }

    /// <summary>
    /// Sets the local position under the parent, which equals the world position here because the
    /// level stands at the origin. The name is the bare type, without an id.
    /// </summary>
    static GameObject MakeAt(TiledMap map, TiledObject o, Transform parent)
    {
        var go = new GameObject(o.type);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(o.position, 0f);
        return go;
    }

    /// <summary>
    /// The linked marker becomes a child called "pointA" under the zombie. The object must carry
    /// that link, and a missing or dangling one makes the level fail to load.
    /// </summary>
    static GameObject MakeZombie(TiledMap map, TiledObject o, Transform parent)
    {
        var go = MakeAt(map, o, parent);
        LevelLoader.LinkedMarker(map, o, "pointA", go.transform);
        return go;
    }

    // a 6 x 4 map: a floor row, a two-cell block on it, a wall column, a plank
    const string Ground = "0,0,0,0,0,0, 0,0,0,0,0,0, 0,1,1,0,0,0, 1,1,1,1,1,1";
    /// <summary>
    /// Cells run row by row from the top, and 0 is empty. The 1s fill column 5 in the upper three
    /// rows, which is x 5 to 6 and y 1 to 4 in the world.
    /// </summary>
    const string Walls = "0,0,0,0,0,1, 0,0,0,0,0,1, 0,0,0,0,0,1, 0,0,0,0,0,0";
    /// <summary>
    /// Two plank cells in columns 2 and 3 of the second row, whose top edge lies at world y 3.
    /// </summary>
    const string Planks = "0,0,0,0,0,0, 0,0,2,2,0,0, 0,0,0,0,0,0, 0,0,0,0,0,0";

    static string Obj(int id, string type, float x, float y, string extra = "") =>
        $$"""{"id":{{id}},"name":"","type":"{{type}}","x":{{x}},"y":{{y}},"width":0,"height":0,"point":true{{extra}}}""";

    static string Link(string name, int id) => $$""","properties":[{"name":"{{name}}","type":"object","value":{{id}}}]""";

    /// <summary>
    /// Writes a map with the three tile layers and one object layer, and returns its path relative
    /// to the root, which is also how error messages name it. mapProps is pasted in right after the
    /// name property, so text passed there must begin with a comma. The Planks layer carries the
    /// platform property, which sets its colliders apart from solid ground.
    /// </summary>
    string Write(string objects, string mapProps = "", string ground = Ground, string name = "m.tmj")
    {
        string json = $$"""
            {"type":"map","orientation":"orthogonal","width":6,"height":4,"tilewidth":64,"tileheight":64,"infinite":false,
             "properties":[{"name":"name","type":"string","value":"Little"}{{mapProps}}],
             "tilesets":[{"firstgid":1,"source":"tilesets/t.tsj"}],
             "layers":[
              {"id":1,"name":"Ground","type":"tilelayer","width":6,"height":4,"data":[{{ground}}]},
              {"id":2,"name":"Walls","type":"tilelayer","width":6,"height":4,"data":[{{Walls}}]},
              {"id":3,"name":"Planks","type":"tilelayer","width":6,"height":4,"data":[{{Planks}}],
               "properties":[{"name":"platform","type":"bool","value":true}]},
              {"id":4,"name":"Things","type":"objectgroup","objects":[{{objects}}]}]}
            """;
        File.WriteAllText(Path.Combine(root, "levels", name), json);
        return "levels/" + name;
    }

    /// <summary>
    /// A coin comes before the Start and the ids are out of order, so a loader that simply kept the
    /// map's order would not put the start first. Object 3 has no type and serves only as the
    /// zombie's linked marker. Heights turn over: y 192 is 4 - 192 / 64 = 1.
    /// </summary>
    const string Usual =
        """{"id":7,"name":"","type":"TestCoin","x":200,"y":64,"width":0,"height":0,"point":true},""" +
        """{"id":1,"name":"","type":"Start","x":32,"y":192,"width":0,"height":0,"point":true},""" +
        """{"id":3,"name":"a","type":"","x":96,"y":192,"width":0,"height":0,"point":true},""" +
        """{"id":4,"name":"","type":"TestZombie","x":160,"y":192,"width":0,"height":0,"point":true,"properties":[{"name":"pointA","type":"object","value":3}]},""" +
        """{"id":5,"name":"","type":"TestCoin","x":224,"y":64,"width":0,"height":0,"point":true},""" +
        """{"id":6,"name":"","type":"Decor","x":288,"y":192,"width":0,"height":0,"point":true,"properties":[{"name":"region","type":"string","value":"lvtest/rock"}]}""";

    [Fact]
    public void A_level_root_holds_its_start_first_its_counts_its_ground_and_its_objects()
    {
        var level = new LevelLoader(root).Load(Write(Usual));

        Assert.Equal("Little", level.name);
        Assert.False(level.activeSelf); // the level manager shows it
        var first = level.transform.GetChild(0);
        Assert.Equal(LevelLoader.StartMarkerName, first.name);
        Assert.Equal(new Vector3(0.5f, 1f, 0f), first.position);

        var env = level.GetComponent<EnvoirentmentController>()!;
        // The two TestCoins and the one TestZombie; the rock counts as neither.
        Assert.Equal((2, 1), (env.coinsNumber, env.enemiesNumber));

        var things = level.transform.Find("Things")!;
        // The start and the untyped marker make no entry here, and the rest keep the map's order.
        // The decor carries its id in its name.
        Assert.Equal(new[] { "TestCoin", "TestZombie", "TestCoin", "Decor#6" }, Enumerable.Range(0, things.childCount).Select(i => things.GetChild(i).name));
        var zombie = things.GetChild(1);
        // The marker's own place, 96 / 64 = 1.5 and 4 - 192 / 64 = 1. The zombie stands at x 2.5,
        // so the child has to keep its world position under a parent that is elsewhere.
        Assert.Equal(new Vector3(1.5f, 1f, 0f), zombie.Find("pointA")!.position);
        var rock = things.GetChild(3).GetComponent<SpriteRenderer>()!;
        Assert.Equal("rock", rock.sprite!.name);
        Assert.Equal(new Vector3(4.5f, 1f, 0f), rock.transform.position);
    }

    [Fact]
    public void Solid_tiles_become_tagged_static_boxes_and_planks_collide_at_their_drawn_height()
    {
        var level = new LevelLoader(root).Load(Write(Usual));

        var boxes = new List<(string holder, int layer, Vector2 min, Vector2 max)>();
        foreach (var name in new[] { "Solid Ground", "Solid Walls", "Solid Planks" })
        {
            var holder = level.transform.Find(name)!.gameObject;
            Assert.Equal(Constants.GROUND_TAG, holder.tag);
            Assert.Equal(RigidbodyType2D.Static, holder.GetComponent<Rigidbody2D>()!.bodyType);
            // A holder carries all the boxes of its layer. Offset minus and plus half the size
            // gives the corners, which are world coordinates as long as the holder stands at the
            // origin.
            foreach (var b in holder.GetComponents<BoxCollider2D>())
                boxes.Add((name, holder.layer, b.offset - b.size / 2, b.offset + b.size / 2));
        }
        // Neighbouring cells are merged: the block is one box of 2 x 1 and the floor one of 6 x 1.
        // The plank is 24 / 64 = 0.375 high and hangs from y 3, so its underside is at 2.625.
        var expected = new (string, int, Vector2, Vector2)[]
        {
            ("Solid Ground", Layers.Ground, new(1, 1), new(3, 2)),
            ("Solid Ground", Layers.Ground, new(0, 0), new(6, 1)),
            ("Solid Walls", Layers.Wall, new(5, 1), new(6, 4)),
            ("Solid Planks", Layers.Platform, new(2, 2.625f), new(4, 3)),
        };
        // Both lists are sorted by their text, so the test does not depend on the order in which
        // boxes are made.
        Assert.Equal(expected.OrderBy(e => e.ToString()), boxes.OrderBy(e => e.ToString()));

        // one renderer per run of equal tiles; the plank hangs from the top of its cells
        var groundTiles = level.transform.Find("Tiles/Ground")!;
        // Rows are read from the top, so the block comes first and the floor second.
        Assert.Equal(2, groundTiles.childCount);
        var floor = groundTiles.GetChild(1).GetComponent<SpriteRenderer>()!;
        Assert.Equal((SpriteDrawMode.Tiled, new Vector2(6, 1)), (floor.drawMode, floor.size));
        Assert.Equal(new Vector3(3f, 0.5f, 0f), floor.transform.position);
        var plank = level.transform.Find("Tiles/Planks")!.GetChild(0);
        // The middle of the plank is half its height below the cell top: 3 - 0.375 / 2 = 2.8125.
        Assert.Equal(new Vector3(3f, 2.8125f, 0f), plank.position);
    }

    /// <summary>
    /// Tiled keeps the flips in the top three bits of a cell: 0x80000000 horizontal, 0x40000000
    /// vertical, 0x20000000 diagonal. The tile number must be read with those bits masked off, so 1
    /// | 0xA0000000 is still tile 1.
    /// </summary>
    [Theory]
    [InlineData(0xA0000000u, -90f, false)]  // diagonal + horizontal: a quarter turn clockwise
    [InlineData(0x60000000u, 90f, false)]   // diagonal + vertical: anticlockwise
    [InlineData(0x20000000u, 90f, true)]    // the diagonal alone: x and y swapped
    [InlineData(0xE0000000u, -90f, true)]   // all three: the swap turned over
    public void A_tile_turned_a_quarter_in_Tiled_is_drawn_turned_in_its_own_cell(uint flags, float degrees, bool mirrored)
    {
        // the block's left cell (column 1, world row 1) is turned; its neighbour stays a plain tile of its own
        string ground = Ground.Replace("0,1,1,0,0,0, 1,1,", $"0,{1u | flags},1,0,0,0, 1,1,");
        var level = new LevelLoader(root).Load(Write(Usual, ground: ground));
        var tiles = level.transform.Find("Tiles/Ground")!;
        // Single also fails when no tile or more than one is turned, so the plain tiles are
        // checked along with it.
        var turned = Enumerable.Range(0, tiles.childCount).Select(i => tiles.GetChild(i).GetComponent<SpriteRenderer>()!)
            .Single(r => r.transform.eulerAngles.Z != 0f);
        // An angle can come back in the range 0 to 360, so 270 is brought to -90 before comparing.
        Assert.Equal(degrees, turned.transform.localEulerAngles.Z > 180f ? turned.transform.localEulerAngles.Z - 360f : turned.transform.localEulerAngles.Z, 3);
        Assert.Equal((mirrored, false), (turned.flipX, turned.flipY));
        // Turning about a pivot could push the picture out of its cell. The bounds must still be
        // centred on column 1, row 1, at (1.5, 1.5), and reach half a unit each way.
        var b = turned.bounds;
        Assert.True(Vector3.Distance(new Vector3(1.5f, 1.5f, 0f), b.center) < 1e-4f, $"the turned tile stands at {b.center}");
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.5f, 0f), b.extents) < 1e-4f, $"the turned tile spans {b.extents}");
        // Without the turn the block is one run and there are two children; the turned cell cannot
        // join its neighbour, which makes three.
        Assert.Equal(3, tiles.childCount); // the turned tile, its plain neighbour and the floor
    }

    [Fact]
    public void A_thin_tile_turned_a_quarter_is_refused_with_its_cell()
    {
        // Only the left plank cell is turned. A quarter turn would stand the 64 x 24 picture
        // upright, so it could no longer hang along the top of its cell.
        string planks = Planks.Replace("0,0,2,2,0,0", $"0,0,{2u | 0xA0000000u},2,0,0");
        var path = Write(Usual);
        // Write lets a test replace the ground layer but not the planks, so the finished file is
        // edited in place before loading.
        File.WriteAllText(Path.Combine(root, path), File.ReadAllText(Path.Combine(root, path)).Replace(Planks, planks));
        var e = Assert.Throws<TiledMapException>(() => new LevelLoader(root).Load(path));
        // Column and row count from 0 at the map's top left, as Tiled shows them, not from the
        // bottom as world heights do.
        Assert.Equal("levels/m.tmj, layer 'Planks': the tile at column 2, row 1 is turned a quarter, but its picture 'plank' is not one cell square; only square tiles can be turned", e.Message);
    }

    [Fact]
    public void Every_type_the_loader_knows_is_a_class_of_the_Tiled_project_and_has_a_row_in_the_levels_readme()
    {
        // Three lists must agree: the types registered with the loader, the classes in the Tiled
        // project that can be used for objects, and the table in the readme. Adding a type to one
        // of them alone fails here.
        string levels = Path.Combine(Gravewood.Engine.Content.Root, "levels");
        using var project = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(levels, "gravewood.tiled-project")));
        var classes = project.RootElement.GetProperty("propertyTypes").EnumerateArray()
            .Where(t => t.GetProperty("type").GetString() == "class"
                        && t.GetProperty("useAs").EnumerateArray().Any(u => u.GetString() == "object"))
            .Select(t => t.GetProperty("name").GetString()!).ToHashSet();
        string readme = File.ReadAllText(Path.Combine(levels, "README.md"));
        // The types this class registered in its constructor are filtered out by their prefix, as
        // the project does not know them.
        var known = LevelTypes.Known.Where(t => !t.StartsWith("Test", StringComparison.Ordinal)).OrderBy(t => t).ToList();
        Assert.Equal(known, classes.OrderBy(t => t));
        // Looks for a table row whose first cell holds the type in backticks. The name is escaped
        // because some types contain a dot, which a pattern would take for any character.
        Assert.All(known, t => Assert.Matches($@"\n\| ([^|]*`{System.Text.RegularExpressions.Regex.Escape(t)}`[^|]*) \|", readme));
    }

    /// <summary>
    /// Each case gives the objects, extra map properties, the ground layer and the beginning of the
    /// expected message. Apart from the one with no objects at all, the cases include a valid
    /// start, so the load fails for the fault being tested and not for a missing start.
    /// </summary>
    public static IEnumerable<object[]> Refusals()
    {
        const string start = """{"id":1,"name":"","type":"Start","x":32,"y":192,"width":0,"height":0,"point":true}""";
        const string start2 = """{"id":2,"name":"","type":"Start","x":96,"y":192,"width":0,"height":0,"point":true}""";
        const string coin = """{"id":9,"name":"","type":"TestCoin","x":96,"y":64,"width":0,"height":0,"point":true}""";
        yield return new object[] { "", "", Ground, "levels/m.tmj: the map has no start marker" };
        // The error names object 2, the later of the two, since the first start was fine when it
        // was read.
        yield return new object[] { start + "," + start2, "", Ground, "levels/m.tmj, layer 'Things', object 2: a second start marker" };
        yield return new object[] { start + """,{"id":5,"name":"","type":"Windmill","x":0,"y":0,"width":0,"height":0,"point":true}""", "", Ground, "levels/m.tmj, layer 'Things', object 5: unknown object type 'Windmill'" };
        yield return new object[] { start + """,{"id":6,"name":"","type":"TestBroken","x":0,"y":0,"width":0,"height":0,"point":true}""", "", Ground, "levels/m.tmj, layer 'Things', object 6: the 'TestBroken' cannot be made: the template is missing its sprite" };
        yield return new object[] { start + """,{"id":7,"name":"","type":"TestZombie","x":0,"y":0,"width":0,"height":0,"point":true}""", "", Ground, "levels/m.tmj, layer 'Things', object 7: needs an object property 'pointA'" };
        // The link is there but no object has the id 40, unlike the case above where the property
        // itself is missing.
        yield return new object[] { start + """,{"id":8,"name":"","type":"TestZombie","x":0,"y":0,"width":0,"height":0,"point":true,"properties":[{"name":"pointA","type":"object","value":40}]}""", "", Ground, "levels/m.tmj, layer 'Things', object 8: property 'pointA' links to object 40" };
        // The declared number is checked against what was built: one TestCoin stands in the map,
        // so 3 is refused.
        yield return new object[] { start + "," + coin, """,{"name":"coinsNumber","type":"int","value":3}""", Ground, "levels/m.tmj: map property 'coinsNumber' says 3, but the level holds 1" };
        // Cell 3 is tile 2, the one without a region. The replaced text occurs only in the bottom
        // row, which is row 3 counted from the top.
        yield return new object[] { start, "", Ground.Replace("1,1,1,1,1,1", "1,1,3,1,1,1"), "levels/m.tmj, layer 'Ground': tile 2 of tileset 't' (column 2, row 3) has no 'region' property" };
        yield return new object[] { start + """,{"id":4,"name":"","type":"Water","x":0,"y":0,"width":0,"height":0,"point":true}""", "", Ground, "levels/m.tmj, layer 'Things', object 4: a 'Water' must be drawn as a rectangle with a size" };
        yield return new object[] { start + """,{"id":3,"name":"","type":"Decor","x":0,"y":0,"width":0,"height":0,"point":true,"properties":[{"name":"region","type":"string","value":"lvtest/tree"}]}""", "", Ground, "levels/m.tmj, layer 'Things', object 3: picture 'lvtest/tree' cannot be found" };
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_broken_level_is_refused_naming_the_file_the_layer_and_the_object(string objects, string mapProps, string ground, string message)
    {
        var loader = new LevelLoader(root);
        string path = Write(objects, mapProps, ground);
        var e = Assert.Throws<TiledMapException>(() => loader.Load(path));
        // Only the beginning is compared, so a message may go on with advice or a list after the
        // part that says what is wrong and where.
        Assert.StartsWith(message, e.Message);
        Assert.Null(GameObject.Find("Little")); // nothing half-built is left in the scene
    }

    [Fact]
    public void A_map_outside_the_content_folder_is_refused()
    {
        // The file really exists one folder above the root, so the refusal must come from its
        // place and not from a failed read.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "gw-outside.tmj"), "{}");
        var e = Assert.Throws<TiledMapException>(() => new LevelLoader(root).Load("../gw-outside.tmj"));
        Assert.Contains("outside the content folder", e.Message);
    }

    [Theory]
    [InlineData(WORLDS.Forest)]
    [InlineData(WORLDS.Castle)]
    public void Every_level_of_each_world_is_a_drawn_map(WORLDS world)
    {
        // no stand-ins: the level select's every button leads to a map in content/levels
        var maps = LevelCatalogue.MapsOf(world);
        // The number of levels on offer and the number of maps must match, so that no level number
        // is left without a map.
        Assert.Equal(LevelCatalogue.LevelCountOf(world), maps.Count);
        foreach (string map in maps) Assert.True(File.Exists(Path.Combine(Content.Root, map)), map);
    }

    [Fact]
    public void Every_level_of_the_catalogue_builds_with_its_start_first_and_the_counts_it_holds()
    {
        // Removes the test atlas, so the game's own maps are built with the pictures of the real
        // content alone.
        Atlases.Clear();
        var loader = new LevelLoader();
        foreach (string path in LevelCatalogue.DrawnForestMaps.Prepend(LevelCatalogue.TutorialMap))
        {
            // Reading and building are separate steps here, so the objects in the map can be
            // counted and compared with what was built from them.
            var map = loader.Read(path);
            var level = loader.Build(map);
            Assert.Equal(LevelLoader.StartMarkerName, level.transform.GetChild(0).name);
            var env = level.GetComponent<EnvoirentmentController>()!;
            // ranged zombies count as enemies too, each with its own brain
            Assert.Equal(map.objectLayers.Sum(l => l.objects.Count(o => o.type.StartsWith("Zombie.", StringComparison.Ordinal) || o.type == EnemyTemplates.RangedType)), env.enemiesNumber);
            // Each enemy counted must have a controller of one of the two kinds. The true includes
            // inactive objects, which matters because a level root stays switched off until it is
            // shown.
            Assert.Equal(env.enemiesNumber, level.GetComponentsInChildren<EnemyController>(true).Length + level.GetComponentsInChildren<RangedEnemyController>(true).Length);
            // a broken box spills five to nine coins, whatever level it stands in
            foreach (var box in level.GetComponentsInChildren<WoodenBoxController>(true))
                Assert.True(box.coinsMin >= 5 && box.coinsMax <= 10, $"{path}: box '{box.name}' spills {box.coinsMin} to {box.coinsMax - 1} coins");
        }
    }

    [Theory]
    [InlineData(WORLDS.Forest, "forest/level_end/flag")]
    [InlineData(WORLDS.Castle, "castle/level_end/door")]
    public void Each_world_s_levels_end_at_its_own_picture(WORLDS world, string picture)
    {
        // With no folder given, the loader works on the game's own content.
        var loader = new LevelLoader();
        foreach (string path in LevelCatalogue.MapsOf(world))
        {
            var level = loader.Build(loader.Read(path));
            var end = level.GetComponentInChildren<LevelClearedController>(true)!;
            var drawn = end.GetComponent<SpriteRenderer>()!;
            // The sprite's text is its atlas and region path, so this tells the two worlds'
            // pictures apart and not just their short names.
            Assert.Equal(picture, drawn.sprite!.ToString());
            // a torch hanging where the door stands is on the wall behind it
            foreach (var torch in level.GetComponentsInChildren<TorchController>(true))
                foreach (var r in torch.GetComponentsInChildren<SpriteRenderer>(true))
                    Assert.True(r.sortingOrder < drawn.sortingOrder, $"{path}: a torch draws over the level's end");
        }
    }

    /// <summary>
    /// One row for each zone type with the controller it must carry and its layer. A null component
    /// would mean that only the box and the layer are checked.
    /// </summary>
    [Theory]
    [InlineData("StopRecord", typeof(StopRecordController), Layers.Trigger)]
    [InlineData("ZoomZone", typeof(ZoomInController), Layers.Trigger)]
    [InlineData("JumpHint", typeof(JumpPanelTrigger), Layers.Trigger)]
    [InlineData("Goal", typeof(Goal), Layers.Trigger)]
    public void A_zone_is_a_trigger_filling_its_rectangle(string type, Type? component, int layer)
    {
        // a 2 x 3 rectangle whose top-left corner is at (1, 3)
        string zone = $$""",{"id":20,"name":"","type":"{{type}}","x":64,"y":64,"width":128,"height":192}""";
        var level = new LevelLoader(root).Load(Write(Usual + zone));

        var go = level.transform.Find("Things")!.Find($"{type}#20")!.gameObject;
        Assert.Equal(layer, go.layer);
        // The rectangle runs from x 1 to 3 and from y 3 down to 0, so its bottom middle is (2, 0).
        Assert.Equal(new Vector3(2f, 0f, 0f), go.transform.position); // standing at the bottom middle
        var box = go.GetComponent<BoxCollider2D>()!;
        Assert.True(box.isTrigger);
        // The object stands at the bottom edge, so the box is raised by half its height, 1.5, to
        // fill the rectangle.
        Assert.Equal((new Vector2(2f, 3f), new Vector2(0f, 1.5f)), (box.size, box.offset));
        if (component != null) Assert.Contains(go.GetComponents<Component>(), c => c.GetType() == component);
    }

    [Fact]
    public void Every_level_is_walled_at_its_ends_has_a_pit_under_its_ground_and_an_end_no_jump_clears()
    {
        // a 1 x 2 level end standing on the floor (top at y 1), at x 4 to 5
        string end = """,{"id":20,"name":"","type":"LevelEnd","x":256,"y":64,"width":64,"height":128}""";
        var level = new LevelLoader(root).Load(Write(Usual + end));
        // The bounds are added by the loader: nothing in the map written above asks for them.
        var bounds = level.transform.Find(LevelBounds.Name)!.gameObject;

        var walls = bounds.GetComponents<BoxCollider2D>();
        Assert.Equal(2, walls.Length);
        Assert.All(walls, w => Assert.False(w.isTrigger));
        // The end walls must not share a layer with the ground or wall tiles, so code that looks
        // for those layers does not find them.
        Assert.NotEqual(Layers.Ground, bounds.layer);
        Assert.NotEqual(Layers.Wall, bounds.layer);
        // their inner faces stand on the map's edges, x 0 and 6, and they rise far above its top at 4
        Assert.Equal(0f, walls[0].offset.X + walls[0].size.X * 0.5f, 3);
        // The first wall's right face and the second wall's left face are compared, so this also
        // fixes their order: left, then right.
        Assert.Equal(6f, walls[1].offset.X - walls[1].size.X * 0.5f, 3);
        float top = walls[0].offset.Y + walls[0].size.Y * 0.5f;
        // More than 20 units above the map's top. The same height is used again below for the
        // reach of the level end's trigger.
        Assert.True(top > 4f + 20f, $"the walls end at {top}");

        // The pit is an object of its own under the bounds, with a trigger box, while the walls
        // above are solid.
        var pit = bounds.GetComponentInChildren<BottomDestroyerController>(true)!;
        var pitBox = pit.GetComponent<BoxCollider2D>()!;
        Assert.True(pitBox.isTrigger);
        var p = pit.transform.position;
        // under the floor's underside at y 0, across the whole level
        Assert.InRange(p.Y + pitBox.offset.Y + pitBox.size.Y * 0.5f, -4f, -0.5f);
        // The pit must reach at least from edge to edge, x 0 to 6; wider is allowed.
        Assert.True(p.X - pitBox.size.X * 0.5f <= 0f && p.X + pitBox.size.X * 0.5f >= 6f);

        // the flag keeps its place; its trigger reaches from the floor to the walls' top
        var flag = level.GetComponentInChildren<LevelClearedController>(true)!;
        var box = flag.GetComponent<BoxCollider2D>()!;
        // The rectangle's bottom is 64 + 128 = 192 pixels down, which is world y 1, the floor's
        // top. The trigger starts there and ends level with the walls, so the player cannot pass
        // over it, while its width stays the drawn 1 unit.
        float y = flag.transform.position.Y;
        Assert.Equal(1f, y, 3);
        Assert.Equal(1f, y + box.offset.Y - box.size.Y * 0.5f, 3);
        Assert.Equal(top, y + box.offset.Y + box.size.Y * 0.5f, 3);
        Assert.Equal(1f, box.size.X, 3);
    }

    [Fact]
    public void A_ledge_sets_the_player_down_at_its_linked_hang_point_else_at_its_top_middle()
    {
        // Ledge 20 links to the marker at 160 / 64 = 2.5 and 4 - 64 / 64 = 3. Ledge 22 has no link
        // and covers x 5 to 6 with its top at 3, so it falls back to (5.5, 3).
        string ledges = """
            ,{"id":20,"name":"","type":"Ledge","x":64,"y":64,"width":64,"height":64,"properties":[{"name":"hangPoint","type":"object","value":21}]}
            ,{"id":21,"name":"","type":"","x":160,"y":64,"point":true}
            ,{"id":22,"name":"","type":"Ledge","x":320,"y":64,"width":64,"height":64}
            """;
        var things = new LevelLoader(root).Load(Write(Usual + ledges)).transform.Find("Things")!;

        // The marker lies outside ledge 20, which covers x 1 to 2. The fallback would give 1.5, so
        // 2.5 proves that the link was followed.
        Assert.Equal(new Vector3(2.5f, 3f, 0f), things.Find("Ledge#20")!.GetComponent<LedgeHang>()!.playerPosition!.position);
        Assert.Equal(new Vector3(5.5f, 3f, 0f), things.Find("Ledge#22")!.GetComponent<LedgeHang>()!.playerPosition!.position);
    }
}
