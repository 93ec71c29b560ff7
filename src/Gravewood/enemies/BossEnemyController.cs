using Gravewood.Engine.Animation;

namespace Gravewood;

/// <summary>
/// The big zombie of the boss fights: waits for the player to enter its area, chases him and, within
/// 8 units, stands and swings its weapon (the blow is <see cref="BossAttackController"/>'s). It stands
/// back while the player lies knocked down. Only bullets hurt it, by weight of hits: every time the
/// weights pass 10 it takes one hurt of 10.
/// </summary>
public class BossEnemyController : EnemyBrain
{
    const float WalkParameter = 0.2f;
    const float HurtThreshold = 10f; // weight of hits per hurt
    const int HurtDamage = 10;
    const float SplashLeftOffset = -1.3f, SplashRightOffset = 2f; // world units from the hit
    const string KnockedDownLog = "Enter in else";

    public float moveSpeed = 2f;
    public List<GameObject> hurtBloodList = new();
    public Collider2D? swordCollider;
    public TrailRenderer? swordTrail;
    /// <summary>Carries the weapon's collider along the swinging hand; a direct child of <see cref="skeletonAnimation"/>.</summary>
    public BoneFollower? weaponFollower;
    public SkeletonAnimation? skeletonAnimation;
    /// <summary>The boss fight's health bar: shown while the player is in its area, it follows the boss's health.</summary>
    public EnemyHealthSlider? healthBar;

    public float playerDistance = 8f;
    public float bulletCount;

    [NotCopied] bool standingBack;

    public BossEnemyController() => hurtPosition = 2f;

    protected override void Start()
    {
        body = GetComponent<Rigidbody2D>();
        if (!Constants.isGameOver) FindPlayer();
        hurtAnimTime = ClipLength("HurtHulk");
        deadAnimTime = ClipLength("DieHulk");
        EnemyBody.Collect(gameObject, listZombieSprites, listZombieSkeletons);
    }

    float ClipLength(string clipName) => EnemyBody.ClipLength(enemyAnimator, clipName, $"boss '{gameObject.name}'");

    // pauses and intros do not hold the boss; only a game over does
    protected override void FixedUpdate()
    {
        if (Constants.isGameOver)
        {
            SetVelocityX(0f);
            isAttackingPosition = false;
            Pose(gameOver: true, canAttack: false, velocity: 0f);
            return;
        }
        if (!isDead)
        {
            if (playerObject == null) FindPlayer();
            if (playerObject != null) Think();
        }
        SwordTargetFollowsMelee();
    }

    void Think()
    {
        checkPlayer();
        ShowHealthBar(isPlayerInEnemyArea);
        if (!isPlayerInEnemyArea)
        {
            standingBack = false;
            // no command, so it stands: on its frictionless body a chase or a knock-back would slide on for ever
            if (!isHurt) Stand();
            return;
        }
        if (playerController != null && playerController.currentState is Player.PlayerStates.bigHit or Player.PlayerStates.getUp)
        {
            if (!standingBack) Log.Info(KnockedDownLog);
            standingBack = true;
            SetVelocityX(0f);
            isAttackingPosition = false;
            Weapon(false);
            Pose(gameOver: true, canAttack: false, velocity: 0f);
            return;
        }
        standingBack = false;
        if (isHurt) return;

        var playerPosition = playerObject!.transform.position;
        float side = transform.InverseTransformPoint(playerPosition).X;
        float distance = Vector3.Distance(playerPosition, transform.position);
        if (distance <= playerDistance)
        {
            Weapon(true);
            Face(side > 0f);
            SetVelocityX(0f);
            isAttackingPosition = true;
            enemyAnimator?.SetBool(Constants.ENEMEY_CAN_ATTACK_ANIM, true);
            enemyAnimator?.SetFloat(Constants.ENEMY_MOVE_ANIM, 0f);
            return;
        }
        Weapon(false);
        isAttackingPosition = false;
        enemyAnimator?.SetBool(Constants.ENEMEY_CAN_ATTACK_ANIM, false);
        enemyAnimator?.SetFloat(Constants.ENEMY_MOVE_ANIM, WalkParameter);
        isLeft = !(side > 0f);
        if (body != null) body.velocity = new Vector2(isLeft ? -moveSpeed : moveSpeed, 0f);
        Face(!isLeft);
    }

    void ShowHealthBar(bool on)
    {
        if (healthBar != null && healthBar.enabled != on) healthBar.enabled = on;
    }

    void Stand()
    {
        SetVelocityX(0f);
        isAttackingPosition = false;
        Pose(gameOver: false, canAttack: false, velocity: 0f);
    }

    void Pose(bool gameOver, bool canAttack, float velocity)
    {
        if (enemyAnimator == null) return;
        enemyAnimator.SetBool(Constants.ENEMY_GAME_OVER, gameOver);
        enemyAnimator.SetFloat(Constants.ENEMY_MOVE_ANIM, velocity);
        enemyAnimator.SetBool(Constants.ENEMY_DEAD_ANIM, false);
        enemyAnimator.SetBool(Constants.ENEMEY_CAN_ATTACK_ANIM, canAttack);
    }

    void Weapon(bool on)
    {
        if (swordCollider != null && swordCollider.enabled != on) swordCollider.enabled = on;
        if (swordTrail != null && swordTrail.enabled != on) swordTrail.enabled = on;
    }

    void SetVelocityX(float vx)
    {
        if (body != null) body.velocity = new Vector2(vx, body.velocity.Y);
    }

    // the death's knock-back ends with the death animation: the boss's body has no friction to stop it
    protected override void OnFadeStep() => SetVelocityX(0f);

    // the pose of this frame is applied by now: the blow lands where the weapon is drawn
    protected override void LateUpdate()
    {
        if (weaponFollower != null && skeletonAnimation != null && skeletonAnimation.valid)
            weaponFollower.Follow(skeletonAnimation.skeleton);
    }

    /// <summary>One bullet hit of weight <paramref name="bulletHitCount"/> (head 1, torso 0.7, leg 0.3) at <paramref name="point"/>.</summary>
    public void ReduceEnemyHealth(float bulletHitCount, Vector2 point)
    {
        int drops = Random.Range(1, 7);
        var at = BloodPoint(point);
        if (Random.Range(0, 4) == 2 && drops <= 3) Bleed(at, drops);

        if ((playerController == null || playerController.combatState != Player.CombatStates.melee) && hurtBloodList.Count > 0)
        {
            int pick = Random.Range(0, Math.Max(1, hurtBloodList.Count - 1));
            var template = hurtBloodList[pick];
            if (template != null)
            {
                var splashAt = new Vector3(at.X + (isLeft ? SplashLeftOffset : SplashRightOffset), at.Y, at.Z);
                var splash = GameObject.Instantiate(template, splashAt, Quaternion.Identity);
                splash.transform.SetParent(transform, true);
                splash.transform.localRotation = isLeft ? FacingLeft : FacingRight;
            }
        }

        bulletCount += bulletHitCount;
        if (bulletCount > HurtThreshold)
        {
            PlayerEnemyHurtAnimation(HurtDamage);
            bulletCount = 0f;
        }
    }

    /// <summary>One hurt of <paramref name="health"/>; the last one kills.</summary>
    public void PlayerEnemyHurtAnimation(int health)
    {
        if (isDead) return;
        healthBar?.AddjustCurrentHealth(-health);
        if (Hurt(health)) return;
        ShowHealthBar(false);
        // a fallen boss swings nothing
        Weapon(false);
        Die();
    }
}
