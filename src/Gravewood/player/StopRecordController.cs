/*
 * Switches the path recorder off while the player is inside this zone and on again when he leaves.
 * Start looks up his TimeBody once; the trigger callbacks then set its canRecord, with isTrigger
 * remembering that he is inside.
 */
namespace Gravewood;

/// <summary>A zone of a level inside which the player's path is not recorded, so a continue never lands in it.</summary>
public class StopRecordController : Behaviour
{
    [NotCopied] public TimeBody? timeBody;
    public bool isTrigger;

    protected override void Start()
    {
        timeBody = GameObject.FindGameObjectWithTag(Constants.PLAYER_TAG)?.GetComponent<TimeBody>();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (isTrigger || !IsPlayerBody(other)) return;
        isTrigger = true;
        if (timeBody != null) timeBody.canRecord = false;
    }

    /// <summary>
    /// Repeats the switch-off while he stays, so recording stops again if leaving an overlapping
    /// zone has just turned it on.
    /// </summary>
    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (!isTrigger || !IsPlayerBody(other)) return;
        isTrigger = true;
        if (timeBody != null) timeBody.canRecord = false;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!isTrigger || !IsPlayerBody(other)) return;
        isTrigger = false;
        if (timeBody != null) timeBody.canRecord = true;
    }

    static bool IsPlayerBody(Collider2D other) => other.gameObject.tag == Constants.PLAYER_BIG_BOSS_ATTACK_COLLIDER;
}
