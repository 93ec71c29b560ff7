/*
 * Works the settings panel from the menu and from the game scene, and checks the rate dialog's
 * texts. OpenSettings loads scene 0 and presses the settings button; the tests then press switches
 * or set slider values, and compare the panel, the stored preference and the running music with
 * each other. Several open the menu a second time to show that a choice is read back from the
 * store. Anything stored or swapped on Platform has to be in place before the menu opens.
 */
using System;
using Gravewood.Engine;
using Gravewood.Engine.Audio;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;

namespace Gravewood.Tests.Front;

/// <summary>The settings panel (switches, sliders, closing) and the rate dialog's languages.</summary>
public sealed class SettingsTests : FrontTest
{
    /// <summary>
    /// Taken when the test object is made, before a test can swap the delegate, so Dispose can put
    /// the host's own back.
    /// </summary>
    readonly Func<string> language = Platform.SystemLanguage;

    public override void Dispose()
    {
        Platform.SystemLanguage = language;
        base.Dispose();
    }

    static MenuSceneManager Menu => GameObject.FindObjectOfType<MenuSceneManager>()!;
    static SettingsController Settings => Menu.settingsPanel!.GetComponent<SettingsController>()!;
    static SwitchController Switch(string name) => Find(name + "Switch").GetComponent<SwitchController>()!;
    /// <summary>
    /// Sums up a switch as one string: the image, the labels that are enabled, then the icon. A
    /// switch turned off reads "off OFF crossed icon"; an icon that is neither of the two known
    /// ones adds " icon?", so it cannot pass for a right one.
    /// </summary>
    static string Look(SwitchController s) => (s.switchImage!.sprite == s.toolgeOnSprite ? "on" : "off") + (s.onText!.enabled ? " ON" : "") + (s.offText!.enabled ? " OFF" : "")
        + (s.icon!.sprite == s.iconOff ? " crossed icon" : s.icon.sprite == s.iconOn ? "" : " icon?");

    void OpenSettings()
    {
        Open(0);
        Press("SettingsButton");
    }

    [Fact]
    public void The_frames_row_turns_through_vsync_two_caps_and_none_and_tells_the_host()
    {
        // headless there is no display: the engine starts with sync off and no cap
        OpenSettings();
        var shown = Find("FramesButton").transform.GetChild(0).gameObject.GetComponent<Text>()!;
        // The first entry is the label alone, as nothing has been pressed yet.
        var seen = new System.Collections.Generic.List<string> { shown.text };
        for (int i = 0; i < 4; i++)
        {
            Press("FramesButton");
            // The first pair is what the host was told, the second what was stored, each as
            // vsync/cap: "60 FPS 0/60 0/60". The fourth press comes back to no cap.
            seen.Add($"{shown.text} {(Platform.presentVsync ? 1 : 0)}/{Platform.maxPresentRate} {Preferences.GetInt(FramePacingSetting.VsyncKey)}/{Preferences.GetInt(FramePacingSetting.MaxFpsKey)}");
        }
        Assert.Equal(new[] { "NO CAP", "VSYNC 1/0 1/0", "60 FPS 0/60 0/60", "144 FPS 0/144 0/144", "NO CAP 0/0 0/0" }, seen);
    }

    [Fact]
    public void With_nothing_stored_the_sliders_start_at_half_and_full_and_both_switches_show_on()
    {
        OpenSettings();
        Assert.Equal(0.5f, Settings.musicSlider!.value);
        Assert.Equal(1f, Settings.soundSlider!.value);
        Assert.Equal("on ON", Look(Switch("MusicSetting")));
        Assert.Equal("on ON", Look(Switch("SoundSetting")));
        // Showing the default on the slider must not write it to the store.
        Assert.False(Preferences.HasKey(Constants.MUSIC_VOLUME_PREF));
    }

    [Fact]
    public void The_music_switch_stops_the_menu_music_at_once_and_the_next_menu_stays_quiet()
    {
        OpenSettings();
        var music = Menu.GetComponent<AudioSource>()!;
        Assert.True(music.isPlaying);
        Press("MusicSettingSwitch");
        Assert.Equal("0", Preferences.GetString(Constants.MUSIC_PREF));
        Assert.False(music.isPlaying);
        Assert.Equal("off OFF crossed icon", Look(Switch("MusicSetting")));

        // A newly built menu has just the stored flag to go by, so its silence shows that the
        // choice was kept. Pressing the switch again starts the music without another reload.
        Open(0);
        Assert.False(Menu.GetComponent<AudioSource>()!.isPlaying);
        Press("SettingsButton");
        Assert.Equal("off OFF crossed icon", Look(Switch("MusicSetting")));
        Press("MusicSettingSwitch");
        Assert.True(Menu.GetComponent<AudioSource>()!.isPlaying);
    }

    [Fact]
    public void The_sound_switch_reads_its_own_flag_only()
    {
        // Music is off while the sound switch still shows on; further down it is the other way
        // round. A switch that read the other one's flag would fail in one of the two halves.
        Preferences.SetString(Constants.MUSIC_PREF, "0");
        OpenSettings();
        Assert.Equal("on ON", Look(Switch("SoundSetting")));
        Press("SoundSettingSwitch");
        Assert.Equal("0", Preferences.GetString(Constants.SOUND_FX_PREF));
        Assert.False(Constants.CanPlaySound());

        Preferences.SetString(Constants.MUSIC_PREF, "");
        Open(0);
        Press("SettingsButton");
        Assert.Equal("off OFF crossed icon", Look(Switch("SoundSetting")));
        Assert.Equal("on ON", Look(Switch("MusicSetting")));
    }

    [Fact]
    public void The_sliders_store_their_value_and_the_music_follows_at_once()
    {
        OpenSettings();
        // Setting the value stands in for a drag: the slider's listener stores it and passes it on
        // to the playing source.
        Settings.musicSlider!.value = 0.2f;
        Settings.soundSlider!.value = 0.75f;
        Assert.Equal(0.2f, Constants.GetMusicVolume());
        Assert.Equal(0.2f, Menu.GetComponent<AudioSource>()!.volume);
        Assert.Equal(0.75f, Constants.GetSoundFxVolume());
        Assert.Contains(Log.Recent, l => l.Contains("Sound slider value: 0.75"));
    }

    [Fact]
    public void Closing_in_the_menu_only_hides_the_panel_and_the_back_key_is_back_on_the_main_menu()
    {
        OpenSettings();
        Assert.Equal(MenuStates.settingsMenu, Menu.menuStates);
        Press("SettingsCloseButton");
        Assert.False(Menu.settingsPanel!.activeSelf);
        Assert.Equal(MenuStates.mainMenu, Menu.menuStates);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Closing_in_the_game_scene_resumes_play_at_normal_speed()
    {
        Open(2);
        // The test makes its own manager and hands it to the panel, whose close button has to take
        // it from pause to playing.
        var manager = new GameObject("SceneManager").AddComponent<SceneManger>();
        manager.gameState = SceneManger.GameStates.pause;
        var panel = SettingsPanel.Build(UIFactory.Canvas().transform, null, manager, null);
        panel.SetActive(true);
        Time.timeScale = 0f;
        // Frames still run at time scale 0, so the close button can be pressed while play stands
        // still.
        Frames(1);
        Press("SettingsCloseButton");
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(SceneManger.GameStates.playing, manager.gameState);
        Assert.False(panel.activeSelf);
    }

    [Theory]
    [InlineData("Spanish", "Vota 5 estrellas", "Votar", "Cancel")]
    [InlineData("Portuguese", "Avalie 5 estrelas", "classifica", "CANCELAR")]
    [InlineData("Vietnamese", "RATE 5 STARS", "RATE IT", "CANCEL")]
    [InlineData("English", "RATE US", "RATE IT", "LATER")]
    public void The_rate_dialog_speaks_the_devices_language_where_it_can(string lang, string title, string rate, string cancel)
    {
        // Swapped before Open(0) so that the dialog is built with this language.
        Platform.SystemLanguage = () => lang;
        Open(0);
        Press("SettingsButton");
        Press("RateButton");
        var dialog = Menu.ratePanel!.GetComponentInChildren<RateDialogController>()!;
        Assert.Equal(title, dialog.titleText!.text);
        Assert.Equal(rate, dialog.rateBtnText!.text);
        Assert.Equal(cancel, dialog.cancelBtnText!.text);
        // the banner's own size in every language, one line, shrunk only where it would not fit
        Assert.Equal(40f, dialog.titleText.fontSize);
        Assert.True(dialog.titleText.resizeTextForBestFit && !dialog.titleText.wrap);
    }
}
