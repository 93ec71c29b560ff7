namespace Gravewood;

/// <summary>
/// A player bullet from the pool: flies along its own +x until something it can hurt (or the ground)
/// takes it out of play. It has no lifetime; the pool hands it out again.
/// </summary>
public class Bullet : Behaviour
{
    const int BulletDamage = 25;
    const int ShieldDamage = 10;
    const float WoodenBoxDamage = 25f;
    const float BossHeadWeight = 1f, BossTorsoWeight = 0.7f, BossLegWeight = 0.3f;
    const int ShieldBurstHealth = 11; // below this a side pellet's hit shows no burst
    const float TipLength = 0.2f;     // units of the trigger ahead of and around the bullet's point

    public float bulletSpeed = 100f; // units per second
    public bool active = true;

    [NotCopied] public Player? playerScript;
    [NotCopied] public EnemyController? enemyController;
    [NotCopied] public RangedEnemyController? rangedEnemyController;
    [NotCopied] public BossEnemyController? bossEnemyController;

    // The trigger trails the bullet over the path it has flown, up to two physics steps of flight, so a
    // thin enemy between two steps is still met; it never reaches back past the muzzle.
    [NotCopied] BoxCollider2D? sweep;
    [NotCopied] float flown;

    // What the trigger entered in the last physics step, in no particular order: the nearest to where
    // the bullet came from is struck once the step's messages are all in, so a shield shields.
    const int MaxEntered = 8;
    [NotCopied] readonly Collider2D?[] entered = new Collider2D?[MaxEntered];
    [NotCopied] int enteredCount;

    protected override void Awake() => sweep = GetComponent<BoxCollider2D>();

    protected override void OnEnable()
    {
        flown = 0f;
        SetSweep(TipLength);
        ForgetEntered();
    }

    protected override void OnDisable() => ForgetEntered();

    void ForgetEntered()
    {
        for (int i = 0; i < enteredCount; i++) entered[i] = null;
        enteredCount = 0;
    }

    void SetSweep(float length)
    {
        if (sweep == null) return;
        sweep.size = new Vector2(length, sweep.size.Y);
        sweep.offset = new Vector2(TipLength * 0.5f - length * 0.5f, sweep.offset.Y);
    }

    protected override void Start()
    {
        playerScript = GameObject.FindGameObjectWithTag(Constants.PLAYER_TAG)?.GetComponent<Player>();
    }

    // before the next step, and after a frame's last step before the bullet flies on
    protected override void FixedUpdate() => StrikeNearest();

    protected override void Update()
    {
        StrikeNearest();
        if (!active || !gameObject.activeSelf) return;
        float step = bulletSpeed * Time.deltaTime;
        transform.position += transform.right * step;
        float longest = bulletSpeed * 2f * Time.fixedDeltaTime + TipLength;
        if (flown < longest)
        {
            flown += step;
            SetSweep(MathF.Min(flown + TipLength, longest));
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!Strikes(other.gameObject.tag) || enteredCount == MaxEntered) return;
        entered[enteredCount++] = other;
    }

    static bool Strikes(string tag) => tag is Constants.ENEMY_HEAD_TAG or Constants.ENEMY_TORSO_TAG or Constants.ENEMY_SHIELD_TAG
        or Constants.ENEMEY_BACK_COLLIDER or Constants.GROUND_TAG or Constants.ENEMY_RANGED_HEAD_TAG or Constants.ENEMY_RANGED_TORSO_TAG
        or Constants.BIG_ENEMY_HEAD or Constants.BIG_ENEMY_TORSO or Constants.BIG_ENEMY_LEG or Constants.WOODEN_BOX_TAG;

    void StrikeNearest()
    {
        if (enteredCount == 0) return;
        var tail = Flat(transform.position + transform.right * (TipLength * 0.5f - (sweep != null ? sweep.size.X : TipLength)));
        Collider2D? nearest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < enteredCount; i++)
        {
            var c = entered[i];
            // a target struck down by another bullet this frame may be gone already
            if (c == null || !c.isActiveAndEnabled) continue;
            float d = Vector2.DistanceSquared(tail, ClosestPoint(c.bounds, tail));
            if (d < best) { best = d; nearest = c; }
        }
        ForgetEntered();
        if (nearest != null) Strike(nearest);
    }

    static Vector2 ClosestPoint(Bounds b, Vector2 p)
    {
        var min = b.min;
        var max = b.max;
        return new Vector2(Math.Clamp(p.X, min.X, max.X), Math.Clamp(p.Y, min.Y, max.Y));
    }

    void Strike(Collider2D other)
    {
        var hit = other.gameObject;
        switch (hit.tag)
        {
            case Constants.ENEMY_HEAD_TAG:
            case Constants.ENEMY_TORSO_TAG:
            {
                var enemy = Up(hit, hit.tag == Constants.ENEMY_HEAD_TAG ? 3 : 2)?.GetComponent<EnemyController>();
                if (enemy != null)
                {
                    enemyController = enemy;
                    enemy.PlayEnemyHurtAnimation(BulletDamage, Flat(hit.transform.position));
                }
                Deactivate();
                break;
            }
            case Constants.ENEMY_SHIELD_TAG:
            {
                var shield = hit.GetComponent<ZombieShieldController>();
                if (shield != null)
                {
                    bool sidePellet = playerScript != null && playerScript.combatState == Player.CombatStates.gun
                        && gameObject.tag != Constants.CENTER_BULLET_TAG;
                    var point = sidePellet && shield.shieldHealth < ShieldBurstHealth ? Vector3.Zero : transform.position;
                    shield.DecreaseShieldHealth(ShieldDamage, point);
                }
                Deactivate();
                break;
            }
            case Constants.ENEMEY_BACK_COLLIDER:
            {
                var enemy = Up(hit, 2)?.GetComponent<EnemyController>();
                if (enemy != null)
                {
                    enemyController = enemy;
                    enemy.PlayEnemyHurtAnimation(BulletDamage, Flat(transform.position));
                }
                Deactivate();
                break;
            }
            case Constants.GROUND_TAG:
                Deactivate();
                break;
            case Constants.ENEMY_RANGED_HEAD_TAG:
            case Constants.ENEMY_RANGED_TORSO_TAG:
            {
                var enemy = Up(hit, hit.tag == Constants.ENEMY_RANGED_HEAD_TAG ? 3 : 2)?.GetComponent<RangedEnemyController>();
                if (enemy != null)
                {
                    rangedEnemyController = enemy;
                    enemy.PlayRangedEnemyHurtAnimation(BulletDamage, Flat(hit.transform.position));
                }
                Deactivate();
                break;
            }
            case Constants.BIG_ENEMY_HEAD:
            case Constants.BIG_ENEMY_TORSO:
            case Constants.BIG_ENEMY_LEG:
            {
                bool head = hit.tag == Constants.BIG_ENEMY_HEAD;
                float weight = head ? BossHeadWeight : hit.tag == Constants.BIG_ENEMY_TORSO ? BossTorsoWeight : BossLegWeight;
                var boss = Up(hit, head ? 3 : 2)?.GetComponent<BossEnemyController>();
                if (boss != null)
                {
                    bossEnemyController = boss;
                    boss.ReduceEnemyHealth(weight, Flat(hit.transform.position));
                }
                Deactivate();
                break;
            }
            case Constants.WOODEN_BOX_TAG:
                hit.GetComponent<WoodenBoxController>()?.DamageWoodenBox(WoodenBoxDamage, transform.position);
                Deactivate();
                break;
        }
    }

    void Deactivate() => gameObject.SetActive(false);

    static GameObject? Up(GameObject from, int levels)
    {
        var t = from.transform;
        for (int i = 0; i < levels && t != null; i++) t = t.parent;
        return t?.gameObject;
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
