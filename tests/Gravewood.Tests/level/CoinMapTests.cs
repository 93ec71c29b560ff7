/*
 * Writes small Tiled maps to a temporary folder, loads them, and turns their objects into coins,
 * rows and trails to check places, counts and error reports. A test passes object JSON to Map,
 * hands the result to Place, and then runs frames so that rows and trails can lay their coins.
 * Pixels count from the top left and world units from the bottom left, so expected heights are
 * turned over. The folder belongs to one test instance and is deleted in Dispose.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Gravewood.Engine;

namespace Gravewood.Tests.Level;

/// <summary>Coins, rows and trails placed from a Tiled map (10 tiles of 64 pixels high: y = 10 - pixels / 64).</summary>
public sealed class CoinMapTests : CoinScene
{
    /// <summary>
    /// The random part of the name keeps test instances out of each other's folders, since each
    /// writes a file with the same name.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "gw-coins-" + Guid.NewGuid().ToString("N"));

    public CoinMapTests() => Directory.CreateDirectory(Path.Combine(root, "levels"));

    public override void Dispose()
    {
        base.Dispose();
        // The true deletes the contents too; without it a folder that still holds the map would
        // make Delete throw.
        Directory.Delete(root, true);
    }

    /// <summary>
    /// Wraps the given objects in one layer named "Coins". The doubled $ makes {{objects}} the
    /// insertion, so the single braces of the JSON stay as they are. The coin types are passed to
    /// the loader as the set of types for this map.
    /// </summary>
    TiledMap Map(string objects)
    {
        string json = $$"""
            { "type": "map", "orientation": "orthogonal", "width": 20, "height": 10, "tilewidth": 64, "tileheight": 64,
              "tilesets": [],
              "layers": [ { "id": 1, "name": "Coins", "type": "objectgroup", "objects": [ {{objects}} ] } ] }
            """;
        File.WriteAllText(Path.Combine(root, "levels", "coins.tmj"), json);
        return TiledMap.Load("levels/coins.tmj", root, CoinTemplates.MapTypes.ToHashSet());
    }

    /// <summary>
    /// Keeps the objects' order, so placed[i] belongs to object i. ToArray makes each object
    /// exactly once; a lazy query would place them again each time it was read.
    /// </summary>
    static GameObject[] Place(TiledMap map, Transform parent) =>
        map.objectLayers.SelectMany(l => l.objects).Select(o => CoinTemplates.FromMap(map, o, parent)).ToArray();

    [Fact]
    public void A_map_places_single_coins_rows_and_trails_and_only_rows_add_to_the_total()
    {
        // Worked places: the coin is at 128 / 64 = 2 and 10 - 320 / 64 = 5. The row starts at x 5
        // and goes left by 1.5, giving 5, 3.5 and 2. The trail runs 256 / 64 = 4 units at height
        // 10 - 576 / 64 = 1, which makes 5 coins with both ends.
        var map = Map("""
            { "id": 1, "type": "Coin", "point": true, "x": 128, "y": 320 },
            { "id": 2, "type": "CoinRow", "point": true, "x": 320, "y": 128, "properties": [
                { "name": "coinNumber", "type": "int", "value": 3 },
                { "name": "distance", "type": "float", "value": 1.5 },
                { "name": "isLeft", "type": "bool", "value": true } ] },
            { "id": 3, "type": "CoinTrail", "x": 0, "y": 576, "polyline": [ { "x": 0, "y": 0 }, { "x": 256, "y": 0 } ] }
            """);
        var level = new GameObject("Level");
        var placed = Place(map, level.transform);
        // Asked before any frame has run, so the count for the trail has to be known ahead of its
        // walk.
        var held = map.objectLayers[0].objects.Select((o, i) => CoinTemplates.CoinsHeld(o, placed[i])).ToArray();
        Seconds(3f);

        Assert.Equal(new Vector3(2f, 5f, 0f), placed[0].transform.position);
        Assert.NotNull(placed[0].GetComponent<CoinController>());
        var rowXs = placed[1].GetComponentsInChildren<CoinController>().Select(c => c.transform.position.X);
        Assert.Equal(new[] { 5f, 3.5f, 2f }, rowXs);
        var trail = placed[2].GetComponentsInChildren<CoinController>().Select(c => c.transform.position).ToArray();
        Assert.Equal(5, trail.Length);
        Assert.All(trail, p => Assert.Equal(1f, p.Y, 3));
        // Only the row's 3 reach the total by themselves; the single coin and the trail's 5 are
        // covered by the held counts below.
        Assert.Equal(3, sceneManger.currentLevelCoinNumber);
        Assert.All(placed, p => Assert.Same(level.transform, p.transform.parent));
        // what the level's own count must hold besides the row, which reports itself
        Assert.Equal(new[] { 1, 0, 5 }, held);
    }

    /// <summary>
    /// Each case breaks one rule: a missing count, a negative count, a zero distance, no polyline,
    /// a line of one point, and a negative spacing. The hint is a word the message must contain.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": 7, "type": "CoinRow", "point": true, "x": 0, "y": 0 }""", "coinNumber")]
    [InlineData("""{ "id": 7, "type": "CoinRow", "point": true, "x": 0, "y": 0, "properties": [ { "name": "coinNumber", "type": "int", "value": -2 } ] }""", "coinNumber")]
    [InlineData("""{ "id": 7, "type": "CoinRow", "point": true, "x": 0, "y": 0, "properties": [ { "name": "coinNumber", "type": "int", "value": 2 }, { "name": "distance", "type": "float", "value": 0 } ] }""", "distance")]
    [InlineData("""{ "id": 7, "type": "CoinTrail", "point": true, "x": 0, "y": 0 }""", "polyline")]
    [InlineData("""{ "id": 7, "type": "CoinTrail", "x": 0, "y": 0, "polyline": [ { "x": 0, "y": 0 } ] }""", "two points")]
    [InlineData("""{ "id": 7, "type": "CoinTrail", "x": 0, "y": 0, "polyline": [ { "x": 0, "y": 0 }, { "x": 64, "y": 0 } ], "properties": [ { "name": "spacing", "type": "float", "value": -1 } ] }""", "spacing")]
    public void A_broken_coin_object_is_refused_naming_the_file_the_layer_and_the_object(string obj, string hint)
    {
        // Loading stands outside the Throws check, so these maps must load and the refusal has to
        // come from placing the object.
        var map = Map(obj);
        var e = Assert.Throws<TiledMapException>(() => Place(map, new GameObject("Level").transform));
        Assert.Equal("levels/coins.tmj", e.file);
        Assert.Equal("Coins", e.layer);
        Assert.Equal(7, e.objectId);
        Assert.Contains(hint, e.Message);
    }

    [Fact]
    public void An_ellipse_trail_runs_once_round_without_doubling_its_first_coin()
    {
        // a circle of radius 2 round (8, 5): 12.57 round at spacing 1 makes 13 coins
        var map = Map("""{ "id": 1, "type": "CoinTrail", "ellipse": true, "x": 384, "y": 192, "width": 256, "height": 256 }""");
        // The box runs from x 6 to 10 and from y 7 down to 3, which puts the centre at (8, 5). The
        // loop is 2 * pi * 2, about 12.57 units.
        var trail = Place(map, new GameObject("Level").transform)[0];
        Seconds(5f);

        var coins = trail.GetComponentsInChildren<CoinController>().Select(c => c.transform.position).ToArray();
        Assert.Equal(13, coins.Length);
        Assert.All(coins, p => Assert.Equal(2f, Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(8f, 5f)), 1));
        // The walk begins at the top of the circle, 2 above the centre.
        Assert.Equal(new Vector3(8f, 7f, 0f), coins[0]);
        // Neighbours stand about 12.57 / 13 = 0.97 apart along the curve, so only a last coin laid
        // on top of the first comes closer than 0.5.
        Assert.True(Vector3.Distance(coins[0], coins[^1]) > 0.5f);
    }
}
