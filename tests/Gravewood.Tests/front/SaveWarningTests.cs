/*
 * Checks that a preferences file locked by someone else brings up a warning strip once per run,
 * and that a file that can be written brings up none.
 */
using System.IO;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;

namespace Gravewood.Tests.Front;

/// <summary>Progress that cannot be saved is said to the player once, on whatever scene it is noticed.</summary>
public sealed class SaveWarningTests : FrontTest
{
    readonly string dir = Directory.CreateTempSubdirectory("gw-warn-").FullName;

    /// <summary>
    /// The store goes back to memory first, which lets go of the file in dir before the folder is
    /// deleted.
    /// </summary>
    public override void Dispose()
    {
        Preferences.UseInMemory();
        base.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_store_held_by_another_game_is_said_once_then_the_strip_hides()
    {
        string store = Path.Combine(dir, "preferences.db");
        Preferences.Open(store);
        Preferences.Close();
        // FileMode.Open needs the lock file to exist, which is why the store is opened and closed
        // once before. FileShare.None then keeps the second Open from taking it.
        using var other = new FileStream(store + ".lock", FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        Preferences.Open(store);
        SaveWarning.ResetRun();

        Open(0);
        Assert.True(Shown("SaveWarning"));
        Assert.Equal(SaveWarning.HeldText, Find("SaveWarningText").GetComponent<Text>()!.text);
        Seconds(7f);
        Assert.False(Shown("SaveWarning"));

        Open(1);
        Frames(5);
        Assert.False(Shown("SaveWarning"));
    }

    [Fact]
    public void A_store_that_saves_shows_nothing()
    {
        Preferences.Open(Path.Combine(dir, "preferences.db"));
        SaveWarning.ResetRun();
        Open(0);
        Frames(10);
        Assert.False(Shown("SaveWarning"));
    }
}
