using Gravewood.Engine.Animation;

namespace Gravewood;

/// <summary>
/// What the three enemy brains (melee zombie, ranged zombie, boss) share: their area and body, the
/// player they watch, the hurt that knocks them back, and the death that fades them out (four tints
/// 0.2 s apart) before their container is removed.
/// </summary>
public abstract class EnemyBrain : Behaviour
{
    public Transform? playerEntrance;
    public Transform? pointB;
    public Transform? swordBloodPosition;
    public GameObject? hurtBlood;
    public GameObject? zombieSwordCollider;
    public Animator? enemyAnimator;
    public GameObject? zombieObject;
    public Color color75 = new(1f, 1f, 1f, 0.75f);
    public Color color50 = new(1f, 1f, 1f, 0.5f);
    public Color color25 = new(1f, 1f, 1f, 0.25f);
    public Color color00 = new(1f, 1f, 1f, 0f);

    public bool isHurt, isAttackingPosition, isLeft, isDead, isPlayerInEnemyArea;
    public int colorCounter;
    public int enemyHealth = 100;
    /// <summary>Knock-back speed of a hit, world units per second.</summary>
    public float hurtPosition;
    public float hurtAnimTime, deadAnimTime;

    [NotCopied] public List<SpriteRenderer> listZombieSprites = new();
    // skeleton-drawn enemies take the same tints on their whole skeleton
    [NotCopied] public List<SkeletonAnimation> listZombieSkeletons = new();
    [NotCopied] public Rigidbody2D? body;
    [NotCopied] public GameObject? playerObject;
    [NotCopied] public Player? playerController;

    // the timed calls, made once so that scheduling allocates nothing
    // made with the enemy, not at its first hurt or death in play
    [NotCopied] readonly Action removeHurtAnim, decreaseColor;

    protected EnemyBrain()
    {
        removeHurtAnim = RemoveHurtAnim;
        decreaseColor = DecreaseColor;
    }

    protected static readonly Quaternion FacingRight = Quaternion.Identity;
    protected static readonly Quaternion FacingLeft = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    protected void FindPlayer()
    {
        playerObject = GameObject.FindWithTag(Constants.PLAYER_TAG);
        playerController = playerObject?.GetComponent<Player>();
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

    protected void Face(bool right)
    {
        if (zombieObject != null) zombieObject.transform.rotation = right ? FacingRight : FacingLeft;
    }

    /// <summary>The target a sword strikes is up while the player holds his melee weapon.</summary>
    protected void SwordTargetFollowsMelee()
    {
        if (zombieSwordCollider == null) return;
        bool melee = playerController != null && playerController.combatState == Player.CombatStates.melee;
        if (melee != zombieSwordCollider.activeSelf) zombieSwordCollider.SetActive(melee);
    }

    /// <summary>Where a hit bleeds: the point it landed, or the sword's blood mark for a stroke that names none.</summary>
    protected Vector3 BloodPoint(Vector2 point)
        => point.X != 0f ? new Vector3(point.X, point.Y, 0f)
            : swordBloodPosition != null ? swordBloodPosition.position : transform.position;

    protected void Bleed(Vector3 at, int drops)
    {
        if (hurtBlood != null)
            for (int i = 0; i < drops; i++) GameObject.Instantiate(hurtBlood, at, Quaternion.Identity);
    }

    /// <summary>
    /// A hit of <paramref name="health"/>: knocked back away from the player; hurt (true) while it has
    /// more health than that, else dead (false), and the caller plays the death.
    /// </summary>
    protected bool Hurt(int health)
    {
        var knockBack = new Vector2(isLeft ? hurtPosition : -hurtPosition, 0f);
        if (health < enemyHealth)
        {
            isHurt = true;
            if (body != null) body.velocity = knockBack;
            enemyAnimator?.SetBool(Constants.ENEMY_HURT_ANIM, true);
            enemyAnimator?.SetBool(Constants.ENEMEY_CAN_ATTACK_ANIM, false);
            isAttackingPosition = false;
            Invoke(removeHurtAnim, hurtAnimTime);
            enemyHealth -= health;
            return true;
        }
        isDead = true;
        if (body != null) body.velocity = knockBack;
        isAttackingPosition = false;
        return false;
    }

    /// <summary>The death clip, and the fade once it has played.</summary>
    protected void Die()
    {
        enemyAnimator?.SetBool(Constants.ENEMY_HURT_ANIM, false);
        enemyAnimator?.SetBool(Constants.ENEMEY_CAN_ATTACK_ANIM, false);
        enemyAnimator?.SetBool(Constants.ENEMY_DEAD_ANIM, true);
        Invoke(decreaseColor, deadAnimTime);
    }

    public void RemoveHurtAnim()
    {
        isHurt = false;
        enemyAnimator?.SetBool(Constants.ENEMY_HURT_ANIM, false);
    }

    /// <summary>One step of the fade-out: four tints 0.2 s apart, then the container goes.</summary>
    public void DecreaseColor()
    {
        OnFadeStep();
        if (!FourStepFade.Next(ref colorCounter))
        {
            DestroyEnemy();
            CancelInvoke();
            return; // the object is gone at the end of this frame: nothing left to schedule
        }
        EnemyBody.Apply(listZombieSprites, listZombieSkeletons, FourStepFade.Tint(colorCounter, color75, color50, color25, color00));
        Invoke(decreaseColor, FourStepFade.StepSeconds);
    }

    /// <summary>Called at each step of the fade, before the tint changes.</summary>
    protected virtual void OnFadeStep() { }

    /// <summary>Deactivates and removes the enemy's container with everything in it.</summary>
    public void DestroyEnemy()
    {
        var container = transform.parent != null ? transform.parent.gameObject : gameObject;
        container.SetActive(false);
        GameObject.Destroy(container);
    }
}
