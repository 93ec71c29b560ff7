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

    /// <summary>The list of the most recently finished frame.</summary>
    public static DrawList Current => RenderSystem.list;
}
