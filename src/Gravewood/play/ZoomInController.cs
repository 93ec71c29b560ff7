using Gravewood.Engine.Rendering;

namespace Gravewood;

/// <summary>
/// A zone that widens the view while the player is inside and narrows it again once he leaves. Zones side
/// by side share the one camera: the zone he entered last holds the view until he leaves it, then the one
/// he is still in takes over, and the view narrows only when he is in none.
/// </summary>
public class ZoomInController : Behaviour
{
    public const float WideSize = 13.5f;   // orthographic size, world units
    public const float NarrowSize = 9f;

    [NotCopied] public Camera? gameCamera;
    public Vector3 thisPosition;
    public float cameraXPosition, moveForce, camSize, camSizeLimit;
    public float increament = 1f;
    public float timeLerp = 1f;
    public float timeLerpValue;
    public bool shouldZoomIn, shouldZoomOut;

    // the zones the player is in, the one entered last at the end, and the one he left last: one of them drives the camera
    static readonly List<ZoomInController> inside = new(8);
    static ZoomInController? leftLast;

    // by reference, with no comparer made at the first crossing in play
    static void Leave(ZoomInController zone)
    {
        for (int i = inside.Count - 1; i >= 0; i--)
            if (ReferenceEquals(inside[i], zone)) inside.RemoveAt(i);
    }

    protected override void Start()
    {
        gameCamera = Camera.main;
        if (gameCamera != null) camSize = gameCamera.orthographicSize;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        string t = other.gameObject.tag;
        if (!IsPlayers(t) || shouldZoomOut) return;
        if (Log.debugEnabled) Log.Debug("Tag entered: " + t);
        shouldZoomIn = false;
        shouldZoomOut = true;
        Leave(this);
        inside.Add(this);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        string t = other.gameObject.tag;
        if (!IsPlayers(t) || shouldZoomIn) return;
        // chatter, like the entry: a line a crossing would fill the log and allocate in play
        if (Log.debugEnabled) Log.Debug("Tag exited: " + t);
        Leave(this);
        leftLast = this;
        // still inside another zone: that one keeps the view, and this one has nothing to undo
        shouldZoomIn = inside.Count == 0;
        shouldZoomOut = false;
    }

    // any tag with "player" in it, in any case (the hands and feet carry their own tags)
    static bool IsPlayers(string tag) => tag.Contains("player", StringComparison.OrdinalIgnoreCase);

    protected override void OnDisable()
    {
        Leave(this);
        if (leftLast == this) leftLast = null;
    }

    protected override void FixedUpdate()
    {
        if (gameCamera == null || this != (inside.Count > 0 ? inside[^1] : leftLast)) return;
        if (shouldZoomOut && gameCamera.orthographicSize < WideSize) ZoomOut();
        else if (shouldZoomIn && gameCamera.orthographicSize > NarrowSize) ZoomIn();
    }

    public void ZoomOut() => Step(+increament);

    public void ZoomIn() => Step(-increament);

    void Step(float change)
    {
        if (gameCamera == null) return;
        float size = gameCamera.orthographicSize;
        gameCamera.orthographicSize = Mathf.Lerp(size, size + change, Mathf.Clamp01(timeLerp * Time.fixedDeltaTime));
    }
}
