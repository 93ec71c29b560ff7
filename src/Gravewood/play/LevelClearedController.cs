namespace Gravewood;

/// <summary>The level-end trigger: the player's body reaching it plays the celebration, which then clears the level.</summary>
public class LevelClearedController : Behaviour
{
    [NotCopied] public Player? playerScript;
    public bool isTriggered;

    protected override void Start()
    {
        if (!Constants.isGameOver) playerScript = GameObject.FindWithTag(Constants.PLAYER_TAG)?.GetComponent<Player>();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (isTriggered || other.gameObject.tag != Constants.PLAYER_BIG_BOSS_ATTACK_COLLIDER) return;
        playerScript ??= GameObject.FindWithTag(Constants.PLAYER_TAG)?.GetComponent<Player>();
        if (playerScript == null) return;
        playerScript.PlayCelebretionAnim();
        isTriggered = true;
    }
}
