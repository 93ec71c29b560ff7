using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine.Rendering;

namespace Gravewood.Engine;

/// <summary>
/// An orthographic 2D camera looking down -z at the x/y plane. Screen points are in the 1280x720
/// reference space with the origin at the bottom-left and y up; viewport points run 0..1 the same way.
/// </summary>
public sealed class Camera : Behaviour
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;
    const string MainCameraTag = "MainCamera";

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = 5f;
    public Color backgroundColor = Color.FromBytes(49, 77, 121);
    /// <summary>Object layers this camera draws (bit per layer).</summary>
    public int cullingMask = -1;
    /// <summary>Cameras draw in depth order; the main camera's world is what the host shows.</summary>
    public float depth;

    static readonly List<Camera> cameras = new();

    public float aspect => ReferenceWidth / ReferenceHeight;
    public int pixelWidth => (int)ReferenceWidth;
    public int pixelHeight => (int)ReferenceHeight;

    /// <summary>The enabled camera tagged "MainCamera" (or, failing that, the first enabled camera).</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> allCameras => cameras;
    public static int allCamerasCount => cameras.Count;

    /// <summary>World units per reference pixel.</summary>
    public float unitsPerPixel => orthographicSize * 2f / ReferenceHeight;

    /// <summary>The part of the x/y plane this camera sees, in world units.</summary>
    public Rect viewRect
    {
        get
        {
            var p = transform.position;
            float h = orthographicSize, w = h * aspect;
            return new Rect(p.X - w, p.Y - h, 2f * w, 2f * h);
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.position;
        float k = ReferenceHeight / (2f * orthographicSize);
        return new Vector3((world.X - p.X) * k + ReferenceWidth * 0.5f, (world.Y - p.Y) * k + ReferenceHeight * 0.5f, world.Z - p.Z);
    }

    /// <summary>The z of the result is the camera's z plus the given z, as a point that far in front.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.position;
        float k = 2f * orthographicSize / ReferenceHeight;
        return new Vector3((screen.X - ReferenceWidth * 0.5f) * k + p.X, (screen.Y - ReferenceHeight * 0.5f) * k + p.Y, p.Z + screen.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / ReferenceWidth, s.Y / ReferenceHeight, s.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
        => ScreenToWorldPoint(new Vector3(viewport.X * ReferenceWidth, viewport.Y * ReferenceHeight, viewport.Z));

    /// <summary>A pointer position (top-left origin, y down, as <see cref="Input.pointerPosition"/>) in the world.</summary>
    public Vector3 PointerToWorldPoint(Vector2 pointer) => ScreenToWorldPoint(new Vector3(pointer.X, ReferenceHeight - pointer.Y, 0f));

    // cached per drawn frame so projecting thousands of corners costs a multiply and an add
    [NotCopied] float drawScale, drawOffsetX, drawOffsetY;

    internal void BeginDraw()
    {
        var p = transform.position;
        drawScale = ReferenceHeight / (2f * orthographicSize);
        drawOffsetX = ReferenceWidth * 0.5f - p.X * drawScale;
        drawOffsetY = ReferenceHeight * 0.5f + p.Y * drawScale;
    }

    /// <summary>World plane to the draw list's space (reference pixels, y down).</summary>
    internal Vector2 WorldToDraw(Vector2 w) => new(w.X * drawScale + drawOffsetX, drawOffsetY - w.Y * drawScale);
    internal float DrawScale => drawScale;

    protected internal override void OnEnable() => cameras.Add(this);
    protected internal override void OnDisable() => cameras.Remove(this);

    internal static void ResetAll() => cameras.Clear();
}
