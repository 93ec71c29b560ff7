/*
 * Runs a one-way chain of timed calls: a player part's touch schedules the crack, the crack the
 * fall, and the fall the removal. Start puts the ground at rest, with animator off and body
 * kinematic. The later steps undo that one at a time.
 */
using Gravewood.Engine.Animation;

namespace Gravewood;

/// <summary>Ground that cracks half a second after the player steps on it, falls a second later and is gone 0.2 s after that.</summary>
public class DestroyTerrainController : Behaviour
{
    /// <summary>
    /// Each delay counts from the step before, so removal comes 0.5 + 1 + 0.2 = 1.7 s after the
    /// touch.
    /// </summary>
    const float CrackDelay = 0.5f, FallDelay = 1f, RemoveDelay = 0.2f; // seconds

    [NotCopied] public Animator? animator;
    [NotCopied] public Rigidbody2D? body;
    [NotCopied] Action? enableAnimator, fallTheTerrain, destroyTerrain;

    protected override void Awake()
    {
        enableAnimator = EnableAnimator;
        fallTheTerrain = FallTheTerrain;
        destroyTerrain = DestroyTerrain;
    }

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        body = GetComponent<Rigidbody2D>();
        if (animator != null) animator.enabled = false;
        if (body != null) body.isKinematic = true;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (PathStep.IsPlayerPart(collision.gameObject.tag)) Invoke(enableAnimator!, CrackDelay);
    }

    public void EnableAnimator()
    {
        // Without an animator the fall still follows.
        if (animator != null) animator.enabled = true;
        Invoke(fallTheTerrain!, FallDelay);
    }

    public void FallTheTerrain()
    {
        if (body != null) body.isKinematic = false;
        Invoke(destroyTerrain!, RemoveDelay);
    }

    public void DestroyTerrain() => GameObject.Destroy(gameObject);
}
