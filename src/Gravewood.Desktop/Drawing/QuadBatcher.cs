/*
 * Gathers vertices and indices in two fixed arrays and hands them to the device when the drawing
 * state changes, the arrays fill up or the caller flushes. A picture starts with Begin, then Use
 * picks the state for the shapes that follow, Triangle, Quad or DrawQuad add them, and a last
 * Flush sends the rest. Shapes are drawn in the order they were added, so later ones cover earlier
 * ones. Texture, clip, sampling and blending belong to the pending shapes as a whole.
 */
using System;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Gravewood.Desktop;

/// <summary>
/// Collects triangles in window pixels and draws them in as few calls as the textures and clip
/// rectangles allow. Colours are premultiplied, like the textures. Also takes the glyph quads of
/// FontStashSharp, so text and sprites share one batch and one order.
/// </summary>
public sealed class QuadBatcher : IFontStashRenderer2, IDisposable
{
    /// <summary>
    /// Room for 4096 quads. The highest index is 16383, which fits the short indices; a larger
    /// array must keep within 32767.
    /// </summary>
    const int MaxVertices = 4 * 4096; // per draw call
    const int MaxIndices = 6 * 4096;

    readonly GraphicsDevice device;
    readonly BasicEffect effect;
    /// <summary>
    /// Culling is off in both states, so corners may run either way round.
    /// </summary>
    readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    readonly RasterizerState open = new() { CullMode = CullMode.None };
    readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxVertices];
    readonly short[] indices = new short[MaxIndices];
    int count, indexCount;
    Texture2D? texture;
    /// <summary>
    /// Null means no clipping; otherwise the scissor rectangle in window pixels.
    /// </summary>
    Rectangle? clip;
    bool point, opaque;

    public QuadBatcher(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public GraphicsDevice GraphicsDevice => device;

    public int drawCalls { get; private set; }
    /// <summary>
    /// Lets a caller change the clip through Use without naming a new texture, which could force a
    /// flush; null from Begin until a texture is set.
    /// </summary>
    public Texture2D? lastTexture => texture;

    /// <summary>
    /// Must come before a picture's first shape: it drops whatever is pending, undrawn, and reads
    /// the back buffer's size afresh.
    /// </summary>
    public void Begin()
    {
        var pp = device.PresentationParameters;
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        // Puts (0, 0) at the top left with y down, one unit to a pixel, so vertices need no
        // further transform.
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, pp.BackBufferWidth, pp.BackBufferHeight, 0, 0, 1);
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        drawCalls = 0;
        count = indexCount = 0;
        texture = null;
        clip = null;
        point = opaque = false;
    }

    /// <summary>
    /// Switches texture, clip, filtering or blending, drawing what is pending first; pixel art asks for
    /// point sampling, and triangles whose every pixel is opaque are drawn without blending.
    /// </summary>
    public void Use(Texture2D t, Rectangle? clipRect, bool pointSampled = false, bool opaquePixels = false)
    {
        // Has to run before the fields below change, because Flush draws the pending shapes with
        // the values they hold.
        if (t != texture || clipRect != clip || pointSampled != point || opaquePixels != opaque) Flush();
        texture = t;
        clip = clipRect;
        point = pointSampled;
        opaque = opaquePixels;
    }

    /// <summary>One triangle.</summary>
    public void Triangle(in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c)
    {
        // A full batch is drawn and filling goes on under the same state. The first index is read
        // after this, as Flush sets count back to 0.
        if (count + 3 > MaxVertices || indexCount + 3 > MaxIndices) Flush();
        short i = (short)count;
        vertices[count++] = a; vertices[count++] = b; vertices[count++] = c;
        indices[indexCount++] = i; indices[indexCount++] = (short)(i + 1); indices[indexCount++] = (short)(i + 2);
    }

    /// <summary>A quad as four corners (two triangles sharing the tl-br diagonal).</summary>
    public void Quad(in VertexPositionColorTexture tl, in VertexPositionColorTexture tr, in VertexPositionColorTexture br, in VertexPositionColorTexture bl)
    {
        if (count + 4 > MaxVertices || indexCount + 6 > MaxIndices) Flush();
        short i = (short)count;
        vertices[count++] = tl; vertices[count++] = tr; vertices[count++] = br; vertices[count++] = bl;
        // With the first corner at 8, the indices are 8, 9, 10 and 8, 10, 11: four vertices serve
        // six indices.
        indices[indexCount++] = i; indices[indexCount++] = (short)(i + 1); indices[indexCount++] = (short)(i + 2);
        indices[indexCount++] = i; indices[indexCount++] = (short)(i + 2); indices[indexCount++] = (short)(i + 3);
    }

    public void DrawQuad(Texture2D t, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        // Glyphs keep the current clip and are blended. Point sampling lasts only while the
        // texture stays the same; a switch to another goes back to linear.
        Use(t, clip, point && t == texture);
        // The last two corners arrive left before right, while Quad goes round the outline; passed
        // straight on, the triangles would not fill the rectangle.
        Quad(topLeft, topRight, bottomRight, bottomLeft);
    }

    public void Flush()
    {
        // With no texture set, pending shapes are thrown away rather than drawn. An empty batch
        // costs no draw call.
        if (count == 0 || texture == null) { count = indexCount = 0; return; }
        if (clip is Rectangle r)
        {
            device.RasterizerState = clipped;
            device.ScissorRectangle = r;
        }
        else device.RasterizerState = open;
        device.SamplerStates[0] = point ? SamplerState.PointClamp : SamplerState.LinearClamp;
        device.BlendState = opaque ? BlendState.Opaque : BlendState.AlphaBlend;
        // Set before Apply, which passes the effect's values to the device for the draw that
        // follows.
        effect.Texture = texture;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, count, indices, 0, indexCount / 3);
        }
        drawCalls++;
        // Only the counts go back; texture, clip and modes stay for the next shapes.
        count = indexCount = 0;
    }

    /// <summary>
    /// The device was handed in and is left to its owner.
    /// </summary>
    public void Dispose()
    {
        effect.Dispose();
        clipped.Dispose();
        open.Dispose();
    }
}
