using System;
using Gravewood.Engine;
using Gravewood.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Gravewood.Desktop;

/// <summary>
/// Draws the engine's draw list for a frame into the window: the reference view letterboxed, the
/// background colour of the main camera behind it, every item clipped to the view.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    readonly GraphicsDevice device;
    readonly QuadBatcher batch;
    readonly TextureStore textures;
    readonly TextDrawer text;

    public DrawListRenderer(GraphicsDevice device, string? fontFile)
    {
        this.device = device;
        batch = new QuadBatcher(device);
        textures = new TextureStore(device);
        text = new TextDrawer(device, fontFile);
        Fonts.measurer = text.measurer;
        if (fontFile == null || text.measurer == BuiltinFont.Measurer) Log.Warn("no TTF font found through fontconfig; text uses the built-in font");
    }

    public int drawCalls => batch.drawCalls;

    // the colour the next picture was cleared to ahead of its drawing (null: not cleared)
    XnaColor? clearedTo;

    /// <summary>
    /// Clears the next picture soon after a present, before the frame's work, to the last picture's colour. The
    /// software driver asks the display server for the window's size at the first call of every picture and waits
    /// for the answer: asked here, it comes while the server is just done with the present, not in the middle of
    /// the next frame's work. Called once the window has its size for the picture.
    /// </summary>
    public void ClearAhead()
    {
        device.Clear(lastClear);
        clearedTo = lastClear;
    }

    XnaColor lastClear = XnaColor.Black;

    /// <summary>Uploads one image decoded ahead of its first use, if one is waiting (between frames, not inside one's drawing).</summary>
    public bool UploadReady() => textures.UploadReady();
    /// <summary>Uploads every image read so far (a new scene's first frame).</summary>
    public void UploadAll() => textures.UploadAll();
    public TextDrawer Text => text;

    /// <param name="sinceBuilt">Real seconds since the list was built: world items are drawn between their last two states (null: as built).</param>
    public void Draw(DrawList list, in Letterbox box, float? sinceBuilt = null)
    {
        var view = box.ViewPixels;
        var viewRect = new Rectangle(view.x, view.y, view.width, view.height);
        // clearing is far cheaper than covering the view with a quad; the bars are painted black after
        var bg = list.clearColor;
        var pp = device.PresentationParameters;
        lastClear = new XnaColor(bg.r, bg.g, bg.b, 1f);
        if (clearedTo != lastClear) device.Clear(lastClear);
        clearedTo = null;
        batch.Begin();
        batch.Use(textures.White, null);
        var black = XnaColor.Black;
        if (view.x > 0)
        {
            Quad(Vector2.Zero, new Vector2(view.x, pp.BackBufferHeight), black);
            Quad(new Vector2(view.x + view.width, 0), new Vector2(pp.BackBufferWidth, pp.BackBufferHeight), black);
        }
        if (view.y > 0)
        {
            Quad(Vector2.Zero, new Vector2(pp.BackBufferWidth, view.y), black);
            Quad(new Vector2(0, view.y + view.height), new Vector2(pp.BackBufferWidth, pp.BackBufferHeight), black);
        }

        float stepShift = sinceBuilt is { } t ? list.Shift(t) : 0f, frameShift = sinceBuilt is { } u ? list.FrameShift(u) : 0f;
        for (int i = 0; i < list.itemCount; i++)
        {
            ref var it = ref list.items[i];
            var shift = list.Offset(i, stepShift, frameShift);
            var clip = it.clip == 0 ? viewRect : Rectangle.Intersect(viewRect, ToWindow(list.clips[it.clip], box));
            if (clip.Width <= 0 || clip.Height <= 0) continue;
            if (it.kind == DrawKind.Text)
            {
                for (int r = it.first; r < it.first + it.count; r++) text.Draw(batch, list.runs[r], box, clip);
                continue;
            }
            batch.Use(textures.Get(it.textureId), clip, opaquePixels: it.opaque);
            var v = list.vertices;
            float s = box.scale, ox = box.offset.X + shift.X * s, oy = box.offset.Y + shift.Y * s;
            // neighbouring corners nearly always share a tint: convert it once per run
            var last = new Gravewood.Engine.Color(-1f, 0f, 0f, 0f);
            var packed = XnaColor.White;
            int end = it.first + it.count;
            for (int k = it.first; k + 2 < end;)
            {
                // the engine's quads are six corners (tl tr br, tl br bl): send them as four
                bool quad = k + 5 < end && v[k + 3].position == v[k].position && v[k + 4].position == v[k + 2].position
                    && v[k + 3].uv == v[k].uv && v[k + 4].uv == v[k + 2].uv;
                var a = Corner(v[k], s, ox, oy, ref last, ref packed);
                var b = Corner(v[k + 1], s, ox, oy, ref last, ref packed);
                var c = Corner(v[k + 2], s, ox, oy, ref last, ref packed);
                if (quad)
                {
                    batch.Quad(a, b, c, Corner(v[k + 5], s, ox, oy, ref last, ref packed));
                    k += 6;
                }
                else
                {
                    batch.Triangle(a, b, c);
                    k += 3;
                }
            }
        }
        batch.Flush();
    }

    static VertexPositionColorTexture Corner(in DrawVertex dv, float s, float ox, float oy, ref Gravewood.Engine.Color last, ref XnaColor packed)
    {
        if (!dv.color.Equals(last))
        {
            last = dv.color;
            packed = new XnaColor(last.r * last.a, last.g * last.a, last.b * last.a, last.a);
        }
        return new VertexPositionColorTexture(new Vector3(ox + dv.position.X * s, oy + dv.position.Y * s, 0f), packed, new Vector2(dv.uv.X, dv.uv.Y));
    }

    void Quad(Vector2 a, Vector2 b, XnaColor c)
        => batch.Quad(new VertexPositionColorTexture(new Vector3(a.X, a.Y, 0), c, Vector2.Zero), new VertexPositionColorTexture(new Vector3(b.X, a.Y, 0), c, Vector2.UnitX),
            new VertexPositionColorTexture(new Vector3(b.X, b.Y, 0), c, Vector2.One), new VertexPositionColorTexture(new Vector3(a.X, b.Y, 0), c, Vector2.UnitY));

    static Rectangle ToWindow(Gravewood.Engine.Rect r, in Letterbox box)
    {
        var a = box.ReferenceToWindow(new System.Numerics.Vector2(r.x, r.y));
        var b = box.ReferenceToWindow(new System.Numerics.Vector2(r.xMax, r.yMax));
        int x0 = (int)MathF.Floor(a.X), y0 = (int)MathF.Floor(a.Y);
        return new Rectangle(x0, y0, (int)MathF.Ceiling(b.X) - x0, (int)MathF.Ceiling(b.Y) - y0);
    }

    public void Dispose()
    {
        text.Dispose();
        textures.Dispose();
        batch.Dispose();
    }
}
