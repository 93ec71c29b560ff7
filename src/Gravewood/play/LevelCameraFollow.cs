namespace Gravewood;

/// <summary>The same smooth follow as the game camera, without looking at the game state.</summary>
public class LevelCameraFollow : Behaviour
{
    public Transform? follow;
    public float smoothing = 5f;
    public float offsetX, offsetY;
    public float interpVelocity;
    public float minDistance, followDistance;
    public GameObject? target;
    public Vector3 offset;
    public Vector3 targetPos;

    protected override void Start() => targetPos = transform.position;

    protected override void FixedUpdate()
    {
        if (target == null) return;
        targetPos = CameraFollowStep.Next(transform.position, target.transform.position, Time.fixedDeltaTime, out interpVelocity);
        transform.position = targetPos + offset;
    }
}
