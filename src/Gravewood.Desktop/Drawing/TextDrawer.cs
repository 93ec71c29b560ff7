using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Gravewood.Engine;
using Gravewood.Engine.Audio;
using Gravewood.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Gravewood.Desktop;

/// <summary>
/// Draws the engine's text runs. With the game's TTF (DejaVu Sans, in content/fonts) the
/// glyphs are rasterized by FontStashSharp at the size they appear in the window, so text stays crisp
/// at any window size; without one, the engine's built-in pixel font is drawn instead.
/// </summary>
public sealed class TextDrawer : IDisposable
{
    // shipped with its licence in content/fonts: no font lookup, no program started at start-up
    public const string FontFile = "DejaVuSans.ttf";
    const int Columns = 16, CellWidth = 6, CellHeight = 8; // built-in font sheet, pixels

    readonly FontSystem? fonts;
    readonly Texture2D builtin;
    readonly StringBuilder scratch = new();
    readonly GlyphWarmer warmer;
    // the letters last asked for at each size
    readonly Dictionary<int, string> wantedLetters = new();
    // sizes whose glyphs are made (warmed, or drawn as they came), ascending
    readonly List<int> readySizes = new();
    readonly Queue<(int size, string letters)> toWarm = new();
    int warmAt; // the next letter of the queue's first size

    public string? fontFile { get; }
    public IFontMeasurer measurer { get; }

    public TextDrawer(GraphicsDevice device, string? fontFile)
    {
        this.fontFile = fontFile;
        builtin = BuildBuiltin(device);
        warmer = new GlyphWarmer(device);
        if (fontFile != null)
        {
            try
            {
                fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
                fonts.AddFont(File.ReadAllBytes(fontFile));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
            {
                Log.Error($"{fontFile}: cannot read the font ({e.Message}); using the built-in font");
                fonts?.Dispose();
                fonts = null;
            }
        }
        measurer = fonts == null ? BuiltinFont.Measurer : new TtfMeasurer(this);
    }

    /// <summary>The game's own font, content/fonts/DejaVuSans.ttf, or null (with a line saying so) when it is missing.</summary>
    public static string? FindFont()
    {
        string file = Path.Combine(Gravewood.Engine.Content.Folder("fonts"), FontFile);
        if (File.Exists(file)) return file;
        Log.Warn($"{file}: no such font file; using the built-in font");
        return null;
    }

    // glyphs are cached per whole pixel size: sizes that drift (a pulsing label) reuse them
    static float Whole(float size) => MathF.Max(1f, MathF.Round(size));

    sealed class TtfMeasurer : IFontMeasurer
    {
        readonly TextDrawer d;
        public TtfMeasurer(TextDrawer d) => this.d = d;

        public float MeasureWidth(string text, int start, int length, float size)
        {
            if (length <= 0) return 0f;
            d.scratch.Clear().Append(text, start, length);
            float whole = Whole(size);
            return d.fonts!.GetFont(whole).MeasureString(d.scratch).X * (size / whole);
        }

        public float LineHeight(float size)
        {
            float whole = Whole(size);
            return d.fonts!.GetFont(whole).LineHeight * (size / whole);
        }
    }

    /// <summary>
    /// Makes the font's first glyph page with one glyph, no size counted as made: a size counted with only that
    /// glyph would be drawn as made, and its other letters made inside the drawing (a wait for the rasterizer).
    /// </summary>
    public void MakeFirstPage()
    {
        if (fonts == null) return;
        fonts.GetFont(FirstPageSize).DrawText(warmer, new StringSegment("0", 0, 1), Vector2.Zero, XnaColor.White);
    }

    const int FirstPageSize = 24; // window pixels

    /// <summary>
    /// Asks for a size's glyphs of <paramref name="letters"/> to be drawn into the font's texture ahead of the frame that first shows
    /// them (rasterizing and uploading a size's letters costs a frame several milliseconds).
    /// </summary>
    public void Want(float windowPixels, string letters)
    {
        if (fonts == null) return;
        int size = (int)Whole(windowPixels);
        // a size asked for again with other letters (the next scene's texts) has those made ahead too; the ones
        // made before are found in the font's cache at once
        if (wantedLetters.TryGetValue(size, out var had) && had == letters) return;
        wantedLetters[size] = letters;
        toWarm.Enqueue((size, letters));
    }

    /// <summary>
    /// Makes the glyphs of the list's texts now, before the frame's drawing (a scene's first frame): made inside
    /// the drawing, each would wait for the rasterizer to finish what was drawn before it.
    /// </summary>
    public void WarmNow(DrawList list, in Letterbox box)
    {
        if (fonts == null) return;
        for (int i = 0; i < list.runCount; i++)
        {
            ref var run = ref list.runs[i];
            int size = (int)Whole(run.size * box.scale);
            fonts.GetFont(size).DrawText(warmer, new StringSegment(run.text, run.start, run.length), Vector2.Zero, XnaColor.White);
            Ready(size);
        }
    }

    /// <summary>
    /// Draws wanted glyphs into the font's texture (their quads go nowhere) for about <paramref name="budgetMs"/>
    /// milliseconds, a glyph at a time, so no frame pays for a whole size; true while some are left.
    /// </summary>
    public bool Warm(double budgetMs)
    {
        if (fonts == null) return false;
        long until = Stopwatch.GetTimestamp() + (long)(budgetMs * Stopwatch.Frequency / 1000);
        while (toWarm.Count > 0)
        {
            var (size, letters) = toWarm.Peek();
            var font = fonts.GetFont(size);
            while (warmAt < letters.Length)
            {
                font.DrawText(warmer, new StringSegment(letters, warmAt++, 1), Vector2.Zero, XnaColor.White);
                if (Stopwatch.GetTimestamp() >= until) return true;
            }
            toWarm.Dequeue();
            Ready(size);
            warmAt = 0;
        }
        return false;
    }

    sealed class GlyphWarmer : IFontStashRenderer2
    {
        public GlyphWarmer(GraphicsDevice device) => GraphicsDevice = device;
        public GraphicsDevice GraphicsDevice { get; }
        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
        { }
    }

    void Ready(int size)
    {
        int i = readySizes.BinarySearch(size);
        if (i < 0) readySizes.Insert(~i, size);
    }

    /// <summary>The smallest ready size at or above <paramref name="size"/> and at most twice it (a crisp shrink), else 0.</summary>
    int ReadyAbove(int size)
    {
        int i = readySizes.BinarySearch(size);
        if (i < 0) i = ~i;
        return i < readySizes.Count && readySizes[i] <= 2 * size ? readySizes[i] : 0;
    }

    /// <summary>The largest ready size below <paramref name="size"/> that a slight growth still shows crisp (within a tenth), else 0.</summary>
    int ReadyJustBelow(int size)
    {
        int i = readySizes.BinarySearch(size);
        if (i < 0) i = ~i;
        return i > 0 && readySizes[i - 1] * 10 >= size * 9 ? readySizes[i - 1] : 0;
    }

    public void Draw(QuadBatcher batch, in TextRun run, in Letterbox box, Rectangle? clip)
    {
        var at = box.ReferenceToWindow(run.position);
        var c = run.color;
        var col = new XnaColor(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
        float size = run.size * box.scale;
        if (fonts != null)
        {
            batch.Use(batch.lastTexture ?? builtin, clip);
            int whole = (int)Whole(size), drawn = whole;
            if (readySizes.BinarySearch(whole) < 0)
            {
                // a new size (a label growing in, a panel popping up) is drawn shrunk from a made one, or grown a
                // little from one just below, while its own glyphs are made ahead
                drawn = ReadyAbove(whole);
                if (drawn == 0) drawn = ReadyJustBelow(whole);
                if (drawn > 0)
                {
                    if (!wantedLetters.ContainsKey(whole)) Want(whole, run.text.Substring(run.start, run.length) + "0123456789");
                }
                else
                {
                    // nothing to shrink from: its glyphs are made as they come
                    Log.Debug($"text at {whole} px made as it is first drawn (\"{run.text.Substring(run.start, Math.Min(run.length, 24))}\")");
                    drawn = whole;
                    wantedLetters.TryAdd(whole, "");
                    Ready(whole);
                }
            }
            var font = fonts.GetFont(drawn);
            float k = size / drawn;
            font.DrawText(batch, new StringSegment(run.text, run.start, run.length), new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), col, scale: new Vector2(k, k));
            return;
        }
        batch.Use(builtin, clip, pointSampled: true);
        float px = size * BuiltinFont.Advance / CellWidth;
        for (int i = 0; i < run.length; i++)
        {
            char ch = run.text[run.start + i];
            if (ch == ' ') continue;
            int g = GlyphIndex(ch);
            float u0 = (g % Columns) * CellWidth / (float)builtin.Width, v0 = (g / Columns) * CellHeight / (float)builtin.Height;
            float u1 = u0 + CellWidth / (float)builtin.Width, v1 = v0 + CellHeight / (float)builtin.Height;
            float x0 = at.X + i * CellWidth * px, y0 = at.Y + size * (BuiltinFont.LineSpacing - 1f) * 0.5f;
            float x1 = x0 + CellWidth * px, y1 = y0 + CellHeight * px;
            var tl = new VertexPositionColorTexture(new Vector3(x0, y0, 0), col, new Vector2(u0, v0));
            var tr = new VertexPositionColorTexture(new Vector3(x1, y0, 0), col, new Vector2(u1, v0));
            var bl = new VertexPositionColorTexture(new Vector3(x0, y1, 0), col, new Vector2(u0, v1));
            var br = new VertexPositionColorTexture(new Vector3(x1, y1, 0), col, new Vector2(u1, v1));
            batch.DrawQuad(builtin, ref tl, ref tr, ref bl, ref br);
        }
    }

    static int GlyphIndex(char c)
    {
        if (c >= 'a' && c <= 'z') c = (char)(c - 32);
        return c < BuiltinFont.First || c > BuiltinFont.Last ? BuiltinFont.Last - BuiltinFont.First + 1 : c - BuiltinFont.First;
    }

    static Texture2D BuildBuiltin(GraphicsDevice device)
    {
        int glyphs = BuiltinFont.Last - BuiltinFont.First + 2;
        int rows = (glyphs + Columns - 1) / Columns;
        int w = Columns * CellWidth, h = rows * CellHeight;
        // RGBA bytes through the same upload the atlases use: one chain of the framework's code to compile at start-up
        var px = new byte[w * h * 4];
        for (int g = 0; g < glyphs; g++)
        {
            char c = g == glyphs - 1 ? '\u007f' : (char)(BuiltinFont.First + g);
            var bits = BuiltinFont.Rows(c);
            int ox = (g % Columns) * CellWidth, oy = (g / Columns) * CellHeight;
            for (int y = 0; y < BuiltinFont.GlyphHeight; y++)
                for (int x = 0; x < BuiltinFont.GlyphWidth; x++)
                    if ((bits[y] & (1 << (BuiltinFont.GlyphWidth - 1 - x))) != 0) px.AsSpan(((oy + y) * w + ox + x) * 4, 4).Fill(255);
        }
        var t = new Texture2D(device, w, h);
        t.SetData(0, new Rectangle(0, 0, w, h), px, 0, px.Length);
        return t;
    }

    public void Dispose()
    {
        if (fonts != null) Log.Debug($"glyphs on {fonts.Atlases.Count} pages of {fonts.TextureWidth}x{fonts.TextureHeight}");
        fonts?.Dispose();
        builtin.Dispose();
    }
}
