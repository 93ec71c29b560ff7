namespace Gravewood;

/// <summary>Lava: the player who steps in drowns; it arms again once his death has stopped the level.</summary>
public class LavaColliderController : Behaviour
{
    public bool isTriggered;
    public GameObject? hitSound; // the splash and hiss as he sinks

    [NotCopied] public PlayerHealthController? playerHealthScript;

    protected override void Start()
    {
        if (!Constants.isGameOver) playerHealthScript = GameObject.FindWithTag(Constants.PLAYER_TAG)?.GetComponent<PlayerHealthController>();
    }

    protected override void Update()
    {
        if (Constants.isGameOver) isTriggered = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (isTriggered || !other.tag.Equals(Constants.PLAYER_BIG_BOSS_ATTACK_COLLIDER, StringComparison.OrdinalIgnoreCase)) return;
        isTriggered = true;
        playerHealthScript?.LavaDrowning();
        SawHit.PlaySound(hitSound, other.transform.position);
    }
}
