namespace Gravewood;

/// <summary>Removes a short-lived effect (sparks, an impact, a blast, shield pieces) a fixed time after it appears.</summary>
public class EffectLifetime : Behaviour
{
    public float seconds = 0.5f;
    /// <summary>Hides the object instead: a part of a recycled effect, which comes back only if it is left whole.</summary>
    public bool hide;

    [NotCopied] float left;

    protected override void Start()
    {
        if (hide) left = seconds;
        else GameObject.Destroy(gameObject, seconds);
    }

    // counted as a delayed removal counts, from the frame it starts in
    protected override void Update()
    {
        if (!hide) return;
        left -= Time.deltaTime;
        if (left <= 0f) gameObject.SetActive(false);
    }
}
