/*
 * Plays levels in the running game scene the way a player would, by button, stick and back key,
 * and checks which panels show, which state the manager is in and how fast the clock runs. Play
 * leaves the scene where a level opens, in the tutorial or the intro, while Playing hands it over
 * once the level is in play. The scene's manager then moves between its states as the tests press,
 * wait and look. Preferences, Constants and Time.timeScale are static, so values a scene reads
 * while starting are stored before it is started.
 */
using System.Collections.Generic;
using Gravewood.Engine;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;
using static Gravewood.SceneManger;

namespace Gravewood.Tests.Play;

/// <summary>A level's life in the game scene: first play, intro, pause and back key, restart.</summary>
public sealed class LevelFlowTests : GameSceneHarness
{
    /// <summary>
    /// Follows one path from end to end: tutorial, skip, loading bar of about 1.4 seconds, intro of
    /// about 2.7 seconds, play. The state stays showingLevel until the intro ends, so the panels
    /// are what tell the stages apart.
    /// </summary>
    [Fact]
    public void First_play_runs_the_tutorial_then_the_loading_bar_and_the_intro()
    {
        // Levels are indexed from zero and their objects named from one, so index 2 is
        // ForestLevel03.
        var m = Play(level: 2, tutorialDone: false);
        Assert.Equal(GameStates.showingLevel, m.gameState);
        Assert.True(Shown("TutorialPanel"));
        Assert.True(Shown("GamePanel"));
        Assert.True(Shown("TutorialLevel"));
        Assert.False(Shown("ForestLevel03"));
        Assert.False(Shown("LevelShowPanel"));
        // the tutorial hides what it has not taught yet
        Assert.False(Shown("Jump"));
        Assert.True(Shown("MoveHint"));

        Press("SkipButton");
        // The tutorial is stored as complete at the moment of skipping, before the loading bar has
        // run.
        Assert.Equal(Constants.OK, Preferences.GetString(Constants.TUTORIAL_COMPLETE_PREF));
        Assert.True(Shown("LoadingPanel"));
        Assert.True(Shown("ForestLevel03"));
        Assert.False(Shown("TutorialPanel"));
        // the tutorial's ground and walls leave with it
        Assert.False(Shown("TutorialLevel"));
        Assert.True(Shown("Jump") && Shown("Fire"));

        // Until returns the seconds it waited, which lets the length of a stage be checked as well
        // as its end. The range has a lower bound so that a bar that vanishes too early also
        // fails.
        float loading = Until(() => !Shown("LoadingPanel"), 3f);
        Assert.InRange(loading, 1.38f, 1.45f);
        Assert.True(Shown("LevelShowPanel"));
        Assert.Equal(GameStates.showingLevel, m.gameState);

        float intro = Until(() => m.gameState == GameStates.playing, 4f);
        Assert.InRange(intro, 2.55f, 2.8f);
        Assert.False(Shown("LevelShowPanel"));
        Assert.True(Shown("GamePanel"));
        Assert.Equal(2, m.level);
    }

    /// <summary>
    /// With the tutorial done there is no loading bar in between: the scene opens on the intro, and
    /// the game panel stays hidden behind it.
    /// </summary>
    [Fact]
    public void A_finished_tutorial_starts_straight_with_the_intro_and_the_level_counts()
    {
        var m = Play(level: 4);
        Assert.Equal(GameStates.showingLevel, m.gameState);
        Assert.True(Shown("LevelShowPanel"));
        Assert.False(Shown("GamePanel"));
        Assert.False(Shown("TutorialPanel"));
        Assert.Equal("0", m.coinsText!.text);
        Assert.Equal(14, m.currentLevelCoinNumber);
        Assert.Equal(0, m.currentLevelEnemiesNumber);
        // the player's feet stand on the start marker, in front of the level
        Assert.Equal(new System.Numerics.Vector3(2f, LevelCatalogue.FloorY, -1f), m.player!.transform.position, new Vec3Near(0.05f));
    }

    /// <summary>
    /// An index past the end is clamped, and the clamped value is also written back to the selected
    /// level. Index 99 becomes the last index, whose object is ForestLevel20 by the same one-up
    /// naming.
    /// </summary>
    [Fact]
    public void A_stored_level_index_beyond_the_list_plays_the_last_level()
    {
        var m = Playing(level: 99);
        Assert.Equal(GameScene.StandInForestLevels - 1, m.level);
        Assert.Equal(m.level, Constants.SELECTED_LEVEL);
        Assert.True(Shown("ForestLevel20"));
    }

    /// <summary>
    /// Coins gained and coins in the level are separate numbers. Two pickups make the gained count
    /// and its text 2, while adding 5 to the level's own total brings that to 15, so it began at
    /// 10.
    /// </summary>
    [Fact]
    public void Coins_count_up_one_by_one_on_the_game_panel()
    {
        var m = Playing();
        m.IncreaseCoins();
        m.IncreaseCoins();
        m.IncreaseLevelCoins(5);
        Assert.Equal("2", TextOf("CoinsText"));
        Assert.Equal(2, m.CoinsGained);
        Assert.Equal(15, m.CurrentLevelCoinNumber);
    }

    /// <summary>
    /// The rows pair a state with the one expected after a single back key. Play and intro both go
    /// to pause, pause goes to play, and the end and saving states stay as they were.
    /// </summary>
    [Theory]
    [InlineData(GameStates.playing, GameStates.pause)]
    [InlineData(GameStates.showingLevel, GameStates.pause)]
    [InlineData(GameStates.pause, GameStates.playing)]
    [InlineData(GameStates.gameOver, GameStates.gameOver)]
    [InlineData(GameStates.gameWin, GameStates.gameWin)]
    [InlineData(GameStates.saving, GameStates.saving)]
    [InlineData(GameStates.trySaving, GameStates.trySaving)]
    public void The_back_key_pauses_and_resumes_only_in_play(GameStates from, GameStates to)
    {
        var m = Playing();
        // Pause is entered through PauseGame rather than by setting the field, so that the stopped
        // clock and the open panel are really there for the back key to undo.
        if (from == GameStates.pause) m.PauseGame();
        else m.gameState = from;
        BackKey();
        Assert.Equal(to, m.gameState);
        // The clock and the panel are checked in the same terms as the state: zero and shown when
        // the result is pause, one and hidden otherwise.
        Assert.Equal(to == GameStates.pause ? 0f : 1f, Time.timeScale);
        Assert.Equal(to == GameStates.pause, Shown("PausePanel"));
    }

    /// <summary>
    /// Five seconds is longer than the whole intro, so the panel still showing afterwards means its
    /// progress stopped with the clock. Resuming sets the state to playing at once, even though the
    /// intro panel is still up, and the panel then finishes and hides without changing the state
    /// again.
    /// </summary>
    [Fact]
    public void Pausing_freezes_the_intro_and_a_second_back_key_plays_on()
    {
        var m = Play();
        Seconds(0.3f);
        BackKey();
        Assert.Equal(GameStates.pause, m.gameState);
        Seconds(5f);
        Assert.True(Shown("LevelShowPanel"));
        BackKey();
        Assert.Equal(GameStates.playing, m.gameState);
        Until(() => !Shown("LevelShowPanel"), 3f);
        Assert.Equal(GameStates.playing, m.gameState);
    }

    /// <summary>
    /// There are three ways out of the pause menu here: resume, closing the settings and exit.
    /// Scaled time would stay frozen after a path that left timeScale at zero, in the menu scene
    /// too.
    /// </summary>
    [Fact]
    public void Every_pause_menu_button_puts_the_clock_back()
    {
        var m = Playing();
        Press("PauseButton");
        Assert.Equal(GameStates.pause, m.gameState);
        Assert.Equal(0f, Time.timeScale);
        Press("ResumeButton");
        Assert.Equal((GameStates.playing, 1f), (m.gameState, Time.timeScale));
        Assert.True(Shown("GamePanel"));

        Press("PauseButton");
        Press("PauseSettingsButton");
        Assert.True(Shown("SettingsPanel"));
        Assert.Equal(0f, Time.timeScale);
        // Closing the settings goes straight back to play, not to the pause menu, which is why the
        // next step presses the pause button again.
        Press("SettingsCloseButton");
        Assert.Equal((GameStates.playing, 1f), (m.gameState, Time.timeScale));

        // Set to something other than zero first, so that the zero after leaving proves the exit
        // reset it.
        Constants.savingNumber = 2;
        Press("PauseButton");
        Press("PauseExitButton");
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, Constants.savingNumber);
        Assert.Equal(Constants.MENU_SCENE, SceneLoader.activeScene!.buildIndex);
    }

    /// <summary>
    /// Getting the focus back does not resume: the player has to do that. A level waiting in
    /// trySaving is left alone, since pausing would overwrite that state.
    /// </summary>
    [Fact]
    public void Losing_the_focus_pauses_a_level_in_play_only()
    {
        var m = Playing();
        Platform.SetApplicationFocus(false);
        Assert.Equal(GameStates.pause, m.gameState);
        Platform.SetApplicationFocus(true);
        Assert.Equal(GameStates.pause, m.gameState);
        m.UnPauseGame();
        m.gameState = GameStates.trySaving;
        Platform.SetApplicationFocus(false);
        Assert.Equal(GameStates.trySaving, m.gameState);
        Platform.SetApplicationFocus(true);
    }

    /// <summary>
    /// A restart loads a new scene with a new manager, so what must survive it is the level index,
    /// and what must not is the number of continues used.
    /// </summary>
    [Fact]
    public void Restart_reloads_the_same_level_with_the_continue_count_reset()
    {
        var m = Playing(level: 3);
        Constants.savingNumber = 2;
        m.RestartGame();
        Assert.True(Shown("LoadingPanel"));
        // The singleton changing hands marks the reload. From here m is the old scene's manager,
        // and M has to be used for the current one.
        Until(() => SceneManger.sceneMangerSingleTone != m, 3f);
        Assert.Equal(3, M.level);
        Assert.Equal(0, Constants.savingNumber);
        Until(() => M.gameState == GameStates.playing, 4f);
        Assert.True(Shown("ForestLevel04"));
    }

    /// <summary>
    /// The number shown is the index plus one. Index 8 gives 9 and a single digit, index 9 gives 10
    /// and turns the second image on, and index 13 gives 14, drawn as 1 and 4.
    /// </summary>
    [Theory]
    [InlineData(0, "digit/1", null)]
    [InlineData(8, "digit/9", null)]
    [InlineData(9, "digit/1", "digit/0")]
    [InlineData(13, "digit/1", "digit/4")]
    public void The_intro_shows_the_level_number_in_digits(int index, string first, string? second)
    {
        Play(level: index);
        var show = GameObject.Find("LevelShowPanel")!.GetComponent<LevelShowController>()!;
        Assert.Equal(first, show.firstImage!.sprite!.name);
        Assert.Equal(second != null, show.canShowSecondImage);
        Assert.Equal(second != null, Shown("SecondNumber"));
        if (second != null) Assert.Equal(second, show.secondImage!.sprite!.name);
    }

    /// <summary>
    /// Disabling the panel must clear its progress. Had it carried on from 1.9 seconds, the last
    /// wait would take under a second instead of the full 2.55 to 2.8.
    /// </summary>
    [Fact]
    public void Hiding_the_intro_half_way_starts_it_over_next_time()
    {
        var m = Play();
        Seconds(1.9f);
        var show = GameObject.Find("LevelShowPanel")!.GetComponent<LevelShowController>()!;
        Assert.True(show.colorCounter > 0);
        m.levelShowPanel!.SetActive(false);
        Assert.Equal(0, show.colorCounter);
        // Longer than a whole intro, to show that a hidden panel does not start the level.
        Seconds(3f);
        Assert.Equal(GameStates.showingLevel, m.gameState);
        m.levelShowPanel.SetActive(true);
        Assert.InRange(Until(() => m.gameState == GameStates.playing, 4f), 2.55f, 2.8f);
    }

    /// <summary>
    /// The hint stops the clock but leaves the state at playing, unlike a pause. The second touch
    /// shows that one trigger gives its hint a single time.
    /// </summary>
    [Fact]
    public void The_jump_hint_freezes_the_game_once_and_its_button_resumes()
    {
        var m = Playing();
        var trigger = new GameObject("JumpSpot").AddComponent<JumpPanelTrigger>();
        trigger.gamePanel = m.gamePanel;
        trigger.jumpPanel = GameObject.Find("Canvas")!.transform.Find("JumpPanel")!.gameObject;
        var collider = m.player!.transform.Find("BodyCollider")!.gameObject.GetComponent<Gravewood.Engine.Physics.Collider2D>()!;
        Touch(trigger, collider);
        Assert.True(Shown("JumpPanel"));
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(GameStates.playing, m.gameState);
        Press("JumpPanelCloseButton");
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Shown("GamePanel"));
        Touch(trigger, collider);
        Assert.False(Shown("JumpPanel"));
    }

    /// <summary>
    /// Calls the non-public trigger handler by reflection, so no real overlap or physics step is
    /// needed. The method is looked up on Behaviour, and invoking it runs the override of the
    /// component passed in. Renaming the handler would make the lookup return null and this call
    /// throw.
    /// </summary>
    static void Touch(Behaviour b, Gravewood.Engine.Physics.Collider2D other)
        => typeof(Behaviour).GetMethod("OnTriggerEnter2D", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(b, new object[] { other });

    /// <summary>
    /// A skin without a portrait leaves the sprite null rather than keeping another hero's picture.
    /// The wait at the end carries on into play, so a missing portrait is also tried against the
    /// level's start.
    /// </summary>
    [Theory]
    [InlineData("BeardyBuck", "portrait/BeardyBuck")]
    [InlineData("NoSuchHero", null)]
    public void The_game_panel_shows_the_chosen_portrait_or_none(string skin, string? portrait)
    {
        Preferences.SetString(Constants.SELECTED_SKIN, skin);
        var m = Play();
        Assert.Equal(portrait, m.playerAvatar!.sprite?.name);
        Until(() => m.gameState == GameStates.playing, 4f);
    }

    /// <summary>
    /// Null in a row means no choice was stored, and the expected pictures then fall back to pistol
    /// on and the others off. Stored choices 1, 2 and 3 stand for pistol, machine gun and the
    /// shotGunImage picture.
    /// </summary>
    [Theory]
    [InlineData(0, "", false, false, false, false)]
    [InlineData(1, "", true, null, null, null)]
    [InlineData(1, "1", true, true, false, false)]
    [InlineData(1, "2", true, false, true, false)]
    [InlineData(1, "3", true, false, false, true)]
    public void The_weapon_button_follows_the_guns_owned_and_chosen(int owned, string chosen, bool shown, bool? pistol, bool? machineGun, bool? bigGun)
    {
        Preferences.SetInt(Constants.WEAPON_NUMBER, owned);
        if (chosen.Length > 0) Preferences.SetString(Constants.WEAPON_SELECTED_TYPE, chosen);
        Playing();
        Assert.Equal(shown, Shown("WeapeonSelect"));
        // With no gun owned the button is hidden, so its pictures are not looked at.
        if (!shown) return;
        var panel = GameObject.Find("GamePanel")!.GetComponent<GamePanelController>()!;
        // an unknown choice leaves the pictures as they were built: the pistol
        Assert.Equal(pistol ?? true, panel.pistolImage!.enabled);
        Assert.Equal(machineGun ?? false, panel.machineGunImage!.enabled);
        Assert.Equal(bigGun ?? false, panel.shotGunImage!.enabled);
    }

    /// <summary>
    /// Compares positions by distance, the limit itself included, because physics leaves a body
    /// slightly off its exact spot.
    /// </summary>
    sealed class Vec3Near(float tolerance) : IEqualityComparer<System.Numerics.Vector3>
    {
        public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must hash alike, and nearness cannot be split into buckets,
        /// so one constant serves for them all.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector3 v) => 0;
    }

    /// <summary>
    /// Four seconds of walking left would carry him off an open edge, so both his X and his height
    /// are checked: past the edge he would fall below the floor.
    /// </summary>
    [Fact]
    public void A_level_is_walled_at_both_ends_and_its_end_catches_a_jump_at_any_height()
    {
        var m = Playing(level: 0);
        var stick = TouchControls.GetJoystick(Constants.JOYSTICK);
        stick.SetScriptedValue(new System.Numerics.Vector2(-1f, 0f));
        Seconds(4f);
        stick.SetScriptedValue(System.Numerics.Vector2.Zero);
        var at = m.player!.transform.position;
        Assert.True(at.X > -0.5f && at.Y > LevelCatalogue.FloorY - 0.5f, $"he walked off the level's start to {at}");

        // high above the flag, as a double jump carries him over it
        var end = GameObject.Find("LevelEnd")!.transform.position;
        m.player.transform.position = new System.Numerics.Vector3(end.X, end.Y + 12f, -1f);
        // A resting body sleeps, and moving its transform is not relied on to wake it.
        m.player.GetComponent<Engine.Physics.Rigidbody2D>()!.WakeUp();
        Until(() => m.playerScript!.currentState == Player.PlayerStates.celebration, 0.5f);
    }

    /// <summary>
    /// The counter is zeroed first so that exactly one game over can be read from it. SavingPanel
    /// staying hidden shows that a fall skips the offer to continue.
    /// </summary>
    [Fact]
    public void A_fall_below_the_lowest_ground_ends_the_level_at_once_as_the_pit_does()
    {
        var m = Playing(level: 1);
        Constants.adsCounter = 0;
        m.player!.transform.position = new System.Numerics.Vector3(10f, LevelCatalogue.FloorY - 4f, -1f);
        m.player.GetComponent<Engine.Physics.Rigidbody2D>()!.WakeUp();
        Until(() => m.gameState == GameStates.gameOver, 1f);
        Assert.True(Constants.isGameOver);
        Assert.False(Shown("SavingPanel"));
        Assert.Equal(1, Constants.adsCounter);
    }

    /// <summary>
    /// The song number is not simply the index plus one: castle index 4 plays castle_5, but forest
    /// index 11 plays forest_3.
    /// </summary>
    [Theory]
    [InlineData(WORLDS.Forest, 0, "forest_1")]
    [InlineData(WORLDS.Forest, 11, "forest_3")]
    [InlineData(WORLDS.Castle, 0, "castle_1")]
    [InlineData(WORLDS.Castle, 4, "castle_5")]
    public void Each_world_plays_its_own_songs(WORLDS world, int level, string song)
    {
        Playing(level, world);
        var music = GameObject.FindWithTag(Constants.LEVEL_SOUND_TAG)!.GetComponent<Engine.Audio.AudioSource>()!;
        Assert.Equal(song, music.clip!.name);
        Assert.True(music.isPlaying);
    }

    /// <summary>
    /// Both audio sources are fetched before skipping, because the tutorial panel is hidden
    /// afterwards and its song still has to be asked whether it stopped.
    /// </summary>
    [Fact]
    public void The_tutorial_has_its_own_song_until_the_chosen_level_s_music_takes_over()
    {
        var m = Play(level: 0, tutorialDone: false);
        var tutorialSong = GameObject.Find("TutorialPanel")!.GetComponent<Engine.Audio.AudioSource>()!;
        var levelMusic = GameObject.FindWithTag(Constants.LEVEL_SOUND_TAG)!.GetComponent<Engine.Audio.AudioSource>()!;
        Seconds(1f);
        Assert.True(tutorialSong.isPlaying);
        Assert.Equal(Constants.DEFAULT_MUSIC_VOLUME, tutorialSong.volume);
        Assert.False(levelMusic.isPlaying);
        Press("SkipButton");
        // Loading bar and intro together take about 4.3 seconds at most, so six leaves room.
        Until(() => m.gameState == GameStates.playing, 6f);
        Assert.False(tutorialSong.isPlaying);
        Assert.True(levelMusic.isPlaying);
        Assert.Equal("forest_1", levelMusic.clip!.name);
    }

    /// <summary>
    /// The music volume is stored as text and must come back as the slider's number, while the
    /// sound volume, not stored here, reads as 1.
    /// </summary>
    [Fact]
    public void The_game_s_settings_are_the_menu_s_with_volume_sliders_and_switches_that_show_the_stored_flags()
    {
        Preferences.SetString(Constants.MUSIC_VOLUME_PREF, "0.3");
        var m = Playing();
        var music = GameObject.FindWithTag(Constants.LEVEL_SOUND_TAG)!.GetComponent<Engine.Audio.AudioSource>()!;
        Press("PauseButton");
        Press("PauseSettingsButton");
        var settings = GameObject.FindObjectOfType<SettingsController>()!;
        Assert.True(Shown("SettingsPanel"));
        Assert.Equal(0.3f, settings.musicSlider!.value, 3);
        Assert.Equal(1f, settings.soundSlider!.value, 3);
        // Moving the slider has to reach two places at once: the music that is playing and the
        // stored volume.
        settings.musicSlider.value = 0.8f;
        Assert.Equal(0.8f, music.volume, 3);
        Assert.Equal(0.8f, Constants.GetMusicVolume(), 3);
        Press("SettingsCloseButton");
        Assert.Equal((GameStates.playing, 1f), (m.gameState, Time.timeScale));

        // the sound switched off elsewhere shows off when the panel comes back
        Preferences.SetString(Constants.SOUND_FX_PREF, Constants.NOT_OK);
        Press("PauseButton");
        Press("PauseSettingsButton");
        // Several switches exist, so the sound one is picked by the start of its object's name,
        // and renaming that object breaks the lookup.
        var sound = System.Array.Find(GameObject.FindObjectsOfType<SwitchController>(), s => s.gameObject.name.StartsWith("Sound", System.StringComparison.Ordinal))!;
        Assert.False(sound.switchScript!.isOn);
    }
}
