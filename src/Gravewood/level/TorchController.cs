/*
 * Shows one child object while a collider with the required tag is inside the trigger, and hides
 * it from the start.
 */
namespace Gravewood;

/// <summary>A torch whose flame burns only while the player walks past it.</summary>
public class TorchController : Behaviour
{
    public GameObject? childObject;

    protected override void Start() => childObject?.SetActive(false);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsPlayerBody(other)) childObject?.SetActive(true);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (IsPlayerBody(other)) childObject?.SetActive(false);
    }

    /// <summary>
    /// The whole tag must match, ignoring case; merely containing it is not enough.
    /// </summary>
    static bool IsPlayerBody(Collider2D other) => other.tag.Equals(Constants.PLAYER_BIG_BOSS_ATTACK_COLLIDER, StringComparison.OrdinalIgnoreCase);
}
