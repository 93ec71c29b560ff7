namespace Gravewood;

/// <summary>The game camera: closes a fixed share of the gap to the player each physics step, and stands still while the game is over or a continue is offered.</summary>
public class CameraFollowPlayer : Behaviour
{

    public Transform? follow;
    public float smoothing = 5f;
    public float offsetX, offsetY;
    public float interpVelocity;
    public float minDistance, followDistance;
    public GameObject? target;
    public Vector3 offset;
    public Vector3 targetPos;
    public float deltaTime;
    [NotCopied] public SceneManger? sceneManger;

    protected override void Start()
    {
        targetPos = transform.position;
        sceneManger = GameObject.FindWithTag(Constants.SCENE_MANAGER_TAG)?.GetComponent<SceneManger>();
    }

    /// <summary>Puts the camera where its follow comes to rest over the target, so a level opens on the
    /// player instead of gliding in from wherever the camera stood.</summary>
    public void SnapToTarget()
    {
        if (target == null) return;
        var rest = CameraFollowStep.Rest(target.transform.position, offset, Time.fixedDeltaTime);
        transform.position = new Vector3(rest.X, rest.Y, transform.position.Z);
        targetPos = transform.position - offset;
    }

    protected override void FixedUpdate()
    {
        var state = (sceneManger ?? SceneManger.sceneMangerSingleTone)?.gameState;
        if (state == SceneManger.GameStates.gameOver || state == SceneManger.GameStates.trySaving || target == null) return;
        targetPos = CameraFollowStep.Next(transform.position, target.transform.position, Time.fixedDeltaTime, out interpVelocity);
        transform.position = targetPos + offset;
    }
}
