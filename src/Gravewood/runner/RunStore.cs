namespace Gravewood;

/// <summary>
/// The runner's door to stored preferences and the selected level and world. Until the durable store and
/// Constants are in, a dictionary stands in; each member is one line to point at the real thing.
/// </summary>
public static class RunStore
{
    static readonly SortedDictionary<string, object> values = new(StringComparer.Ordinal);
    static string? file;

    /// <summary>The store file in use; null for the in-memory store.</summary>
    public static string? path => file;

    public static void Open(string storeFile)
    {
        values.Clear();
        file = storeFile;
    }

    public static void UseInMemory()
    {
        values.Clear();
        file = null;
    }

    public static void SetString(string key, string value) => values[key] = value;
    public static void SetInt(string key, int value) => values[key] = value;

    /// <summary>Every stored preference, sorted by key: strings and integers.</summary>
    public static IReadOnlyList<KeyValuePair<string, object>> Snapshot() => new List<KeyValuePair<string, object>>(values);

    public static int? selectedLevel;
    public static int? selectedWorld;

    public static void SelectLevel(int index) => selectedLevel = index;
    public static void SelectWorld(int world) => selectedWorld = world;

    internal static void Reset()
    {
        selectedLevel = null;
        selectedWorld = null;
    }
}
