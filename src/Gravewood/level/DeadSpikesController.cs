namespace Gravewood;

/// <summary>Spikes that kill outright, a tenth of a second after the player touches them.</summary>
public class DeadSpikesController : Behaviour
{
    const float DeathDelay = 0.1f; // seconds

    [NotCopied] public Player? playerScript;
    [NotCopied] Action? playDeadAnimation;

    protected override void Awake() => playDeadAnimation = PlayDeadAnimation;

    protected override void Start() => playerScript = GameObject.FindWithTag(Constants.PLAYER_TAG)?.GetComponent<Player>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.tag.Contains(Constants.PLAYER_TAG, StringComparison.Ordinal)) Invoke(playDeadAnimation!, DeathDelay);
    }

    public void PlayDeadAnimation()
    {
        // every part of him that touched schedules a call; he dies once, and again only after a continue
        if (Constants.isGameOver) return;
        Constants.isGameOver = true;
        playerScript?.PlayDeadAnimation(DeathCause.Spikes);
    }
}
