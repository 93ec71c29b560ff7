using System.IO;
using Gravewood.Engine.Audio;
using Gravewood.Engine.Rendering;

namespace Gravewood;

/// <summary>
/// Turns a Tiled level map into a level root: the start marker as its first child, an
/// <see cref="EnvoirentmentController"/> holding the coins and enemies it carries, the tiles drawn as
/// sprites, ground and walls as static colliders tagged "Ground_tag", one scene object per typed map
/// object, made by the factory <see cref="LevelTypes"/> holds for its type, and the
/// <see cref="LevelBounds"/> of the map's extents. A map it cannot build is
/// refused with a <see cref="TiledMapException"/> naming the file, the layer and the object.
/// </summary>
public sealed class LevelLoader
{
    public const string StartMarkerName = "StartPosition";
    const string WallLayerName = "Walls";
    const string PlatformProperty = "platform";   // a tile layer of thin platforms, collided at their drawn height
    const string OrderProperty = "order";         // sorting order of a tile layer's sprites
    const string RegionProperty = "region";       // the atlas region of a tile or a decor object
    const string AtlasProperty = "atlas";         // the atlas a tileset's regions come from
    const float PixelsPerUnit = 64f;
    const float ObjectZ = 0f;

    readonly string contentRoot;

    /// <param name="contentRoot">The content folder; every file a map reads must lie inside it.</param>
    public LevelLoader(string? contentRoot = null)
    {
        this.contentRoot = contentRoot ?? Content.Root;
    }

    public string ContentRoot => contentRoot;

    /// <summary>Reads and checks the map without building anything.</summary>
    public TiledMap Read(string mapPath) => new TiledMapReader(contentRoot, LevelTypes.Known).Read(mapPath);

    /// <summary>Builds the level of <paramref name="mapPath"/> (relative to the content folder) under
    /// <paramref name="parent"/>, inactive, and returns its root.</summary>
    public GameObject Load(string mapPath, Transform? parent = null) => Build(Read(mapPath), parent);

    /// <summary>Builds a map already read. The root is left inactive: the level manager shows it. Templates
    /// place themselves in world units, so the root and its parent stay at the world's origin.</summary>
    public GameObject Build(TiledMap map, Transform? parent = null)
    {
        var start = FindStart(map);
        var root = new GameObject(map.properties.GetString("name", Path.GetFileNameWithoutExtension(map.file)));
        root.SetActive(false);
        if (parent != null) root.transform.SetParent(parent, false);
        try
        {
            // the level manager places the player at the root's first child
            var marker = new GameObject(StartMarkerName);
            marker.transform.SetParent(root.transform, false);
            marker.transform.localPosition = new Vector3(start.position, ObjectZ);

            var env = root.AddComponent<EnvoirentmentController>();
            env.bounds = new Rect(0f, 0f, map.width, map.height);
            BuildTiles(map, root.transform);
            BuildSolids(map, root.transform);
            var (coins, enemies) = BuildObjects(map, root.transform, start);
            env.coinsNumber = CheckCount(map, "coinsNumber", coins);
            env.enemiesNumber = CheckCount(map, "enemiesNumber", enemies);
            LevelBounds.Add(root.transform, 0f, map.width, LevelBounds.LowestGround(map), map.height);
        }
        catch
        {
            GameObject.DestroyImmediate(root);
            throw;
        }
        return root;
    }

    static TiledObject FindStart(TiledMap map)
    {
        TiledObject? start = null;
        foreach (var layer in map.objectLayers)
            foreach (var o in layer.objects)
            {
                if (o.type != LevelTypes.Start) continue;
                if (start != null) throw new TiledMapException(map.file, o.layer, o.id, $"a second start marker; object {start.id} already marks the start");
                start = o;
            }
        return start ?? throw new TiledMapException(map.file, null, null, "the map has no start marker (a point object of type 'Start')");
    }

    // a count written on the map must agree with what the map holds; otherwise the stars would lie
    static int CheckCount(TiledMap map, string property, int counted)
    {
        if (!map.properties.Has(property)) return counted;
        int stated = map.properties.GetInt(property, -1);
        if (stated != counted)
            throw new TiledMapException(map.file, null, null, $"map property '{property}' says {stated}, but the level holds {counted}");
        return counted;
    }

    (int coins, int enemies) BuildObjects(TiledMap map, Transform root, TiledObject start)
    {
        int coins = 0, enemies = 0;
        foreach (var layer in map.objectLayers)
        {
            Transform? holder = null;
            foreach (var o in layer.objects)
            {
                if (o == start || o.type.Length == 0) continue; // untyped objects are markers that others link to
                holder ??= Child(root, layer.name).transform;
                if (o.type == LevelTypes.Decor)
                {
                    MakeDecor(map, o, holder);
                    continue;
                }
                if (!LevelTypes.TryGet(o.type, out var make, out int enemyCount, out var coinCount))
                    throw new TiledMapException(map.file, o.layer, o.id, $"no template is registered for type '{o.type}'");
                GameObject made;
                try
                {
                    made = make(map, o, holder);
                }
                catch (Exception e) when (e is not TiledMapException)
                {
                    throw new TiledMapException(map.file, o.layer, o.id, $"the '{o.type}' cannot be made: {e.Message}", e);
                }
                if (!o.visible) made.SetActive(false);
                enemies += enemyCount;
                if (coinCount != null) coins += coinCount(o, made);
            }
            if (holder != null && !layer.visible) holder.gameObject.SetActive(false);
        }
        return (coins, enemies);
    }

    static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    void MakeDecor(TiledMap map, TiledObject o, Transform parent)
    {
        string region = o.properties.GetString(RegionProperty);
        Sprite sprite;
        if (region.Length > 0) sprite = SpriteOf(map, o.layer, o.id, region);
        else if (o.shape == TiledShape.Tile) sprite = TileSprite(map, o.gid, o.layer, o.id, -1, -1);
        else throw new TiledMapException(map.file, o.layer, o.id, $"a decor object needs a tile or a '{RegionProperty}' property");

        var go = new GameObject(o.name.Length > 0 ? o.name : $"Decor#{o.id}");
        go.transform.SetParent(parent, false);
        // decor stands on its bottom edge: the sprites' pivots sit at their feet
        var feet = o.shape == TiledShape.Tile ? o.position + new Vector2(o.width * 0.5f, 0f) : o.center;
        go.transform.localPosition = new Vector3(feet, ObjectZ);
        if (o.rotation != 0f) go.transform.localEulerAngles = new Vector3(0f, 0f, o.rotation);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.flipX = (o.flip & TiledFlip.Horizontal) != 0;
        r.flipY = (o.flip & TiledFlip.Vertical) != 0;
        r.sortingOrder = o.properties.GetInt(OrderProperty, 1);
    }

    // runs of one tile along a row become one tiled sprite, so a long floor costs one renderer
    void BuildTiles(TiledMap map, Transform root)
    {
        GameObject? tiles = null;
        for (int li = 0; li < map.tileLayers.Count; li++)
        {
            var layer = map.tileLayers[li];
            if (!layer.visible) continue;
            tiles ??= Child(root, "Tiles");
            var holder = Child(tiles.transform, layer.name);
            int order = layer.properties.GetInt(OrderProperty, li - map.tileLayers.Count);
            var tint = new Color(1f, 1f, 1f, layer.opacity);
            for (int row = 0; row < layer.height; row++)
            {
                int x = 0;
                while (x < layer.width)
                {
                    int i = row * layer.width + x;
                    int gid = layer.tiles[i];
                    if (gid == 0) { x++; continue; }
                    var flip = layer.flips[i];
                    var sprite = TileSprite(map, gid, layer.name, null, x, row);
                    if ((flip & TiledFlip.Diagonal) != 0)
                    {
                        PlaceTurned(map, holder.transform, layer, sprite, x, row, flip, order, tint);
                        x++;
                        continue;
                    }
                    int run = 1;
                    while (x + run < layer.width && layer.tiles[i + run] == gid && layer.flips[i + run] == flip) run++;
                    PlaceRun(holder.transform, layer, sprite, x, row, run, flip, order, tint);
                    x += run;
                }
            }
        }
    }

    static void PlaceRun(Transform parent, TiledTileLayer layer, Sprite sprite, int x, int row, int run, TiledFlip flip, int order, Color tint)
    {
        var go = new GameObject(sprite.name);
        go.transform.SetParent(parent, false);
        var size = sprite.size;
        float cellTop = layer.height - row;
        // a thin tile (platform, plank) hangs from the top of its cell, the way the tile sheet shows it
        var centre = new Vector2(x + run * 0.5f, cellTop - size.Y * 0.5f) + layer.offset;
        var pivotShift = new Vector2((sprite.pivot.X - 0.5f) * size.X, (sprite.pivot.Y - 0.5f) * size.Y);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = tint;
        r.sortingOrder = order;
        r.flipX = (flip & TiledFlip.Horizontal) != 0;
        r.flipY = (flip & TiledFlip.Vertical) != 0;
        if (run > 1)
        {
            r.drawMode = SpriteDrawMode.Tiled;
            r.size = new Vector2(run * size.X, size.Y);
            pivotShift.X = (sprite.pivot.X - 0.5f) * run * size.X;
        }
        go.transform.localPosition = new Vector3(centre + pivotShift, ObjectZ);
    }

    // Tiled turns a tile a quarter by its diagonal flag (a swap of x and y, done before the other two):
    // as a turn about the cell's middle and a mirror, the diagonal with H turns it clockwise, with V
    // anticlockwise; alone or with both it is the mirror image of those
    static void PlaceTurned(TiledMap map, Transform parent, TiledTileLayer layer, Sprite sprite, int x, int row, TiledFlip flip, int order, Color tint)
    {
        var size = sprite.size;
        if (MathF.Abs(size.X - 1f) > 1e-3f || MathF.Abs(size.Y - 1f) > 1e-3f)
            throw new TiledMapException(map.file, layer.name, null,
                $"the tile at column {x}, row {row} is turned a quarter, but its picture '{sprite.name}' is not one cell square; only square tiles can be turned");
        bool h = (flip & TiledFlip.Horizontal) != 0, v = (flip & TiledFlip.Vertical) != 0;
        float degrees = h ? -90f : 90f;
        bool mirror = h == v;
        var go = new GameObject(sprite.name);
        go.transform.SetParent(parent, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = tint;
        r.sortingOrder = order;
        r.flipX = mirror;
        // the turn is about the pivot: place the pivot so the turned picture fills the cell
        var fromPivot = new Vector2((0.5f - sprite.pivot.X) * (mirror ? -1f : 1f), 0.5f - sprite.pivot.Y);
        float a = degrees * MathF.PI / 180f;
        var turned = new Vector2(fromPivot.X * MathF.Cos(a) - fromPivot.Y * MathF.Sin(a), fromPivot.X * MathF.Sin(a) + fromPivot.Y * MathF.Cos(a));
        var centre = new Vector2(x + 0.5f, layer.height - row - 0.5f) + layer.offset;
        go.transform.localPosition = new Vector3(centre - turned, ObjectZ);
        go.transform.localEulerAngles = new Vector3(0f, 0f, degrees);
    }

    Sprite TileSprite(TiledMap map, int gid, string layer, int? objectId, int column, int row)
    {
        var set = map.TilesetOf(gid)!;
        var tile = map.TileOf(gid);
        string region = tile?.properties.GetString(RegionProperty) ?? "";
        if (region.Length == 0)
        {
            string where = column >= 0 ? $" (column {column}, row {row})" : "";
            throw new TiledMapException(map.file, layer, objectId, $"tile {gid - set.firstGid} of tileset '{set.name}'{where} has no '{RegionProperty}' property naming its picture");
        }
        string atlas = set.properties.GetString(AtlasProperty);
        if (atlas.Length == 0)
            throw new TiledMapException(set.source.Length > 0 ? set.source : map.file, null, null, $"tileset '{set.name}' has no '{AtlasProperty}' property naming its atlas");
        return SpriteOf(map, layer, objectId, atlas + "/" + region);
    }

    static Sprite SpriteOf(TiledMap map, string layer, int? objectId, string atlasAndRegion)
    {
        try
        {
            return Atlases.GetSprite(atlasAndRegion);
        }
        catch (Exception e) when (e is IOException or ArgumentException or KeyNotFoundException or FormatException or System.Text.Json.JsonException)
        {
            throw new TiledMapException(map.file, layer, objectId, $"picture '{atlasAndRegion}' cannot be found: {e.Message}", e);
        }
    }

    // ground, walls and platforms: one static body each, one box per merged rectangle
    void BuildSolids(TiledMap map, Transform root)
    {
        var holders = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var rect in map.solids)
        {
            var layer = LayerNamed(map, rect.layer);
            var box = Holder(root, holders, layer).AddComponent<BoxCollider2D>();
            box.size = rect.size;
            box.offset = rect.center;
        }
        foreach (var layer in map.tileLayers)
        {
            if (!layer.properties.GetBool(PlatformProperty)) continue;
            var holder = Holder(root, holders, layer);
            for (int row = 0; row < layer.height; row++)
            {
                int x = 0;
                while (x < layer.width)
                {
                    int gid = layer.tiles[row * layer.width + x];
                    if (gid == 0) { x++; continue; }
                    int start = x;
                    float thickness = 0f;
                    while (x < layer.width && layer.tiles[row * layer.width + x] != 0)
                    {
                        var sprite = TileSprite(map, layer.tiles[row * layer.width + x], layer.name, null, x, row);
                        thickness = MathF.Max(thickness, sprite.rect.height / PixelsPerUnit);
                        x++;
                    }
                    float top = layer.height - row;
                    var box = holder.AddComponent<BoxCollider2D>();
                    box.size = new Vector2(x - start, thickness);
                    box.offset = new Vector2((start + x) * 0.5f, top - thickness * 0.5f) + layer.offset;
                }
            }
        }
    }

    static TiledTileLayer LayerNamed(TiledMap map, string name)
    {
        foreach (var l in map.tileLayers)
            if (l.name == name) return l;
        throw new TiledMapException(map.file, name, null, "solid tiles of a layer the map does not list");
    }

    static GameObject Holder(Transform root, Dictionary<string, GameObject> holders, TiledTileLayer layer)
    {
        if (holders.TryGetValue(layer.name, out var go)) return go;
        go = new GameObject("Solid " + layer.name) { tag = Constants.GROUND_TAG };
        go.transform.SetParent(root, false);
        go.layer = layer.properties.GetBool(PlatformProperty) ? Layers.Platform
            : layer.name == WallLayerName || layer.properties.GetBool("wall") ? Layers.Wall : Layers.Ground;
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        holders[layer.name] = go;
        return go;
    }

    /// <summary>The position of the object a link property of <paramref name="o"/> points to; refuses a missing link.</summary>
    /// <summary>The world a map is drawn for, told by its tiles: a map on the castle tileset is a Castle level.</summary>
    public static WORLDS WorldOf(TiledMap map)
    {
        foreach (var set in map.tilesets)
            if (set.properties.GetString(AtlasProperty) == "castle") return WORLDS.Castle;
        return WORLDS.Forest;
    }

    public static Vector2 LinkedPoint(TiledMap map, TiledObject o, string property)
    {
        var target = map.Linked(o, property)
            ?? throw new TiledMapException(map.file, o.layer, o.id, $"needs an object property '{property}' linking to a marker");
        return target.shape == TiledShape.Point || target.shape == TiledShape.Polyline || target.shape == TiledShape.Polygon ? target.position : target.center;
    }

    /// <summary>A marker object at the linked position, made a child of <paramref name="parent"/>.</summary>
    public static Transform LinkedMarker(TiledMap map, TiledObject o, string property, Transform parent)
    {
        var go = new GameObject(property);
        go.transform.SetParent(parent, true);
        go.transform.position = new Vector3(LinkedPoint(map, o, property), ObjectZ);
        return go.transform;
    }

    /// <summary>A refusal naming the map, layer and object.</summary>
    public static TiledMapException Refuse(TiledMap map, TiledObject o, string reason) => new(map.file, o.layer, o.id, reason);
}
