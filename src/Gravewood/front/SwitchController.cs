using Gravewood.Engine.Audio;
using Gravewood.Engine.Storage;

namespace Gravewood;

/// <summary>
/// An on/off switch for music or sound effects; its parent's name says which ("music" is tested first).
/// It shows the stored flag each time it appears.
/// </summary>
public sealed class SwitchController : Behaviour
{
    public Image? switchImage;
    public Sprite? toolgeOnSprite, toogleOffSprite;
    public Text? onText, offText;
    public Toggle? switchScript;
    public AudioSource? audioSource;
    public GameObject? parent;
    /// <summary>The row's icon, which shows the setting's state as the switch does.</summary>
    public Image? icon;
    public Sprite? iconOn, iconOff;

    protected override void OnEnable()
    {
        parent = transform.parent?.gameObject;
        string? key = Key();
        if (key == null) return;
        string stored = Preferences.GetString(key);
        if (stored.Length == 0)
        {
            ShowOn();
            return;
        }
        bool on = stored == Constants.OK;
        if (on) ShowOn(); else ShowOff();
        switchScript?.isOn = on;
    }

    public void OnValueChanged()
    {
        string? key = Key();
        if (key == null || switchScript == null) return;
        bool on = switchScript.isOn;
        if (on) ShowOn(); else ShowOff();
        Preferences.SetString(key, on ? Constants.OK : Constants.NOT_OK);
        if (key != Constants.MUSIC_PREF || audioSource == null) return;
        // the track keeps its place when the switch only shows what is already playing
        if (on && !audioSource.isPlaying) audioSource.Play();
        else if (!on) audioSource.Stop();
    }

    string? Key()
    {
        string name = parent?.name.ToLowerInvariant() ?? "";
        if (name.Contains("music")) return Constants.MUSIC_PREF;
        if (name.Contains("sound")) return Constants.SOUND_FX_PREF;
        return null;
    }

    void ShowOn() => Show(toolgeOnSprite, onText, offText, iconOn);

    void ShowOff() => Show(toogleOffSprite, offText, onText, iconOff);

    void Show(Sprite? sprite, Text? shown, Text? hidden, Sprite? iconSprite)
    {
        if (switchImage != null) switchImage.sprite = sprite;
        if (icon != null && iconSprite != null) icon.sprite = iconSprite;
        if (shown != null)
        {
            shown.enabled = true;
            shown.color = Color.white;
        }
        if (hidden != null) hidden.enabled = false;
    }
}
