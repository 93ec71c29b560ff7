namespace Gravewood;

/// <summary>What a saw, a mace or the acid does to the player it touches: the chain-and-saw hit and its blood.</summary>
static class SawHit
{
    internal static void Bite(Component hazard, GameObject? player, PlayerHealthController? playerScript, GameObject? hurtBlood, float damage)
    {
        if (player == null || playerScript == null) return;
        playerScript.DecreaseHealthOnChainAndSawHit(PathStep.OnRightSide(hazard.transform, player.transform), damage);
        PathStep.SpillBlood(hurtBlood, hazard.transform.position);
    }
}
