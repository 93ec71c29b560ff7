using Gravewood.Engine.Audio;

namespace Gravewood;

/// <summary>The chime of a star revealed on the win panel: played at the sound-effect volume, gone 4 s after it appears.</summary>
public class StarParticleSoundController : Behaviour
{
    const float LifeTime = 4f; // seconds

    protected override void Awake()
    {
        var source = GetComponent<AudioSource>();
        if (source != null)
        {
            if (Constants.CanPlaySound())
            {
                source.Play();
                source.volume = Constants.GetSoundFxVolume();
                source.loop = false;
            }
            else source.Stop();
        }
        Destroy(gameObject, LifeTime);
    }
}
