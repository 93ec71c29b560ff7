using Gravewood.Engine.Audio;

namespace Gravewood;

/// <summary>
/// The sound of a shield bursting. The source plays as it appears (silenced when sound is off); once
/// the clip has run, the object goes with its controller, so bursts leave nothing behind.
/// </summary>
public class ShieldExplosionController : Behaviour
{
    protected override void Start()
    {
        var source = GetComponent<AudioSource>();
        float length = source?.clip?.length ?? 0f;
        if (source != null)
        {
            if (!Constants.CanPlaySound()) source.Stop();
            else
            {
                source.volume = Constants.GetSoundFxVolume();
                if (!source.isPlaying) source.Play();
            }
        }
        GameObject.Destroy(gameObject, length);
    }
}
