using Gravewood.Engine.Storage;

namespace Gravewood;

/// <summary>The runner's and the host's door to stored preferences and the selected level and world.</summary>
public static class RunStore
{
    /// <summary>The store file in use; null for the in-memory store.</summary>
    public static string? path => Preferences.CurrentPath;

    /// <summary>Where the player's own saves live.</summary>
    public static string defaultPath => Preferences.DefaultPath;

    public static void Open(string storeFile) => Preferences.Open(storeFile);

    public static void UseInMemory() => Preferences.UseInMemory();

    public static void SetString(string key, string value) => Preferences.SetString(key, value);
    public static void SetInt(string key, int value) => Preferences.SetInt(key, value);

    /// <summary>Every stored preference, sorted by key: strings and integers.</summary>
    public static IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        var all = Preferences.Snapshot();
        var list = new List<KeyValuePair<string, object>>(all.Count);
        foreach (var (key, value) in all) list.Add(new KeyValuePair<string, object>(key, value));
        return list;
    }

    public static int? selectedLevel;
    public static int? selectedWorld;

    public static void SelectLevel(int index)
    {
        selectedLevel = index;
        Constants.SELECTED_LEVEL = index;
    }

    public static void SelectWorld(int world)
    {
        selectedWorld = world;
        Constants.selectedWorld = (WORLDS)world;
    }

    internal static void Reset()
    {
        selectedLevel = null;
        selectedWorld = null;
        Constants.ResetRunValues();
    }
}
