using Gravewood.Engine.Audio;

namespace Gravewood;

/// <summary>A spawned shot sound: plays the shot of the stored gun at the sound-effect volume, then removes itself.</summary>
public class FireSoundController : Behaviour
{
    public AudioClip? pistolClip, machineGunClip, bigGunClip;

    [NotCopied] Action? destroyObject;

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
        Invoke(destroyObject ??= DestroyObject, source.clip?.length ?? 0f);
    }

    public void DestroyObject() => GameObject.Destroy(gameObject);
}
