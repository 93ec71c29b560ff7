namespace Gravewood;

/// <summary>
/// The custom properties of a map, layer, tile or object, by name. Getters take a default for absent
/// properties; an int property reads as a float too, so a designer may type "2" where "2.5" was meant.
/// </summary>
public sealed class TiledProperties
{
    readonly Dictionary<string, TiledProperty> byName = new(StringComparer.Ordinal);

    public static readonly TiledProperties Empty = new();

    public int Count => byName.Count;
    public IEnumerable<TiledProperty> All => byName.Values;

    internal void Set(TiledProperty p) => byName[p.name] = p;

    public bool Has(string name) => byName.ContainsKey(name);

    public bool TryGet(string name, out TiledProperty property) => byName.TryGetValue(name, out property!);

    public string GetString(string name, string defaultValue = "") =>
        byName.TryGetValue(name, out var p) ? p.stringValue : defaultValue;

    public int GetInt(string name, int defaultValue = 0) =>
        byName.TryGetValue(name, out var p) && p.type == TiledPropertyType.Int ? p.intValue : defaultValue;

    public float GetFloat(string name, float defaultValue = 0f)
    {
        if (!byName.TryGetValue(name, out var p)) return defaultValue;
        return p.type switch
        {
            TiledPropertyType.Float => p.floatValue,
            TiledPropertyType.Int => p.intValue,
            _ => defaultValue,
        };
    }

    public bool GetBool(string name, bool defaultValue = false) =>
        byName.TryGetValue(name, out var p) && p.type == TiledPropertyType.Bool ? p.boolValue : defaultValue;

    public Color GetColor(string name, Color defaultValue) =>
        byName.TryGetValue(name, out var p) && p.type == TiledPropertyType.Color ? p.colorValue : defaultValue;

    /// <summary>The content-relative path of a file property, or "" when absent or empty.</summary>
    public string GetFile(string name) =>
        byName.TryGetValue(name, out var p) && p.type == TiledPropertyType.File ? p.stringValue : "";

    /// <summary>The id of the object a link property points to, or 0 when absent or unset.</summary>
    public int GetObjectId(string name) =>
        byName.TryGetValue(name, out var p) && p.type == TiledPropertyType.Object ? p.intValue : 0;

    /// <summary>A copy of <paramref name="inherited"/> overlaid with this set (an object over its tile's properties).</summary>
    internal TiledProperties Over(TiledProperties inherited)
    {
        if (inherited.Count == 0) return this;
        var merged = new TiledProperties();
        foreach (var p in inherited.All) merged.Set(p);
        foreach (var p in All) merged.Set(p);
        return merged;
    }
}
