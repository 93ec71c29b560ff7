namespace Gravewood;

/// <summary>What the two follow cameras share: each physics step the camera closes a share of its gap
/// to <see cref="target"/> (<see cref="CameraFollowStep"/>), unless <see cref="Holds"/>.</summary>
public abstract class SmoothFollow : Behaviour
{
    public Transform? follow;
    public float smoothing = 5f;
    public float offsetX, offsetY;
    public float interpVelocity;
    public float minDistance, followDistance;
    public GameObject? target;
    public Vector3 offset;
    public Vector3 targetPos;

    /// <summary>True while the camera stands still.</summary>
    protected virtual bool Holds => false;

    /// <summary>The point the camera closes on this step, given where the target stands.</summary>
    protected virtual Vector3 Aim(Vector3 at) => at;

    protected override void Start() => targetPos = transform.position;

    protected override void FixedUpdate()
    {
        if (Holds || target == null) return;
        targetPos = CameraFollowStep.Next(transform.position, Aim(target.transform.position), Time.fixedDeltaTime, out interpVelocity);
        transform.position = targetPos + offset;
    }
}
