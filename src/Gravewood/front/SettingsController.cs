/*
 * Connects the settings panel's controls to the stored preferences. Start loads both volumes into
 * the sliders, and each slider's change handler writes its value back as formatted text. The touch
 * controls caption is always derived from the stored mode, on enabling and after each click.
 * Closing also hides the controls page and, in the game scene, restores time and the game panel.
 */
using Gravewood.Engine.Audio;
using Gravewood.Engine.Storage;

namespace Gravewood;

/// <summary>The volume sliders of the settings panel; closing the panel in the game scene resumes play.</summary>
public sealed class SettingsController : Behaviour
{
    public Slider? musicSlider, soundSlider;
    public AudioSource? audioSource;
    public SceneManger? sceneManger;
    /// <summary>The on-screen controls setting's caption, and the controls page.</summary>
    public Text? touchControlsText;
    public GameObject? controlsPanel;

    protected override void Start()
    {
        // shown as stored; opening the panel writes nothing
        musicSlider?.SetValueWithoutNotify(Constants.GetMusicVolume());
        soundSlider?.SetValueWithoutNotify(Constants.GetSoundFxVolume());
    }

    protected override void OnEnable() => ShowTouchControlsMode();

    public void ClickOnControlsBtn() => controlsPanel?.SetActive(true);

    /// <summary>Turns the on-screen controls setting: by device, always shown, never shown.</summary>
    public void ClickOnTouchControlsBtn()
    {
        // Steps Auto, On, Off and back to Auto; the default arm covers Off.
        var next = TouchControlsVisibility.StoredMode() switch
        {
            TouchControlsVisibility.Mode.Auto => TouchControlsVisibility.Mode.On,
            TouchControlsVisibility.Mode.On => TouchControlsVisibility.Mode.Off,
            _ => TouchControlsVisibility.Mode.Auto,
        };
        // Stored before the caption is refreshed, because the refresh reads the mode back from
        // storage.
        TouchControlsVisibility.StoreMode(next);
        ShowTouchControlsMode();
    }

    void ShowTouchControlsMode()
    {
        if (touchControlsText != null)
            touchControlsText.text = TouchControlsVisibility.StoredMode() switch
            {
                TouchControlsVisibility.Mode.On => "ALWAYS",
                TouchControlsVisibility.Mode.Off => "NEVER",
                _ => "AUTO",
            };
    }

    public void OnMusicSliderValueChanged()
    {
        if (musicSlider == null) return;
        float v = musicSlider.value;
        // Applied to the source directly so music already playing follows the slider; the
        // preference alone would not change it.
        if (audioSource != null) audioSource.volume = v;
        Preferences.SetString(Constants.MUSIC_VOLUME_PREF, Constants.FormatVolume(v));
    }

    public void OnSoundSliderValueChanged()
    {
        if (soundSlider == null) return;
        float v = soundSlider.value;
        Log.Info("Sound slider value: " + Constants.FormatVolume(v));
        // No source to adjust here: effects such as the NotEnoughCoins buzz read the stored volume
        // when they play.
        Preferences.SetString(Constants.SOUND_VOLUME_PREF, Constants.FormatVolume(v));
    }

    public void ClickOnCanceBtn(GameObject? panel)
    {
        if (SceneLoader.activeScene?.buildIndex == Constants.GAME_SCENE)
        {
            // Game time runs at normal speed again before the game panel returns; the static
            // instance serves when no manager is assigned.
            Time.timeScale = 1f;
            (sceneManger ?? SceneManger.sceneMangerSingleTone)?.EnableGamePanel();
        }
        controlsPanel?.SetActive(false);
        panel?.SetActive(false);
    }
}
