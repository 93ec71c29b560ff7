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
    /// How far this item moved on screen over the last physics step, in reference pixels: a host that
    /// draws between simulation states shifts it by a part of this (see <see cref="DrawList.Shift"/>).
    /// </summary>
    public Vector2 motion;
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
    /// <summary>The time scale when the list was built (real seconds after it advance the picture this much).</summary>
    public float timeScale = 1f;

    /// <summary>
    /// The part of each item's <see cref="DrawItem.motion"/> to add when the picture is shown
    /// <paramref name="sinceBuilt"/> real seconds after this list was built: -1 is the state one step
    /// back, 0 the state as built. Drawing half a step to one step behind the simulation keeps motion
    /// smooth at any refresh rate; past the newest step it runs ahead at the same speed, a little at most.
    /// </summary>
    public float Shift(float sinceBuilt)
    {
        float phase = (stepLag + sinceBuilt * timeScale) / Time.FixedStep;
        return Math.Clamp(phase, 0f, MaxPhase) - 1f;
    }

    // a picture is never carried more than this many steps past the one it was built at
    const float MaxPhase = 2f;

    /// <summary>The list of the most recently finished frame.</summary>
    public static DrawList Current => RenderSystem.list;
}
