namespace Gravewood;

/// <summary>Like <see cref="ItemController"/>, for a whole child object: active only between the camera's edge triggers.</summary>
public class MultiItemController : Behaviour
{
    public GameObject? child;

    protected override void Start()
    {
        if (child == null && transform.childCount > 0) child = transform.GetChild(0).gameObject;
        child?.SetActive(false);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (child == null) return;
        string otherTag = other.tag;
        if (otherTag == Constants.RIGHT_COLLIDER_TAG)
        {
            if (!child.activeSelf) child.SetActive(true);
        }
        else if (otherTag == Constants.LEFT_COLLIDER_TAG)
        {
            if (child.activeSelf) child.SetActive(false);
        }
    }
}
