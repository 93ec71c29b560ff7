using Gravewood.Engine.Animation;

namespace Gravewood;

/// <summary>
/// The brain of a close-range zombie (unarmed, crawling, shielded or armed for melee): patrols between
/// two markers, chases the player inside its area, stands and attacks when close, takes hits, bleeds,
/// dies, reports the kill and fades out before its container is removed. The blow itself is dealt by
/// the attack collider the attack animation swings.
/// </summary>
public class EnemyController : EnemyBrain
{
    const float WalkParameter = 0.2f;   // "velocity" while walking
    const float NamedTypeKnockBack = 2f; // world units per second
    const float DefensiveAttackDistance = 4f;
    const int HitSortingOrder = 20;

    public Transform? pointA;
    public float moveSpeed = 2f;
    /// <summary>The stain left where it falls (the blood of a death, fading out as the other stains do).</summary>
    public GameObject? deathBlood;
    public ZombieShieldController? shieldController;
    public GameObject? damagedText;
    public GameObject? enemyDieAudioObject;
    public float playerDistance = 3.8f;
    public bool reverse;

    [NotCopied] public SceneManger? sceneManager;

    [NotCopied] readonly List<Collider2D> colliderBuffer = new(16); // room made with the enemy, not at its death

    public EnemyController() => hurtPosition = 15f;

    protected override void Start()
    {
        sceneManager = SceneManger.sceneMangerSingleTone;
        body = GetComponent<Rigidbody2D>();
        if (!Constants.isGameOver) FindPlayer();
        SetUpType();
        EnemyBody.Collect(gameObject, listZombieSprites, listZombieSkeletons);
    }

    /// <summary>The kind comes from the object's name; the first kind the name contains wins.</summary>
    public static string? TypeOf(string objectName)
    {
        if (objectName.Contains(Constants.ENEMY_UNARMED_1_NAME, StringComparison.Ordinal)) return Constants.ENEMY_UNARMED_1_NAME;
        if (objectName.Contains(Constants.ENEMY_CRAWLING_NAME, StringComparison.Ordinal)) return Constants.ENEMY_CRAWLING_NAME;
        if (objectName.Contains(Constants.ENEMY_DEFENSIVE_NAME, StringComparison.Ordinal)) return Constants.ENEMY_DEFENSIVE_NAME;
        if (objectName.Contains(Constants.ENEMY_WITH_MELEE, StringComparison.Ordinal)) return Constants.ENEMY_WITH_MELEE;
        return null;
    }

    void SetUpType()
    {
        string? type = TypeOf(gameObject.name);
        if (type == null) return;
        hurtAnimTime = ClipLength("Hurt" + type);
        deadAnimTime = ClipLength("Die" + type);
        hurtPosition = NamedTypeKnockBack;
        if (type == Constants.ENEMY_DEFENSIVE_NAME) playerDistance = DefensiveAttackDistance;
    }

    float ClipLength(string clipName) => EnemyBody.ClipLength(enemyAnimator, clipName, $"zombie '{gameObject.name}'");

    protected override void FixedUpdate()
    {
        sceneManager ??= SceneManger.sceneMangerSingleTone;
        if (LevelStopped())
        {
            StopInPlace();
            return;
        }
        if (!isDead)
        {
            if (playerObject == null && !Constants.isGameOver) FindPlayer();
            if (playerObject != null) Think();
        }
        KeepSwordTarget();
    }

    bool LevelStopped() =>
        Constants.isGameOver || (sceneManager != null && sceneManager.gameState != SceneManger.GameStates.playing);

    void StopInPlace()
    {
        if (body != null) body.velocity = new Vector2(0f, body.velocity.Y);
        isAttackingPosition = false;
        if (enemyAnimator == null) return;
        enemyAnimator.SetBool(Constants.ENEMY_GAME_OVER, true);
        enemyAnimator.SetFloat(Constants.ENEMY_MOVE_ANIM, 0f);
        enemyAnimator.SetBool(Constants.ENEMY_DEAD_ANIM, false);
        enemyAnimator.SetBool(Constants.ENEMEY_CAN_ATTACK_ANIM, false);
    }

    void Think()
    {
        checkPlayer();
        var playerPosition = playerObject!.transform.position;
        float side = transform.InverseTransformPoint(playerPosition).X;
        float distance = Vector3.Distance(playerPosition, transform.position);

        if (distance <= playerDistance)
        {
            if (isHurt) return;
            Face(side > 0f);
            if (body != null) body.velocity = new Vector2(0f, body.velocity.Y);
            isAttackingPosition = true;
            enemyAnimator?.SetBool(Constants.ENEMEY_CAN_ATTACK_ANIM, true);
            enemyAnimator?.SetFloat(Constants.ENEMY_MOVE_ANIM, 0f);
            return;
        }
        if (isHurt) return; // the knock-back runs on under physics

        isAttackingPosition = false;
        StartWalking();
        if (isPlayerInEnemyArea)
        {
            isLeft = side <= 0f;
            Walk(isLeft ? -moveSpeed : moveSpeed);
            Face(!isLeft);
            return;
        }
        float x = transform.position.X;
        if (reverse)
        {
            isLeft = true;
            Walk(-moveSpeed);
            if (pointA != null && x < pointA.position.X) reverse = false;
        }
        else
        {
            isLeft = false;
            Walk(moveSpeed);
            if (pointB != null && x > pointB.position.X) reverse = true;
        }
        Flip();
    }

    void StartWalking()
    {
        if (enemyAnimator == null || enemyAnimator.GetFloat(Constants.ENEMY_MOVE_ANIM) > 0f) return;
        enemyAnimator.SetBool(Constants.ENEMEY_CAN_ATTACK_ANIM, false);
        enemyAnimator.SetFloat(Constants.ENEMY_MOVE_ANIM, WalkParameter);
    }

    // walking sets the vertical speed to 0 as well: zombies walk their ground, they do not fall off it
    void Walk(float vx)
    {
        if (body != null) body.velocity = new Vector2(vx, 0f);
    }

    void KeepSwordTarget()
    {
        if (shieldController != null && !shieldController.IsDestroyed && shieldController.shieldHealth > 9) return;
        SwordTargetFollowsMelee();
    }

    /// <summary>One hit of <paramref name="health"/> damage at <paramref name="point"/>, or (0, 0) for a sword stroke.</summary>
    public void PlayEnemyHurtAnimation(int health, Vector2 point)
    {
        if (isDead) return;
        int drops = Random.Range(1, 4);
        var at = BloodPoint(point);
        Bleed(at, drops);
        ShowDamage(damagedText, at, health);
        if (Hurt(health)) return;

        Die();
        (sceneManager ?? SceneManger.sceneMangerSingleTone)?.IncreaseEnemies();
        if (deathBlood != null) GameObject.Instantiate(deathBlood, transform.position, Quaternion.Identity);
        removeAllCollider();
        if (Constants.CanPlaySound() && enemyDieAudioObject != null)
            GameObject.Instantiate(enemyDieAudioObject, transform.position, Quaternion.Identity);
    }

    /// <summary>Spawns a floating damage number ("-25") in front of the level.</summary>
    internal static void ShowDamage(GameObject? template, Vector3 at, int damage)
    {
        if (template == null) return;
        var copy = GameObject.Instantiate(template, at, Quaternion.Identity);
        var text = copy.GetComponent<TextMesh>() ?? copy.GetComponentInChildren<TextMesh>();
        if (text == null) return;
        text.sortingLayerName = "Default";
        text.sortingOrder = HitSortingOrder;
        text.text = NumberText.Minus(damage);
    }

    /// <summary>Freezes the body and switches off every live collider, so the corpse blocks nothing.</summary>
    public void removeAllCollider()
    {
        if (body != null) body.constraints = RigidbodyConstraints2D.FreezeAll;
        colliderBuffer.Clear();
        gameObject.GetComponentsInChildren(colliderBuffer);
        foreach (var c in colliderBuffer) c.enabled = false;
        colliderBuffer.Clear();
    }
}
