namespace Gravewood;

/// <summary>A mace swinging on its chain (the chain's joint does the swinging): hurts the player it strikes, whatever the state of the level.</summary>
public class MaceOnChainController : Behaviour
{
    const float HitDamage = 0.3f; // of full health

    public GameObject? hurtBlood;
    public GameObject? hitSound; // the bite, over his own cry

    [NotCopied] public GameObject? player;
    [NotCopied] public PlayerHealthController? playerScript;

    protected override void Start()
    {
        player = GameObject.FindWithTag(Constants.PLAYER_TAG);
        playerScript = player?.GetComponent<PlayerHealthController>();
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!PathStep.IsPlayerPart(collision.gameObject.tag)) return;
        SawHit.Bite(this, ref player, ref playerScript, hurtBlood, hitSound, HitDamage, DeathCause.Mace);
    }
}
