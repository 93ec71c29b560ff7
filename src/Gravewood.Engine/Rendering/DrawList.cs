using System;
using System.Numerics;

namespace Gravewood.Engine.Rendering;

/// <summary>A corner of a drawn triangle, in the 1280x720 reference space (origin top-left, y down).</summary>
public struct DrawVertex
{
    public Vector2 position;
    /// <summary>Texture coordinates 0..1, v down.</summary>
    public Vector2 uv;
    public Color color;
}

public enum DrawKind : byte { Triangles, Text }

/// <summary>
/// One step of the picture: triangles from one image, or lines of text. Items are in drawing order
/// already (world sorted by layer and order, then the UI, then immediate-mode boxes).
/// </summary>
public struct DrawItem
{
    public DrawKind kind;
    /// <summary>Image to draw from: 0 the white pixel, otherwise <see cref="Atlases.all"/>[id].</summary>
    public int textureId;
    /// <summary>First vertex (triangles) or first text run (text).</summary>
    public int first;
    /// <summary>Vertex count (a multiple of 3) or text-run count.</summary>
    public int count;
    /// <summary>Index into <see cref="DrawList.clips"/>; 0 means not clipped.</summary>
    public int clip;
    /// <summary>
    /// How far this world item moved on screen by itself (the camera's share is <see cref="DrawList.cameraMotion"/>),
    /// over its last physics step, or over the last frame when <see cref="perFrame"/>: a host that draws
    /// between simulation states shifts it by a part of this (see <see cref="DrawList.Shift"/>).
    /// </summary>
    public Vector2 motion;
    /// <summary>The item moves frame by frame (in Update), not with the physics steps.</summary>
    public bool perFrame;
    /// <summary>Every pixel drawn is fully opaque: the host may draw without blending.</summary>
    public bool opaque;
}

/// <summary>One laid-out line of text: a slice of a string at a position, in reference pixels.</summary>
public struct TextRun
{
    public string text;
    public int start, length;
    /// <summary>Top-left of the line box (y down).</summary>
    public Vector2 position;
    /// <summary>Font size (em height) in reference pixels.</summary>
    public float size;
    public Color color;
}

/// <summary>
/// What the host draws for one frame. Built at the end of every frame into reused arrays, so it stays
/// valid until the next frame ends.
/// </summary>
public sealed class DrawList
{
    public const float Width = 1280f, Height = 720f;

    public Color clearColor = Color.black;
    public DrawVertex[] vertices = new DrawVertex[4096];
    public int vertexCount;
    public DrawItem[] items = new DrawItem[512];
    public int itemCount;
    public TextRun[] runs = new TextRun[128];
    public int runCount;
    /// <summary>Clip rectangles in reference pixels (y down); index 0 is unused.</summary>
    public Rect[] clips = new Rect[16];
    public int clipCount = 1;

    /// <summary>Frame number (engine's frameCount) this list was built in.</summary>
    public int frame;

    /// <summary>Scaled seconds between the last physics step and the end of the frame that built the list.</summary>
    public float stepLag;
    /// <summary>Scaled seconds the frame that built the list lasted.</summary>
    public float frameDelta;
    /// <summary>The time scale when the list was built (real seconds after it advance the picture this much).</summary>
    public float timeScale = 1f;
    /// <summary>How far the main camera's view moved the world on screen over its last physics step (world items only).</summary>
    public Vector2 cameraMotion;
    /// <summary>Items before this index are the world's (they move with the camera); the UI follows.</summary>
    public int worldItemCount;

    /// <summary>
    /// The part of a step's motion to add when the picture is shown <paramref name="sinceBuilt"/> real
    /// seconds after this list was built: -1 is the state one step back, 0 the state as built. Drawing
    /// half a step to one step behind the simulation keeps motion smooth at any refresh rate; past the
    /// newest step it runs ahead at the same speed, one step at most.
    /// </summary>
    public float Shift(float sinceBuilt) => Phase(stepLag + sinceBuilt * timeScale, Time.FixedStep);

    /// <summary>The same for items that move frame by frame: -1 is the frame before, 0 the frame as built.</summary>
    public float FrameShift(float sinceBuilt) => frameDelta > 0f ? Phase(sinceBuilt * timeScale, frameDelta) : 0f;

    /// <summary>How far to move item <paramref name="index"/> when drawn at these shifts: world items by their own motion and the camera's, the UI not at all.</summary>
    public Vector2 Offset(int index, float stepShift, float frameShift)
    {
        if (index >= worldItemCount) return Vector2.Zero;
        ref var it = ref items[index];
        return cameraMotion * stepShift + it.motion * (it.perFrame ? frameShift : stepShift);
    }

    // a picture is never carried more than one step (or frame) past the one it was built at
    static float Phase(float seconds, float step) => Math.Clamp(seconds / step, 0f, 2f) - 1f;

    /// <summary>The list of the most recently finished frame.</summary>
    public static DrawList Current => RenderSystem.list;

    /// <summary>
    /// Off where nothing draws (the headless runner): frames put no world items in the list, while
    /// renderers still learn whether a camera sees them and the interface is still laid out.
    /// </summary>
    public static bool WorldWanted { get; set; } = true;
}
