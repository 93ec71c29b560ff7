namespace Gravewood;

/// <summary>
/// On a zombie's attack collider: every new contact with the player's attack-receiving collider takes
/// 0.1 of his health and makes him bleed, while the level is being played.
/// </summary>
public class ZombieAttackController : Behaviour
{
    const float Damage = 0.1f; // of full health 1

    public GameObject? zombie;
    public GameObject? hurtBlood;

    [NotCopied] public GameObject? player;
    [NotCopied] public PlayerHealthController? playerHealthController;
    [NotCopied] public SceneManger? sceneManager;

    protected override void Start()
    {
        sceneManager = SceneManger.sceneMangerSingleTone;
        if (Constants.isGameOver) return;
        player = GameObject.FindWithTag(Constants.PLAYER_TAG);
        playerHealthController = player?.GetComponent<PlayerHealthController>();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        sceneManager ??= SceneManger.sceneMangerSingleTone;
        if (Constants.isGameOver) return;
        if (sceneManager != null && sceneManager.gameState != SceneManger.GameStates.playing) return;
        if (player == null || zombie == null) return;
        if (other.tag != Constants.PLAYER_BIG_BOSS_ATTACK_COLLIDER) return;
        Strike(zombie, player, playerHealthController, hurtBlood, transform.position);
    }

    /// <summary>The blow both attack components deal: the side is the player's, seen from the zombie.</summary>
    internal static void Strike(GameObject zombie, GameObject player, PlayerHealthController? health, GameObject? blood, Vector3 at)
    {
        float x = zombie.transform.InverseTransformPoint(player.transform.position).X;
        health?.DecreasePlayerHealth(Damage, x > 0f);
        if (blood == null) return;
        int drops = Random.Range(1, 4);
        for (int i = 0; i < drops; i++) GameObject.Instantiate(blood, at, Quaternion.Identity);
    }
}
