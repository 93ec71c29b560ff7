namespace Gravewood;

/// <summary>
/// The boss's weapon: a contact with the player's body knocks him down (0.2 of full health), sends out
/// a shock wave and bleeds him. One contact strikes once; it strikes in any game state.
/// </summary>
public class BossAttackController : Behaviour
{
    const float Damage = 0.2f; // of full health

    public Transform? attackWavePosition;
    public GameObject? waveObject;
    public GameObject? bossZombie;
    public GameObject? hurtBlood;
    public bool isTriggered;

    [NotCopied] public GameObject? playerObject;
    [NotCopied] public PlayerHealthController? playerHealthController;

    protected override void Start()
    {
        if (Constants.isGameOver) return;
        playerObject = GameObject.FindWithTag(Constants.PLAYER_TAG);
        playerHealthController = playerObject?.GetComponent<PlayerHealthController>();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (isTriggered || other.gameObject.tag != Constants.PLAYER_BIG_BOSS_ATTACK_COLLIDER) return;
        if (waveObject != null)
            GameObject.Instantiate(waveObject, attackWavePosition != null ? attackWavePosition.position : transform.position, Quaternion.Identity);
        isTriggered = true;
        if (playerObject != null && bossZombie != null && playerHealthController != null)
        {
            float x = bossZombie.transform.InverseTransformPoint(playerObject.transform.position).X;
            playerHealthController.BossHit(Damage, x > 0f);
        }
        if (hurtBlood != null)
        {
            int drops = Random.Range(1, 4);
            for (int i = 0; i < drops; i++) GameObject.Instantiate(hurtBlood, transform.position, Quaternion.Identity);
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.gameObject.tag == Constants.PLAYER_BIG_BOSS_ATTACK_COLLIDER) isTriggered = false;
    }
}
