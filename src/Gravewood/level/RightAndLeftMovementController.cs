namespace Gravewood;

/// <summary>A platform that runs side to side between two markers, a fixed distance every frame, and carries the player who stands on it.</summary>
public class RightAndLeftMovementController : Behaviour
{
    public GameObject pointA = null!, pointB = null!;
    public float speed = 0.3f; // world units per frame
    public bool isRight = true;
    public Vector3 pointAPosition, pointBPosition;
    public bool isColliding;

    [NotCopied] public GameObject? playerObejct;

    // the player rides as our child: the room for him is made with the level, not when he first steps on
    protected override void Awake() => transform.ReserveChildren(1);

    protected override void Start()
    {
        pointAPosition = PathStep.OnlyX(pointA.transform.position);
        pointBPosition = PathStep.OnlyX(pointB.transform.position);
        if (!Constants.isGameOver) playerObejct = GameObject.FindWithTag(Constants.PLAYER_TAG);
    }

    protected override void Update() =>
        PathStep.Shuttle(transform, pointA.transform.position, pointB.transform.position, pointAPosition, pointBPosition, vertical: false, ref isRight, speed);

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (!PathStep.IsPlayerPart(collision.gameObject.tag)) return;
        isColliding = true;
        if (playerObejct != null && playerObejct.transform.parent == null) playerObejct.transform.SetParent(transform, true);
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (!PathStep.IsPlayerPart(collision.gameObject.tag)) return;
        isColliding = false;
        if (playerObejct != null && playerObejct.transform.parent != null) playerObejct.transform.SetParent(null, true);
    }
}
