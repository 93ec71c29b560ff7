using Gravewood.Engine.Audio;

namespace Gravewood;

/// <summary>What a saw, a mace or the acid does to the player it touches: the chain-and-saw hit and its blood.</summary>
static class SawHit
{
    internal static void Bite(Component hazard, ref GameObject? player, ref PlayerHealthController? playerScript, GameObject? hurtBlood, GameObject? hitSound, float damage, DeathCause cause)
    {
        // a level built before the player was placed finds him at the first touch
        if (player == null || playerScript == null)
        {
            player = GameObject.FindWithTag(Constants.PLAYER_TAG);
            playerScript = player?.GetComponent<PlayerHealthController>();
            if (player == null || playerScript == null) return;
        }
        playerScript.DecreaseHealthOnChainAndSawHit(PathStep.OnRightSide(hazard.transform, player.transform), damage, cause);
        PathStep.SpillBlood(hurtBlood, hazard.transform.position);
        PlaySound(hitSound, hazard.transform.position);
    }

    /// <summary>A one-off copy of <paramref name="sound"/> (it removes itself when its clip ends), if sound is on.</summary>
    internal static void PlaySound(GameObject? sound, Vector3 at)
    {
        if (sound == null || !Constants.CanPlaySound()) return;
        var source = GameObject.Instantiate(sound, at, Quaternion.Identity).GetComponent<AudioSource>();
        if (source == null) return;
        source.Play();
        source.volume = Constants.GetSoundFxVolume();
    }
}
