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

    /// <summary>Lets go of the file (at the end of a run, and when the window closes); returns how many values were lost.</summary>
    public static int Close() => Preferences.Close();

    /// <summary>The stored keys whose values did not reach the file.</summary>
    public static List<string> UnsavedKeys => Preferences.UnsavedKeys;

    /// <summary>True while the values being stored do not reach the file (read-only, full, or held by another game).</summary>
    public static bool savingFails => Preferences.HasUnsavedChanges || Preferences.HeldElsewhere;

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

    /// <summary>A fresh start of the app: no level or world chosen, the in-memory values as at start-up.</summary>
    public static void Reset()
    {
        selectedLevel = null;
        selectedWorld = null;
        Constants.ResetRunValues();
        SaveWarning.ResetRun();
    }
}
