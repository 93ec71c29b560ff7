namespace Gravewood;

/// <summary>The game camera: closes a fixed share of the gap to the player each physics step, and stands still while the game is over or a continue is offered.</summary>
public class CameraFollowPlayer : SmoothFollow
{
    /// <summary>The shown level's extent (see <see cref="EnvoirentmentController.bounds"/>).</summary>
    public Rect levelBounds;
    public float deltaTime;
    [NotCopied] public SceneManger? sceneManger;

    protected override void Start()
    {
        base.Start();
        sceneManger = GameObject.FindWithTag(Constants.SCENE_MANAGER_TAG)?.GetComponent<SceneManger>();
    }

    protected override bool Holds =>
        (sceneManger ?? SceneManger.sceneMangerSingleTone)?.gameState is SceneManger.GameStates.gameOver or SceneManger.GameStates.trySaving;

    /// <summary>Puts the camera where its follow comes to rest over the target, so a level opens on the
    /// player instead of gliding in from wherever the camera stood.</summary>
    public void SnapToTarget()
    {
        if (target == null) return;
        var rest = CameraFollowStep.Rest(target.transform.position, offset, Time.fixedDeltaTime);
        transform.position = new Vector3(rest.X, rest.Y, transform.position.Z);
        KeepInside();
        targetPos = transform.position - offset;
    }

    // after the follow and any zoom of the frame, so the drawn view never shows past the level's edge
    protected override void LateUpdate() => KeepInside();

    /// <summary>Moves the camera so its view stays within <see cref="levelBounds"/> at the sides and the
    /// bottom; above is open sky. A level narrower than the view is centred.</summary>
    public void KeepInside()
    {
        if (levelBounds.width <= 0f || GetComponent<Camera>() is not { } cam) return;
        var b = levelBounds;
        float halfH = cam.orthographicSize, halfW = halfH * cam.aspect;
        var p = transform.position;
        float x = b.width <= 2f * halfW ? b.x + b.width * 0.5f : Math.Clamp(p.X, b.x + halfW, b.xMax - halfW);
        float y = MathF.Max(p.Y, b.y + halfH);
        if (x != p.X || y != p.Y) transform.position = new Vector3(x, y, p.Z);
    }
}
