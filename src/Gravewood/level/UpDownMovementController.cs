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

    protected override void Update()
    {
        var h = PathStep.OnlyY(transform.position);
        var target = isDown ? pointB : pointA;
        transform.position = PathStep.MoveTowards(transform.position, target.transform.position, speed);
        if (PathStep.Same(h, isDown ? pointBPosition : pointAPosition)) isDown = !isDown;
    }
}
