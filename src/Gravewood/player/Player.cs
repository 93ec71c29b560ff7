using Gravewood.Engine.Animation;

namespace Gravewood;

// stand-in until the player lands
public class Player : Behaviour
{
    public enum PlayerStates
    {
        idle, running, sprinting, walking, crouchIdle, crouchWalk,
        jumping, doubleJump, falling, rolling, landing, wallIdle, wallJump,
        ladderIdle, ladderClimbUp, ladderClimbDown, pushIdle, push, pullIdle, pull,
        swim, swimIdle, edgeClimb, edgeIdle, skid, celebration, hit, dead, bigHit, getUp,
    }

    public enum CombatStates { unarmed, melee, pistol, gun, machineGun }

    public PlayerStates currentState = PlayerStates.idle;
    public CombatStates combatState = CombatStates.unarmed;
    public int weaponNumber;

    [NotCopied] public Rigidbody2D? body;
    [NotCopied] public SkeletonAnimation? animation;
    [NotCopied] public SceneManger? sceneManager;

    protected override void Start()
    {
        body = GetComponent<Rigidbody2D>();
        animation = GetComponent<SkeletonAnimation>();
        sceneManager = SceneManger.sceneMangerSingleTone;
    }

    public void SetSelectedWeapon()
    {
        switch (Constants.GetSelectedWeapon())
        {
            case "1": weaponNumber = 2; combatState = CombatStates.pistol; break;
            case "2": weaponNumber = 3; combatState = CombatStates.machineGun; break;
            case "3": weaponNumber = 4; combatState = CombatStates.gun; break;
        }
    }

    public void SetAnimation() { }

    public void PlayDeadAnimation()
    {
        currentState = PlayerStates.dead;
        SceneManger.sceneMangerSingleTone?.SaveMe();
    }

    public void PlayDeadAnimationWithLava()
    {
        currentState = PlayerStates.dead;
        Constants.isGameOver = true;
        SceneManger.sceneMangerSingleTone?.SaveMe();
    }

    // the celebration completes at once here; the real player waits for its animation
    public void PlayCelebretionAnim()
    {
        currentState = PlayerStates.idle;
        SceneManger.sceneMangerSingleTone?.LevelCleared();
    }
}
