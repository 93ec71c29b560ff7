namespace Gravewood;

/// <summary>A platform that runs up and down between two markers, a fixed distance every frame (paused or not).</summary>
public class UpDownMovementController : Behaviour
{
    public GameObject pointA = null!, pointB = null!;
    public float speed = 0.3f; // world units per frame
    public bool isDown = true;
    public Vector3 pointAPosition, pointBPosition;

    protected override void Start()
    {
        pointAPosition = PathStep.OnlyY(pointA.transform.position);
        pointBPosition = PathStep.OnlyY(pointB.transform.position);
    }

    protected override void Update() =>
        PathStep.Shuttle(transform, pointA.transform.position, pointB.transform.position, pointAPosition, pointBPosition, vertical: true, ref isDown, speed);
}
