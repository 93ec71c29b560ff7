using Gravewood.Engine.Audio;

namespace Gravewood;

/// <summary>A one-off sound object: obeys the sound switch and volume, and removes itself once its clip has played.</summary>
public class GeneralSoundController : Behaviour
{
    protected override void Awake()
    {
        var source = GetComponent<AudioSource>();
        if (source == null) return;
        if (Constants.CanPlaySound()) source.volume = Constants.GetSoundFxVolume();
        else source.Stop();
    }

    protected override void Start()
    {
        var clip = GetComponent<AudioSource>()?.clip;
        Destroy(gameObject, clip?.length ?? 0f);
    }
}
