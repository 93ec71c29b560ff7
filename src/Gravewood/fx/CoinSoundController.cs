using Gravewood.Engine.Audio;

namespace Gravewood;

/// <summary>The pooled pick-up sound: its source starts on activation; the object goes back to the pool when the clip ends.</summary>
public class CoinSoundController : Behaviour
{
    [NotCopied] AudioSource? source;
    // made with the copy, not at its first activation in play
    [NotCopied] readonly Action disableObejct;

    public CoinSoundController() => disableObejct = DisableObejct;

    protected override void Awake() => source = GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        if (Constants.CanPlaySound())
        {
            if (source != null) source.volume = Constants.GetSoundFxVolume();
            Invoke(disableObejct, source?.clip?.length ?? 0f);
        }
        else
        {
            // sound was switched off: stay silent and go straight back to the pool instead of lingering
            source?.Stop();
            Invoke(disableObejct, 0f);
        }
    }

    public void DisableObejct() => gameObject.SetActive(false);
}
