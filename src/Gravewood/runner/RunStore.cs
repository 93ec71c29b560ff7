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

    /// <summary>Lets go of the file (at the end of a run, and when the window closes).</summary>
    public static void Close() => Preferences.Close();

    public static void SetString(string key, string value) => Preferences.SetString(key, value);
    public static void SetInt(string key, int value) => Preferences.SetInt(key, value);

    /// <summary>Every stored preference, sorted by key: strings and integers.</summary>
    public static List<(string key, object value)> Snapshot() => Preferences.Snapshot();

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
