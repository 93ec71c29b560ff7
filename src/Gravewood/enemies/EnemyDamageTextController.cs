namespace Gravewood;

/// <summary>A damage number ("-25") that shoots upwards a fixed step a frame and is gone after 0.3 s.</summary>
public class EnemyDamageTextController : Behaviour
{
    const float LifeSeconds = 0.3f;
    const float Rise = 14f; // world units above the hit: far more than it travels in its life

    public float speed = 0.1f; // world units per frame, whatever the frame's length
    public Vector3 targetPosition;

    // made with the object (and kept when a recycled copy starts again), not at each start in play
    [NotCopied] readonly Action destroyThisObject;

    public EnemyDamageTextController() => destroyThisObject = DestroyThisObject;

    protected override void Start()
    {
        Invoke(destroyThisObject, LifeSeconds);
        var p = transform.position;
        targetPosition = new Vector3(p.X, p.Y + Rise, 0f);
    }

    protected override void Update() => transform.position = MoveTowards(transform.position, targetPosition, speed);

    public void DestroyThisObject() => GameObject.Destroy(gameObject);

    internal static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float length = d.Length();
        if (length <= maxStep || length == 0f) return to;
        return from + d / length * maxStep;
    }
}
