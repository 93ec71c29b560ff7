/*
 * Pins down how Constants reads and writes saved progress and settings: its fallbacks, the limits
 * on coins and volumes, the level keys of each world and the enemy animation ids. Tests usually
 * put raw values into Preferences and read them through Constants, or go the other way to check
 * what was stored. Both the store and Constants.selectedWorld are static, so the constructor and
 * Dispose reset them around each case. One test switches to a store on disk to check that values
 * outlive a close and reopen.
 */
using System;
using System.Globalization;
using System.IO;
using System.Threading;
using Gravewood.Engine;
using Gravewood.Engine.Storage;

namespace Gravewood.Tests.Core;

public sealed class ConstantsTests : IDisposable
{
    /// <summary>
    /// Level keys are built from selectedWorld, so a Castle left over from another test would send
    /// Forest reads to the wrong keys.
    /// </summary>
    public ConstantsTests()
    {
        Preferences.UseInMemory();
        Constants.selectedWorld = WORLDS.Forest;
    }

    public void Dispose()
    {
        Preferences.UseInMemory();
        Constants.selectedWorld = WORLDS.Forest;
    }

    [Fact]
    public void An_empty_store_gives_every_fallback()
    {
        Assert.Equal(0, Constants.GetSavedCoins());
        Assert.Equal("YoungBuck", Constants.GetSelectedSkin());
        Assert.Equal("1", Constants.GetSelectedWeapon());
        Assert.Equal(0, Constants.GetWeaponNumber());
        Assert.True(Constants.CanPlayMusic());
        Assert.True(Constants.CanPlaySound());
        Assert.Equal(0.5f, Constants.GetMusicVolume());
        Assert.Equal(1f, Constants.GetSoundFxVolume());
        Assert.False(Constants.isTutotrialComplete());
        Assert.Equal(Constants.RATE_NOT_OK, Preferences.GetInt(Constants.RATE_PREF));
        // Absence has two forms: the level getters answer null, while Preferences.GetString
        // answers an empty string for a missing key.
        Assert.Null(Constants.GetLastSavedLevel());
        Assert.Null(Constants.GetSavedLevel("0"));
        Assert.Equal("", Preferences.GetString(nameof(WORLDS.Castle)));
    }

    [Fact]
    public void Empty_strings_count_as_absent()
    {
        // The last key is Forest level 3, which GetSavedLevel("3") reads below. Each key exists
        // but holds no text, and has to give the same answer as a missing one.
        foreach (var key in new[] { Constants.SELECTED_SKIN, Constants.WEAPON_SELECTED_TYPE, Constants.MUSIC_PREF, Constants.SOUND_FX_PREF,
                     Constants.MUSIC_VOLUME_PREF, Constants.SOUND_VOLUME_PREF, Constants.LAST_LEVEL_SAVED, "00,3" })
            Preferences.SetString(key, "");
        Assert.Equal("YoungBuck", Constants.GetSelectedSkin());
        Assert.Equal("1", Constants.GetSelectedWeapon());
        Assert.True(Constants.CanPlayMusic());
        Assert.True(Constants.CanPlaySound());
        Assert.Equal(0.5f, Constants.GetMusicVolume());
        Assert.Equal(1f, Constants.GetSoundFxVolume());
        Assert.Null(Constants.GetLastSavedLevel());
        Assert.Null(Constants.GetSavedLevel("3"));
    }

    /// <summary>
    /// In the first row 2147483640 + 26 is 2147483666, which is 19 past int.MaxValue, so the sum
    /// stops at 2147483647. In the last row the negative balance is taken as 0 before the gain,
    /// giving 26.
    /// </summary>
    [Theory]
    [InlineData(2147483640, 26, int.MaxValue, false)] // a win, double coins or a gift past the top stays at the top
    [InlineData(int.MaxValue, 1, int.MaxValue, false)]
    [InlineData(100, 26, 126, false)]
    [InlineData(-2147483630, 26, 26, true)]          // a balance an older build wrapped counts as 0, with a line
    public void The_coin_balance_never_wraps_nor_goes_below_zero(int stored, int gained, int expected, bool logged)
    {
        Preferences.SetInt(Constants.SAVED_COINS, stored);
        // The log is shared, so older lines are dropped before the call whose line is looked for.
        Log.ClearRecent();
        Assert.Equal(expected, Constants.AddSavedCoins(gained));
        // The returned sum and the stored one are checked apart, since a cap on the return value
        // alone would leave a bad balance in the store.
        Assert.Equal(expected, Preferences.GetInt(Constants.SAVED_COINS));
        Assert.Equal(logged, Array.Exists(Log.Recent, l => l.StartsWith($"totalSavedCoins holds {stored}", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Codes outside 1 to 3 answer "3", unlike an empty or missing code, which answers "1". The
    /// match is exact: " 2" is not trimmed and so becomes "3".
    /// </summary>
    [Theory]
    [InlineData("1", "1")]
    [InlineData("2", "2")]
    [InlineData("3", "3")]
    [InlineData("0", "3")]
    [InlineData("pistol", "3")]
    [InlineData(" 2", "3")]
    public void Weapon_codes(string stored, string inHand)
    {
        Preferences.SetString(Constants.WEAPON_SELECTED_TYPE, stored);
        Assert.Equal(inHand, Constants.GetSelectedWeapon());
    }

    /// <summary>
    /// The stored count is reduced to 0 or 1: anything above zero gives 1, and zero or a negative
    /// number gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(int.MaxValue, 1)]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, 0)]
    public void Weapon_number_answers_whether_any_gun_is_owned(int stored, int answer)
    {
        Preferences.SetInt(Constants.WEAPON_NUMBER, stored);
        Assert.Equal(answer, Constants.GetWeaponNumber());
    }

    /// <summary>
    /// The Castle opens when level "14" is saved in Forest. The same number saved in Castle, or a
    /// lower Forest level, leaves its key empty.
    /// </summary>
    [Theory]
    [InlineData(WORLDS.Forest, "14", "00,14", "OK")]
    [InlineData(WORLDS.Castle, "14", "01,14", "")]
    [InlineData(WORLDS.Forest, "13", "00,13", "")]
    [InlineData(WORLDS.Forest, "4", "00,4", "")]
    public void Saving_a_level_writes_the_key_of_the_selected_world(WORLDS world, string level, string key, string castle)
    {
        Constants.selectedWorld = world;
        Constants.SaveLevel(level, "3");
        Assert.Equal("3", Preferences.GetString(key));
        Assert.Equal(castle, Preferences.GetString("Castle"));
        // The other world's key must stay absent, so saving in one world cannot mark the same
        // level as done in the other.
        string other = (world == WORLDS.Castle ? "00," : "01,") + level;
        Assert.False(Preferences.HasKey(other));
    }

    [Fact]
    public void Saved_level_answers_from_the_selected_world()
    {
        // Both worlds hold level 2 with different values, so a getter that ignored selectedWorld
        // would fail one of the two reads.
        Preferences.SetString("00,2", "3");
        Preferences.SetString("01,2", "1");
        Assert.Equal("3", Constants.GetSavedLevel("2"));
        Constants.selectedWorld = WORLDS.Castle;
        Assert.Equal("1", Constants.GetSavedLevel("2"));
        Assert.Null(Constants.GetSavedLevel("5"));
    }

    /// <summary>
    /// The comparison is with the whole text "1", so "11" and "true" are off. Music and sound
    /// default to on when nothing is stored, yet an unknown text turns them off.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("yes", false)]
    [InlineData("true", false)]
    [InlineData("11", false)]
    public void Music_and_sound_flags_are_on_only_for_1(string stored, bool on)
    {
        Preferences.SetString(Constants.MUSIC_PREF, stored);
        Preferences.SetString(Constants.SOUND_FX_PREF, stored);
        Preferences.SetString(Constants.TUTORIAL_COMPLETE_PREF, stored);
        Preferences.SetString(Constants.JUMP_PREF, stored);
        Assert.Equal(on, Constants.CanPlayMusic());
        Assert.Equal(on, Constants.CanPlaySound());
        Assert.Equal(on, Constants.isTutotrialComplete());
        Assert.Equal(on, Constants.CheckTutorialPref(Constants.JUMP_PREF));
    }

    /// <summary>
    /// Numbers are clamped to 0 through 1, so "7" gives 1 and "-0.5" gives 0. Text that does not
    /// parse, and NaN, fall back to the default of 0.5 instead.
    /// </summary>
    [Theory]
    [InlineData("0.25", 0.25f)]
    [InlineData("0", 0f)]
    [InlineData("1", 1f)]
    [InlineData("7", 1f)]
    [InlineData("-0.5", 0f)]
    [InlineData("NaN", 0.5f)]
    [InlineData("loud", 0.5f)]
    public void Music_volume_parses_and_stays_in_range(string stored, float volume)
    {
        Preferences.SetString(Constants.MUSIC_VOLUME_PREF, stored);
        Assert.Equal(volume, Constants.GetMusicVolume());
    }

    [Fact]
    public void Volumes_read_back_what_they_wrote_under_a_comma_decimal_culture()
    {
        var old = Thread.CurrentThread.CurrentCulture;
        try
        {
            // German formatting writes 0.5 as "0,5", so this fails if either writing or parsing
            // follows the thread's culture.
            Thread.CurrentThread.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // One third has no short decimal form, so it shows that the text keeps enough digits
            // to give back the very same float.
            foreach (float v in new[] { 0.5f, 0.123f, 1f / 3f, 0f, 1f })
            {
                Preferences.SetString(Constants.SOUND_VOLUME_PREF, Constants.FormatVolume(v));
                Assert.DoesNotContain(",", Preferences.GetString(Constants.SOUND_VOLUME_PREF));
                Assert.Equal(v, Constants.GetSoundFxVolume());
            }
        }
        finally
        {
            // Test threads are reused, so a culture left behind would change how later tests
            // format numbers.
            Thread.CurrentThread.CurrentCulture = old;
        }
    }

    [Fact]
    public void Progress_survives_a_restart_of_the_store()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gw-const-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "preferences.db");
        try
        {
            Preferences.Open(path);
            Preferences.SetInt(Constants.SAVED_COINS, 1700);
            Preferences.SetString(Constants.SELECTED_SKIN, "BeardyBuck");
            Constants.SaveLevel("14", "2");
            // Closing and opening again makes the reads below come from the file and not from
            // values kept in memory.
            Preferences.Close();

            Preferences.Open(path);
            Assert.Equal(1700, Constants.GetSavedCoins());
            Assert.Equal("BeardyBuck", Constants.GetSelectedSkin());
            Assert.Equal("2", Constants.GetSavedLevel("14"));
            Assert.Equal("OK", Preferences.GetString("Castle"));
        }
        finally
        {
            // The store on disk is replaced before its folder is deleted, because Windows refuses
            // to delete a file that is still open.
            Preferences.UseInMemory();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Enemy_animation_ids_are_the_stable_hashes()
    {
        Assert.Equal(NameHash.Of("canAttack"), Constants.ENEMEY_CAN_ATTACK_ANIM);
        Assert.Equal(NameHash.Of("isDead"), Constants.ENEMY_DEAD_ANIM);
        Assert.Equal(NameHash.Of("isHurt"), Constants.ENEMY_HURT_ANIM);
        Assert.Equal(NameHash.Of("velocity"), Constants.ENEMY_MOVE_ANIM);
        // Idle and game over share one id, so both equal the hash of "isGameOver".
        Assert.Equal(Constants.ENEMY_GAME_OVER, Constants.ENEMY_IDLE_ANIM);
        Assert.Equal(NameHash.Of("isGameOver"), Constants.ENEMY_GAME_OVER);
    }
}
