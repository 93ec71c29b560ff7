using Gravewood.Engine;
using Gravewood.Engine.Rendering;
using Gravewood.Engine.UI;

namespace Gravewood.Desktop;

/// <summary>The window's drawing: the engine's newest draw list, between its last two states, into the letterboxed view.</summary>
public sealed class Drawing : IHostModule
{
    GravewoodGame host = null!;
    DrawListRenderer? renderer;

    public void Initialize(GravewoodGame host)
    {
        this.host = host;
        renderer = new DrawListRenderer(host.GraphicsDevice, TextDrawer.FindFont());
        // the font's first glyph page (a 4 MB texture the driver clears) is made now, not by the first glyph of play
        renderer.Text.MakeFirstPage();
    }

    public void BeforeFrame(float deltaTime) { }

    // ms a frame for making the first scene's glyphs ahead: a dozen presents, none much over its usual work
    const double GlyphBudget = 1;
    const double AllGlyphs = 10_000; // ms: no limit

    Scene? scene;

    /// <summary>A new scene's texts, shown or not yet, have the glyphs of their letters made at their sizes ahead of their first showing.</summary>
    void WantTexts(in Letterbox box)
    {
        scene = SceneLoader.activeScene;
        var texts = GameObject.FindObjectsOfType<Text>(includeInactive: true);
        // counters and timers show any digit later; a table of every letter, in order, where a sorted set's
        // code would be compiled on the first frame's path
        var seen = new bool[char.MaxValue + 1];
        foreach (char c in "0123456789/:+-%., ") seen[c] = true;
        foreach (var t in texts)
            foreach (char c in t.text ?? "")
                if (!char.IsSurrogate(c)) seen[c] = true;
        var letters = new System.Text.StringBuilder();
        for (int c = 0; c < seen.Length; c++)
            if (seen[c]) letters.Append((char)c);
        string all = letters.ToString();
        foreach (var t in texts) renderer!.Text.Want(t.fontSize * box.scale, all);
        // what the first frame shows is made now; the rest too when the scene follows another (its first frame ends
        // a load: 10 to 15 ms more there, none in its play), else a millisecond a frame (start-up shows its first picture first)
        renderer!.Text.WarmNow(DrawList.Current, box);
        if (drawnFrames > 0) renderer.Text.Warm(AllGlyphs);
    }

    public void Draw()
    {
        var pp = host.GraphicsDevice.PresentationParameters;
        var box = new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight);
        if (renderer == null) return;
        if (SceneLoader.activeScene != scene)
        {
            // a new scene's first frame is its loading's last: every image it read goes up now, not during its play
            renderer.UploadAll();
            WantTexts(box);
        }
        var list = DrawList.Current;
        renderer.Draw(list, box, host.drawSince);
        drawnFrames++;
        drawCalls += renderer.drawCalls;
        items += list.itemCount;
        quads += list.vertexCount / 6;
    }

    /// <summary>Stopwatch ticks the clear that began this picture took: the driver's wait for the display server is in it.</summary>
    public long clearTicks { get; private set; }

    /// <summary>
    /// A piece of what waits to go up, then the picture is cleared: a slice of an image decoded ahead and glyphs
    /// for a while, first, since a texture upload waits for the rasterizer to finish what the picture holds (a
    /// clear alone too), and the rasterizer is done with the last picture now.
    /// </summary>
    public void BeginPicture()
    {
        if (renderer == null) return;
        renderer.UploadReady();
        if (renderer.Text.Warm(GlyphBudget)) warmingPresents++;
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        renderer.ClearAhead();
        clearTicks = System.Diagnostics.Stopwatch.GetTimestamp() - began;
    }

    // what the frames asked of the driver, told with --debug-log at the close
    long drawnFrames, drawCalls, items, quads, warmingPresents;

    public void Dispose()
    {
        if (drawnFrames > 0)
            Log.Debug($"drawing: {(double)drawCalls / drawnFrames:0.0} draw calls, {(double)items / drawnFrames:0.0} draw-list items and {(double)quads / drawnFrames:0} quads a frame on average over {drawnFrames} frames; glyphs made ahead in {warmingPresents} of them");
        renderer?.Dispose();
    }
}
