namespace Gravewood;

/// <summary>The game camera: closes a fixed share of the gap to the player each physics step, and stands still while the game is over or a continue is offered.</summary>
public class CameraFollowPlayer : SmoothFollow
{
    /// <summary>The shown level's extent (see <see cref="EnvoirentmentController.bounds"/>).</summary>
    public Rect levelBounds;
    public float deltaTime;
    [NotCopied] public SceneManger? sceneManger;

    // A jump leaves the view where it stood: the camera takes the player's height when he lands, and in
    // the air only once he rises past RiseBand above that or drops FallBand below it. It looks ahead the
    // way he runs, so a double jump's landing shows on the open side of the view, clear of the buttons.
    public const float RiseBand = 3.5f;   // units above the last ground before the view goes up
    public const float FallBand = 1f;     // units below it before the view goes down
    public const float LeadTime = 0.3f;   // seconds of running speed the view looks ahead
    public const float MaxLead = 3.5f;    // units
    const float LeadEase = 2.5f;          // per second: how fast the look-ahead turns round
    float groundY, lead;
    bool aimed;
    [NotCopied] Player? player;

    protected override void Start()
    {
        base.Start();
        sceneManger = GameObject.FindWithTag(Constants.SCENE_MANAGER_TAG)?.GetComponent<SceneManger>();
    }

    protected override Vector3 Aim(Vector3 at)
    {
        if (target == null) return at;
        if (player == null || player.gameObject != target) player = target.GetComponent<Player>();
        // anything else it is set to follow (a lure, a marker) it follows as it is
        if (player == null) return at;
        if (!aimed || player.isGrounded || player.isSwim || player.IsDead) groundY = at.Y;
        else if (at.Y > groundY + RiseBand) groundY = at.Y - RiseBand;
        else if (at.Y < groundY - FallBand) groundY = at.Y + FallBand;
        aimed = true;
        float want = player.body == null ? 0f : Math.Clamp(player.body.velocity.X * LeadTime, -MaxLead, MaxLead);
        lead += (want - lead) * Math.Min(1f, LeadEase * Time.fixedDeltaTime);
        return new Vector3(at.X + lead, groundY, at.Z);
    }

    protected override bool Holds =>
        (sceneManger ?? SceneManger.sceneMangerSingleTone)?.gameState is SceneManger.GameStates.gameOver or SceneManger.GameStates.trySaving;

    /// <summary>Puts the camera where its follow comes to rest over the target, so a level opens on the
    /// player instead of gliding in from wherever the camera stood.</summary>
    public void SnapToTarget()
    {
        if (target == null) return;
        aimed = false;
        lead = 0f;
        var rest = CameraFollowStep.Rest(Aim(target.transform.position), offset, Time.fixedDeltaTime);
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
