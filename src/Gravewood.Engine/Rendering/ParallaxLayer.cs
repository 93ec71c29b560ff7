using System.Numerics;
using Gravewood.Engine.Rendering;

namespace Gravewood.Engine;

/// <summary>
/// A background layer that follows the main camera by a fraction of its travel: 0 stays put in the
/// world, 1 moves with the camera (infinitely far). It is placed after every LateUpdate, so the
/// camera's own follow has already run.
/// </summary>
public sealed class ParallaxLayer : Behaviour
{
    public Vector2 factor = new(0.5f, 0.5f);
    [NotCopied] Vector3 home;
    [NotCopied] Vector3 cameraHome;
    [NotCopied] bool anchored;

    protected internal override void OnEnable()
    {
        anchored = false;
        RenderSystem.AddParallax(this);
    }

    protected internal override void OnDisable() => RenderSystem.RemoveParallax(this);

    /// <summary>Takes the current camera and layer positions as the place the layer rests.</summary>
    public void Reanchor() => anchored = false;

    internal void Follow()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var c = cam.transform.position;
        if (!anchored)
        {
            home = transform.position;
            cameraHome = c;
            anchored = true;
        }
        var d = c - cameraHome;
        transform.position = new Vector3(home.X + d.X * factor.X, home.Y + d.Y * factor.Y, home.Z);
    }
}
