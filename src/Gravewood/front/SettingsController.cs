using Gravewood.Engine.Audio;
using Gravewood.Engine.Storage;

namespace Gravewood;

/// <summary>The volume sliders of the settings panel; closing the panel in the game scene resumes play.</summary>
public sealed class SettingsController : Behaviour
{
    public Slider? musicSlider, soundSlider;
    public AudioSource? audioSource;
    public SceneManger? sceneManger;

    protected override void Start()
    {
        // shown as stored; opening the panel writes nothing
        musicSlider?.SetValueWithoutNotify(Constants.GetMusicVolume());
        soundSlider?.SetValueWithoutNotify(Constants.GetSoundFxVolume());
    }

    public void OnMusicSliderValueChanged()
    {
        if (musicSlider == null) return;
        float v = musicSlider.value;
        if (audioSource != null) audioSource.volume = v;
        Preferences.SetString(Constants.MUSIC_VOLUME_PREF, Constants.FormatVolume(v));
    }

    public void OnSoundSliderValueChanged()
    {
        if (soundSlider == null) return;
        float v = soundSlider.value;
        Log.Info("Sound slider value: " + Constants.FormatVolume(v));
        Preferences.SetString(Constants.SOUND_VOLUME_PREF, Constants.FormatVolume(v));
    }

    public void ClickOnCanceBtn(GameObject? panel)
    {
        if (SceneLoader.activeScene?.buildIndex == Constants.GAME_SCENE)
        {
            Time.timeScale = 1f;
            (sceneManger ?? SceneManger.sceneMangerSingleTone)?.EnableGamePanel();
        }
        panel?.SetActive(false);
    }
}
