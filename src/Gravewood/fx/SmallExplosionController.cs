using Gravewood.Engine.Audio;

namespace Gravewood;

/// <summary>A small explosion (a box bursting): sounds once if sound is on, and is gone 1.5 s after it appears.</summary>
public class SmallExplosionController : Behaviour
{
    const float LifeTime = 1.5f; // seconds

    protected override void Start()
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
        GameObject.Destroy(gameObject, LifeTime);
    }
}
