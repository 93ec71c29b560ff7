namespace Gravewood;

/// <summary>A level item whose sprite is drawn only between the camera's right-edge and left-edge triggers.</summary>
public class ItemController : Behaviour
{
    public SpriteRenderer? sr;

    protected override void Start()
    {
        sr ??= GetComponent<SpriteRenderer>();
        if (sr != null) sr.enabled = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (sr == null) return;
        string otherTag = other.tag;
        if (otherTag == Constants.RIGHT_COLLIDER_TAG)
        {
            if (!sr.enabled) sr.enabled = true;
        }
        else if (otherTag == Constants.LEFT_COLLIDER_TAG)
        {
            if (sr.enabled) sr.enabled = false;
        }
    }
}
