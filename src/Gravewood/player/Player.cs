using Gravewood.Engine.Audio;
using Gravewood.Engine.Animation;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;

namespace Gravewood;

/// <summary>
/// The fighter: reads the controls once a frame, runs the combat and weapon steps, moves through one
/// state machine, turns to face the way he moves and starts the body animation of a changed state.
/// Gravity and collisions are the physics engine's; this owns the horizontal speed, the jump forces,
/// the vertical speed while swimming, and the state.
/// </summary>
public partial class Player : Behaviour
{
    public enum PlayerStates
    {
        idle, running, sprinting, walking, crouchIdle, crouchWalk,
        jumping, doubleJump, falling, rolling, landing, wallIdle, wallJump,
        ladderIdle, ladderClimbUp, ladderClimbDown, pushIdle, push, pullIdle, pull,
        swim, swimIdle, edgeClimb, edgeIdle, skid, celebration, hit, dead, bigHit, getUp,
    }

    public enum CombatStates { unarmed, melee, pistol, gun, machineGun }

    const float GroundProbeRadius = 0.7f;   // world units around GroundCheck
    const float WallProbeRadius = 1.2f;     // world units around WallCheck
    const float SwimProbeRadius = 0.1f;     // world units around GroundCheck
    const float ProbeGateTime = 0.2f;       // seconds a probe stays shut after a jump or wall jump
    const float FallSteerSpeed = 15f;       // units per second when steering a fall off an edge
    const float SteerResetSpeed = 10f;      // a steered speed that truncates to 0 becomes this
    const float RollSpeedFactor = 1.5f;
    const float SwimJumpFactor = 0.5f;
    const float WallJumpCarry = 0.5f;       // share of the horizontal speed a wall jump keeps
    const float AimUpForward = 135f, AimUpBack = 45f, AimDownForward = 225f, AimDownBackStep = 315f; // degrees
    const float BigHitPush = 10f, ChainAndSawPush = 6f, CelebrationHop = 10f; // units per second
    const int BodyTrack = 0, ArmsTrack = 1;

    // movement settings
    public float walkSpeed = 2f;
    public float runSpeed = 7f;
    public float swimSpeed = 2f;
    public float jumpHeight = 10f;
    public float landingSpeedReduce = 2f;
    public float landingSpeedReduceTime = 4f;
    public float terminalVelocityWall = -10f;
    public float hurtPower = 15f;

    // combat settings
    public float machineGunFireRate = 0.3f;
    public float pistolFireRate = 0.3f;
    public float gunFireRate = 0.4f;

    // scene wiring
    public Transform? GroundCheck;
    public Transform? WallCheck;
    public int groundLayer, wallLayer, swimLayer;
    public CameraFollowPlayer? mainCamera;
    public TutorialController? tutorialController;
    public AudioSource? jumpAudioS;
    public AudioClip? jumpAudioC;
    public Transform? BulletPos;
    public Transform? pistolBulletPosition;
    public Transform? gunBulletPosition;
    public BoxCollider2D? swordHitbox;
    public GameObject? weaponChangeBtn;
    public Image? pistolImage, machineGunImage, shotGunImage;
    public bool flipEnabled = true;

    // state
    public PlayerStates currentState = PlayerStates.idle;
    public PlayerStates previousState = PlayerStates.idle;
    public CombatStates combatState = CombatStates.unarmed;
    public int weaponNumber;
    public bool canFire;
    public float currentMachineGunFireRate, currentPistolFireRate, currentGunFireRate;
    public bool isGrounded, isSwim, wallTouch;
    public bool swimLift; // rising out of the water on a swim jump
    public bool jumpFrames = true, wallFrames = true;
    public float jumpSpeed;
    public float originJumpSpeed;
    public float landingTimeSpeed = 1f;
    public float bodyGravity = 1f;
    public Vector2 velocity;
    public Vector2 previousVelocity;
    public Quaternion flippedRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    // found before the first frame
    [NotCopied] public Bone? neck, leftShoulder, rightShoulder;
    [NotCopied] public Rigidbody2D body = null!;
    [NotCopied] public SkeletonAnimation animation = null!;
    [NotCopied] public SceneManger? sceneManager;
    [NotCopied] public ObjectPooler? objectPooler;

    [NotCopied] TouchJoystick joystick = null!;
    [NotCopied] TouchButton jumpButton = null!, fireButton = null!, weaponButton = null!;

    // the aim written by this frame's movement, laid over the animated pose after the animation step
    [NotCopied] bool aimSet, aimAdded;
    [NotCopied] float aimAngle;
    [NotCopied] readonly List<BoneFollower> boneFollowers = new();
    // the ground and wall probes' pending reopenings (seconds left), ticked where routines are
    [NotCopied] readonly List<float> jumpGates = new(8), wallGates = new(8);

    // completion callbacks made once, so a state change allocates nothing
    [NotCopied] Action<TrackEntry>? toFalling, toIdle, afterHurt, afterBigHit, afterCelebration, afterReload;

    protected override void Awake()
    {
        toFalling = _ => currentState = PlayerStates.falling;
        toIdle = _ => currentState = PlayerStates.idle;
        afterHurt = _ => currentState = body.velocity.X != 0f ? PlayerStates.running : PlayerStates.idle;
        afterBigHit = OnBigHitComplete;
        afterCelebration = _ =>
        {
            currentState = PlayerStates.idle;
            sceneManager?.LevelCleared();
        };
        afterReload = OnReloadComplete;
        // a copied player has all its parts already, so the level manager may call him before his first frame
        FindParts();
    }

    protected override void Start()
    {
        objectPooler = ObjectPooler.singletonObjectPooler;
        FindParts();
        bodyGravity = body.gravityScale;
        canFire = false;
        sceneManager = SceneManger.sceneMangerSingleTone;
        SetSelectedWeapon();
    }

    void FindParts()
    {
        if (animation == null || body == null)
        {
            animation = GetComponent<SkeletonAnimation>()!;
            body = GetComponent<Rigidbody2D>()!;
            if (animation == null || body == null) return;
            var skeleton = animation.skeleton;
            neck = skeleton.FindBone("neck");
            leftShoulder = skeleton.FindBone("arm_upper_far");
            rightShoulder = skeleton.FindBone("arm_upper_near");
            gameObject.GetComponentsInChildren(boneFollowers, true);
        }
        joystick = TouchControls.GetJoystick(Constants.JOYSTICK);
        jumpButton = TouchControls.GetButton(Constants.JUMP_BUTTON);
        fireButton = TouchControls.GetButton(Constants.FIRE_BUTTON);
        weaponButton = TouchControls.GetButton(Constants.WEAPON_SELECT_BUTTON);
    }

    protected override void Update()
    {
        aimSet = aimAdded = false;
        if (!IsReaction(currentState) && !GameIsOver())
        {
            CheckSwim();
            CheckWallTouch();
            Combat();
            Weapon();
            Movement();
            Flip();
            if (currentState is PlayerStates.swim or PlayerStates.swimIdle)
                body.gravityScale = 0f;
            else
            {
                velocity.Y = body.velocity.Y;
                body.gravityScale = swimLift && currentState == PlayerStates.jumping ? 0f : bodyGravity;
            }
        }
        else
        {
            // a hurt, a fall or a cheer keeps falling under gravity; a stale copy would float him at one speed
            velocity.Y = body.velocity.Y;
            if (swimLift) { swimLift = false; body.gravityScale = bodyGravity; }
        }
        if (currentState != previousState) SetAnimation();
        CheckIsGrounded();
        body.velocity = velocity;
        previousVelocity = velocity;
        velocity.X = 0f;
        previousState = currentState;
        // the combat step's first rule ends any firing of a player who has just been knocked down or died
        if (currentState is PlayerStates.dead or PlayerStates.bigHit || Constants.isGameOver) Combat();
    }

    // leaving the scene's active part ends the probes' pending reopenings, as it ends routines
    protected override void OnDisable()
    {
        if (gameObject.activeInHierarchy) return;
        jumpGates.Clear();
        wallGates.Clear();
    }

    protected override void LateUpdate()
    {
        TickProbe(jumpGates, ref jumpFrames, Time.deltaTime);
        TickProbe(wallGates, ref wallFrames, Time.deltaTime);
        // the animation step has posed the arms again; this frame's aim wins over the pose
        if (aimSet) SetAimBones(aimAngle);
        else if (aimAdded) AddAimBones(AimDownBackStep);
        if (boneFollowers.Count == 0) return;
        // the muzzles and the sword follow the arms as they are drawn, aim included
        var skeleton = animation.skeleton;
        skeleton.UpdateWorldTransform();
        for (int i = 0; i < boneFollowers.Count; i++) boneFollowers[i].Follow(skeleton);
    }

    static bool IsReaction(PlayerStates s)
        => s is PlayerStates.celebration or PlayerStates.hit or PlayerStates.dead or PlayerStates.bigHit or PlayerStates.getUp;

    bool GameIsOver()
    {
        // a level manager set up after the player is picked up when it appears
        sceneManager ??= SceneManger.sceneMangerSingleTone;
        return sceneManager != null && sceneManager.gameState == SceneManger.GameStates.gameOver;
    }

    static bool IsGroundState(PlayerStates s) => s <= PlayerStates.crouchWalk;

    static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
