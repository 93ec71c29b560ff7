using Gravewood.Engine.Audio;

namespace Gravewood;

/// <summary>A spawned shot sound: plays the shot of the stored gun at the sound-effect volume, then removes itself.</summary>
public class FireSoundController : Behaviour
{
    public AudioClip? pistolClip, machineGunClip, bigGunClip;

    // made with the object (and kept when a recycled copy starts again), not at each start in play
    [NotCopied] readonly Action destroyObject;

    public FireSoundController() => destroyObject = DestroyObject;

    protected override void Awake()
    {
        var source = GetComponent<AudioSource>();
        if (source == null) return;
        switch (Constants.GetSelectedWeapon())
        {
            case Constants.PISTOL_SELECTED: source.clip = pistolClip; break;
            case Constants.MACHINE_GUN_SELECTED: source.clip = machineGunClip; break;
            case Constants.BIG_GUN_SELECTED: source.clip = bigGunClip; break;
        }
        source.Play();
        source.volume = Constants.GetSoundFxVolume();
        Invoke(destroyObject, source.clip?.length ?? 0f);
    }

    public void DestroyObject() => GameObject.Destroy(gameObject);
}
