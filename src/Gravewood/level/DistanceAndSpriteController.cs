namespace Gravewood;

/// <summary>
/// Switches the renderers of an object and all its descendants on when the main camera comes within
/// <see cref="space"/> and off when it is that far or farther, testing its own renderer's visibility
/// so that it switches only when the state really changes.
/// </summary>
public class DistanceAndSpriteController : Behaviour
{
    public const float DefaultSpace = 80f; // world units

    public float space = DefaultSpace;
    public SpriteRenderer? spriteRenderer;
    [NotCopied] public List<SpriteRenderer> childSprites = new();

    protected override void Start()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        childSprites.Clear();
        gameObject.GetComponentsInChildren(childSprites, true);
    }

    protected override void FixedUpdate()
    {
        if (Constants.isGameOver || spriteRenderer == null) return;
        var cam = Camera.main;
        if (cam == null) return;

        float d = Vector3.Distance(cam.transform.position, transform.position);
        bool visible = spriteRenderer.isVisible;
        if (d < space && !visible) SetAll(true);
        else if (d >= space && visible) SetAll(false);
    }

    void SetAll(bool on)
    {
        if (spriteRenderer!.enabled != on) spriteRenderer.enabled = on;
        for (int i = 0; i < childSprites.Count; i++)
            if (childSprites[i].enabled != on) childSprites[i].enabled = on;
    }
}
