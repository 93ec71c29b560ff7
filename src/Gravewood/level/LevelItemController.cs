namespace Gravewood;

/// <summary>Keeps a child object active only while the main camera is within <see cref="space"/> of this object.</summary>
public class LevelItemController : Behaviour
{
    public const float DefaultSpace = 80f; // world units

    public GameObject? levelItem;
    public float space = DefaultSpace;

    protected override void Awake()
    {
        if (levelItem == null && transform.childCount > 0) levelItem = transform.GetChild(0).gameObject;
    }

    protected override void FixedUpdate()
    {
        // a sudden death freezes the picture as it is
        if (Constants.isGameOver || levelItem == null) return;
        var cam = Camera.main;
        if (cam == null) return;

        float d = Vector3.Distance(cam.transform.position, transform.position);
        if (d < space)
        {
            if (!levelItem.activeSelf) levelItem.SetActive(true);
        }
        else if (levelItem.activeSelf)
        {
            levelItem.SetActive(false);
        }
    }
}
