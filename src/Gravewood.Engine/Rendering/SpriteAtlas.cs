using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Text.Json;

namespace Gravewood.Engine;

/// <summary>
/// One baked atlas: an image (content/art/&lt;name&gt;.png) and its regions from &lt;name&gt;.json.
/// The engine reads only the JSON; the host decodes the image by <see cref="imagePath"/>.
/// </summary>
public sealed class SpriteAtlas
{
    public readonly string name;
    public readonly string imagePath;
    /// <summary>The file the regions came from (named in errors).</summary>
    public readonly string sourcePath;
    public readonly int width, height;
    public readonly float pixelsPerUnit;
    /// <summary>Host-side image id, stable for the run (1 and up; 0 is the white pixel).</summary>
    public readonly int textureId;
    readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    internal SpriteAtlas(string name, string imagePath, int width, int height, float pixelsPerUnit, int textureId, string? sourcePath = null)
    {
        this.sourcePath = sourcePath ?? name;
        this.name = name;
        this.imagePath = imagePath;
        this.width = width;
        this.height = height;
        this.pixelsPerUnit = pixelsPerUnit;
        this.textureId = textureId;
    }

    public IReadOnlyCollection<string> regionNames => sprites.Keys;

    public bool TryGetSprite(string region, out Sprite sprite) => sprites.TryGetValue(region, out sprite!);

    public Sprite GetSprite(string region)
    {
        if (sprites.TryGetValue(region, out var s)) return s;
        throw new KeyNotFoundException($"{sourcePath}: no region \"{region}\" in atlas \"{name}\"");
    }

    /// <summary>Adds a region made in code (tests, generated art).</summary>
    public Sprite AddRegion(string region, Rect rect, Vector2 pivot, Vector4 border = default)
    {
        var s = new Sprite(this, region, rect, pivot, pixelsPerUnit) { border = border };
        sprites[region] = s;
        return s;
    }

    // "tileset" is the tile grid the art baker records for the map editor; the game does not read it
    static readonly string[] TopKeys = { "image", "width", "height", "pixelsPerUnit", "regions", "tileset" };
    static readonly string[] RegionKeys = { "x", "y", "w", "h", "pivotX", "pivotY", "borderLeft", "borderBottom", "borderRight", "borderTop",
        "trimLeft", "trimBottom", "trimRight", "trimTop", "pieces" };

    internal static SpriteAtlas Parse(string name, string jsonPath, string json, int textureId)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, ContentJson.Document); }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{jsonPath}: not valid JSON at {ContentJson.Where(e)}: {ContentJson.Message(e)}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{jsonPath}: the top level must be an object");
            if (ContentJson.UnknownKey(root, TopKeys) is { } top) throw new InvalidDataException($"{jsonPath}: the top level has the unknown key \"{top}\"");
            string image = Str(root, "image", jsonPath, "the top level");
            if (image.Contains('/') || image.Contains('\\') || image.Contains(".."))
                throw new InvalidDataException($"{jsonPath}: \"image\" must be a file beside the atlas, not \"{image}\"");
            int w = (int)Num(root, "width", jsonPath, "the top level");
            int h = (int)Num(root, "height", jsonPath, "the top level");
            float ppu = root.TryGetProperty("pixelsPerUnit", out var p) && p.ValueKind == JsonValueKind.Number ? p.GetSingle() : 64f;
            if (w <= 0 || h <= 0 || ppu <= 0f) throw new InvalidDataException($"{jsonPath}: width, height and pixelsPerUnit must be positive");
            var atlas = new SpriteAtlas(name, Path.Combine(Path.GetDirectoryName(jsonPath) ?? "", image), w, h, ppu, textureId, jsonPath);
            if (!root.TryGetProperty("regions", out var regions) || regions.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{jsonPath}: \"regions\" is missing or not an object");
            foreach (var r in regions.EnumerateObject())
            {
                string where = $"region \"{r.Name}\"";
                if (r.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{jsonPath}: {where} is not an object");
                if (ContentJson.UnknownKey(r.Value, RegionKeys) is { } key) throw new InvalidDataException($"{jsonPath}: {where} has the unknown key \"{key}\"");
                float x = Num(r.Value, "x", jsonPath, where), y = Num(r.Value, "y", jsonPath, where);
                float rw = Num(r.Value, "w", jsonPath, where), rh = Num(r.Value, "h", jsonPath, where);
                if (x < 0 || y < 0 || rw <= 0 || rh <= 0 || x + rw > w || y + rh > h)
                    throw new InvalidDataException($"{jsonPath}: {where} ({x}, {y}, {rw}x{rh}) lies outside the {w}x{h} image");
                float px = Opt(r.Value, "pivotX", 0.5f), py = Opt(r.Value, "pivotY", 0.5f);
                var border = new Vector4(Opt(r.Value, "borderLeft", 0f), Opt(r.Value, "borderBottom", 0f), Opt(r.Value, "borderRight", 0f), Opt(r.Value, "borderTop", 0f));
                var sprite = atlas.AddRegion(r.Name, new Rect(x, y, rw, rh), new Vector2(px, py), border);
                sprite.trim = new Vector4(Opt(r.Value, "trimLeft", 0f), Opt(r.Value, "trimBottom", 0f), Opt(r.Value, "trimRight", 0f), Opt(r.Value, "trimTop", 0f));
                if (sprite.trim.X < 0f || sprite.trim.Y < 0f || sprite.trim.Z < 0f || sprite.trim.W < 0f)
                    throw new InvalidDataException($"{jsonPath}: {where} has a negative trim");
                if (r.Value.TryGetProperty("pieces", out var pieces)) sprite.pieces = Pieces(pieces, rw, rh, jsonPath, where);
            }
            return atlas;
        }
    }

    // each piece is [x, y, w, h, opaque 0 or 1] inside the region's kept pixels
    static SpritePiece[] Pieces(JsonElement e, float rw, float rh, string file, string where)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0) throw new InvalidDataException($"{file}: {where}: \"pieces\" must be a list of pieces");
        var list = new SpritePiece[e.GetArrayLength()];
        int i = 0;
        foreach (var p in e.EnumerateArray())
        {
            var v = new float[5];
            bool ok = p.ValueKind == JsonValueKind.Array && p.GetArrayLength() == 5;
            int k = 0;
            if (ok)
                foreach (var n in p.EnumerateArray())
                {
                    if (n.ValueKind != JsonValueKind.Number) { ok = false; break; }
                    v[k++] = n.GetSingle();
                }
            if (!ok || v[0] < 0f || v[1] < 0f || v[2] <= 0f || v[3] <= 0f || v[0] + v[2] > rw || v[1] + v[3] > rh || (v[4] != 0f && v[4] != 1f))
                throw new InvalidDataException($"{file}: {where}: piece {i} must be [x, y, w, h, 0 or 1] inside the region's {rw}x{rh} pixels");
            list[i++] = new SpritePiece(new Rect(v[0], v[1], v[2], v[3]), v[4] == 1f);
        }
        return list;
    }

    static string Str(JsonElement e, string key, string file, string where)
        => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()!
            : throw new InvalidDataException($"{file}: {where} needs a text \"{key}\"");

    static float Num(JsonElement e, string key, string file, string where)
        => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle()
            : throw new InvalidDataException($"{file}: {where} needs a number \"{key}\"");

    static float Opt(JsonElement e, string key, float fallback)
        => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;
}

/// <summary>
/// The atlases of the run, loaded on first use from <see cref="root"/> (content/art by default).
/// Sprites are asked for as "atlas/region".
/// </summary>
public static class Atlases
{
    static readonly Dictionary<string, SpriteAtlas> loaded = new(StringComparer.Ordinal);
    static readonly List<SpriteAtlas> byId = new() { null! };

    static string? _root;

    /// <summary>Counts <see cref="Clear"/>s: sprites looked up before one belong to atlases that are gone.</summary>
    public static int generation { get; private set; }

    /// <summary>Folder holding &lt;atlas&gt;.json and &lt;atlas&gt;.png: content/art of <see cref="Content"/> unless set.</summary>
    public static string root
    {
        get => _root ??= Content.Folder("art");
        set => _root = Path.GetFullPath(value);
    }

    /// <summary>Every atlas loaded so far, by texture id (index 0 is the white pixel and is null).</summary>
    public static IReadOnlyList<SpriteAtlas> all => byId;

    /// <summary>Raised when an atlas is loaded, so the host can upload its image.</summary>
    public static event Action<SpriteAtlas>? Loaded;

    public static SpriteAtlas Get(string atlasName)
    {
        if (loaded.TryGetValue(atlasName, out var a)) return a;
        if (atlasName.Length == 0 || atlasName.Contains('/') || atlasName.Contains('\\') || atlasName.Contains(".."))
            throw new ArgumentException($"Not an atlas name: \"{atlasName}\"");
        string path = Path.Combine(root, atlasName + ".json");
        if (!File.Exists(path)) throw new FileNotFoundException($"{path}: atlas \"{atlasName}\" not found", path);
        a = SpriteAtlas.Parse(atlasName, path, File.ReadAllText(path), byId.Count);
        Add(a);
        return a;
    }

    /// <summary>"atlas/region", e.g. "ui/pauseButton".</summary>
    public static Sprite GetSprite(string atlasAndRegion)
    {
        int slash = atlasAndRegion.IndexOf('/');
        if (slash <= 0 || slash == atlasAndRegion.Length - 1)
            throw new ArgumentException($"A sprite is named \"atlas/region\", not \"{atlasAndRegion}\"");
        return Get(atlasAndRegion[..slash]).GetSprite(atlasAndRegion[(slash + 1)..]);
    }

    /// <summary>An atlas made in code (tests, generated pictures) with no file behind its JSON.</summary>
    public static SpriteAtlas Create(string atlasName, string imagePath, int width, int height, float pixelsPerUnit = 64f)
    {
        var a = new SpriteAtlas(atlasName, imagePath, width, height, pixelsPerUnit, byId.Count);
        Add(a);
        return a;
    }

    static void Add(SpriteAtlas a)
    {
        loaded[a.name] = a;
        byId.Add(a);
        Loaded?.Invoke(a);
    }

    /// <summary>Forgets every atlas (tests); the host reloads images as they are asked for again.</summary>
    public static void Clear()
    {
        loaded.Clear();
        byId.Clear();
        byId.Add(null!);
        generation++;
    }
}
