/*
 * Moves the main camera's orthographic size one small step per call, so a full zoom needs repeated
 * calls. Start finds the camera; without one, both zooms do nothing.
 */
using Gravewood.Engine.Rendering;

namespace Gravewood;

/// <summary>Bounded zoom steps for a camera that has to look a little higher.</summary>
public class UpPositionItemController : Behaviour
{
    public const float WideSize = 11.5f;   // orthographic size, world units
    public const float NarrowSize = 9f;

    [NotCopied] public Camera? gameCamera;
    public Vector3 thisPosition;
    public float cameraXPosition;
    [NotCopied] public GameObject? player;
    public float moveForce, camSize, camSizeLimit;
    public float increament = 1f;
    public float timeLerp = 1f;
    public float timeLerpValue;
    public bool shouldZoomIn, shouldZoomOut;

    protected override void Start()
    {
        gameCamera = Camera.main;
        player = GameObject.FindWithTag(Constants.PLAYER_TAG);
        if (gameCamera != null) camSize = gameCamera.orthographicSize;
    }

    public void ZoomIn()
    {
        // The limit is tested before the step, so the last step can end slightly under 9.
        if (gameCamera != null && gameCamera.orthographicSize > NarrowSize) Step(-increament);
    }

    public void ZoomOut()
    {
        if (gameCamera != null && gameCamera.orthographicSize < WideSize) Step(+increament);
    }

    /// <summary>
    /// Callers must have checked gameCamera for null.
    /// </summary>
    void Step(float change)
    {
        float size = gameCamera!.orthographicSize;
        // With timeLerp 1 and a 0.02 s physics step, a change of 1 moves the size by 0.02.
        gameCamera.orthographicSize = Mathf.Lerp(size, size + change, Mathf.Clamp01(timeLerp * Time.fixedDeltaTime));
    }
}
