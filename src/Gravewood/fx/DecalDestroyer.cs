namespace Gravewood;

/// <summary>Removes a mark left on the level (a splash, a stain) <c>lifeTime</c> seconds after it appears.</summary>
public class DecalDestroyer : Behaviour
{
    public float lifeTime = 5f; // seconds

    // the wait of a routine, counted here so that a mark left in play makes no routine: scaled time from
    // the frame after it starts
    [NotCopied] float left;
    [NotCopied] int startFrame = -1;
    [NotCopied] bool removed;

    protected override void Start()
    {
        left = lifeTime;
        startFrame = FrameLoop.InFrame ? Time.frameCount : -1;
    }

    protected override void Update()
    {
        if (removed || Time.frameCount == startFrame) return;
        left -= Time.deltaTime;
        if (left > 0f) return;
        removed = true;
        GameObject.Destroy(gameObject);
    }
}
