using Gravewood.Engine.Animation;

namespace Gravewood;

/// <summary>
/// The brain of a close-range zombie (unarmed, crawling, shielded or armed for melee): patrols between
/// two markers, chases the player inside its area, stands and attacks when close, takes hits, bleeds,
/// dies, reports the kill and fades out before its container is removed. The blow itself is dealt by
/// the attack collider the attack animation swings.
/// </summary>
public class EnemyController : Behaviour
{
    const float WalkParameter = 0.2f;   // "velocity" while walking
    const float FadeStepSeconds = EnemyBody.FadeStepSeconds;
    const int FadeSteps = EnemyBody.FadeSteps;
    const float NamedTypeKnockBack = 2f; // world units per second
    const float DefensiveAttackDistance = 4f;
    const int HitSortingOrder = 20;

    public Transform? pointA;
    public Transform? pointB;
    public Transform? playerEntrance;
    public Transform? swordBloodPosition;
    public GameObject? hurtBlood;
    /// <summary>The stain left where it falls (blood of a death, Part 8.1's fade).</summary>
    public GameObject? deathBlood;
    public GameObject? zombieSwordCollider;
    public float moveSpeed = 2f;
    public Animator? enemyAnimator;
    public GameObject? zombieObject;
    public ZombieShieldController? shieldController;
    public GameObject? damagedText;
    public GameObject? enemyDieAudioObject;
    public Color color75 = new(1f, 1f, 1f, 0.75f);
    public Color color50 = new(1f, 1f, 1f, 0.5f);
    public Color color25 = new(1f, 1f, 1f, 0.25f);
    public Color color00 = new(1f, 1f, 1f, 0f);
    public float playerDistance = 3.8f;

    public bool isHurt, isAttackingPosition, isLeft, isDead;
    public bool reverse;
    public int enemyHealth = 100;
    public float hurtPosition = 15f;
    public float hurtAnimTime, deadAnimTime;
    public int colorCounter;
    public bool isPlayerInEnemyArea;

    [NotCopied] public List<SpriteRenderer> listZombieSprites = new();
    // skeleton-drawn zombies take the same tints on their whole skeleton
    [NotCopied] public List<SkeletonAnimation> listZombieSkeletons = new();
    [NotCopied] public Rigidbody2D? body;
    [NotCopied] public GameObject? playerObject;
    [NotCopied] public Player? playerController;
    [NotCopied] public SceneManger? sceneManager;

    [NotCopied] readonly List<Collider2D> colliderBuffer = new();
    // the timed calls, made once so that scheduling allocates nothing
    [NotCopied] Action? removeHurtAnim, decreaseColor;

    static readonly Quaternion FacingRight = Quaternion.Identity;
    static readonly Quaternion FacingLeft = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    protected override void Start()
    {
        sceneManager = SceneManger.sceneMangerSingleTone;
        body = GetComponent<Rigidbody2D>();
        if (!Constants.isGameOver) FindPlayer();
        SetUpType();
        EnemyBody.Collect(gameObject, listZombieSprites, listZombieSkeletons);
    }

    void FindPlayer()
    {
        playerObject = GameObject.FindWithTag(Constants.PLAYER_TAG);
        playerController = playerObject?.GetComponent<Player>();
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
        if (zombieSwordCollider == null) return;
        bool melee = playerController != null && playerController.combatState == Player.CombatStates.melee;
        if (melee != zombieSwordCollider.activeSelf) zombieSwordCollider.SetActive(melee);
    }

    /// <summary>The player is inside the area while his x lies strictly between the entrance and pointB.</summary>
    public void checkPlayer()
    {
        if (playerObject == null || playerEntrance == null || pointB == null)
        {
            isPlayerInEnemyArea = false;
            return;
        }
        float x = playerObject.transform.position.X;
        isPlayerInEnemyArea = x > playerEntrance.position.X && x < pointB.position.X;
    }

    /// <summary>Faces the way the body moves; standing still keeps the facing.</summary>
    public void Flip()
    {
        if (body == null) return;
        float vx = body.velocity.X;
        if (vx > 0f) Face(true);
        else if (vx < 0f) Face(false);
    }

    void Face(bool right)
    {
        if (zombieObject != null) zombieObject.transform.rotation = right ? FacingRight : FacingLeft;
    }

    /// <summary>One hit of <paramref name="health"/> damage at <paramref name="point"/>, or (0, 0) for a sword stroke.</summary>
    public void PlayEnemyHurtAnimation(int health, Vector2 point)
    {
        if (isDead) return;
        int drops = Random.Range(1, 4);
        Vector3 at = point.X != 0f ? new Vector3(point.X, point.Y, 0f)
            : swordBloodPosition != null ? swordBloodPosition.position : transform.position;
        if (hurtBlood != null)
            for (int i = 0; i < drops; i++) GameObject.Instantiate(hurtBlood, at, Quaternion.Identity);
        ShowDamage(damagedText, at, health);

        var knockBack = new Vector2(isLeft ? hurtPosition : -hurtPosition, 0f);
        if (health < enemyHealth)
        {
            isHurt = true;
            if (body != null) body.velocity = knockBack;
            enemyAnimator?.SetBool(Constants.ENEMY_HURT_ANIM, true);
            enemyAnimator?.SetBool(Constants.ENEMEY_CAN_ATTACK_ANIM, false);
            isAttackingPosition = false;
            Invoke(removeHurtAnim ??= RemoveHurtAnim, hurtAnimTime);
            enemyHealth -= health;
            return;
        }

        isDead = true;
        if (body != null) body.velocity = knockBack;
        isAttackingPosition = false;
        enemyAnimator?.SetBool(Constants.ENEMY_HURT_ANIM, false);
        enemyAnimator?.SetBool(Constants.ENEMEY_CAN_ATTACK_ANIM, false);
        enemyAnimator?.SetBool(Constants.ENEMY_DEAD_ANIM, true);
        (sceneManager ?? SceneManger.sceneMangerSingleTone)?.IncreaseEnemies();
        if (deathBlood != null) GameObject.Instantiate(deathBlood, transform.position, Quaternion.Identity);
        removeAllCollider();
        Invoke(decreaseColor ??= DecreaseColor, deadAnimTime);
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
        text.text = "-" + damage.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void RemoveHurtAnim()
    {
        isHurt = false;
        enemyAnimator?.SetBool(Constants.ENEMY_HURT_ANIM, false);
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

    /// <summary>One step of the fade-out: four tints 0.2 s apart, then the container goes.</summary>
    public void DecreaseColor()
    {
        colorCounter++;
        if (colorCounter > FadeSteps)
        {
            DestroyEnemy();
            CancelInvoke();
            return; // the object is gone at the end of this frame: nothing left to schedule
        }
        EnemyBody.Apply(listZombieSprites, listZombieSkeletons, EnemyBody.TintFor(colorCounter, color75, color50, color25, color00));
        Invoke(decreaseColor ??= DecreaseColor, FadeStepSeconds);
    }

    /// <summary>Deactivates and removes the zombie's container with everything in it.</summary>
    public void DestroyEnemy()
    {
        var container = transform.parent != null ? transform.parent.gameObject : gameObject;
        container.SetActive(false);
        GameObject.Destroy(container);
    }
}
