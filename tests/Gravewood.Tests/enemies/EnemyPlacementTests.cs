/*
 * Checks that enemy objects in a map file become working enemies, and that broken ones are
 * refused. A test writes a small map to disk through Map, with its enemy objects built by Obj,
 * then passes one object to EnemyTemplates.FromMap and reads the controller found beneath the
 * result. Two marker points, ids 2 and 3, are in the map so that properties can refer to them.
 * Marker positions come out in world units of 64 pixels, so x 384 is read back as 6. Dispose
 * removes the map folder before the arena is torn down.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Gravewood.Engine;

namespace Gravewood.Tests.Enemies;

public sealed class EnemyPlacementTests : EnemyArena, IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so the Guid gives each case its
    /// own folder and parallel runs cannot overwrite each other's m.tmj.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "gravewood-enemies2-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The objects text must hold at least one object, because the fixed part ends with a comma
    /// after marker B. The closing brackets appended last end the object list, the layer, the layer
    /// list and the map.
    /// </summary>
    TiledMap Map(string objects)
    {
        Directory.CreateDirectory(Path.Combine(dir, "maps"));
        File.WriteAllText(Path.Combine(dir, "maps", "m.tmj"), """
            { "type": "map", "orientation": "orthogonal", "width": 40, "height": 10, "tilewidth": 64, "tileheight": 64,
              "tilesets": [], "layers": [ { "id": 1, "name": "Enemies", "type": "objectgroup", "objects": [
                { "id": 2, "name": "A", "point": true, "x": 384, "y": 576 },
                { "id": 3, "name": "B", "point": true, "x": 1024, "y": 576 },
            """ + objects + "] } ] }");
        return TiledMap.Load("maps/m.tmj", dir, LevelTypes.Known);
    }

    static string Obj(int id, string type, string props) =>
        $$"""{ "id": {{id}}, "name": "", "type": "{{type}}", "point": true, "x": 640, "y": 576, "properties": [ {{props}} ] }""";

    const string AB = """{ "name": "pointA", "type": "object", "value": 2 }, { "name": "pointB", "type": "object", "value": 3 }""";
    const string EntranceB = """{ "name": "playerEntrance", "type": "object", "value": 2 }, { "name": "pointB", "type": "object", "value": 3 }""";

    [Fact]
    public void Each_type_stands_at_its_object_with_its_markers_and_settings()
    {
        // The Ranged object names its left marker pointA, yet the controller exposes it as
        // playerEntrance; the Boss object uses the name playerEntrance directly.
        var map = Map(string.Join(",",
            Obj(10, "Ranged", AB + """, { "name": "bullet", "type": "int", "value": 5 }, { "name": "canFire", "type": "bool", "value": true }"""),
            Obj(11, "Boss", EntranceB + """, { "name": "moveSpeed", "type": "float", "value": 3 }"""),
            Obj(12, "Patrol", AB + """, { "name": "health", "type": "int", "value": 3 }""")));
        var root = new GameObject("LevelRoot").transform;

        var ranged = EnemyTemplates.FromMap(map, map.FindObject(10)!, root).GetComponentInChildren<RangedEnemyController>()!;
        // BulletRowOf returns a row index, not the digit: bullet 5 ends up in row 3.
        Assert.Equal(3, RangedEnemyController.BulletRowOf(ranged.name));
        Assert.True(ranged.canFire);
        Assert.Equal(6f, ranged.playerEntrance!.position.X);
        Assert.Equal(16f, ranged.pointB!.position.X);
        Assert.Equal(10f, ranged.transform.position.X);

        var boss = EnemyTemplates.FromMap(map, map.FindObject(11)!, root).GetComponentInChildren<BossEnemyController>()!;
        Assert.Equal(3f, boss.moveSpeed);
        Assert.Equal(6f, boss.playerEntrance!.position.X);

        var critter = EnemyTemplates.FromMap(map, map.FindObject(12)!, root).GetComponentInChildren<Enemy>()!;
        Assert.Equal(3, critter.health);
        Assert.Equal(6f, critter.pointA!.position.X);
        Assert.Equal(16f, critter.pointB!.position.X);
    }

    /// <summary>
    /// The third value is text the message must contain. The "left of" case swaps the markers,
    /// putting pointA at x 16 and pointB at x 6.
    /// </summary>
    [Theory]
    [InlineData("Ranged", """{ "name": "pointB", "type": "object", "value": 3 }""", "playerEntrance")]
    [InlineData("Ranged", AB + """, { "name": "bullet", "type": "int", "value": 7 }""", "'bullet'")]
    [InlineData("Boss", """{ "name": "pointB", "type": "object", "value": 3 }""", "playerEntrance")]
    [InlineData("Patrol", """{ "name": "pointA", "type": "object", "value": 3 }, { "name": "pointB", "type": "object", "value": 2 }""", "left of")]
    [InlineData("Patrol", AB + """, { "name": "moveSpeed", "type": "float", "value": -1 }""", "moveSpeed")]
    public void A_broken_enemy_object_is_refused_naming_the_file_and_object(string type, string props, string says)
    {
        var map = Map(Obj(10, type, props));
        var e = Assert.Throws<TiledMapException>(() => EnemyTemplates.FromMap(map, map.FindObject(10)!, new GameObject("Root").transform));
        Assert.Contains(says, e.Message);
        Assert.Contains("m.tmj", e.Message);
        Assert.Equal(10, e.objectId);
    }

    [Fact]
    public void The_types_are_registered_and_only_the_ranged_one_counts_as_an_enemy()
    {
        foreach (var t in new[] { "Ranged", "Boss", "Patrol" }) Assert.Contains(t, LevelTypes.Known);
        Assert.True(LevelTypes.TryGet("Ranged", out _, out int ranged, out _));
        Assert.True(LevelTypes.TryGet("Boss", out _, out int boss, out _));
        Assert.True(LevelTypes.TryGet("Patrol", out _, out int patrol, out _));
        Assert.Equal((1, 0, 0), (ranged, boss, patrol));
    }

    /// <summary>
    /// Naming IDisposable again on the class makes the framework's interface call land here rather
    /// than on the hidden base method, so base.Dispose must be called by hand. A missing folder
    /// raises a kind of IOException, so a test that wrote no map still ends normally.
    /// </summary>
    public new void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
        base.Dispose();
    }
}
