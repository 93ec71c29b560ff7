/*
 * Proves that the front end can be used without a mouse, by keyboard or pad. Each test hands
 * ScriptedRun a script of timed input lines and reads the JSON report of the end state: focused
 * control, active panels, scene, quit flag and preferences. Since just the end state is visible, a
 * step in the middle is checked by ending a script there. Many scripts finish well after their
 * last input, so that screens have settled.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using Gravewood.Engine;

namespace Gravewood.Tests.Front;

/// <summary>The front end with keys only, through the headless runner's "key" lines as a player without a mouse drives it.</summary>
public sealed class KeyboardMenuTests : IDisposable
{
    readonly ScriptedRun runner = new("gw-keys-");

    public void Dispose() => runner.Dispose();

    JsonElement Run(string script, params string[] args) => runner.Run(script, args);

    /// <summary>
    /// The result may be null when the report holds a null focus, but a report without the property
    /// throws.
    /// </summary>
    static string? Focus(JsonElement r) => r.GetProperty("focus").GetString();
    static string[] Panels(JsonElement r) => r.GetProperty("activePanels").EnumerateArray().Select(p => p.GetString()!).ToArray();

    /// <summary>
    /// Read together, the rows map the menu: Down goes from Play to Start to Shop, with Settings to
    /// the right of Shop and Me to its left, and Up from Play wraps to Quit. Enter and Space both
    /// open the world select; Escape there returns to Play, while on the menu it raises the quit
    /// question.
    /// </summary>
    [Theory]
    [InlineData("", "PlayButton")]
    [InlineData("0.30 key Down\n", "StartButton")]
    [InlineData("0.30 key Down\n0.60 key Down\n", "ShopButton")]
    [InlineData("0.30 key Down\n0.60 key Down\n0.90 key Right\n", "SettingsButton")]
    [InlineData("0.30 key Down\n0.60 key Down\n0.90 key Left\n", "MeButton")]
    [InlineData("0.30 key Up\n", "QuitButton")]
    [InlineData("0.30 key Enter\n", "ForestButton")]
    [InlineData("0.30 key Enter\n0.60 key D\n", "CastleButton")]
    [InlineData("0.30 key Space\n0.60 key Escape\n", "PlayButton")]
    [InlineData("0.30 key Escape\n", "QuitOkButton")]
    [InlineData("0.30 key Escape\n0.60 key Right\n0.90 key Enter\n", "PlayButton")]
    public void The_menu_opens_on_play_and_keys_walk_its_buttons(string script, string focused)
        => Assert.Equal(focused, Focus(Run(script + "2.00 end\n")));

    [Fact]
    public void A_pad_alone_walks_the_menu_and_backs_out()
    {
        // A opens the world select and the direction pad moves to the second world; in the run
        // below, B goes back, as Escape does on the keyboard.
        var r = Run("0.30 pad A\n0.60 pad DPadRight\n1.30 end\n");
        Assert.Equal("CastleButton", Focus(r));
        r = Run("0.30 pad A\n0.60 pad B\n1.30 end\n");
        Assert.Equal("PlayButton", Focus(r));
    }

    [Fact]
    public void Keys_alone_lead_from_the_menu_to_the_first_open_level_and_into_the_game()
    {
        // Values stored for 00,0 and 00,1 make LevelButton2, counted from zero, the first open
        // level, and the focus must land there unprompted.
        var r = Run("0.30 key Enter\n0.60 key Enter\n1.30 end\n", "--set", "00,0=3", "--set", "00,1=1");
        Assert.Equal(1, r.GetProperty("scene").GetInt32());
        Assert.Equal("LevelButton2", Focus(r));

        // Left from LevelButton2 goes to LevelButton1, so Enter starts level 1: an earlier level
        // can still be chosen.
        r = Run("0.30 key Enter\n0.60 key Enter\n0.90 key Left\n1.20 key Enter\n3.20 end\n", "--set", "00,0=3", "--set", "00,1=1");
        Assert.Equal(2, r.GetProperty("scene").GetInt32());
        Assert.Equal(1, r.GetProperty("level").GetInt32());
    }

    [Fact]
    public void The_focus_passes_locked_levels_by_and_turns_the_pages()
    {
        // seven levels won: the eighth, on the second page, is the first open one
        var sets = Enumerable.Range(0, 7).SelectMany(i => new[] { "--set", $"00,{i}=2" }).ToArray();
        // The focus starts on LevelButton7 although it is on the second page, so the level select
        // must also open at the right page.
        var r = Run("0.30 key Enter\n0.60 key Enter\n1.30 end\n", sets);
        Assert.Equal("LevelButton7", Focus(r));
        r = Run("0.30 key Enter\n0.60 key Enter\n0.90 key Right\n1.20 key Right\n1.90 end\n", sets);
        Assert.Equal("NextPageButton", Focus(r));     // level 9 is locked: the arrow is next along
        r = Run("0.30 key Enter\n0.60 key Enter\n0.90 key Left\n1.20 key Left\n1.50 key Left\n2.20 end\n", sets);
        Assert.Equal("LevelButton1", Focus(r));       // 7, 6, then across to the first page: 2, 1
        // One Escape leaves the level select for the menu scene, with the focus on Play and not on
        // the world chosen before.
        r = Run("0.30 key Enter\n0.60 key Enter\n0.90 key Escape\n1.60 end\n", sets);
        Assert.Equal(0, r.GetProperty("scene").GetInt32());
        Assert.Equal("PlayButton", Focus(r));
    }

    [Fact]
    public void Escape_on_the_main_menu_asks_and_quit_quits_while_stay_stays()
    {
        var r = Run("0.30 key Escape\n1.00 end\n");
        // The report lists the panels, so this checks that the quit question, and not the rating
        // one, came up, and that asking alone does not quit.
        Assert.Contains("QuitPanel", Panels(r));
        Assert.DoesNotContain("RatePanel", Panels(r));
        Assert.False(r.GetProperty("quit").GetBoolean());

        // Enter quits because the question opens with the focus on QuitOkButton.
        r = Run("0.30 key Escape\n0.60 key Enter\n1.30 end\n");
        Assert.True(r.GetProperty("quit").GetBoolean());
        // Uses button lines rather than keys, so it covers the cancel button whatever the focus
        // is.
        r = Run("0.30 button QuitButton\n0.60 button QuitCancelButton\n1.30 end\n");
        Assert.False(r.GetProperty("quit").GetBoolean());
        Assert.DoesNotContain("QuitPanel", Panels(r));
    }

    [Theory]
    [InlineData("0.30 key Enter\n0.60 key Escape\n", "MenuPanel")]                    // world select -> menu
    [InlineData("0.30 button ShopButton\n0.60 key Escape\n", "MenuPanel")]
    [InlineData("0.30 button MeButton\n0.60 key Escape\n", "MenuPanel")]
    [InlineData("0.30 button SettingsButton\n0.60 button ControlsButton\n0.90 key Escape\n", "SettingsPanel")]
    [InlineData("0.30 button SettingsButton\n0.60 button RateButton\n0.90 key Escape\n", "SettingsPanel")]
    public void Escape_goes_back_one_screen(string script, string shown)
    {
        var r = Run(script + "2.00 end\n");
        // Several panels can be active at once, so finding the expected one is not enough; the
        // checks below make sure the closed one is gone. The missing QuitPanel shows that a single
        // Escape did not also reach the main menu's quit question.
        Assert.Contains(shown, Panels(r));
        Assert.DoesNotContain("QuitPanel", Panels(r));
        Assert.DoesNotContain("ControlsPanel", Panels(r));
        Assert.DoesNotContain("RatePanel", Panels(r));
    }

    // a closed screen hands the focus back to the button that opened it, screen within screen
    [Theory]
    [InlineData("0.30 key Down\n0.50 key Down\n0.70 key Enter\n1.00 key Escape\n", "ShopButton")]
    [InlineData("0.30 key Down\n0.50 key Down\n0.70 key Left\n0.90 key Enter\n1.20 key Escape\n", "MeButton")]
    [InlineData("0.30 key Down\n0.50 key Down\n0.70 key Right\n0.90 key Enter\n1.20 key Escape\n", "SettingsButton")]
    [InlineData("0.30 key Up\n0.50 key Enter\n0.80 key Escape\n", "QuitButton")]
    [InlineData("0.30 key Down\n0.50 key Down\n0.70 key Right\n0.90 key Enter\n1.10 key Down\n1.20 key Down\n1.30 key Down\n1.40 key Down\n1.50 key Left\n1.60 key Enter\n1.90 key Escape\n", "ControlsButton")]
    [InlineData("0.30 key Down\n0.50 key Down\n0.70 key Right\n0.90 key Enter\n1.10 key Down\n1.20 key Down\n1.30 key Down\n1.40 key Down\n1.50 key Left\n1.60 key Enter\n1.90 key Escape\n2.20 key Escape\n", "SettingsButton")]
    public void Closing_a_screen_gives_the_focus_back_to_its_button(string script, string focused)
        => Assert.Equal(focused, Focus(Run(script + "2.60 end\n")));

    [Fact]
    public void Every_menu_screen_opens_with_a_sensible_focus()
    {
        // Screens are opened by button lines, so no arrow key has moved the focus and the result
        // is the screen's own choice.
        Assert.Equal("Mg57BuyButton", Focus(Run("0.30 button ShopButton\n1.00 end\n")));
        Assert.Equal("SelectedButton", Focus(Run("0.30 button MeButton\n1.00 end\n")));
        Assert.Equal("MusicSettingSwitch", Focus(Run("0.30 button SettingsButton\n1.00 end\n")));
        Assert.Equal("BindJumpKey0", Focus(Run("0.30 button SettingsButton\n0.60 button ControlsButton\n1.30 end\n")));
        Assert.Equal("RateCancelButton", Focus(Run("0.30 button SettingsButton\n0.60 button RateButton\n1.30 end\n")));
        // the daily gift that greets a returning player
        string dayAgo = "lastSeenPref=" + DailyGiftClock.Encode(DateTime.Now.AddHours(-20));
        // A last visit 20 hours ago is enough for the gift to appear. Nothing is pressed in this
        // run, so the gift must open and take the focus by itself.
        Assert.Equal("CollectButton", Focus(Run("0.70 end\n", "--set", dayAgo)));
        // the back key collects the gift rather than throwing it away
        var r = Run("0.30 key Escape\n1.00 end\n", "--set", dayAgo, "--set-int", "totalSavedCoins=10");
        Assert.Contains("MenuPanel", Panels(r));
        // Starting from 10 coins, any gain proves the gift was collected; its size is left open.
        Assert.True(r.GetProperty("preferences").GetProperty("totalSavedCoins").GetInt32() > 10);
    }

    [Fact]
    public void A_slider_in_the_settings_moves_with_left_and_right()
    {
        // The screen opens on MusicSettingSwitch, so the first Right is spent reaching the slider.
        // The other three keys move it one step up and two down, which ends one step below its
        // start.
        var r = Run("0.30 button SettingsButton\n0.60 key Right\n0.90 key Right\n1.20 key Left\n1.50 key Left\n2.20 end\n");
        Assert.Equal("MusicSettingSlider", Focus(r));
        // The volume is stored as text, so the comparison is with the string 0.4, written with a
        // point.
        Assert.Equal("0.4", r.GetProperty("preferences").GetProperty("musicVolumePref").GetString());
    }

    [Fact]
    public void A_control_is_rebound_by_pressing_its_slot_then_the_new_key_and_a_clash_is_swapped()
    {
        // The page opens with the focus on BindJumpKey0, so Enter makes that slot wait and X is
        // taken as its new key.
        var r = Run("0.30 button SettingsButton\n0.60 button ControlsButton\n0.90 key Enter\n1.20 key X\n1.90 end\n");
        var prefs = r.GetProperty("preferences");
        // X was the first Fire key, so Fire receives Space, the key Jump gave up. The second keys,
        // Z and J, and the part after the bar stay as they were.
        Assert.Equal("X Z | A -", prefs.GetProperty("controls.Jump").GetString());
        Assert.Equal("Space J | X -", prefs.GetProperty("controls.Fire").GetString());
        Assert.Contains("ControlsPanel", Panels(r));

        // Escape while a slot waits cancels the wait and keeps the page open; the next one closes it
        r = Run("0.30 button SettingsButton\n0.60 button ControlsButton\n0.90 key Enter\n1.20 key Escape\n1.90 end\n");
        // A cancelled wait must write nothing, so the preference is expected to be absent, not
        // merely unchanged.
        Assert.False(r.GetProperty("preferences").TryGetProperty("controls.Jump", out _));
        Assert.Contains("ControlsPanel", Panels(r));
        r = Run("0.30 button SettingsButton\n0.60 button ControlsButton\n0.90 key Enter\n1.20 key Escape\n1.50 key Escape\n2.20 end\n");
        Assert.DoesNotContain("ControlsPanel", Panels(r));
        // Closing the controls page goes back one level, to the settings, and not to the main
        // menu.
        Assert.Contains("SettingsPanel", Panels(r));
    }
}
