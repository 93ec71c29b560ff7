using Gravewood.Engine.Rendering;

namespace Gravewood;

/// <summary>The game's level object types, each mapped to the template that makes it.</summary>
static class LevelTemplates
{
    public const string LevelEnd = "LevelEnd";
    public const string Goal = "Goal";
    public const string JumpHint = "JumpHint";
    public const string ZoomZone = "ZoomZone";
    public const string StopRecord = "StopRecord";
    public const string Ledge = "Ledge";
    public const string Water = "Water";
    const int WaterOrder = 12; // over the player, so he sinks into it
    const string HangPointProperty = "hangPoint";
    public const float SwimDepth = 0.9f;      // units a swimmer's feet hang below the surface: his chest at it, his head above
    const float MinSwimmable = 0.1f;          // water shallower than the swim depth still has a thin trigger at its bottom

    const float ZoneZ = 0f;
    const float TrailSampleSeconds = 0.25f; // one trail coin per this many seconds of its marker's walk
    static readonly Color GoalReachedTint = new(1f, 0.9f, 0.45f, 1f);

    internal static void RegisterAll()
    {
        LevelTypes.Register(CoinTemplates.CoinType, CoinTemplates.FromMap, coins: static (_, _) => 1);
        LevelTypes.Register(CoinTemplates.CoinRowType, CoinTemplates.FromMap); // a row reports its coins itself
        LevelTypes.Register(CoinTemplates.CoinTrailType, CoinTemplates.FromMap, coins: static (o, made) => TrailCoins(o, made));
        LevelTypes.Register(LevelEnd, MakeLevelEnd);
        LevelTypes.Register(Goal, MakeGoal);
        LevelTypes.Register(JumpHint, MakeJumpHint);
        LevelTypes.Register(ZoomZone, MakeZoomZone);
        LevelTypes.Register(StopRecord, static (map, o, parent) => Zone(map, o, parent, StopRecord).AddComponent<StopRecordController>().gameObject);
        foreach (var zombie in ZombieTemplates.MapTypes)
            LevelTypes.Register(zombie, ZombieTemplates.FromMap, enemies: 1);
        LevelTypes.Register(Water, MakeWater);
        LevelTypes.Register(Ledge, MakeLedge);
        HazardTemplates.Register();
        EnemyTemplates.Register();
    }

    // the trail lays one coin per sample of its marker, which lives exactly as long as the trail has coins
    static int TrailCoins(TiledObject o, GameObject made)
    {
        var marker = made.GetComponentInChildren<CoinTrailMarker>(true);
        if (marker == null) return 0;
        return (int)MathF.Round((marker.lifeTime - TrailSampleSeconds * 0.5f) / TrailSampleSeconds, MidpointRounding.AwayFromZero) + 1;
    }

    /// <summary>A trigger filling the map object's rectangle, its object standing at the bottom middle.</summary>
    static GameObject Zone(TiledMap map, TiledObject o, Transform parent, string fallbackName)
    {
        if (o.shape != TiledShape.Rectangle || !(o.width > 0f && o.height > 0f))
            throw LevelLoader.Refuse(map, o, $"a '{o.type}' must be drawn as a rectangle with a size");
        if (o.rotation != 0f) throw LevelLoader.Refuse(map, o, $"a '{o.type}' cannot be turned");
        var go = new GameObject(o.name.Length > 0 ? o.name : $"{fallbackName}#{o.id}") { layer = Layers.Trigger };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(o.center.X, o.center.Y - o.height * 0.5f, ZoneZ);
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(o.width, o.height);
        box.offset = new Vector2(0f, o.height * 0.5f);
        box.isTrigger = true;
        return go;
    }

    // the pictures' pivots sit at their feet, so they stand on the zone's bottom edge
    static void Picture(GameObject zone, string sprite, int order)
    {
        var r = zone.AddComponent<SpriteRenderer>();
        r.sprite = Atlases.GetSprite(sprite);
        r.sortingOrder = order;
    }

    static GameObject MakeLevelEnd(TiledMap map, TiledObject o, Transform parent)
    {
        var go = Zone(map, o, parent, "LevelEnd");
        // the forest ends at a flag, the castle at its door, unless the map names another picture
        string picture = o.properties.GetString("picture", "");
        bool castle = LevelLoader.WorldOf(map) == WORLDS.Castle;
        if (picture.Length == 0) picture = castle ? "castle/level_end/door" : "forest/level_end/flag";
        // the door is set in the wall, in front of the torches that hang beside it
        Picture(go, picture, castle ? HazardTemplates.TorchOrder + 1 : 1);
        go.AddComponent<LevelClearedController>();
        return go;
    }

    static GameObject MakeGoal(TiledMap map, TiledObject o, Transform parent)
    {
        var go = Zone(map, o, parent, "Goal");
        Picture(go, "forest/goal", 1);
        var goal = go.AddComponent<Goal>();
        goal.color = o.properties.GetColor("color", GoalReachedTint);
        return go;
    }

    static GameObject MakeJumpHint(TiledMap map, TiledObject o, Transform parent)
    {
        var go = Zone(map, o, parent, "JumpHint");
        Picture(go, "forest/jump_hint", 1);
        go.AddComponent<JumpPanelTrigger>();
        return go;
    }

    // The hang is drawn below the player's feet and the climb ends standing on them, so he is held at the
    // ledge's top: the zone's top middle, or the point its "hangPoint" links to.
    static GameObject MakeLedge(TiledMap map, TiledObject o, Transform parent)
    {
        var go = Zone(map, o, parent, "Ledge");
        var hang = go.AddComponent<LedgeHang>();
        if (map.Linked(o, HangPointProperty) != null) hang.playerPosition = LevelLoader.LinkedMarker(map, o, HangPointProperty, go.transform);
        else
        {
            var marker = new GameObject(HangPointProperty);
            marker.transform.SetParent(go.transform, false);
            marker.transform.localPosition = new Vector3(0f, o.height, 0f);
            hang.playerPosition = marker.transform;
        }
        return go;
    }

    static GameObject MakeZoomZone(TiledMap map, TiledObject o, Transform parent)
    {
        var go = Zone(map, o, parent, "ZoomZone");
        var zoom = go.AddComponent<ZoomInController>();
        zoom.increament = o.properties.GetFloat("increament", zoom.increament);
        zoom.timeLerp = o.properties.GetFloat("timeLerp", zoom.timeLerp);
        return go;
    }

    // The player swims wherever the probe at his feet finds the Water layer, so the layer's trigger stops
    // short of the drawn surface by the depth his feet hang at: he swims in the water, head above it.
    static GameObject MakeWater(TiledMap map, TiledObject o, Transform parent)
    {
        var go = Zone(map, o, parent, "Water");
        go.layer = Layers.Water;
        var box = go.GetComponent<BoxCollider2D>()!;
        float swimmable = MathF.Max(o.height - SwimDepth, MinSwimmable);
        box.size = new Vector2(o.width, swimmable);
        box.offset = new Vector2(0f, swimmable * 0.5f);
        TiledSprite(go, "forest/water/surface", new Vector2(o.width, 1f), o.height - 0.5f);
        if (o.height > 1f) TiledSprite(go, "forest/water/body", new Vector2(o.width, o.height - 1f), (o.height - 1f) * 0.5f);
        return go;
    }

    static void TiledSprite(GameObject zone, string sprite, Vector2 size, float centreY)
    {
        var part = new GameObject(sprite[(sprite.LastIndexOf('/') + 1)..]);
        part.transform.SetParent(zone.transform, false);
        part.transform.localPosition = new Vector3(0f, centreY, 0f);
        var r = part.AddComponent<SpriteRenderer>();
        r.sprite = Atlases.GetSprite(sprite);
        r.drawMode = SpriteDrawMode.Tiled;
        r.size = size;
        r.sortingOrder = WaterOrder;
    }
}
