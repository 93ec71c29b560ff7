using Gravewood.Engine.Audio;
using Gravewood.Engine.UI;

namespace Gravewood;

/// <summary>
/// The one way enemies and hazards hurt the player. Health is 1 when full; each hit decides between a
/// reaction of the player and his death.
/// </summary>
public class PlayerHealthController : Behaviour
{
    public float sliderValue = 1f;
    public Slider? healthSlider;
    public GameObject? hurtSoundObject;
    public AudioClip? maleHurt;
    public GameObject? dieSoundObject;
    public List<AudioClip> dieSoundList = new();

    [NotCopied] public Player? playerScript;

    protected override void Start() => playerScript = GetComponent<Player>();

    // a dead body takes no more hits: a mace swinging through it during the offer would cry his death again
    bool IsDead => playerScript != null && playerScript.IsDead;

    public void DecreasePlayerHealth(float health, bool isleft, DeathCause cause = DeathCause.Zombie)
    {
        if (IsDead) return;
        if (LoseHealth(health))
        {
            playerScript?.PlayHurtAnimation(isleft);
            PlayHurtSound();
        }
        else
        {
            PlayDeathSound();
            playerScript?.PlayDeadAnimation(cause);
        }
    }

    public void BossHit(float health, bool isLeft)
    {
        if (IsDead) return;
        if (LoseHealth(health))
        {
            playerScript?.PlayBigHitAnimtion(isLeft);
            PlayHurtSound();
        }
        else playerScript?.PlayDeadAnimation(DeathCause.Boss);
    }

    public void DecreaseHealthOnChainAndSawHit(bool isLeft, float health, DeathCause cause = DeathCause.Saw)
    {
        if (IsDead) return;
        if (LoseHealth(health))
        {
            playerScript?.ChainAndSawHit(isLeft);
            PlayHurtSound();
        }
        else
        {
            PlayDeathSound();
            playerScript?.PlayDeadAnimation(cause);
        }
    }

    public void LavaDrowning() => playerScript?.PlayDeadAnimationWithLava();

    public void CompletePlayerHealth() => sliderValue = 1f;

    /// <summary>Takes the damage off in 32-bit steps; true while the player is still alive.</summary>
    bool LoseHealth(float damage)
    {
        sliderValue -= damage;
        if (healthSlider != null) healthSlider.value = sliderValue;
        return sliderValue > 0f;
    }

    void PlayHurtSound()
    {
        if (!Constants.CanPlaySound() || hurtSoundObject == null) return;
        var copy = GameObject.Instantiate(hurtSoundObject, transform.position, Quaternion.Identity);
        var source = copy.GetComponent<AudioSource>();
        if (source == null) return;
        source.clip = maleHurt;
        source.Play();
        source.volume = Constants.GetSoundFxVolume();
    }

    void PlayDeathSound()
    {
        if (dieSoundList.Count == 0)
        {
            Log.Warn($"PlayerHealthController on '{name}': no death sounds are set");
            return;
        }
        // the last entry is never drawn; a list of one gives that one
        var clip = dieSoundList[Random.Range(0, dieSoundList.Count - 1)];
        if (!Constants.CanPlaySound() || dieSoundObject == null) return;
        var copy = GameObject.Instantiate(dieSoundObject, transform.position, Quaternion.Identity);
        var source = copy.GetComponent<AudioSource>();
        if (source == null) return;
        source.clip = clip;
        source.Play();
        source.volume = Constants.GetSoundFxVolume();
    }
}
