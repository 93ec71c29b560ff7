namespace Gravewood;

/// <summary>
/// On a shield's attack collider: a shove that touches the player's torso takes 0.1 of his health and
/// makes him bleed. Unlike the zombie's own blow it does not ask the level's state.
/// </summary>
// "EnemySheildAttack" (sic): the component's shared name, kept as spelled
public class EnemySheildAttack : Behaviour
{
    public GameObject? zombie;
    public GameObject? hurtBlood;

    [NotCopied] public GameObject? player;
    [NotCopied] public PlayerHealthController? playerHealthController;

    protected override void Start()
    {
        if (Constants.isGameOver) return;
        player = GameObject.FindWithTag(Constants.PLAYER_TAG);
        playerHealthController = player?.GetComponent<PlayerHealthController>();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (player == null || zombie == null) return;
        // the player's torso tags differ in case between rigs: compare as lower case
        if (!other.tag.Contains(Constants.PLAYER_TORSO_TAG, StringComparison.OrdinalIgnoreCase)) return;
        ZombieAttackController.Strike(zombie, player, playerHealthController, hurtBlood, transform.position);
    }
}
