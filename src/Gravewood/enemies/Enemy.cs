using Gravewood.Engine.Animation;

namespace Gravewood;

/// <summary>
/// The simple patrolling critter: walks between two markers and flinches from every bullet or sword hit
/// (one point of health each), drifting away from the blow; the hit after its last point throws it over
/// on its back, where it stays. It never attacks and is not counted as a kill.
/// </summary>
public class Enemy : Behaviour
{
    const float HitDrift = 0.25f;     // of moveSpeed, away from the hit
    const float DeathThrowSpeed = 4f; // world units per second, always towards +x
    const float DeathThrowSeconds = 0.2f;

    public int health = 10;
    public Transform? pointA;
    public Transform? pointB;
    public float moveSpeed = 2f;
    public string moveAnim = "walk2";

    public bool dead, hitAnim, reverse;
    public float hitMultiplier;
    public Quaternion flippedRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    [NotCopied] public Rigidbody2D? body;
    [NotCopied] public SkeletonAnimation? animation;
    // made with the enemy, not at its first hurt in play
    [NotCopied] readonly Action<TrackEntry> backToWalk;

    public Enemy() => backToWalk = BackToWalk;
    // the player's colliders now inside one of ours, once per collider of ours they touch
    [NotCopied] readonly List<Collider2D> touching = new(8); // room made with the enemy, not at its first touch

    protected override void Start()
    {
        body = GetComponent<Rigidbody2D>();
        animation = GetComponent<SkeletonAnimation>();
    }

    protected override void Update()
    {
        if (dead || body == null) return;
        float x = transform.position.X;
        if (reverse)
        {
            body.velocity = new Vector2(-moveSpeed, 0f);
            if (pointA != null && x < pointA.position.X) reverse = false;
        }
        else
        {
            body.velocity = new Vector2(moveSpeed, 0f);
            if (pointB != null && x > pointB.position.X) reverse = true;
        }
        if (hitAnim)
        {
            body.velocity = new Vector2(-(moveSpeed * hitMultiplier), 0f);
            return;
        }
        float vx = body.velocity.X;
        if (vx > 0f) transform.rotation = Quaternion.Identity;
        else if (vx < 0f) transform.rotation = flippedRotation;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        string tag = other.gameObject.tag;
        if (tag != Constants.PLAYER_BULLET_TAG && tag != Constants.PLAYER_SWORD_TAG) return;
        // the box and the circle both feel one bullet passing through: it counts once
        bool already = touching.Contains(other);
        touching.Add(other);
        if (already) return;
        if (health <= 0)
        {
            Die();
            return;
        }
        hitMultiplier = other.transform.position.X > transform.position.X ? HitDrift : -HitDrift;
        hitAnim = true;
        if (animation != null && animation.valid)
        {
            var entry = animation.AnimationState.SetAnimation(0, "hit1", false);
            entry.Complete += backToWalk;
        }
        if (body != null) body.velocity = new Vector2(-body.velocity.X, 0f);
        health--;
    }

    protected override void OnTriggerExit2D(Collider2D other) => touching.Remove(other);

    void BackToWalk(TrackEntry finished)
    {
        // a later hit restarted the flinch: only that one's end resumes the walk
        if (dead || animation == null || animation.AnimationState.GetCurrent(0) != finished) return;
        animation.AnimationState.SetAnimation(0, moveAnim, true);
        hitAnim = false;
    }

    void Die()
    {
        if (animation != null && animation.valid)
        {
            animation.AnimationState.SetAnimation(0, "hitBig", false);
            animation.AnimationState.SetAnimation(1, "reset", true);
        }
        var box = GetComponent<BoxCollider2D>();
        if (box != null) box.enabled = false;
        var circle = GetComponent<CircleCollider2D>();
        if (circle != null) circle.enabled = false;
        dead = true;
        if (body != null) body.velocity = new Vector2(DeathThrowSpeed, 0f);
        StartCoroutine(StopThrow());
    }

    IEnumerator StopThrow()
    {
        yield return Wait.Seconds(DeathThrowSeconds);
        if (body != null) body.velocity = Vector2.Zero;
    }
}
