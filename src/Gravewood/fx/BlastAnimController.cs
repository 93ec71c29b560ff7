using Gravewood.Engine.Audio;

namespace Gravewood;

/// <summary>The pooled blast where an enemy bullet meets a player bullet: shows and sounds once, then goes back to the pool.</summary>
public class BlastAnimController : Behaviour
{
    [NotCopied] AudioSource? source;
    // made with the copy, not at its first activation in play
    [NotCopied] readonly Action disable;

    public BlastAnimController() => disable = DisableGameObejct;

    protected override void Awake() => source = GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        Invoke(disable, source?.clip?.length ?? 0f);
        if (source == null) return;
        if (Constants.CanPlaySound())
        {
            source.volume = Constants.GetSoundFxVolume();
            source.Play();
        }
        else source.Stop();
    }

    public void DisableGameObejct() => gameObject.SetActive(false);
}
