namespace Gravewood;

/// <summary>The trigger on top of a vertical platform: the player standing in it rides along.</summary>
public class UDColliderController : Behaviour
{
    [NotCopied] public GameObject? playerObejct;

    // the player rides as our child: the room for him is made with the level, not when he first steps on
    protected override void Awake() => transform.ReserveChildren(1);

    protected override void Start()
    {
        if (!Constants.isGameOver) playerObejct = GameObject.FindWithTag(Constants.PLAYER_TAG);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.tag != Constants.PLAYER_BIG_BOSS_ATTACK_COLLIDER || playerObejct == null) return;
        if (playerObejct.transform.parent != transform) playerObejct.transform.SetParent(transform, true);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.tag.Equals(Constants.PLAYER_BIG_BOSS_ATTACK_COLLIDER, StringComparison.OrdinalIgnoreCase) || playerObejct == null) return;
        playerObejct.transform.SetParent(null, true);
    }
}
