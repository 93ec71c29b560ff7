/*
 * Plays through the menu, scene 0, by pressing its named buttons and reading the panels, the scene
 * number and the stored preferences. Preferences, the platform's clock and keyboard flag, and
 * Constants.selectedWorld are shared static state, so a test sets them first and then calls
 * Open(0), which builds the menu from them. After that, Press and BackKey drive it, and Seconds or
 * Frames let the delayed steps happen. The way out leads to scene 1, the level select, or scene 2,
 * the game.
 */
using Gravewood.Engine;
using Gravewood.Engine.Audio;
using Gravewood.Engine.Storage;

namespace Gravewood.Tests.Front;

/// <summary>The menu scene end to end: first run, the start button, the back key, the world buttons, the music.</summary>
public sealed class MenuTests : FrontTest
{
    /// <summary>
    /// Looked up on each access, so after a second Open(0) it gives the new menu and not the one
    /// before.
    /// </summary>
    static MenuSceneManager Menu => GameObject.FindObjectOfType<MenuSceneManager>()!;

    [Fact]
    public void A_first_start_stores_1000_coins_and_the_default_skin_and_shows_the_title_after_half_a_second()
    {
        Open(0);
        Assert.Equal(1000, Preferences.GetInt(Constants.SAVED_COINS));
        Assert.Equal("YoungBuck", Preferences.GetString(Constants.SELECTED_SKIN));
        Assert.Equal("1000", Menu.coinsText!.text);
        Assert.True(Constants.isSessonStart);
        Assert.Equal(64, Platform.targetFrameRate);
        // The title is still hidden when the scene has just opened; the half second that follows
        // brings it in.
        Assert.False(Menu.titleObject!.activeSelf);
        Seconds(0.5f);
        Assert.True(Menu.titleObject!.activeSelf);
    }

    [Theory]
    [InlineData("1", 0, 0)]     // tutorial done, broke: nothing
    [InlineData("", 250, 250)]  // tutorial not done but coins left: nothing
    [InlineData("", 0, 1000)]   // every entry while both hold
    public void Starting_coins_only_for_an_unfinished_tutorial_and_an_empty_purse(string tutorial, int coins, int expected)
    {
        Preferences.SetString(Constants.TUTORIAL_COMPLETE_PREF, tutorial);
        Preferences.SetInt(Constants.SAVED_COINS, coins);
        Open(0);
        Assert.Equal(expected, Constants.GetSavedCoins());
    }

    /// <summary>
    /// The level to play is the saved one plus 1: "17" gives 18 and goes straight to the game. From
    /// "18" on the button leads to the level select instead, and "19", the last index, wraps to 0.
    /// With nothing stored, or text that is no number, the game starts at level 0.
    /// </summary>
    [Theory]
    [InlineData(null, 2, 0, WORLDS.Forest)]
    [InlineData("0", 2, 1, WORLDS.Forest)]
    [InlineData("5", 2, 6, WORLDS.Forest)]
    [InlineData("17", 2, 18, WORLDS.Forest)]
    [InlineData("18", 1, 19, WORLDS.Forest)]
    [InlineData("19", 1, 0, WORLDS.Forest)]
    [InlineData("junk", 2, 0, WORLDS.Forest)]
    // the Castle played last: the continue still plays on in the Forest
    [InlineData("14", 2, 15, WORLDS.Castle)]
    public void The_start_button_continues_after_the_last_saved_level(string? saved, int scene, int level, WORLDS playedLast)
    {
        if (saved != null) Preferences.SetString(Constants.LAST_LEVEL_SAVED, saved);
        // Set before the menu opens, so the Castle row shows that the press itself switches back
        // to the Forest.
        Constants.selectedWorld = playedLast;
        Open(0);
        Press("StartButton");
        Assert.Equal(WORLDS.Forest, Constants.selectedWorld);
        // The level select is already up when Press returns; the game scene is the one that needs
        // the wait.
        if (scene == 2)
        {
            // the game scene follows half a second later
            Assert.Equal(0, Scene);
            Assert.False(Menu.menuPlayer!.activeSelf);
            Seconds(0.5f);
        }
        Assert.Equal(scene, Scene);
        Assert.Equal(level, Constants.SELECTED_LEVEL);
    }

    [Theory]
    [InlineData("CollectButton")]
    [InlineData("DoubleButton")]
    public void Closing_the_daily_gift_shows_the_new_balance_on_the_menu_s_coin_bar(string closeWith)
    {
        var now = new System.DateTime(2026, 12, 24, 18, 0, 0, System.DateTimeKind.Local);
        var clock = Platform.Now;
        // The clock is static, so it is swapped before Open(0) reads it and put back in the
        // finally block, even when a check fails. Otherwise later tests would run at this fixed
        // time.
        Platform.Now = () => now;
        try
        {
            // Fourteen hours back is 04:00 on the same day, so the gift is offered without a
            // change of date.
            Preferences.SetString(Constants.LAST_SEEN_PREF, DailyGiftClock.Encode(now.AddHours(-14)));
            Preferences.SetInt(Constants.SAVED_COINS, 1000);
            Open(0);
            Assert.True(Shown("DailyGiftPanel"));
            Press(closeWith);
            if (Shown("DailyGiftPanel")) Press(closeWith); // a doubled gift closes on the second press
            Assert.False(Shown("DailyGiftPanel"));
            // The size of the gift is left open: the purse began at 1000, so a larger balance
            // proves that it was paid.
            Assert.True(Preferences.GetInt(Constants.SAVED_COINS) > 1000);
            Assert.Equal(Preferences.GetInt(Constants.SAVED_COINS).ToString(System.Globalization.CultureInfo.InvariantCulture), Menu.coinsText!.text);
        }
        finally
        {
            Platform.Now = clock;
        }
    }

    [Fact]
    public void On_a_phone_the_back_key_closes_a_panel_then_toggles_the_rate_dialog_until_the_game_is_rated()
    {
        // Without a keyboard the menu behaves as on a phone. It is set before Open so that the
        // menu is built that way.
        Platform.hasKeyboard = false;
        Open(0);
        var m = Menu;
        Press("ShopButton");
        Assert.Equal(MenuStates.shopMenu, m.menuStates);
        Assert.True(m.shopPanel!.activeSelf);

        // The first back key is used up by the open shop and must not bring up the rate dialog as
        // well.
        BackKey();
        Assert.Equal(MenuStates.mainMenu, m.menuStates);
        Assert.False(m.shopPanel.activeSelf);
        Assert.True(m.menuPlayer!.activeSelf);
        Assert.False(m.ratePanel!.activeSelf);

        BackKey();
        Assert.True(m.ratePanel.activeSelf);
        BackKey();
        Assert.False(m.ratePanel.activeSelf);

        // Opens the dialog once more so that its OK button can be pressed. That stores 1, and from
        // then on the back key leaves the dialog shut and the scene where it is.
        BackKey();
        Press("RateOkButton");
        Assert.False(m.ratePanel.activeSelf);
        Assert.Equal(1, Preferences.GetInt(Constants.RATE_PREF));
        BackKey();
        Assert.False(m.ratePanel.activeSelf);
        Assert.Equal(0, Scene);
    }

    [Fact]
    public void On_a_phone_the_rate_dialogs_later_button_stores_nothing_so_the_back_key_offers_it_again()
    {
        Platform.hasKeyboard = false;
        Open(0);
        BackKey();
        Press("RateCancelButton");
        Assert.False(Menu.ratePanel!.activeSelf);
        // Checks that the key is missing, not that it reads 0, so a stored "no" would fail here
        // too.
        Assert.False(Preferences.HasKey(Constants.RATE_PREF));
        BackKey();
        Assert.True(Menu.ratePanel!.activeSelf);
    }

    [Fact]
    public void The_castle_stays_shut_until_the_castle_key_is_stored()
    {
        Open(0);
        Press("PlayButton");
        Assert.True(Menu.worldSelectPanel!.activeSelf);
        Assert.False(Menu.menuPanel!.activeSelf);
        Press("CastleButton");
        // Gives a wrongly started scene change time to show before the scene number is read.
        Frames(2);
        Assert.Equal(0, Scene);
        Assert.Equal(WORLDS.Forest, Constants.selectedWorld);

        Preferences.SetString("Castle", "OK");
        // The menu is opened again after the key is stored, so that a fresh one takes the lock
        // off.
        Open(0);
        Assert.False(Menu.castleWorldLockPanel!.activeSelf);
        Press("PlayButton");
        Press("CastleButton");
        Assert.Equal(1, Scene);
        Assert.Equal(WORLDS.Castle, Constants.selectedWorld);
    }

    [Fact]
    public void The_forest_button_selects_the_forest_and_the_home_button_comes_back()
    {
        // Starts from the Castle so that the Forest at the end must come from the button and not
        // from a value that was there already.
        Constants.selectedWorld = WORLDS.Castle;
        Open(0);
        Press("PlayButton");
        Press("WorldHomeButton");
        Assert.True(Menu.menuPanel!.activeSelf);
        Assert.False(Menu.worldSelectPanel!.activeSelf);
        Press("PlayButton");
        Press("ForestButton");
        Assert.Equal(1, Scene);
        Assert.Equal(WORLDS.Forest, Constants.selectedWorld);
    }

    [Theory]
    [InlineData("MeButton", "CharacterHomeButton", MenuStates.charaterMenu)]
    [InlineData("ShopButton", "ShopHomeButton", MenuStates.shopMenu)]
    [InlineData("SettingsButton", "SettingsCloseButton", MenuStates.settingsMenu)]
    public void Each_panel_opens_over_the_menu_and_its_home_button_comes_back(string open, string home, MenuStates state)
    {
        Open(0);
        Press(open);
        Assert.Equal(state, Menu.menuStates);
        // The menu's player figure stays up behind the settings, but is hidden while the shop or
        // the character screen is open.
        Assert.Equal(state == MenuStates.settingsMenu, Menu.menuPlayer!.activeSelf);
        Press(home);
        Assert.Equal(MenuStates.mainMenu, Menu.menuStates);
        Assert.True(Menu.menuPlayer!.activeSelf);
        Assert.True(Menu.menuPanel!.activeSelf);
        Assert.False(Menu.shopPanel!.activeSelf || Menu.characterSelectPanel!.activeSelf || Menu.settingsPanel!.activeSelf);
    }

    // the menu is built before its camera is enabled: the stage must not wait for the main camera
    [Fact]
    public void The_character_screen_stands_its_preview_on_the_framed_stage()
    {
        Open(0);
        Press("MeButton");
        var preview = GameObject.Find(CharacterPanel.PreviewName)!.transform;
        Assert.NotNull(preview.Find("StageVeil"));
        Assert.NotNull(preview.Find("StagePlate"));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void Menu_music_plays_the_first_track_unless_music_is_off(string musicPref, bool playing)
    {
        Preferences.SetString(Constants.MUSIC_PREF, musicPref);
        // The volume is stored as text. 0.25 has an exact float value, so it can be compared
        // without a tolerance below.
        Preferences.SetString(Constants.MUSIC_VOLUME_PREF, "0.25");
        Open(0);
        var source = Menu.GetComponent<AudioSource>()!;
        // the last of the two tracks is never picked
        Assert.Equal("menu_1", source.clip!.name);
        Assert.Equal(playing, source.isPlaying);
        Assert.Equal(0.25f, source.volume);
    }
}
