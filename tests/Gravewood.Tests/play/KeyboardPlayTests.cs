/*
 * Plays the game scene with raw key, pad and pointer states and checks where the focus lands,
 * which game state follows and which on-screen controls stay visible. Input is set on
 * InputSystem.Raw and takes effect only when a frame runs, so each press is a state change, a
 * frame, a release and another frame. Tests read the result through the focused object's name, the
 * SceneManger state and the alpha of control groups. Panels ignore a press for a moment after
 * opening, which is why some tests wait before pressing Enter or Space.
 */
using Gravewood.Engine;
using Gravewood.Engine.UI;
using GameStates = Gravewood.SceneManger.GameStates;

namespace Gravewood.Tests.Play;

/// <summary>A level with keys and a pad: the panels' focus and back key, the on-screen controls stepping aside, the hints.</summary>
public sealed class KeyboardPlayTests : GameSceneHarness
{
    /// <summary>
    /// Gives the key one frame down and one frame up, so that a second call with the same key
    /// counts as a new press instead of a held one.
    /// </summary>
    static void Key(KeyCode k)
    {
        InputSystem.Raw.keys[(int)k] = true;
        Frames(1);
        InputSystem.Raw.keys[(int)k] = false;
        Frames(1);
    }

    /// <summary>
    /// Null when nothing holds the focus, which is the expected state during play.
    /// </summary>
    static string? Focused => FocusNavigator.current?.gameObject.name;
    static float Alpha(string name) => GameObject.Find(name)!.GetComponent<CanvasGroup>()!.alpha;

    [Fact]
    public void In_play_nothing_has_the_focus_so_space_jumps_and_presses_no_button()
    {
        var m = Playing();
        Assert.Null(Focused);
        InputSystem.Raw.keys[(int)KeyCode.Space] = true;
        Frames(1);
        // Read while the key is still down, since the button state follows the held key; the later
        // state check shows that Space did not press the pause button.
        Assert.True(TouchControls.GetButton(Constants.JUMP_BUTTON).isPressed);
        InputSystem.Raw.keys[(int)KeyCode.Space] = false;
        Frames(1);
        Assert.Equal(GameStates.playing, m.gameState);
    }

    [Fact]
    public void Escape_pauses_on_resume_the_keys_walk_the_pause_menu_and_escape_plays_on()
    {
        var m = Playing();
        Key(KeyCode.Escape);
        Assert.Equal(GameStates.pause, m.gameState);
        Assert.Equal("ResumeButton", Focused);
        Key(KeyCode.Down);
        Assert.Equal("PauseSettingsButton", Focused);
        Key(KeyCode.Left);
        Assert.Equal("PauseRestartButton", Focused);
        // Escape resumes even though the focus has moved to RESTART, so the back key does not
        // depend on the focused button.
        Key(KeyCode.Escape);
        Assert.Equal(GameStates.playing, m.gameState);
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(Focused);

        // the pad's Start pauses, and B resumes
        InputSystem.Raw.pad[(int)PadButton.Start] = true;
        Frames(1);
        InputSystem.Raw.pad[(int)PadButton.Start] = false;
        Frames(1);
        Assert.Equal(GameStates.pause, m.gameState);
        InputSystem.Raw.pad[(int)PadButton.B] = true;
        Frames(1);
        Assert.Equal(GameStates.playing, m.gameState);
    }

    [Fact]
    public void Space_presses_resume_only_once_the_menu_has_settled_and_does_not_jump_as_play_goes_on()
    {
        var m = Playing();
        Key(KeyCode.Escape);
        // a jump pressed just as the menu opens does not press RESUME; one a moment later does
        InputSystem.Raw.keys[(int)KeyCode.Space] = true;
        Frames(1);
        Assert.Equal(GameStates.pause, m.gameState);
        InputSystem.Raw.keys[(int)KeyCode.Space] = false;
        // Rounds up to 20 frames (0.3 × 64 = 19.2), long enough for the menu to start accepting
        // presses.
        Seconds(0.3f);
        InputSystem.Raw.keys[(int)KeyCode.Space] = true;
        // Space stays down across the resume on purpose: the same press that chose RESUME must not
        // reach the jump button once play runs again.
        Frames(2);
        Assert.Equal(GameStates.playing, m.gameState);
        Assert.False(TouchControls.GetButton(Constants.JUMP_BUTTON).isPressed);
        InputSystem.Raw.keys[(int)KeyCode.Space] = false;
        Frames(1);
    }

    [Fact]
    public void Every_end_of_a_level_offers_its_first_button_and_the_back_key_takes_its_way_out()
    {
        var m = Playing();
        m.SaveMe();
        Frames(2);
        Assert.Equal("SaveMeButton", Focused);
        Key(KeyCode.Escape);                                 // no thanks
        Until(() => Shown("GameOverPanel"), 3f);
        Seconds(0.3f);                                       // a new panel lets its first button settle
        Assert.Equal("GameOverRestartButton", Focused);
        Key(KeyCode.Enter);
        // Restart loads the scene anew, so the condition reads M on each pass; the m taken at the
        // top still refers to the old scene's manager.
        Until(() => M.gameState == GameStates.playing, 4f);

        Win(M, 5, 0);
        Until(() => Shown("WinNextButton"), 5f);
        Frames(1);
        // the buttons come in one by one: the first to show stands in until NEXT arrives
        Assert.Equal("WinNextButton", Focused);
    }

    [Fact]
    public void The_jump_hint_opens_on_its_button_and_the_back_key_closes_it()
    {
        Playing();
        // The argument lets the search reach the panel while it is still inactive; it is switched
        // on just below.
        var panel = GameObject.FindObjectOfType<JumpPanelController>(true)!.gameObject;
        panel.SetActive(true);
        Frames(1);
        Assert.Equal("JumpPanelCloseButton", Focused);
        // No key has been pressed yet, so the prompt uses the mouse wording; a key press before
        // this line would change the text.
        Assert.StartsWith("Click Jump to jump.", panel.GetComponentInChildren<DevicePrompt>()!.GetComponent<Text>()!.text);
        Key(KeyCode.Escape);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void The_on_screen_controls_step_aside_for_keys_and_come_back_for_a_click_unless_the_setting_says_otherwise()
    {
        Playing();
        Frames(1);
        Assert.Equal(1f, Alpha("Jump"));                     // the desktop starts as a mouse
        Key(KeyCode.D);
        Assert.Equal(0f, Alpha("Jump"));
        Assert.Equal(0f, Alpha("MovementJoyStick"));
        Assert.False(GameObject.Find("Fire")!.GetComponent<CanvasGroup>()!.blocksRaycasts);
        // A press and release of the pointer makes the mouse the latest device again, which brings
        // the controls back.
        InputSystem.Raw.pointer = new System.Numerics.Vector2(640f, 360f);
        InputSystem.Raw.pointerDown = true;
        Frames(1);
        InputSystem.Raw.pointerDown = false;
        Frames(1);
        Assert.Equal(1f, Alpha("Jump"));

        // With On stored, a key press no longer hides the controls; with Off they go within a
        // frame, with no further input.
        TouchControlsVisibility.StoreMode(TouchControlsVisibility.Mode.On);
        Key(KeyCode.D);
        Assert.Equal(1f, Alpha("Jump"));
        TouchControlsVisibility.StoreMode(TouchControlsVisibility.Mode.Off);
        Frames(1);
        Assert.Equal(0f, Alpha("Jump"));
    }

    [Fact]
    public void The_tutorial_names_the_keys_and_enter_skips_it()
    {
        // Playing would mark the tutorial as done, so the scene is loaded with Play. The Q press
        // only tells the game that keys are in use, which turns the hints to key names.
        var m = Play(0, tutorialDone: false);
        Key(KeyCode.Q);
        Assert.Equal("Press Left or Right to run", GameObject.Find("MoveHint")!.GetComponentInChildren<Text>()!.text);
        Assert.Contains("(Enter)", GameObject.Find("SkipButton")!.GetComponentInChildren<Text>()!.text);
        Key(KeyCode.Enter);
        Assert.Equal(Constants.OK, Engine.Storage.Preferences.GetString(Constants.TUTORIAL_COMPLETE_PREF));
    }

    [Fact]
    public void The_controls_page_opens_from_the_pause_settings_and_escape_steps_back_without_resuming()
    {
        var m = Playing();
        Key(KeyCode.Escape);
        Press("PauseSettingsButton");
        Press("ControlsButton");
        Assert.Equal("BindJumpKey0", Focused);
        // The page has just opened, so Enter must wait until its first slot accepts a press.
        Seconds(0.3f);
        Key(KeyCode.Enter);                                  // the jump slot waits for a key
        Key(KeyCode.Escape);                                 // cancels the wait, nothing else
        Assert.True(Shown("ControlsPanel"));
        Assert.Equal(GameStates.pause, m.gameState);
        Key(KeyCode.Escape);                                 // closes the page
        Assert.False(Shown("ControlsPanel"));
        Assert.True(Shown("SettingsPanel"));
        Assert.Equal(GameStates.pause, m.gameState);
        // Closing the settings goes straight back to play, not to the pause menu beneath.
        Key(KeyCode.Escape);                                 // the settings' CLOSE
        Assert.Equal(GameStates.playing, m.gameState);
    }

    [Fact]
    public void The_pause_control_resumes_only_from_the_pause_menu_not_over_its_settings()
    {
        var m = Playing();
        Key(KeyCode.Escape);
        Press("PauseSettingsButton");
        // Start normally toggles the pause, but with the settings on top it must leave both the
        // panel and the paused state as they are.
        InputSystem.Raw.pad[(int)PadButton.Start] = true;
        Frames(1);
        InputSystem.Raw.pad[(int)PadButton.Start] = false;
        Frames(1);
        Assert.True(Shown("SettingsPanel"));
        Assert.Equal(GameStates.pause, m.gameState);
    }
}
