namespace Gravewood;

/// <summary>
/// Keeps the two triggers that ride with the game camera fitted to its view. "RightCollider" covers the
/// view and a lead beyond its right edge, so coins and items light up just before they scroll in from
/// the right and again as they come back in from the left; "LeftCollider" is a strip past the left edge
/// that switches them off once they have left. A gap wider than a coin keeps a coin from touching both.
/// </summary>
public class CameraEdgeTriggers : Behaviour
{
    const float Lead = 2f;          // world units beyond the right edge where items are switched on
    const float Overhang = 0.5f;    // the right trigger reaches this far past the left edge
    const float Gap = 1f;           // between the two triggers, wider than a coin's diameter
    const float StripWidth = 2f;    // the left trigger's width
    const float HeightViews = 3f;   // both are this many views tall, so climbing and falling skip nothing

    public Camera? gameCamera;
    public BoxCollider2D? rightCollider;
    public BoxCollider2D? leftCollider;

    [NotCopied] float fittedSize = -1f;
    [NotCopied] Rigidbody2D? rightBody, leftBody;

    protected override void Start()
    {
        gameCamera ??= GetComponentInParent<Camera>();
        rightBody = rightCollider?.attachedRigidbody;
        leftBody = leftCollider?.attachedRigidbody;
        Fit();
    }

    protected override void FixedUpdate()
    {
        // zoom zones change the view's size while the level runs
        Fit();
        // the bodies never move by themselves, and a body the library has put to sleep would stop
        // meeting coins even though the camera carries it on
        if (rightBody != null) rightBody.WakeUp();
        if (leftBody != null) leftBody.WakeUp();
    }

    void Fit()
    {
        if (gameCamera == null || gameCamera.orthographicSize == fittedSize) return;
        fittedSize = gameCamera.orthographicSize;
        float halfHeight = fittedSize;
        float halfWidth = fittedSize * gameCamera.aspect;
        float height = 2f * halfHeight * HeightViews;

        if (rightCollider != null)
        {
            float left = -halfWidth - Overhang, right = halfWidth + Lead;
            rightCollider.size = new Vector2(right - left, height);
            rightCollider.offset = new Vector2((left + right) * 0.5f, 0f);
        }
        if (leftCollider != null)
        {
            float right = -halfWidth - Overhang - Gap, left = right - StripWidth;
            leftCollider.size = new Vector2(right - left, height);
            leftCollider.offset = new Vector2((left + right) * 0.5f, 0f);
        }
    }
}
