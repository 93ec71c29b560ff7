using Gravewood.Engine.Audio;

namespace Gravewood;

/// <summary>The pooled gun-shot sound: plays the shot of the stored gun each time it is handed out, then goes back to the pool.</summary>
public class GunSoundController : Behaviour
{
    public AudioClip? pistolFireS, machineGunS, bigGunS;

    [NotCopied] AudioSource? source;
    // made with the copy, not at its first activation in play
    [NotCopied] readonly Action disableObject;

    public GunSoundController() => disableObject = DisableObject;

    protected override void Awake() => source = GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        if (source == null) return;
        switch (Constants.GetSelectedWeapon())
        {
            case Constants.PISTOL_SELECTED: source.clip = pistolFireS; break;
            case Constants.MACHINE_GUN_SELECTED: source.clip = machineGunS; break;
            case Constants.BIG_GUN_SELECTED: source.clip = bigGunS; break;
        }
        source.Play();
        source.volume = Constants.GetSoundFxVolume();
        Invoke(disableObject, source.clip?.length ?? 0f);
    }

    public void DisableObject() => gameObject.SetActive(false);
}
