namespace Gravewood;

/// <summary>Everything the player can do from a keyboard or a pad, in the order the Controls page lists them.</summary>
public enum PlayerAction
{
    MoveLeft, MoveRight, AimUp, AimDown, Jump, Fire, ChangeGun, Walk, Crouch, Roll, Reload,
    BareHands, Melee, Pistol, BigGun, MachineGun, Pause,
}
