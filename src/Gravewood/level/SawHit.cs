namespace Gravewood;

/// <summary>What a saw, a mace or the acid does to the player it touches: the chain-and-saw hit and its blood.</summary>
static class SawHit
{
    internal static void Bite(Component hazard, ref GameObject? player, ref PlayerHealthController? playerScript, GameObject? hurtBlood, float damage)
    {
        // a level built before the player was placed finds him at the first touch
        if (player == null || playerScript == null)
        {
            player = GameObject.FindWithTag(Constants.PLAYER_TAG);
            playerScript = player?.GetComponent<PlayerHealthController>();
            if (player == null || playerScript == null) return;
        }
        playerScript.DecreaseHealthOnChainAndSawHit(PathStep.OnRightSide(hazard.transform, player.transform), damage);
        PathStep.SpillBlood(hurtBlood, hazard.transform.position);
    }
}
