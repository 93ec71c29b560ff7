using Gravewood.Engine.Animation;

namespace Gravewood;

/// <summary>
/// The zombie that stands its ground and throws: it turns to a player inside its area, plays its attack
/// and lets the bullet go a quarter of its death clip's length later; it throws again only once that
/// bullet is gone. Hurt, death, fade-out and removal follow the melee zombie.
/// </summary>
public class RangedEnemyController : EnemyBrain
{
    const float FireFraction = 0.25f; // of the death clip's length
    const string HurtClip = "HurtRanged";
    const string DieClip = "DieRanged";

    public Transform? pointA;
    public Transform? firePosition;
    public GameObject?[] enemyBullets = Array.Empty<GameObject?>();
    public GameObject? enemyDieSoundObject;
    /// <summary>While set the enemy is dormant: it neither turns nor throws.</summary>
    public bool canFire = true;

    public bool reverse;
    public bool isFiring, isAttackAnimationRunning;
    public float fireTime;

    [NotCopied] public GameObject? enemyBullet;
    // bullets are recycled: the one thrown is still alive only in the life it was thrown in
    [NotCopied] int enemyBulletLife;
    [NotCopied] public EnemyBulletController? enemyBulletController;
    [NotCopied] public SceneManger? sceneManager;

    [NotCopied] readonly List<Collider2D> colliderBuffer = new(16); // room made with the enemy, not at its death
    // made with the enemy, not at its first shot in play
    [NotCopied] readonly Action fireEnemyBullet;

    [NotCopied] bool toldMissingBullet;

    public RangedEnemyController()
    {
        hurtPosition = 1f;
        fireEnemyBullet = FireEnemyBullet;
    }

    protected override void Start()
    {
        sceneManager = GameObject.FindWithTag(Constants.SCENE_MANAGER_TAG)?.GetComponent<SceneManger>() ?? SceneManger.sceneMangerSingleTone;
        body = GetComponent<Rigidbody2D>();
        if (!Constants.isGameOver) FindPlayer();
        hurtAnimTime = ClipLength(HurtClip);
        deadAnimTime = ClipLength(DieClip);
        fireTime = FireFraction * deadAnimTime;
        EnemyBody.Collect(gameObject, listZombieSprites, listZombieSkeletons);
    }

    float ClipLength(string clipName) => EnemyBody.ClipLength(enemyAnimator, clipName, $"ranged enemy '{gameObject.name}'");

    const int LastRow = 3; // the "5" row: the same bullet as 3 and 4, but it keeps its attack flag

    /// <summary>Which row of the bullet table the enemy's name picks: 0 for "1", 1 for "2", 2 for "3" or "4",
    /// 3 for "5", tested in that order; -1 for none.</summary>
    public static int BulletRowOf(string enemyName)
    {
        if (enemyName.Contains('1')) return 0;
        if (enemyName.Contains('2')) return 1;
        if (enemyName.Contains('3') || enemyName.Contains('4')) return 2;
        if (enemyName.Contains('5')) return LastRow;
        return -1;
    }

    bool LevelStopped() =>
        Constants.isGameOver || (sceneManager != null && sceneManager.gameState != SceneManger.GameStates.playing);

    bool BulletAlive() =>
        enemyBullet != null && enemyBullet.IsSameLife(enemyBulletLife)
        && (enemyBulletController == null || !enemyBulletController.isBulletDestroyed());

    protected override void FixedUpdate()
    {
        sceneManager ??= SceneManger.sceneMangerSingleTone;
        if (LevelStopped()) StopInPlace();
        else if (!isDead && !canFire)
        {
            if (playerObject == null && !Constants.isGameOver) FindPlayer();
            if (playerObject != null) Think();
        }
        SwordTargetFollowsMelee();
    }

    void StopInPlace()
    {
        if (body != null) body.velocity = new Vector2(0f, body.velocity.Y);
        isAttackingPosition = false;
        if (enemyAnimator == null || !enemyAnimator.GetBool(Constants.ENEMY_GAME_OVER)) return;
        enemyAnimator.SetBool(Constants.ENEMY_GAME_OVER, true);
        enemyAnimator.SetFloat(Constants.ENEMY_MOVE_ANIM, 0f);
        enemyAnimator.SetBool(Constants.ENEMY_DEAD_ANIM, false);
        enemyAnimator.SetBool(Constants.ENEMEY_CAN_ATTACK_ANIM, false);
    }

    void Think()
    {
        checkPlayer();
        float side = transform.InverseTransformPoint(playerObject!.transform.position).X;

        if (isPlayerInEnemyArea && !isHurt && !isFiring)
        {
            if (!BulletAlive()) StartAttack();
            FacePlayer(side);
            return;
        }
        if (isPlayerInEnemyArea || isHurt)
        {
            if (isAttackAnimationRunning) return;
            isAttackingPosition = false;
            IdlePose();
            FacePlayer(side);
            return;
        }

        isAttackingPosition = false;
        IdlePose();
        float x = transform.position.X;
        if (reverse)
        {
            isLeft = true;
            Stand();
            if (pointA != null && x < pointA.position.X) reverse = false;
        }
        else
        {
            isLeft = false;
            Stand();
            if (pointB != null && x > pointB.position.X) reverse = true;
        }
        Flip();
    }

    void StartAttack()
    {
        isFiring = true;
        isAttackingPosition = true;
        isAttackAnimationRunning = true;
        enemyAnimator?.SetBool(Constants.ENEMEY_CAN_ATTACK_ANIM, true);
        enemyAnimator?.SetFloat(Constants.ENEMY_MOVE_ANIM, 0f);
        Invoke(fireEnemyBullet, fireTime);
    }

    // the idle pose rides on "isGameOver": once set, nothing clears it
    void IdlePose()
    {
        if (enemyAnimator == null || enemyAnimator.GetBool(Constants.ENEMY_IDLE_ANIM)) return;
        enemyAnimator.SetBool(Constants.ENEMEY_CAN_ATTACK_ANIM, isAttackingPosition);
        enemyAnimator.SetFloat(Constants.ENEMY_MOVE_ANIM, 0f);
        enemyAnimator.SetBool(Constants.ENEMY_IDLE_ANIM, true);
    }

    void FacePlayer(float side)
    {
        isLeft = !(side > 0f);
        Stand();
        Face(side > 0f);
    }

    void Stand()
    {
        if (body != null) body.velocity = Vector2.Zero;
    }

    /// <summary>Lets the bullet go from <see cref="firePosition"/>, flying the way the enemy faces.</summary>
    public void FireEnemyBullet()
    {
        enemyAnimator?.SetBool(Constants.ENEMEY_CAN_ATTACK_ANIM, false);
        int row = BulletRowOf(gameObject.name);
        int index = Math.Min(row, 2);
        var template = index >= 0 && index < enemyBullets.Length ? enemyBullets[index] : null;
        if (template == null)
        {
            if (index >= 0 && !toldMissingBullet)
            {
                toldMissingBullet = true;
                Log.Error($"ranged enemy '{gameObject.name}': no bullet template at enemyBullets[{index}] ({enemyBullets.Length} given)");
            }
            isFiring = false;
            return;
        }
        var at = firePosition != null ? firePosition.position : transform.position;
        var facing = zombieObject != null ? zombieObject.transform.rotation : transform.rotation;
        enemyBullet = GameObject.Instantiate(template, at, facing);
        enemyBulletLife = enemyBullet.life;
        enemyBulletController = enemyBullet.GetComponent<EnemyBulletController>();
        // a "5" keeps its attack flag: from then on a hurt or a throw leaves it standing as it is
        if (row == LastRow) isAttackingPosition = false;
        else isAttackAnimationRunning = false;
        isFiring = false;
    }

    /// <summary>One hit of <paramref name="health"/> damage at <paramref name="point"/>, or (0, 0) for a sword stroke.</summary>
    public void PlayRangedEnemyHurtAnimation(int health, Vector2 point)
    {
        if (isDead) return;
        int drops = Random.Range(1, 4);
        Bleed(BloodPoint(point), drops);
        if (Hurt(health)) return;

        Die();
        var manager = sceneManager ?? SceneManger.sceneMangerSingleTone;
        if (manager != null) manager.enemiesKilled++;
        // a corpse throws nothing: the shot that was on its way is called off
        CancelInvoke(fireEnemyBullet);
        isFiring = false;
        if (enemyDieSoundObject != null) GameObject.Instantiate(enemyDieSoundObject, transform.position, Quaternion.Identity);
        removeAllCollider();
    }

    /// <summary>Freezes the body and turns every live collider into a trigger: the corpse blocks nothing.</summary>
    public void removeAllCollider()
    {
        if (body != null) body.constraints = RigidbodyConstraints2D.FreezeAll;
        colliderBuffer.Clear();
        gameObject.GetComponentsInChildren(colliderBuffer);
        foreach (var c in colliderBuffer)
            if (c.enabled && c.gameObject.activeInHierarchy) c.isTrigger = true;
        colliderBuffer.Clear();
    }
}
