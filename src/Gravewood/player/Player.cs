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
    // the keyboard-only actions also sit on the gamepad's shoulder buttons
    const PadButton RollPad = PadButton.RightShoulder, ReloadPad = PadButton.LeftShoulder;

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
                body.gravityScale = bodyGravity;
            }
        }
        // a hurt, a fall or a cheer keeps falling under gravity; a stale copy would float him at one speed
        else velocity.Y = body.velocity.Y;
        if (currentState != previousState) SetAnimation();
        CheckIsGrounded();
        body.velocity = velocity;
        previousVelocity = velocity;
        velocity.X = 0f;
        previousState = currentState;
        // the combat step's first rule ends any firing of a player who has just been knocked down or died
        if (currentState is PlayerStates.dead or PlayerStates.bigHit || Constants.isGameOver) Combat();
    }

    protected override void LateUpdate()
    {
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

    public void CheckIsGrounded()
    {
        if (!jumpFrames || GroundCheck == null) return;
        isGrounded = Physics2D.OverlapCircle(Flat(GroundCheck.position), GroundProbeRadius, groundLayer) != null;
    }

    public void CheckWallTouch()
    {
        if (!wallFrames || WallCheck == null) return;
        wallTouch = Physics2D.OverlapCircle(Flat(WallCheck.position), WallProbeRadius, wallLayer) != null;
    }

    public void CheckSwim()
    {
        isSwim = GroundCheck != null && Physics2D.OverlapCircle(Flat(GroundCheck.position), SwimProbeRadius, swimLayer) != null;
        if (!isSwim && currentState is PlayerStates.swim or PlayerStates.swimIdle) currentState = PlayerStates.idle;
    }

    public IEnumerator JumpFrames()
    {
        jumpFrames = false;
        yield return Wait.Seconds(ProbeGateTime);
        jumpFrames = true;
    }

    public IEnumerator WallFrames()
    {
        wallFrames = false;
        yield return Wait.Seconds(ProbeGateTime);
        wallFrames = true;
    }

    public void Movement()
    {
        var s = currentState;
        float vx = velocity.X;
        bool crouch = Input.GetKey(KeyCode.LeftControl);
        bool walk = Input.GetKey(KeyCode.LeftShift);
        bool jumpDown = jumpButton.wentDown;
        float t = 2f * Time.deltaTime;

        float h = Mathf.Clamp(joystick.Horizontal, -1f, 1f);
        float v = Mathf.Clamp(joystick.Vertical, -1f, 1f);
        CheckTutorial(h);
        if (h == 0f) h = Input.GetAxis("Horizontal");

        Aim(h, v);

        if (IsGroundState(s))
        {
            if (h < 0f)
            {
                if (crouch) { vx = -walkSpeed; s = PlayerStates.crouchWalk; }
                else if (walk) { vx = -walkSpeed; s = PlayerStates.walking; }
                else { vx = -runSpeed; s = PlayerStates.running; }
            }
            else if (h > 0f)
            {
                if (crouch) { vx = walkSpeed; s = PlayerStates.crouchWalk; }
                else if (walk) { vx = walkSpeed; s = PlayerStates.walking; }
                else { vx = runSpeed; s = PlayerStates.running; }
            }
        }
        else if (s >= PlayerStates.jumping && s <= PlayerStates.celebration)
        {
            if (isSwim)
            {
                s = PlayerStates.swimIdle;
                velocity.Y = 0f;
                if (h < 0f) { FaceLeft(); s = PlayerStates.swim; vx = -swimSpeed; }
                if (h > 0f) { FaceRight(); vx = swimSpeed; s = PlayerStates.swim; }
            }
            else
            {
                switch (s)
                {
                    case PlayerStates.rolling:
                        vx = jumpSpeed * RollSpeedFactor;
                        break;
                    case PlayerStates.landing:
                    {
                        float q = jumpSpeed / landingTimeSpeed;
                        if (h < 0f) vx = jumpSpeed < 0f ? q : -q;
                        if (h > 0f) vx = jumpSpeed > 0f ? q : -q;
                        if (landingTimeSpeed > 1f) landingTimeSpeed -= landingSpeedReduceTime * Time.deltaTime;
                        break;
                    }
                    case PlayerStates.edgeClimb:
                    case PlayerStates.edgeIdle:
                        if (jumpDown)
                        {
                            if (mainCamera != null) mainCamera.follow = transform;
                            s = PlayerStates.edgeClimb;
                        }
                        break;
                    case PlayerStates.celebration:
                        break;
                    default:
                        if (isGrounded)
                        {
                            s = PlayerStates.landing;
                            landingTimeSpeed = landingSpeedReduce;
                        }
                        else AirRules(ref s, ref vx, h, t, jumpDown);
                        break;
                }
            }
        }

        if (jumpDown) JumpButton(ref s, vx, h);

        if ((Input.GetKeyDown(KeyCode.R) || Input.GetPadButtonDown(RollPad)) && isGrounded && s != PlayerStates.rolling)
        {
            s = PlayerStates.rolling;
            jumpSpeed = vx;
        }

        if (vx == 0f && IsGroundState(s)) s = crouch ? PlayerStates.crouchIdle : PlayerStates.idle;

        if (body.velocity.Y < 0f && !isGrounded && IsGroundState(s))
        {
            s = PlayerStates.falling;
            jumpSpeed = originJumpSpeed = vx;
        }

        currentState = s;
        velocity.X = vx;
    }

    void Aim(float h, float v)
    {
        if (v > 0f && h > 0f) { aimSet = true; aimAngle = AimUpForward; SetAimBones(aimAngle); }
        else if (v > 0f && h < 0f) { aimSet = true; aimAngle = AimUpBack; SetAimBones(aimAngle); }
        else if (v < 0f && h > 0f) { aimSet = true; aimAngle = AimDownForward; SetAimBones(aimAngle); }
        else if (v < 0f && h < 0f) { aimAdded = true; AddAimBones(AimDownBackStep); }
    }

    void SetAimBones(float degrees)
    {
        if (neck != null) neck.rotation = degrees;
        if (leftShoulder != null) leftShoulder.rotation = degrees;
        if (rightShoulder != null) rightShoulder.rotation = degrees;
    }

    void AddAimBones(float degrees)
    {
        if (neck != null) neck.rotation += degrees;
        if (leftShoulder != null) leftShoulder.rotation += degrees;
        if (rightShoulder != null) rightShoulder.rotation += degrees;
    }

    void AirRules(ref PlayerStates s, ref float vx, float h, float t, bool jumpDown)
    {
        switch (s)
        {
            case PlayerStates.jumping:
                vx = jumpSpeed;
                if (h > 0f)
                {
                    vx = jumpSpeed = FacesRight() ? Steer(vx, originJumpSpeed, t, true) : Steer(vx, 0f, t, false);
                }
                else if (h < 0f)
                {
                    vx = jumpSpeed = FacesRight() ? -Steer(vx, 0f, t, false) : -Steer(vx, originJumpSpeed, t, true);
                }
                break;

            case PlayerStates.doubleJump:
            case PlayerStates.wallJump:
                vx = jumpSpeed;
                if (jumpSpeed != 0f && wallTouch)
                {
                    FaceAwayFromWall();
                    s = PlayerStates.wallIdle;
                    SteerOnWall(ref vx, h, t);
                }
                break;

            case PlayerStates.falling:
                vx = jumpSpeed;
                if (wallTouch)
                {
                    FaceAwayFromWall();
                    s = PlayerStates.wallIdle;
                }
                if (h == 0f) vx = jumpSpeed = 0f;
                else if (wallTouch) SteerOnWall(ref vx, h, t);
                else if (h > 0f) { FaceRight(); vx = jumpSpeed = FallSteerSpeed; }
                else { FaceLeft(); vx = jumpSpeed = -FallSteerSpeed; }
                break;

            case PlayerStates.wallIdle:
                if (!wallTouch) s = PlayerStates.falling;
                if (jumpDown)
                {
                    jumpSpeed = TakeOff(jumpSpeed);
                    jumpSpeed = originJumpSpeed = -jumpSpeed;
                    body.velocity = new Vector2(body.velocity.X * WallJumpCarry, 0f);
                    body.AddForce(new Vector2(0f, jumpHeight));
                    s = PlayerStates.wallJump;
                    wallTouch = false;
                    StartCoroutine(WallFrames());
                }
                if (body.velocity.Y < terminalVelocityWall)
                    body.velocity = new Vector2(body.velocity.X, terminalVelocityWall);
                vx = jumpSpeed;
                break;
        }
    }

    /// <summary>Air steering of a jump: the speed eases towards a target, cut to whole units; a slow
    /// speed pointing the way he faces is doubled, and a speed cut to nothing starts again at 10.</summary>
    static float Steer(float vx, float target, float t, bool withFacing)
    {
        int m = Math.Abs((int)Mathf.Lerp(vx, target, t));
        if (withFacing && m >= 1 && m <= 9) m *= 2;
        if (m == 0) m = (int)SteerResetSpeed;
        return m;
    }

    void SteerOnWall(ref float vx, float h, float t)
    {
        if (h > 0f) vx = jumpSpeed = Mathf.Lerp(vx, FacesRight() ? originJumpSpeed : 0f, t);
        if (h < 0f) vx = jumpSpeed = Mathf.Lerp(vx, FacesRight() ? 0f : originJumpSpeed, t);
    }

    void FaceAwayFromWall()
    {
        if (jumpSpeed < 0f) FaceRight();
        else FaceLeft();
    }

    static bool InP(PlayerStates s)
        => s is PlayerStates.pushIdle or PlayerStates.push or PlayerStates.pullIdle or PlayerStates.pull
            or PlayerStates.edgeClimb or PlayerStates.edgeIdle;

    void JumpButton(ref PlayerStates s, float vx, float h)
    {
        if (isSwim && !InP(s))
        {
            body.AddForce(new Vector2(0f, jumpHeight * SwimJumpFactor));
            isSwim = false;
            isGrounded = false;
            jumpSpeed = vx;
            s = PlayerStates.jumping;
            jumpSpeed = TakeOff(jumpSpeed);
            originJumpSpeed = jumpSpeed;
            PlayJumpSound();
            StartCoroutine(JumpFrames());
        }
        else if (isGrounded)
        {
            if (InP(s)) return;
            s = PlayerStates.jumping;
            body.AddForce(new Vector2(0f, jumpHeight));
            isGrounded = false;
            jumpSpeed = vx;
            jumpSpeed = TakeOff(jumpSpeed);
            PlayJumpSound();
            originJumpSpeed = jumpSpeed;
            StartCoroutine(JumpFrames());
        }
        else if (s == PlayerStates.jumping)
        {
            RecordJumpStep();
            s = PlayerStates.doubleJump;
            bool turn = (h > 0f && FacesLeft()) || (h < 0f && FacesRight());
            if (turn)
            {
                body.velocity = new Vector2(-vx, 0f);
                body.AddForce(new Vector2(-vx, jumpHeight));
                originJumpSpeed = -originJumpSpeed;
                jumpSpeed = originJumpSpeed;
                if (h > 0f) FaceRight(); else FaceLeft();
            }
            else
            {
                body.velocity = new Vector2(body.velocity.X, 0f);
                body.AddForce(new Vector2(vx, jumpHeight));
            }
            isGrounded = false;
            PlayJumpSound();
        }
    }

    /// <summary>A jump with any horizontal speed leaves at least at running speed; from standing it goes straight up.</summary>
    float TakeOff(float speed)
    {
        if (speed > 0f && speed < runSpeed) return runSpeed;
        if (speed < 0f && speed > -runSpeed) return -runSpeed;
        return speed;
    }

    public void Flip()
    {
        if (!flipEnabled) return;
        if (currentState is PlayerStates.doubleJump or PlayerStates.falling or PlayerStates.wallIdle) return;
        if (velocity.X > 0f) FaceRight();
        else if (velocity.X < 0f) FaceLeft();
    }

    public bool FacesRight() => SameRotation(transform.rotation, Quaternion.Identity);
    public bool FacesLeft() => SameRotation(transform.rotation, flippedRotation);
    // only a real turn touches the transform, so the body is not re-placed every frame
    void FaceRight()
    {
        if (!FacesRight()) transform.rotation = Quaternion.Identity;
    }

    void FaceLeft()
    {
        if (!FacesLeft()) transform.rotation = flippedRotation;
    }

    static bool SameRotation(Quaternion a, Quaternion b) => Quaternion.Dot(a, b) > 1f - 1e-6f;

    public void SetCurrentState(PlayerStates state) => currentState = state;

    public void PlayJumpSound()
    {
        if (jumpAudioS == null) return;
        if (Constants.CanPlaySound())
        {
            jumpAudioS.clip = jumpAudioC;
            jumpAudioS.Play();
            jumpAudioS.loop = false;
            jumpAudioS.volume = Constants.GetSoundFxVolume();
        }
        else jumpAudioS.Stop();
    }

    public void CheckTutorial(float horizontal)
    {
        if (Constants.isTutotrialComplete()) return;
        if (Constants.CheckTutorialPref(Constants.MOVEMENT_LEFT_PREF) && Constants.CheckTutorialPref(Constants.MOVEMENT_RIGHT_PREF)) return;
        if (horizontal == 1f && !Constants.CheckTutorialPref(Constants.MOVEMENT_RIGHT_PREF))
            Preferences.SetString(Constants.MOVEMENT_RIGHT_PREF, Constants.OK);
        if (horizontal == -1f && !Constants.CheckTutorialPref(Constants.MOVEMENT_LEFT_PREF))
            Preferences.SetString(Constants.MOVEMENT_LEFT_PREF, Constants.OK);
        if (Constants.CheckTutorialPref(Constants.MOVEMENT_LEFT_PREF) && Constants.CheckTutorialPref(Constants.MOVEMENT_RIGHT_PREF))
            tutorialController?.ChangeToJump();
    }

    // the keyboard reaches Jump and Fire before their steps are shown: an action counts only at its own step
    bool AtTutorialStep(TutorialController.TutorialSteps step) => tutorialController == null || tutorialController.step == step;

    void RecordJumpStep()
    {
        if (Constants.CheckTutorialPref(Constants.JUMP_PREF) || !AtTutorialStep(TutorialController.TutorialSteps.jump)) return;
        Preferences.SetString(Constants.JUMP_PREF, Constants.OK);
        tutorialController?.ChangeToShoot();
    }

    public void Combat()
    {
        if (currentState is PlayerStates.hit or PlayerStates.dead or PlayerStates.bigHit || Constants.isGameOver)
        {
            if (canFire)
            {
                Release();
                if (swordHitbox != null) swordHitbox.enabled = false;
            }
            return;
        }

        if (fireButton.wentDown)
        {
            if (!Constants.isTutotrialComplete() && !Constants.CheckTutorialPref(Constants.SHOOT_PREF) && AtTutorialStep(TutorialController.TutorialSteps.shoot))
            {
                Preferences.SetString(Constants.SHOOT_PREF, Constants.OK);
                tutorialController?.ShowReadyMessage();
            }
            canFire = true;
            var state = animation.AnimationState;
            switch (combatState)
            {
                case CombatStates.unarmed:
                    state.SetAnimation(ArmsTrack, "punch1", false);
                    state.AddAnimation(ArmsTrack, "punch2", false, 0f);
                    state.AddAnimation(ArmsTrack, "punch3", false, 0f);
                    break;
                case CombatStates.melee:
                    bool fullBody = previousVelocity.X == 0f && isGrounded;
                    state.SetAnimation(ArmsTrack, fullBody ? "meleeSwing1-fullBody" : "meleeSwing1", false);
                    state.AddAnimation(ArmsTrack, fullBody ? "meleeSwing2-fullBody" : "meleeSwing2", false, 0f);
                    state.AddAnimation(ArmsTrack, fullBody ? "meleeSwing3-fullBody" : "meleeSwing3", false, 0f);
                    if (swordHitbox != null) swordHitbox.enabled = true;
                    break;
                case CombatStates.pistol:
                    state.SetAnimation(ArmsTrack, "pistolNearShoot", true);
                    break;
                case CombatStates.gun:
                    state.SetAnimation(ArmsTrack, "gunShoot", true);
                    break;
                case CombatStates.machineGun:
                    state.SetAnimation(ArmsTrack, "machineGunShoot", true);
                    break;
            }
            currentMachineGunFireRate = currentPistolFireRate = currentGunFireRate = 0f;
        }

        if (canFire)
        {
            switch (combatState)
            {
                case CombatStates.machineGun:
                    if (currentMachineGunFireRate <= 0f)
                    {
                        PlayGunShot();
                        Spawn(ObjectPooler.BulletKey, BulletPos);
                        currentMachineGunFireRate = machineGunFireRate;
                    }
                    else currentMachineGunFireRate -= Time.deltaTime;
                    break;
                case CombatStates.gun:
                    if (currentGunFireRate <= 0f)
                    {
                        PlayGunShot();
                        FireBigGun();
                        currentGunFireRate = gunFireRate;
                    }
                    else currentGunFireRate -= Time.deltaTime;
                    break;
                case CombatStates.pistol:
                    if (currentPistolFireRate <= 0f)
                    {
                        PlayGunShot();
                        Spawn(ObjectPooler.BulletKey, pistolBulletPosition);
                        currentPistolFireRate = pistolFireRate;
                    }
                    else currentPistolFireRate -= Time.deltaTime;
                    break;
            }
        }

        if (fireButton.wentUp)
        {
            Release();
            if (swordHitbox != null) swordHitbox.enabled = false;
        }
    }

    void Spawn(string key, Transform? muzzle)
    {
        objectPooler ??= ObjectPooler.singletonObjectPooler;
        if (muzzle == null || objectPooler == null) return;
        objectPooler.SpawnObject(key, muzzle.position, muzzle.rotation);
    }

    void FireBigGun()
    {
        objectPooler ??= ObjectPooler.singletonObjectPooler;
        if (objectPooler == null || pistolBulletPosition == null || gunBulletPosition == null) return;
        var from = pistolBulletPosition.position;
        objectPooler.SpawnObject(ObjectPooler.CenterBulletKey, from, pistolBulletPosition.rotation);
        // the side pellets need the bullet pool; without it the volley is just the centre bullet
        objectPooler.SpawnObject(ObjectPooler.BulletKey, from, gunBulletPosition.rotation)?.transform.Rotate(new Vector3(0f, 0f, 10f));
        objectPooler.SpawnObject(ObjectPooler.BulletKey, from, gunBulletPosition.rotation)?.transform.Rotate(new Vector3(0f, 0f, -10f));
    }

    void PlayGunShot()
    {
        if (Constants.CanPlaySound() && objectPooler != null)
            objectPooler.SpawnObject(ObjectPooler.GunSoundKey, transform.position, Quaternion.Identity);
    }

    void Release()
    {
        canFire = false;
        var state = animation.AnimationState;
        switch (combatState)
        {
            case CombatStates.unarmed: state.SetAnimation(ArmsTrack, "reset", false); break;
            case CombatStates.melee: state.SetAnimation(ArmsTrack, "meleeIdle", true); break;
            case CombatStates.pistol: state.SetAnimation(ArmsTrack, "pistolNearIdle", true); break;
            case CombatStates.gun: state.SetAnimation(ArmsTrack, "gunIdle", true); break;
            case CombatStates.machineGun: state.SetAnimation(ArmsTrack, "machineGunIdle", true); break;
        }
    }

    public void SetSelectedWeapon()
    {
        var state = animation.AnimationState;
        switch (Constants.GetSelectedWeapon())
        {
            case "1":
                weaponNumber = 2;
                state.SetAnimation(ArmsTrack, "pistolNearIdle", true);
                combatState = CombatStates.pistol;
                break;
            case "2":
                weaponNumber = 3;
                state.SetAnimation(ArmsTrack, "machineGunIdle", true);
                combatState = CombatStates.machineGun;
                break;
            case "3":
                weaponNumber = 4;
                state.SetAnimation(ArmsTrack, "gunIdle", true);
                combatState = CombatStates.gun;
                break;
        }
    }

    public void Weapon()
    {
        var state = animation.AnimationState;
        if (weaponButton.clicked)
        {
            int n = weaponNumber;
            if (n >= 4) n = 2;
            else if (n == 0) n = 3;
            else n++;
            weaponNumber = n;
            if (n == 2) ChoosePistol();
            else if (n == 3) ChooseMachineGun();
            else ChooseBigGun();
        }

        if (Input.GetKeyDown(KeyCode.D1)) { state.SetAnimation(ArmsTrack, "reset", false); combatState = CombatStates.unarmed; }
        if (Input.GetKeyDown(KeyCode.D2)) { state.SetAnimation(ArmsTrack, "meleeIdle", true); combatState = CombatStates.melee; }
        if (Input.GetKeyDown(KeyCode.D3)) { state.SetAnimation(ArmsTrack, "pistolNearIdle", true); combatState = CombatStates.pistol; }
        // on a desktop the keys are the main input: they take only the guns the shop has sold
        if (Input.GetKeyDown(KeyCode.D4) && Owns(Constants.SHOT_GUN_NAME)) { state.SetAnimation(ArmsTrack, "gunIdle", true); combatState = CombatStates.gun; }
        if (Input.GetKeyDown(KeyCode.D5) && Owns(Constants.MACHINE_GUN_NAME)) { state.SetAnimation(ArmsTrack, "machineGunIdle", true); combatState = CombatStates.machineGun; }

        if (Input.GetKeyDown(KeyCode.F) || Input.GetPadButtonDown(ReloadPad))
        {
            if (combatState == CombatStates.machineGun) state.SetAnimation(ArmsTrack, "machineGunReload", false).Complete += afterReload;
            else if (combatState == CombatStates.gun) state.SetAnimation(ArmsTrack, "gunReload1", false).Complete += afterReload;
        }
    }

    void OnReloadComplete(TrackEntry entry)
    {
        var idle = entry.Animation.Name == "machineGunReload" ? "machineGunIdle" : "gunIdle";
        animation.AnimationState.SetAnimation(ArmsTrack, idle, true);
    }

    void ChoosePistol()
    {
        animation.AnimationState.SetAnimation(ArmsTrack, "pistolNearIdle", true);
        combatState = CombatStates.pistol;
        Preferences.SetString(Constants.WEAPON_SELECTED_TYPE, Constants.PISTOL_SELECTED);
        ChangeBtnImage(weaponNumber);
    }

    void ChooseMachineGun()
    {
        if (Owns(Constants.MACHINE_GUN_NAME))
        {
            animation.AnimationState.SetAnimation(ArmsTrack, "machineGunIdle", true);
            combatState = CombatStates.machineGun;
            Preferences.SetString(Constants.WEAPON_SELECTED_TYPE, Constants.MACHINE_GUN_SELECTED);
            ChangeBtnImage(weaponNumber);
        }
        else if (Owns(Constants.SHOT_GUN_NAME))
        {
            animation.AnimationState.SetAnimation(ArmsTrack, "gunIdle", true);
            combatState = CombatStates.gun;
            Preferences.SetString(Constants.WEAPON_SELECTED_TYPE, Constants.BIG_GUN_SELECTED);
            weaponNumber = 4;
            ChangeBtnImage(4);
        }
    }

    void ChooseBigGun()
    {
        if (Owns(Constants.SHOT_GUN_NAME))
        {
            animation.AnimationState.SetAnimation(ArmsTrack, "gunIdle", true);
            combatState = CombatStates.gun;
            Preferences.SetString(Constants.WEAPON_SELECTED_TYPE, Constants.BIG_GUN_SELECTED);
            ChangeBtnImage(weaponNumber);
        }
        else if (Owns(Constants.MACHINE_GUN_NAME))
        {
            animation.AnimationState.SetAnimation(ArmsTrack, "pistolNearIdle", true);
            combatState = CombatStates.pistol;
            Preferences.SetString(Constants.WEAPON_SELECTED_TYPE, Constants.PISTOL_SELECTED);
            weaponNumber = 2;
            ChangeBtnImage(2);
        }
    }

    static bool Owns(string gunKey) => Preferences.GetString(gunKey) != "";

    public void ChangeBtnImage(int number)
    {
        if (weaponChangeBtn == null || !weaponChangeBtn.activeSelf) return;
        if (number < 2 || number > 4) return;
        if (pistolImage != null) pistolImage.enabled = number == 2;
        if (machineGunImage != null) machineGunImage.enabled = number == 3;
        if (shotGunImage != null) shotGunImage.enabled = number == 4;
    }

    public void SetAnimation()
    {
        var state = animation.AnimationState;
        switch (currentState)
        {
            case PlayerStates.idle: state.SetAnimation(BodyTrack, "idle", true); break;
            case PlayerStates.running: state.SetAnimation(BodyTrack, "run", true); break;
            case PlayerStates.sprinting: state.SetAnimation(BodyTrack, "run2", true); break;
            case PlayerStates.walking: state.SetAnimation(BodyTrack, "walk", true); break;
            case PlayerStates.crouchIdle: state.SetAnimation(BodyTrack, "crouchIdle", true); break;
            case PlayerStates.crouchWalk: state.SetAnimation(BodyTrack, "crouchWalk", true); break;
            case PlayerStates.jumping: state.SetAnimation(BodyTrack, "jump", false).Complete += toFalling; break;
            case PlayerStates.doubleJump: state.SetAnimation(BodyTrack, "jump3", false); break;
            case PlayerStates.falling: state.SetAnimation(BodyTrack, "falling", true); break;
            case PlayerStates.rolling: state.SetAnimation(BodyTrack, "roll", true).Complete += toIdle; break;
            case PlayerStates.landing: state.SetAnimation(BodyTrack, "land", false).Complete += toIdle; break;
            case PlayerStates.wallIdle: state.SetAnimation(BodyTrack, "wallIdle", true); break;
            case PlayerStates.wallJump: state.SetAnimation(BodyTrack, "wallJump", false).Complete += toFalling; break;
            case PlayerStates.ladderIdle: state.SetAnimation(BodyTrack, "climbIdle", true); break;
            case PlayerStates.ladderClimbUp: state.SetAnimation(BodyTrack, "climbUp", true); break;
            case PlayerStates.ladderClimbDown: state.SetAnimation(BodyTrack, "climbDown", true); break;
            case PlayerStates.pushIdle: state.SetAnimation(BodyTrack, "pushIdle", true); break;
            case PlayerStates.push: state.SetAnimation(BodyTrack, "push", true); break;
            case PlayerStates.pullIdle: state.SetAnimation(BodyTrack, "pullIdle", true); break;
            case PlayerStates.pull: state.SetAnimation(BodyTrack, "pull", true); break;
            case PlayerStates.swim: state.SetAnimation(BodyTrack, "swim", true); break;
            case PlayerStates.swimIdle: state.SetAnimation(BodyTrack, "swimIdle", true); break;
            case PlayerStates.edgeClimb: state.SetAnimation(BodyTrack, "edgeClimb", false).Complete += toIdle; break;
            case PlayerStates.skid: state.SetAnimation(BodyTrack, "skid", false).Complete += toIdle; break;
            case PlayerStates.celebration: state.SetAnimation(BodyTrack, "celebration", false).Complete += afterCelebration; break;
            case PlayerStates.hit: state.SetAnimation(BodyTrack, "hit1", false).Complete += afterHurt; break;
            case PlayerStates.dead: state.SetAnimation(BodyTrack, "hitBig", false); break;
            case PlayerStates.bigHit: state.SetAnimation(BodyTrack, "hitBig", false).Complete += afterBigHit; break;
            // edgeIdle is started by the ledge, getUp by the end of the big hit
        }
    }

    void OnBigHitComplete(TrackEntry _)
    {
        if (isGrounded)
        {
            currentState = PlayerStates.getUp;
            animation.AnimationState.SetAnimation(BodyTrack, "floorGetUp", false).Complete += afterHurt;
        }
        else currentState = PlayerStates.falling;
    }

    public void PlayHurtAnimation(bool isleft)
    {
        currentState = PlayerStates.hit;
        body.velocity = new Vector2(isleft ? hurtPower : -hurtPower, 0f);
    }

    public void PlayBigHitAnimtion(bool isLeft)
    {
        currentState = isGrounded ? PlayerStates.bigHit : PlayerStates.hit;
        body.velocity = new Vector2(isLeft ? -BigHitPush : BigHitPush, 0f);
    }

    public void ChainAndSawHit(bool isLeft)
    {
        currentState = PlayerStates.bigHit;
        body.velocity = new Vector2(isLeft ? -ChainAndSawPush : ChainAndSawPush, 0f);
    }

    /// <summary>True from his death until a continue brings him back.</summary>
    public bool IsDead => currentState == PlayerStates.dead;

    public void PlayDeadAnimation()
    {
        // a body already dead does not die again: one death, one continue offer
        if (IsDead) return;
        currentState = PlayerStates.dead;
        body.constraints = RigidbodyConstraints2D.FreezeAll;
        sceneManager?.SaveMe();
    }

    public void PlayDeadAnimationWithLava()
    {
        // the dead body, carried back into the lava, would ask for the offer again and refill its dial
        if (IsDead) return;
        currentState = PlayerStates.dead;
        Constants.isGameOver = true;
        body.constraints = RigidbodyConstraints2D.FreezeAll;
        sceneManager?.SaveMe();
    }

    public void PlayCelebretionAnim()
    {
        body.velocity = new Vector2(0f, CelebrationHop);
        currentState = PlayerStates.celebration;
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
