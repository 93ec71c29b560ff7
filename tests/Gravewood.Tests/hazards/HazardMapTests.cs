/*
 * Builds hazards from tile maps and checks the components, settings and places that come out.
 * Build reads a map, looks up the maker for each typed object in LevelTypes and puts the result
 * under a root that is moved away from the origin; Made then finds an object by name and returns
 * the wanted component. One test goes through a fixture map and lets it run, one takes the game's
 * own levels to compare the art of the two worlds, and one feeds in broken maps and checks that
 * the error names the place.
 */
using System;
using System.IO;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;
using Gravewood.Engine.Rendering;

namespace Gravewood.Tests.Hazards;

public class HazardMapTests : HazardTestBase
{
    /// <summary>
    /// Read from beside the test assembly, so the fixtures have to be copied to the output folder.
    /// </summary>
    static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures", "content");

    /// <summary>
    /// Reading and making both happen in here, so an exception from either step reaches the caller.
    /// </summary>
    static Transform Build(string contentRoot, string file)
    {
        var map = new TiledMapReader(contentRoot, LevelTypes.Known).Read(file);
        var root = new GameObject("Level").transform;
        // the level stands somewhere else in the world: the map's coordinates are its own
        root.position = new Vector3(100f, 50f, 0f);
        foreach (var layer in map.objectLayers)
            foreach (var o in layer.objects)
            {
                // An object without a type makes nothing by itself; it can be a bare point that a
                // saw or platform names as its pointA or pointB.
                if (o.type.Length == 0) continue;
                Assert.True(LevelTypes.TryGet(o.type, out var make, out _, out var coins), $"'{o.type}' is not registered");
                make(map, o, root);
                Assert.Null(coins); // nothing here holds coins until it breaks
            }
        return root;
    }

    /// <summary>
    /// The name is the map's own, as "side saw", or the type and id, as "Acid#14". Inactive
    /// children are searched too, and a miss fails with a message that names what was looked for.
    /// </summary>
    static T Made<T>(Transform root, string name) where T : Component
    {
        var t = root.Find(name) ?? throw new Xunit.Sdk.XunitException($"no '{name}' was made");
        return t.GetComponentInChildren<T>(true) ?? throw new Xunit.Sdk.XunitException($"'{name}' has no {typeof(T).Name}");
    }

    [Fact]
    public void Every_hazard_type_is_placed_from_the_map_with_its_settings()
    {
        var root = Build(Fixtures, "maps/hazards.tmj");
        // Takes the root's offset of (100, 50) off again, so the results compare with the map's
        // coordinates.
        Vector3 At(Component c) => root.InverseTransformPoint(c.transform.position);

        var vertical = Made<ChainAndSawController>(root, "vertical saw");
        Assert.Equal(0.1f, vertical.speed);
        Assert.Equal(new Vector3(2f, 10f, 0f), At(vertical.pointA!.transform));
        Assert.Equal(new Vector3(2f, 4f, 0f), At(vertical.pointB!.transform));
        // The saw starts halfway between its points: (10 + 4) / 2 = 7.
        Assert.Equal(new Vector3(2f, 7f, 0f), At(vertical));
        var side = Made<ChainAndSawHorizontalController>(root, "side saw");
        Assert.Equal(HazardTemplates.SawSpeed, side.speed);
        Assert.True(side.pointA!.transform.position.X < side.pointB!.transform.position.X);
        var still = Made<ChainAndSawController>(root, "still saw");
        // A saw without points is allowed; it just has no path to travel.
        Assert.Null(still.pointA);

        Assert.NotNull(Made<RightAndLeftMovementController>(root, "MovingPlatform#8").pointB);
        Assert.Equal(0.02f, Made<UpDownMovementController>(root, "MovingPlatform#11").speed);
        // The same platform carries both the mover and this collider part, so both are looked up
        // under one name.
        Assert.NotNull(Made<UDColliderController>(root, "MovingPlatform#11"));
        Assert.Equal(1.5f, Made<AcidFallController>(root, "Acid#14").delayTime);
        Assert.NotNull(Made<LavaColliderController>(root, "Lava#15"));
        Assert.Equal(new Vector3(33f, 0f, 0f), At(Made<DeadSpikesController>(root, "Spikes#16")));
        Assert.NotNull(Made<BottomDestroyerController>(root, "Pit#17"));
        var box = Made<WoodenBoxController>(root, "WoodenBox#18");
        Assert.Equal((2, 4), (box.coinsMin, box.coinsMax));
        Assert.NotNull(Made<DestroyTerrainController>(root, "CrumblingGround#19"));
        Assert.NotNull(Made<TorchController>(root, "Torch#20"));
        Assert.NotNull(Made<MaceOnChainController>(root, "Mace#21"));
        var spin = root.Find("SpinningChain#22")!.GetComponent<ChainRotateController>()!;
        Assert.Equal((10f, true), (spin.rotationsPerMinute, spin.isLeft));
        Assert.NotNull(Made<MaceOnChainController>(root, "SpinningChain#22"));
        Assert.NotNull(Made<Destroyer>(root, "BulletWall#23"));
        Assert.Equal(120f, Made<ThrowObjectController>(root, "ThrownObject#24").angle);

        // and the level runs: saws and platforms travel, the mace swings
        var mace = Made<MaceOnChainController>(root, "Mace#21").transform;
        // Vector3 is a value, so this keeps the place from before the frames while mace.position
        // moves on.
        var maceStart = mace.position;
        Frames(64);
        Assert.NotEqual(new Vector3(2f, 7f, 0f), At(vertical));
        Assert.NotEqual(maceStart, mace.position);
        // A swing changes the angle and not the length: the mace stays 2.5 from its pivot at (17,
        // 10), to one decimal place.
        Assert.Equal(2.5f, Vector3.Distance(At(mace), new Vector3(17f, 10f, 0f)), 1);
    }

    [Theory]
    [InlineData("levels/castle-02.tmj", "castle/crumble/whole", "castle/bullet_wall")]
    [InlineData("levels/forest-11.tmj", "items/crumble/whole", "forest/bullet_wall")]
    public void Crumbling_ground_and_bullet_walls_wear_the_art_of_the_world_their_map_is_drawn_for(string file, string crumble, string wall)
    {
        // Reads the game's own levels and not the fixtures.
        var map = new TiledMapReader(Gravewood.Engine.Content.Root, LevelTypes.Known).Read(file);
        var root = new GameObject("Level").transform;
        foreach (var type in new[] { HazardTemplates.CrumblingGroundType, HazardTemplates.BulletWallType })
        {
            // Takes the first object of the type, so a map named in the rows above must hold at
            // least one crumbling ground and one bullet wall.
            var o = map.ObjectsOfType(type)[0];
            Assert.True(LevelTypes.TryGet(type, out var make, out _, out _));
            var made = make(map, o, root);
            var look = made.GetComponentInChildren<SpriteRenderer>(true)!;
            Assert.Equal(type == HazardTemplates.BulletWallType ? wall : crumble, look.sprite!.ToString());
            // the picture covers the collider, and the collider is the map's own size
            Assert.Equal(new Vector2(o.width, o.height), made.GetComponent<BoxCollider2D>()!.size);
            Assert.Equal(look.size, made.GetComponent<BoxCollider2D>()!.size);
        }
    }

    /// <summary>
    /// Each row pastes its second value into object 1 of a tiny map. Object 2 is a real point, so a
    /// reference to 2 is good and one to 9 leads nowhere. A saw may have no points or two, but not
    /// one; a box with coinsMin 6 and coinsMax 6 is refused, so equal bounds do not pass.
    /// </summary>
    [Theory]
    [InlineData("MovingPlatform", "\"properties\": [ { \"name\": \"pointA\", \"type\": \"object\", \"value\": 2 } ]", "pointB")]
    [InlineData("Saw", "\"properties\": [ { \"name\": \"pointA\", \"type\": \"object\", \"value\": 2 } ]", "both 'pointA' and 'pointB'")]
    [InlineData("Saw", "\"properties\": [ { \"name\": \"pointA\", \"type\": \"object\", \"value\": 9 }, { \"name\": \"pointB\", \"type\": \"object\", \"value\": 2 } ]", "object 9")]
    [InlineData("Saw", "\"properties\": [ { \"name\": \"speed\", \"type\": \"float\", \"value\": -1 } ]", "'speed' must be above 0")]
    [InlineData("Saw", "\"properties\": [ { \"name\": \"speed\", \"value\": \"fast\" } ]", "'speed' must be a number")]
    [InlineData("WoodenBox", "\"properties\": [ { \"name\": \"coinsMin\", \"type\": \"int\", \"value\": 6 }, { \"name\": \"coinsMax\", \"type\": \"int\", \"value\": 6 } ]", "coinsMax")]
    [InlineData("Acid", "\"point\": true", "rectangle")]
    [InlineData("SpinningChain", "\"properties\": [ { \"name\": \"end\", \"value\": \"axe\" } ]", "'axe'")]
    public void A_hazard_it_cannot_build_is_refused_naming_the_map_and_the_object(string type, string extra, string reason)
    {
        // The unique name keeps the rows out of each other's folders.
        string dir = Path.Combine(Path.GetTempPath(), "gravewood-hazards-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "maps"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "maps", "bad.tmj"),
                "{ \"type\": \"map\", \"orientation\": \"orthogonal\", \"width\": 10, \"height\": 10, \"tilewidth\": 64, \"tileheight\": 64, \"tilesets\": [],\n" +
                "  \"layers\": [ { \"id\": 1, \"name\": \"Hazards\", \"type\": \"objectgroup\", \"objects\": [\n" +
                $"    {{ \"id\": 1, \"type\": \"{type}\", \"x\": 64, \"y\": 64, \"width\": 64, \"height\": 64, {extra} }},\n" +
                "    { \"id\": 2, \"point\": true, \"x\": 320, \"y\": 64 } ] } ] }");
            var e = Assert.Throws<TiledMapException>(() => Build(dir, "maps/bad.tmj"));
            // The file is named relative to the content root, as it was passed in, and not by its
            // full path on disk.
            Assert.Equal("maps/bad.tmj", e.file);
            Assert.Equal("Hazards", e.layer);
            Assert.Equal(1, e.objectId);
            Assert.Contains(reason, e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
