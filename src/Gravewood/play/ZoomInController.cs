using Gravewood.Engine.Rendering;

namespace Gravewood;

/// <summary>A zone that widens the view while the player is inside and narrows it again once he leaves.</summary>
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
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        string t = other.gameObject.tag;
        if (!IsPlayers(t) || shouldZoomIn) return;
        // chatter, like the entry: a line a crossing would fill the log and allocate in play
        if (Log.debugEnabled) Log.Debug("Tag exited: " + t);
        shouldZoomIn = true;
        shouldZoomOut = false;
    }

    // any tag with "player" in it, in any case (the hands and feet carry their own tags)
    static bool IsPlayers(string tag) => tag.Contains("player", StringComparison.OrdinalIgnoreCase);

    protected override void FixedUpdate()
    {
        if (gameCamera == null) return;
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
