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
    const int MaxVertices = 3 * 8192; // per draw call

    readonly GraphicsDevice device;
    readonly BasicEffect effect;
    readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    readonly RasterizerState open = new() { CullMode = CullMode.None };
    VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxVertices];
    int count;
    Texture2D? texture;
    Rectangle? clip;
    bool point;

    public QuadBatcher(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public GraphicsDevice GraphicsDevice => device;

    public int drawCalls { get; private set; }
    public Texture2D? lastTexture => texture;

    public void Begin()
    {
        var pp = device.PresentationParameters;
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, pp.BackBufferWidth, pp.BackBufferHeight, 0, 0, 1);
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        drawCalls = 0;
        count = 0;
        texture = null;
        clip = null;
        point = false;
    }

    /// <summary>Switches texture, clip or filtering, drawing what is pending first; pixel art asks for point sampling.</summary>
    public void Use(Texture2D t, Rectangle? clipRect, bool pointSampled = false)
    {
        if (t != texture || clipRect != clip || pointSampled != point) Flush();
        texture = t;
        clip = clipRect;
        point = pointSampled;
    }

    public void Add(in VertexPositionColorTexture v)
    {
        // a full buffer is drawn on a triangle boundary, so no triangle is split across calls
        if (count == vertices.Length) Flush();
        vertices[count++] = v;
    }

    public void DrawQuad(Texture2D t, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Use(t, clip, point && t == texture);
        if (count + 6 > vertices.Length) Flush();
        vertices[count++] = topLeft;
        vertices[count++] = topRight;
        vertices[count++] = bottomRight;
        vertices[count++] = topLeft;
        vertices[count++] = bottomRight;
        vertices[count++] = bottomLeft;
    }

    public void Flush()
    {
        if (count == 0 || texture == null) { count = 0; return; }
        if (clip is Rectangle r)
        {
            device.RasterizerState = clipped;
            device.ScissorRectangle = r;
        }
        else device.RasterizerState = open;
        device.SamplerStates[0] = point ? SamplerState.PointClamp : SamplerState.LinearClamp;
        effect.Texture = texture;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, count / 3);
        }
        drawCalls++;
        count = 0;
    }

    public void Dispose()
    {
        effect.Dispose();
        clipped.Dispose();
        open.Dispose();
    }
}
