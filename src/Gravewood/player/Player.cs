namespace Gravewood;

// stand-in until the player lands
public class Player : Behaviour
{
    public enum CombatStates { unarmed, melee, pistol, gun, machineGun }

    public CombatStates combatState = CombatStates.unarmed;

    [NotCopied] public Rigidbody2D body = null!;
}
