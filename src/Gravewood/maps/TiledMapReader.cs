/*
 * Turns a Tiled JSON map and its JSON tilesets into a TiledMap, throwing a TiledMapException at
 * the first thing it rejects. Read resolves the path inside the content root, hashes the bytes and
 * hands back a remembered map while those bytes and its tilesets' hashes still match; otherwise
 * ReadNew parses. ReadNew must keep its order: sizes, tilesets, layers, links, solids, because
 * later steps look up what earlier ones stored. A mutable Ctx travels through the helpers so that
 * a failure names the current layer and object. The remembered maps are static and lock-guarded,
 * so several readers can receive the same TiledMap instance.
 */
using System.Globalization;
using System.IO;
using System.IO.Compression;
using System.Text.Json;
using Gravewood.Engine.Storage;

namespace Gravewood;

/// <summary>
/// Reads Tiled JSON maps (.tmj) with embedded or external JSON tilesets (.tsj) into <see cref="TiledMap"/>.
/// Every file it reads or names must stay inside the content root. A broken map throws
/// <see cref="TiledMapException"/> naming the file, the layer and the object id.
/// </summary>
public sealed class TiledMapReader
{
    const uint FlipH = 0x80000000;
    const uint FlipV = 0x40000000;
    const uint FlipD = 0x20000000;
    // the hexagonal-turn bit is cleared too; orthogonal maps never set it
    const uint GidMask = 0x0FFFFFFF;
    const string SolidProperty = "solid";
    const string PlatformProperty = "platform";
    /// <summary>
    /// Compared by exact, case-sensitive match in ReadTileLayer; such a layer is solid unless its
    /// own property says otherwise.
    /// </summary>
    static readonly string[] SolidLayerNames = { "Ground", "Walls" };
    // limits no real level comes near (the longest is 362 x 26 tiles, 220 KB), checked before anything is allocated
    public const int MaxSide = 20000;             // tiles
    /// <summary>
    /// Also keeps the int arithmetic on tile counts from overflowing: 4,000,000 tiles of 4 bytes
    /// make 16,000,000 bytes.
    /// </summary>
    public const long MaxTiles = 4_000_000;       // tiles in a layer
    public const int MaxTilePixels = 4096;
    /// <summary>
    /// 32 shifted by 20 is 33,554,432 bytes; Bytes applies it separately to the map and to an
    /// external tileset.
    /// </summary>
    public const long MaxFileBytes = 32L << 20;

    readonly string root;
    /// <summary>
    /// Part of the key of the remembered maps. A HashSet compares by reference there, so two
    /// readers share a read when they were given the same set instance, not merely equal contents.
    /// </summary>
    readonly IReadOnlySet<string>? knownTypes;

    /// <param name="contentRoot">The folder every map, tileset and file property must stay inside.</param>
    /// <param name="knownTypes">Object types the caller can build; null accepts any type. Untyped objects are always allowed.</param>
    public TiledMapReader(string contentRoot, IReadOnlySet<string>? knownTypes = null)
    {
        // Made absolute here so that later changes of the working directory do not matter, and
        // trimmed because IsUnder appends a separator itself.
        root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        this.knownTypes = knownTypes;
    }

    // a map is read once while its files hold the same bytes: a restart, or the next run in the same process,
    // builds from the same read (nothing changes a map once read); keyed by the types it was checked against too
    static readonly Dictionary<(string full, IReadOnlySet<string>? types), (ulong hash, (string full, ulong hash)[] tilesets, TiledMap map)> known = new();
    /// <summary>
    /// Held just for the lookup and the store, not while parsing. Two threads may therefore parse
    /// the same map at once; each returns its own result and the last store stays.
    /// </summary>
    static readonly object knownGate = new();

    /// <summary>Forgets every map read so far: the next read of each parses it again (a benchmark timing a first read).</summary>
    public static void ForgetReads()
    {
        lock (knownGate) known.Clear();
    }

    /// <summary>Reads the map at <paramref name="path"/>, absolute or relative to the content root.</summary>
    public TiledMap Read(string path)
    {
        string shown = path;
        // Path.Combine drops the root when the path is absolute, so it is the check in Inside that
        // confines the map, not the joining.
        string full = Inside(Path.Combine(root, path), out string? rel);
        if (rel == null) throw new TiledMapException(shown, null, null, $"the map lies outside the content folder {root}");
        if (!File.Exists(full)) throw new TiledMapException(rel, null, null, "the map file does not exist");
        // The file is read even when the map is remembered, since its hash decides whether that
        // copy still holds; a hit saves the parsing, not the reading.
        byte[] bytes = Bytes(full, rel);
        ulong hash = ContentHash.Of(bytes);
        bool seen;
        (ulong hash, (string full, ulong hash)[] tilesets, TiledMap map) was;
        // The entry is copied out under the lock so that the tileset files can be hashed without
        // holding it.
        lock (knownGate) seen = known.TryGetValue((full, knownTypes), out was);
        if (seen && was.hash == hash && Unchanged(was.tilesets)) return was.map;

        var map = ReadNew(bytes, full, rel);
        var tilesets = new List<(string, ulong)>();
        // An embedded tileset has an empty source and is already covered by the map's own hash;
        // external ones need their own, as editing a .tsj leaves the map's bytes alone.
        foreach (var set in map.tilesets)
            if (set.source.Length > 0 && HashOf(Path.Combine(root, set.source)) is { } h) tilesets.Add((Path.Combine(root, set.source), h));
        lock (knownGate) known[(full, knownTypes)] = (hash, tilesets.ToArray(), map);
        return map;
    }

    /// <summary>
    /// A tileset that can no longer be read hashes to null, which equals no stored hash, so the map
    /// is parsed again and that read reports the trouble. A map without external tilesets passes at
    /// once.
    /// </summary>
    static bool Unchanged((string full, ulong hash)[] tilesets)
    {
        foreach (var (full, hash) in tilesets)
            if (HashOf(full) != hash) return false;
        return true;
    }

    static ulong? HashOf(string full)
    {
        try { return ContentHash.Of(File.ReadAllBytes(full)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    TiledMap ReadNew(byte[] bytes, string full, string rel)
    {
        // The JSON elements die with the document, so everything kept in the map is copied out as
        // numbers and strings before this method returns.
        using var doc = Parse(bytes, rel);
        var ctx = new Ctx(rel, Path.GetDirectoryName(full)!);
        var map = new TiledMap { file = rel };
        var m = doc.RootElement;
        // Looking up a property on anything but an object throws InvalidOperationException, so the
        // kind is settled first.
        if (m.ValueKind != JsonValueKind.Object) throw ctx.Fail("the file is not a Tiled map (expected a JSON object)");

        string orientation = OptString(m, "orientation", ctx, "orthogonal");
        if (orientation != "orthogonal") throw ctx.Fail($"orientation '{orientation}' is not supported; use an orthogonal map");
        if (OptBool(m, "infinite", ctx)) throw ctx.Fail("infinite maps are not supported; turn off Map > Map Properties > Infinite");

        map.width = ReqInt(m, "width", ctx);
        map.height = ReqInt(m, "height", ctx);
        map.tileWidth = ReqInt(m, "tilewidth", ctx);
        map.tileHeight = ReqInt(m, "tileheight", ctx);
        // These four are divisors later on, in the change from pixels to world units and in the
        // column and row of a bad tile, so zero must stop here.
        if (map.width <= 0 || map.height <= 0 || map.tileWidth <= 0 || map.tileHeight <= 0)
            throw ctx.Fail($"map size {map.width}x{map.height} with tiles of {map.tileWidth}x{map.tileHeight} must be positive");
        // Both limits hold together: 20000x200 is exactly 4,000,000 tiles and passes, 20000x201 is
        // refused although neither side is too long.
        if (map.width > MaxSide || map.height > MaxSide || (long)map.width * map.height > MaxTiles)
            throw ctx.Fail($"map size {map.width}x{map.height} is beyond the largest map ({MaxSide} tiles a side, {MaxTiles} tiles)");
        if (map.tileWidth > MaxTilePixels || map.tileHeight > MaxTilePixels)
            throw ctx.Fail($"tiles of {map.tileWidth}x{map.tileHeight} pixels are beyond the largest ({MaxTilePixels})");
        map.properties = ReadProperties(m, ctx);

        // Tilesets come before layers because tile layers and tile objects look up their ids in
        // map.tilesets while being read.
        if (m.TryGetProperty("tilesets", out var sets))
            foreach (var s in Array(sets, "tilesets", ctx))
                map.tilesets.Add(ReadTilesetRef(s, ctx));
        // Sorted by first id so that comparing neighbours is enough to find an overlap.
        map.tilesets.Sort(static (a, b) => a.firstGid.CompareTo(b.firstGid));
        for (int i = 1; i < map.tilesets.Count; i++)
        {
            var prev = map.tilesets[i - 1];
            // A tileset starting at 1 with 100 tiles covers ids 1 to 100: the next may start at
            // 101, but starting at 100 is refused. Without this an id could belong to two
            // tilesets.
            if ((long)prev.firstGid + prev.tileCount > map.tilesets[i].firstGid)
                throw ctx.Fail($"tilesets '{prev.name}' and '{map.tilesets[i].name}' overlap in their tile ids");
        }

        if (m.TryGetProperty("layers", out var layers))
            ReadLayers(layers, map, ctx, Vector2.Zero, true);

        // Waits until all layers are read, since a link may point to an object in a later layer.
        CheckLinks(map, ctx);

        // The choice goes by the solid flag alone, so a hidden solid layer is merged too.
        foreach (var layer in map.tileLayers)
            if (layer.solid) TiledSolidMerger.Merge(map, layer, map.solids);
        return map;
    }

    /// <summary>
    /// Where the read stands in one file. The layer and object fields are changed as the read moves
    /// on, so whoever sets them must reset them before reading something else.
    /// </summary>
    sealed class Ctx
    {
        public readonly string file;
        /// <summary>
        /// Base for the relative paths written in this file; an external tileset gets a Ctx of its
        /// own because its paths start from its own folder.
        /// </summary>
        public readonly string folder;
        public string? layer;
        public int? obj;

        public Ctx(string file, string folder)
        {
            this.file = file;
            this.folder = folder;
        }

        /// <summary>
        /// Builds the exception and leaves the throwing to the caller, which lets it stand after ??
        /// and in switch arms and shows the compiler that the path ends there.
        /// </summary>
        public TiledMapException Fail(string reason, Exception? inner = null) => new(file, layer, obj, reason, inner);
    }

    static byte[] Bytes(string full, string rel)
    {
        try
        {
            // The length is asked first so that an oversized file is refused without being loaded.
            long size = new FileInfo(full).Length;
            if (size > MaxFileBytes) throw new TiledMapException(rel, null, null, $"the file is {size} bytes, more than a map may be ({MaxFileBytes >> 20} MB)");
            return File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The size refusal above is a TiledMapException, which the filter does not match, so
            // it leaves this method unwrapped.
            throw new TiledMapException(rel, null, null, $"cannot read the file ({e.Message})", e);
        }
    }

    static JsonDocument Parse(byte[] bytes, string rel)
    {
        try
        {
            // the content rule, but keys Tiled adds are passed over: the editor's format is not ours
            return JsonDocument.Parse(bytes, ContentJson.Document);
        }
        catch (JsonException e)
        {
            throw new TiledMapException(rel, null, null, $"bad JSON at {ContentJson.Where(e)}: {ContentJson.Message(e)}", e);
        }
    }

    // layers inside a group take its offset and, when it is hidden, its hiding
    void ReadLayers(JsonElement layers, TiledMap map, Ctx ctx, Vector2 parentOffset, bool parentVisible)
    {
        // Calls itself for groups and appends to the map's lists as it goes, so the flattened
        // lists keep the order of the file.
        foreach (var l in Array(layers, "layers", ctx))
        {
            // Cleared before the name is read; otherwise a layer with a broken name would be
            // reported under the name of the one before it.
            ctx.layer = null;
            ctx.obj = null;
            string name = OptString(l, "name", ctx);
            ctx.layer = name;
            string kind = ReqString(l, "type", ctx);
            // Groups may stay unnamed because they are flattened away and their name reaches no
            // result.
            if (name.Length == 0 && kind != "group") throw ctx.Fail($"a {kind} without a name; name it (Ground and Walls are solid)");
            // Offsets are pixels with y down, the world is tiles with y up: with 16-pixel tiles,
            // offsetx 8 and offsety 32 give (0.5, -2), added to what the enclosing groups have
            // summed.
            var offset = parentOffset + new Vector2(
                OptFloat(l, "offsetx", ctx) / map.tileWidth,
                -OptFloat(l, "offsety", ctx) / map.tileHeight);
            bool visible = parentVisible && OptBool(l, "visible", ctx, true);
            switch (kind)
            {
                case "tilelayer":
                    var tiles = ReadTileLayer(l, name, offset, map, ctx);
                    // Replaces the layer's own flag, set while it was read, with the one that also
                    // counts hidden parent groups.
                    tiles.visible = visible;
                    map.tileLayers.Add(tiles);
                    break;
                case "objectgroup":
                    var objects = ReadObjectLayer(l, name, offset, map, ctx);
                    objects.visible = visible;
                    map.objectLayers.Add(objects);
                    break;
                case "group":
                    // A group without a 'layers' key adds nothing and is no error.
                    if (l.TryGetProperty("layers", out var inner)) ReadLayers(inner, map, ctx, offset, visible);
                    break;
                case "imagelayer":
                    // backdrops come from the art atlases, not from the map
                    break;
                default:
                    throw ctx.Fail($"unknown layer type '{kind}'");
            }
        }
        ctx.layer = null;
    }

    TiledTileLayer ReadTileLayer(JsonElement l, string name, Vector2 offset, TiledMap map, Ctx ctx)
    {
        var layer = new TiledTileLayer
        {
            id = OptInt(l, "id", ctx),
            name = name,
            width = ReqInt(l, "width", ctx),
            height = ReqInt(l, "height", ctx),
            offset = offset,
            visible = OptBool(l, "visible", ctx, true),
            opacity = OptFloat(l, "opacity", ctx, 1f),
            properties = ReadProperties(l, ctx),
        };
        // Equal sizes mean that one index addresses the same cell in each tile layer, and that the
        // layer stays within the map's checked tile limit.
        if (layer.width != map.width || layer.height != map.height)
            throw ctx.Fail($"layer size {layer.width}x{layer.height} differs from the map's {map.width}x{map.height}");
        // System.Array is spelled out because this class has a method named Array.
        bool role = System.Array.IndexOf(SolidLayerNames, name) >= 0;
        bool says = layer.properties.Has(SolidProperty) || layer.properties.Has(PlatformProperty);
        // a layer's name or its properties say what it is: "walls" or "Ground " would quietly stop being solid
        if (!role && !says)
            throw ctx.Fail($"tile layer '{name}' is neither Ground nor Walls and has no '{SolidProperty}' or '{PlatformProperty}' property saying what it is");
        // The property beats the name: Ground with solid=false is not solid, and another layer
        // with solid=true is. A 'solid' of a type other than bool counts as false, and a layer
        // that has just 'platform' falls back to its name.
        layer.solid = layer.properties.TryGet(SolidProperty, out var sp)
            ? sp.type == TiledPropertyType.Bool && sp.boolValue
            : role;

        // Still raw here: the values carry the flip bits above the tile id.
        uint[] raw = ReadTileData(l, layer.width * layer.height, ctx);
        layer.tiles = new int[raw.Length];
        layer.flips = new TiledFlip[raw.Length];
        for (int i = 0; i < raw.Length; i++)
        {
            uint v = raw[i];
            int gid = (int)(v & GidMask);
            // Id 0 is an empty cell and needs no tileset; other ids must have one, so code that
            // uses the map can look them up.
            if (gid != 0 && map.TilesetOf(gid) == null)
                throw ctx.Fail($"tile {gid} at column {i % layer.width}, row {i / layer.width} belongs to no tileset");
            // Both arrays share the row-by-row index: in a layer 10 wide, index 23 is column 3,
            // row 2.
            layer.tiles[i] = gid;
            layer.flips[i] = FlipsOf(v);
        }
        return layer;
    }

    /// <summary>
    /// Takes the raw value, before GidMask strips the bits. 0xA000000C yields Horizontal and
    /// Diagonal, while the mask leaves tile id 12.
    /// </summary>
    static TiledFlip FlipsOf(uint v) =>
        ((v & FlipH) != 0 ? TiledFlip.Horizontal : 0) |
        ((v & FlipV) != 0 ? TiledFlip.Vertical : 0) |
        ((v & FlipD) != 0 ? TiledFlip.Diagonal : 0);

    /// <summary>
    /// Returns exactly count raw values, from either a JSON array or a base64 string of 4 bytes per
    /// tile, or fails.
    /// </summary>
    static uint[] ReadTileData(JsonElement l, int count, Ctx ctx)
    {
        if (l.TryGetProperty("chunks", out _)) throw ctx.Fail("chunked (infinite) layers are not supported");
        if (!l.TryGetProperty("data", out var data)) throw ctx.Fail("the tile layer has no 'data'");
        string encoding = OptString(l, "encoding", ctx, "csv");
        if (encoding == "csv")
        {
            if (data.ValueKind != JsonValueKind.Array) throw ctx.Fail("'data' must be an array of tile ids");
            int n = data.GetArrayLength();
            // Checked before the array is filled, so the loop below cannot run past its end.
            if (n != count) throw ctx.Fail($"'data' holds {n} tiles, the layer needs {count}");
            uint[] tiles = new uint[count];
            int i = 0;
            foreach (var t in data.EnumerateArray())
            {
                // Read as unsigned because a flipped tile exceeds int: tile 5 flipped horizontally
                // is stored as 2147483653.
                if (t.ValueKind != JsonValueKind.Number || !t.TryGetUInt32(out tiles[i]))
                    throw ctx.Fail($"tile {i} in 'data' is not a tile id: {Shorten(t.GetRawText())}");
                i++;
            }
            return tiles;
        }
        if (encoding != "base64") throw ctx.Fail($"unknown tile encoding '{encoding}'");
        if (data.ValueKind != JsonValueKind.String) throw ctx.Fail("base64 'data' must be a string");
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(data.GetString()!);
            string compression = OptString(l, "compression", ctx);
            // Inflate gets the byte count the layer needs, 4 per tile, as its stopping point; the
            // exact length is checked after the switch.
            bytes = compression switch
            {
                "" => bytes,
                "zlib" => Inflate(new ZLibStream(new MemoryStream(bytes), CompressionMode.Decompress), count * 4L),
                "gzip" => Inflate(new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress), count * 4L),
                _ => throw ctx.Fail($"tile compression '{compression}' is not supported; use zlib, gzip or none"),
            };
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            // FormatException comes from bad base64, InvalidDataException from a damaged
            // compressed stream.
            throw ctx.Fail($"tile data cannot be decoded ({e.Message})", e);
        }
        // Catches data that is too short as well as too long. For unpacked data that is too long
        // the number in the message is where Inflate stopped, not the full amount.
        if (bytes.Length != count * 4L) throw ctx.Fail($"'data' holds {bytes.Length / 4} tiles, the layer needs {count}");
        var decoded = new uint[count];
        // On a little-endian machine the bytes 05 00 00 80 become 0x80000005, tile 5 with the
        // horizontal flip.
        for (int i = 0; i < count; i++) decoded[i] = BitConverter.ToUInt32(bytes, i * 4);
        return decoded;
    }

    // never more than the layer needs (and a byte to tell that there was more): a small string cannot unpack into gigabytes
    static byte[] Inflate(Stream s, long expected)
    {
        using (s)
        using (var o = new MemoryStream())
        {
            var buffer = new byte[16384];
            int got;
            while ((got = s.Read(buffer, 0, buffer.Length)) > 0)
            {
                // The chunk is written before the length is tested, so the result can pass the
                // expected size by up to one buffer, 16384 bytes. The caller refuses the surplus
                // by its length.
                o.Write(buffer, 0, got);
                if (o.Length > expected) break;
            }
            return o.ToArray();
        }
    }

    /// <summary>
    /// Keeps error messages short: at most 40 characters of the raw JSON and three dots.
    /// </summary>
    static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

    /// <summary>
    /// The layer's offset is not stored on the layer; ReadObject adds it to each object's position
    /// and centre.
    /// </summary>
    TiledObjectLayer ReadObjectLayer(JsonElement l, string name, Vector2 offset, TiledMap map, Ctx ctx)
    {
        var layer = new TiledObjectLayer
        {
            id = OptInt(l, "id", ctx),
            name = name,
            visible = OptBool(l, "visible", ctx, true),
            properties = ReadProperties(l, ctx),
        };
        if (l.TryGetProperty("objects", out var objects))
            foreach (var o in Array(objects, "objects", ctx))
            {
                ctx.obj = null;
                var obj = ReadObject(o, name, offset, map, ctx);
                // Ids are unique across the whole map, not per layer, because links name an object
                // by id alone. ctx.obj still holds this object's id for the message.
                if (!map.AddObject(obj)) throw ctx.Fail("another object already has this id");
                layer.objects.Add(obj);
            }
        ctx.obj = null;
        return layer;
    }

    TiledObject ReadObject(JsonElement o, string layerName, Vector2 offset, TiledMap map, Ctx ctx)
    {
        // Read before ctx.obj is set, so a missing id is reported with the layer alone.
        int id = ReqInt(o, "id", ctx);
        ctx.obj = id;
        // Zero is what an unset link holds, so an object with that id could not be told from no
        // link.
        if (id <= 0) throw ctx.Fail("object ids must be positive");
        if (o.TryGetProperty("template", out _))
            throw ctx.Fail("object templates (.tx) are not supported; detach the object from its template");

        var obj = new TiledObject
        {
            id = id,
            name = OptString(o, "name", ctx),
            layer = layerName,
            visible = OptBool(o, "visible", ctx, true),
        };
        // Tiled always writes x and y: one missing is a damaged file, not an object at the map's edge
        float px = ReqFloat(o, "x", ctx), py = ReqFloat(o, "y", ctx);
        float pw = OptFloat(o, "width", ctx), ph = OptFloat(o, "height", ctx);
        float turn = OptFloat(o, "rotation", ctx);
        // For a map 100 tiles wide at 16 pixels mapW is 1600: x may run from -1600 to 3200 and the
        // width up to 3200. The checks work on the file's pixels, before the layer offset is
        // added.
        float mapW = (float)map.width * map.tileWidth, mapH = (float)map.height * map.tileHeight;
        if (pw < 0f || ph < 0f) throw ctx.Fail($"size {pw}x{ph} is negative");
        // an object may hang over the map's edges, not lie a whole map away or span it many times
        if (px < -mapW || px > 2f * mapW || py < -mapH || py > 2f * mapH)
            throw ctx.Fail($"position {px}, {py} lies far outside the map of {mapW}x{mapH} pixels");
        if (pw > 2f * mapW || ph > 2f * mapH)
            throw ctx.Fail($"size {pw}x{ph} is larger than twice the map of {mapW}x{mapH} pixels");
        if (turn < -360f || turn > 360f) throw ctx.Fail($"rotation {turn} is not between -360 and 360 degrees");
        // The pivot as Tiled stores it, not the centre. On a map 20 tiles high with 16-pixel
        // tiles, pixel (32, 48) becomes (2, 17) before the offset.
        obj.position = map.ToWorld(px, py) + offset;
        obj.width = pw / map.tileWidth;
        obj.height = ph / map.tileHeight;
        // The sign changes with the y axis: a clockwise turn in Tiled is a negative angle when y
        // points up.
        obj.rotation = -turn;
        // older Tiled writes "type", newer "class"; either may be present and empty
        string type = OptString(o, "type", ctx);
        if (type.Length == 0) type = OptString(o, "class", ctx);
        var props = ReadProperties(o, ctx);

        // the pivot sits at the top-left for most shapes, at the bottom-left for tile objects (Tiled's pixels, y down)
        Vector2 toCenter = new(pw * 0.5f, ph * 0.5f);
        if (o.TryGetProperty("gid", out var gidEl))
        {
            // Unsigned for the same reason as in tile layers: the flip bits sit at the top of the
            // value.
            if (gidEl.ValueKind != JsonValueKind.Number || !gidEl.TryGetUInt32(out uint rawGid))
                throw ctx.Fail($"'gid' is not a tile id: {Shorten(gidEl.GetRawText())}");
            obj.shape = TiledShape.Tile;
            obj.gid = (int)(rawGid & GidMask);
            obj.flip = FlipsOf(rawGid);
            // Unlike a layer's cells, an object gets no exception for id 0.
            if (map.TilesetOf(obj.gid) == null) throw ctx.Fail($"tile {obj.gid} belongs to no tileset");
            var tile = map.TileOf(obj.gid);
            if (tile != null)
            {
                // The object's own type wins and the tile's fills in when it is empty. This must
                // come before the check against knownTypes, which judges the final type.
                if (type.Length == 0) type = tile.type;
                props = props.Over(tile.properties);
            }
            // Minus on y because the pivot is at the bottom and y points down in pixels, so the
            // centre lies above it.
            toCenter = new Vector2(pw * 0.5f, -ph * 0.5f);
        }
        else if (OptBool(o, "point", ctx)) obj.shape = TiledShape.Point;
        else if (OptBool(o, "ellipse", ctx)) obj.shape = TiledShape.Ellipse;
        else if (o.TryGetProperty("polygon", out var poly)) { obj.shape = TiledShape.Polygon; obj.points = ReadPoints(poly, "polygon", map, ctx); }
        else if (o.TryGetProperty("polyline", out var line)) { obj.shape = TiledShape.Polyline; obj.points = ReadPoints(line, "polyline", map, ctx); }
        else if (o.TryGetProperty("text", out _)) obj.shape = TiledShape.Text;
        else obj.shape = TiledShape.Rectangle;

        obj.type = type;
        obj.properties = props;
        // An empty type passes here; CheckLinks decides later whether an untyped object is
        // acceptable.
        if (type.Length > 0 && knownTypes != null && !knownTypes.Contains(type))
            throw ctx.Fail($"unknown object type '{type}'");

        // Tiled turns clockwise on screen, which is the plain rotation in y-down pixels; tiles may be non-square,
        // so the turn happens in pixels before the change to world units
        float rad = turn * (MathF.PI / 180f);
        // Example: a 32x16 rectangle at pixel (0, 0) turned by 90 degrees has its centre offset
        // (16, 8) turned to (-8, 16). With 16-pixel tiles on a map 10 high that is world (-0.5,
        // 9).
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        obj.center = map.ToWorld(px + toCenter.X * c - toCenter.Y * s, py + toCenter.X * s + toCenter.Y * c) + offset;
        return obj;
    }

    /// <summary>
    /// Points stay relative to the object's position, so the map height and layer offset are not
    /// applied, and the object's rotation is not either. With 16-pixel tiles, (16, 32) becomes (1,
    /// -2).
    /// </summary>
    static Vector2[] ReadPoints(JsonElement pts, string what, TiledMap map, Ctx ctx)
    {
        if (pts.ValueKind != JsonValueKind.Array) throw ctx.Fail($"'{what}' must be an array of points");
        var list = new Vector2[pts.GetArrayLength()];
        int i = 0;
        foreach (var p in pts.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Object) throw ctx.Fail($"point {i} of '{what}' is not an object");
            list[i++] = new Vector2(ReqFloat(p, "x", ctx) / map.tileWidth, -ReqFloat(p, "y", ctx) / map.tileHeight);
        }
        return list;
    }

    TiledTileset ReadTilesetRef(JsonElement s, Ctx ctx)
    {
        // The first id is stored in the map even for an external tileset, since the same .tsj can
        // start at different ids in different maps.
        int firstGid = ReqInt(s, "firstgid", ctx);
        if (firstGid <= 0) throw ctx.Fail("a tileset's 'firstgid' must be positive");
        // No 'source' means the tileset is embedded, so its paths and its errors belong to the map
        // file.
        if (!s.TryGetProperty("source", out var srcEl))
            return ReadTileset(s, firstGid, "", ctx.folder, ctx);

        string source = ReqString(s, "source", ctx);
        // Resolved from the map's folder, not from the content root.
        string full = Inside(Path.Combine(ctx.folder, source), out string? rel);
        if (rel == null) throw ctx.Fail($"tileset '{source}' lies outside the content folder");
        // The extension is tested before the file is opened, so an XML tileset gets advice on
        // exporting instead of a JSON error.
        if (!full.EndsWith(".tsj", StringComparison.OrdinalIgnoreCase) && !full.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            throw ctx.Fail($"tileset '{source}' is not a JSON tileset; export it from Tiled as .tsj");
        if (!File.Exists(full)) throw ctx.Fail($"tileset file '{source}' does not exist ({rel})");

        using var doc = Parse(Bytes(full, rel), rel);
        // From here on failures name the tileset file, and its images resolve from its own folder.
        var setCtx = new Ctx(rel, Path.GetDirectoryName(full)!);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw setCtx.Fail("the file is not a Tiled tileset (expected a JSON object)");
        return ReadTileset(doc.RootElement, firstGid, rel, setCtx.folder, setCtx);
    }

    TiledTileset ReadTileset(JsonElement t, int firstGid, string source, string folder, Ctx ctx)
    {
        var set = new TiledTileset
        {
            firstGid = firstGid,
            source = source,
            name = OptString(t, "name", ctx),
            tileWidth = ReqInt(t, "tilewidth", ctx),
            tileHeight = ReqInt(t, "tileheight", ctx),
            tileCount = ReqInt(t, "tilecount", ctx),
            columns = OptInt(t, "columns", ctx),
            properties = ReadProperties(t, ctx, folder),
        };
        if (set.tileCount < 0) throw ctx.Fail($"tileset '{set.name}' has a negative 'tilecount'");
        // every tile id must fit the 28 bits Tiled leaves beside the flip flags
        if (firstGid > GidMask || (long)firstGid + set.tileCount > GidMask + 1L)
            throw ctx.Fail($"tileset '{set.name}' (first id {firstGid}, {set.tileCount} tiles) runs past the largest tile id {GidMask}");
        if (set.tileWidth <= 0 || set.tileHeight <= 0 || set.tileWidth > MaxTilePixels || set.tileHeight > MaxTilePixels)
            throw ctx.Fail($"tileset '{set.name}' has tiles of {set.tileWidth}x{set.tileHeight} pixels (1 to {MaxTilePixels})");
        // Stays empty when there is no such key, as in a collection whose tiles have images of
        // their own.
        set.image = OptPath(t, "image", folder, ctx);
        if (t.TryGetProperty("tiles", out var tiles))
            foreach (var e in Array(tiles, "tiles", ctx))
            {
                // Tile ids here count from 0 within the tileset; TiledMap.TileOf subtracts
                // firstGid to reach them. With firstGid 101, global id 105 finds tile 4.
                var tile = new TiledTile
                {
                    id = ReqInt(e, "id", ctx),
                    image = OptPath(e, "image", folder, ctx),
                    properties = ReadProperties(e, ctx, folder),
                };
                tile.type = OptString(e, "type", ctx);
                if (tile.type.Length == 0) tile.type = OptString(e, "class", ctx);
                // collections of images may leave gaps in their ids; tilecount still bounds them
                if (tile.id < 0 || tile.id >= set.tileCount) throw ctx.Fail($"tile {tile.id} lies outside tileset '{set.name}' of {set.tileCount} tiles");
                // Of two entries with the same id, the later one replaces the earlier.
                set.tiles[tile.id] = tile;
            }
        return set;
    }

    /// <summary>
    /// Turns a path relative to the folder into one relative to the content root. Whether the file
    /// exists is not tested, and a missing or empty value gives an empty string.
    /// </summary>
    string OptPath(JsonElement e, string name, string folder, Ctx ctx)
    {
        string value = OptString(e, name, ctx);
        if (value.Length == 0) return "";
        Inside(Path.Combine(folder, value), out string? rel);
        return rel ?? throw ctx.Fail($"'{name}' path '{value}' lies outside the content folder");
    }

    TiledProperties ReadProperties(JsonElement owner, Ctx ctx, string? folder = null)
    {
        if (!owner.TryGetProperty("properties", out var list)) return TiledProperties.Empty;
        var props = new TiledProperties();
        foreach (var p in Array(list, "properties", ctx))
        {
            string name = ReqString(p, "name", ctx);
            // A property without a type is read as a string.
            string type = OptString(p, "type", ctx, "string");
            if (!p.TryGetProperty("value", out var v)) throw ctx.Fail($"property '{name}' has no value");
            var prop = new TiledProperty { name = name };
            // The JSON getters throw InvalidOperationException for the wrong kind and
            // FormatException for a number that does not fit; both become an error naming the
            // property. TiledMapExceptions thrown inside pass through untouched.
            try
            {
                switch (type)
                {
                    case "string":
                        prop.type = TiledPropertyType.String;
                        prop.stringValue = v.GetString() ?? "";
                        break;
                    case "int":
                        prop.type = TiledPropertyType.Int;
                        // Numbers written like 1e3 or 2.7 fail TryGetInt32 and go through double,
                        // giving 1000 and 2. 3000000000 overflows the checked cast and is reported
                        // below.
                        prop.intValue = v.TryGetInt32(out int iv) ? iv : checked((int)v.GetDouble());
                        prop.floatValue = prop.intValue;
                        prop.stringValue = prop.intValue.ToString(CultureInfo.InvariantCulture);
                        break;
                    case "float":
                        prop.type = TiledPropertyType.Float;
                        prop.floatValue = v.GetSingle();
                        prop.stringValue = prop.floatValue.ToString(CultureInfo.InvariantCulture);
                        break;
                    case "bool":
                        prop.type = TiledPropertyType.Bool;
                        prop.boolValue = v.GetBoolean();
                        prop.stringValue = prop.boolValue ? "true" : "false";
                        break;
                    case "color":
                        prop.type = TiledPropertyType.Color;
                        prop.stringValue = v.GetString() ?? "";
                        prop.colorValue = ParseColor(prop.stringValue) ?? throw ctx.Fail($"property '{name}': '{prop.stringValue}' is not a colour (#AARRGGBB or #RRGGBB)");
                        break;
                    case "file":
                        prop.type = TiledPropertyType.File;
                        string raw = v.GetString() ?? "";
                        // An empty value means that no file is chosen and skips the path check,
                        // which would otherwise resolve to the folder itself.
                        if (raw.Length > 0)
                        {
                            Inside(Path.Combine(folder ?? ctx.folder, raw), out string? rel);
                            prop.stringValue = rel ?? throw ctx.Fail($"property '{name}': file '{raw}' lies outside the content folder");
                        }
                        break;
                    case "object":
                        prop.type = TiledPropertyType.Object;
                        // Just the id is stored; whether the object exists can be told once all
                        // layers are read, in CheckLinks.
                        prop.intValue = v.GetInt32();
                        prop.stringValue = prop.intValue.ToString(CultureInfo.InvariantCulture);
                        break;
                    case "class":
                        prop.type = TiledPropertyType.Class;
                        // Kept as raw JSON text: its members are neither read nor checked here.
                        prop.stringValue = v.GetRawText();
                        break;
                    default:
                        throw ctx.Fail($"property '{name}' has the unknown type '{type}'");
                }
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
            {
                throw ctx.Fail($"property '{name}' of type {type} has the value {v.GetRawText()}", e);
            }
            props.Set(prop);
        }
        return props;
    }

    /// <summary>
    /// Null marks bad text, which the caller turns into an error; empty text is a valid unset
    /// colour and gives clear.
    /// </summary>
    static Color? ParseColor(string text)
    {
        if (text.Length == 0) return Color.clear;
        if (text[0] != '#' || (text.Length != 7 && text.Length != 9)) return null;
        // AllowHexSpecifier alone lets no sign or white space through, so all characters after '#'
        // must be hex digits.
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return null;
        // #80FF0000 gives alpha 128 and red 255. #FF8000 has no alpha digits, so it becomes opaque
        // with red 255, green 128 and blue 0.
        byte a = text.Length == 9 ? (byte)(v >> 24) : (byte)255;
        return Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v, a);
    }

    /// <summary>
    /// Throws with the names of the layer and object in hand rather than through ctx.Fail, because
    /// ctx no longer points at a layer by now. A link of 0 is unset and passes.
    /// </summary>
    void CheckLinks(TiledMap map, Ctx ctx)
    {
        foreach (var layer in map.objectLayers)
            foreach (var o in layer.objects)
                foreach (var p in o.properties.All)
                    if (p.type == TiledPropertyType.Object && p.intValue != 0 && map.FindObject(p.intValue) == null)
                        throw new TiledMapException(ctx.file, layer.name, o.id, $"property '{p.name}' links to object {p.intValue}, which is not in the map");
        // an untyped object is a marker another one links to; one with settings of its own, or named like a type,
        // has lost its type and would vanish from the level without a word
        foreach (var layer in map.objectLayers)
            foreach (var o in layer.objects)
            {
                // A tile object that took its type from its tile counts as typed here.
                if (o.type.Length > 0) continue;
                if (HasAny(o.properties))
                    throw new TiledMapException(ctx.file, layer.name, o.id, $"object '{o.name}' has properties but no type; give it its type");
                if (knownTypes != null && knownTypes.Contains(o.name))
                    throw new TiledMapException(ctx.file, layer.name, o.id, $"object '{o.name}' has no type; set its type to '{o.name}' (untyped objects are only markers)");
            }
    }

    static bool HasAny(TiledProperties p)
    {
        foreach (var _ in p.All) return true;
        return false;
    }

    /// <summary>The full path, and its '/'-separated path relative to the content root when it stays inside (else null).</summary>
    string Inside(string path, out string? relative)
    {
        // GetFullPath resolves '..' first, so a path is judged by where it ends, not by how it
        // starts.
        string full = Path.GetFullPath(path);
        relative = null;
        // This text comparison comes first, so the file system is not probed for a path that
        // already lies outside.
        if (!IsUnder(full, root)) return full;
        // a link inside the folder, the file's own or any folder's on the way, may still point out of it
        if (!IsUnder(FileProbe.RealPath(full), realRoot ??= FileProbe.RealPath(root))) return full;
        // Separators become '/' so that stored paths read the same on each platform.
        relative = Path.GetRelativePath(root, full).Replace(Path.DirectorySeparatorChar, '/');
        return full;
    }

    /// <summary>
    /// Resolved on first use and kept for this reader. The root may itself be reached through a
    /// link, so both sides of the comparison need their real path.
    /// </summary>
    string? realRoot;

    /// <summary>
    /// The added separator keeps '/content2/a' from counting as inside '/content', and means that
    /// the folder is not inside itself. Case matters.
    /// </summary>
    static bool IsUnder(string full, string folder) =>
        full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>
    /// Not an iterator method, so the kind is checked at the call itself and not when the caller
    /// starts to loop.
    /// </summary>
    static IEnumerable<JsonElement> Array(JsonElement e, string name, Ctx ctx)
    {
        if (e.ValueKind != JsonValueKind.Array) throw ctx.Fail($"'{name}' must be an array");
        return e.EnumerateArray();
    }

    /// <summary>
    /// Common to the required readers. A JSON null is present but of the wrong kind, so it is
    /// refused with its raw text.
    /// </summary>
    static JsonElement Field(JsonElement e, string name, Ctx ctx, JsonValueKind kind, string what)
    {
        if (e.ValueKind != JsonValueKind.Object) throw ctx.Fail($"expected an object holding '{name}'");
        if (!e.TryGetProperty(name, out var v)) throw ctx.Fail($"'{name}' is missing");
        if (v.ValueKind != kind) throw ctx.Fail($"'{name}' must be {what}, not {v.GetRawText()}");
        return v;
    }

    static int ReqInt(JsonElement e, string name, Ctx ctx)
    {
        var v = Field(e, name, ctx, JsonValueKind.Number, "a whole number");
        // The kind says just that it is a number; 1.5 and 3000000000 are turned away here.
        return v.TryGetInt32(out int i) ? i : throw ctx.Fail($"'{name}' must be a whole number, not {v.GetRawText()}");
    }

    static float ReqFloat(JsonElement e, string name, Ctx ctx)
    {
        var v = Field(e, name, ctx, JsonValueKind.Number, "a number");
        // A number such as 1e50 can parse to infinity as a float, hence the separate test for
        // finite values.
        return v.TryGetSingle(out float f) && float.IsFinite(f) ? f : throw ctx.Fail($"'{name}' is out of range: {v.GetRawText()}");
    }

    /// <summary>
    /// Tells absent from wrong: the Opt readers fall back when the key is missing, but a key that
    /// is present with a bad value or null still fails.
    /// </summary>
    static bool Has(JsonElement e, string name) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out _);

    static string ReqString(JsonElement e, string name, Ctx ctx) =>
        Field(e, name, ctx, JsonValueKind.String, "text").GetString()!;

    static int OptInt(JsonElement e, string name, Ctx ctx, int fallback = 0) =>
        Has(e, name) ? ReqInt(e, name, ctx) : fallback;

    static float OptFloat(JsonElement e, string name, Ctx ctx, float fallback = 0f) =>
        Has(e, name) ? ReqFloat(e, name, ctx) : fallback;

    static string OptString(JsonElement e, string name, Ctx ctx, string fallback = "") =>
        Has(e, name) ? ReqString(e, name, ctx) : fallback;

    /// <summary>
    /// JSON has separate kinds for true and false, so this cannot go through Field, which expects a
    /// single kind.
    /// </summary>
    static bool OptBool(JsonElement e, string name, Ctx ctx, bool fallback = false)
    {
        if (!Has(e, name)) return fallback;
        var v = e.GetProperty(name);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw ctx.Fail($"'{name}' must be true or false, not {v.GetRawText()}"),
        };
    }
}
