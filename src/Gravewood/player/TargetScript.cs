/*
 * Turns a target every frame and, after its first hit by a bullet or sword, grows and then shrinks
 * it until it is destroyed. OnTriggerEnter2D sets enlarge; Update swaps it for minimize near the
 * top size.
 */
namespace Gravewood;

/// <summary>A practice target: once shot it swells, then shrinks away.</summary>
public class TargetScript : Behaviour
{
    /// <summary>
    /// Lerp covers only a share of the remaining distance, so the goal itself may not be reached.
    /// With the defaults, growing ends above 2 * 0.9 = 1.8 and the target goes below 0.1 * 1.2 =
    /// 0.12.
    /// </summary>
    const float GrownShare = 0.9f;   // of maxSize, where growing turns into shrinking
    const float GoneShare = 1.2f;    // of minSize, where the target disappears

    public float rotateSpeed = 1f;   // degrees per frame
    public float maxSize = 2f;
    public float minSize = 0.1f;
    public float enlargeSpeed = 1f;
    public float minimizeSpeed = 1f;
    public bool enlarge, minimize, hit;

    protected override void Update()
    {
        transform.Rotate(new Vector3(0f, 0f, rotateSpeed));
        if (enlarge)
        {
            transform.localScale = Vector3.Lerp(transform.localScale, new Vector3(maxSize), Mathf.Clamp01(enlargeSpeed * Time.deltaTime));
            if (transform.localScale.X > maxSize * GrownShare)
            {
                enlarge = false;
                minimize = true;
            }
        }
        // Not an else: the frame that ends the growing also takes the first shrinking step.
        if (minimize)
        {
            transform.localScale = Vector3.Lerp(transform.localScale, new Vector3(minSize), Mathf.Clamp01(minimizeSpeed * Time.deltaTime));
            if (transform.localScale.X < minSize * GoneShare) Destroy(gameObject);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (hit) return;
        if (other.gameObject.tag != Constants.PLAYER_BULLET_TAG && other.gameObject.tag != Constants.PLAYER_SWORD_TAG) return;
        enlarge = true;
        hit = true;
        var box = GetComponent<BoxCollider2D>();
        if (box != null) box.enabled = false;
    }
}
