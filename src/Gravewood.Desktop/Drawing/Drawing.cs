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
    }

    public void BeforeFrame(float deltaTime) { }

    const double GlyphBudget = 3; // ms a frame for making glyphs ahead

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
        // what the first frame shows is made now, the rest a few milliseconds a frame
        renderer!.Text.WarmNow(DrawList.Current, box);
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
        // a piece of the rest each frame, before the frame's drawing (the rasterizer is done with last frame's):
        // a slice of an image decoded ahead, and glyphs for a while
        uploading = renderer.UploadReady() | renderer.Text.Warm(GlyphBudget);
        var list = DrawList.Current;
        renderer.Draw(list, box, host.drawSince);
        drawnFrames++;
        drawCalls += renderer.drawCalls;
        items += list.itemCount;
        quads += list.vertexCount / 6;
    }

    // a texture upload waits for the rasterizer to finish what the picture holds, even a clear alone
    bool uploading;

    /// <summary>The picture is cleared before the frame's work unless images or glyphs are still going up (they go first).</summary>
    public void BeginPicture()
    {
        if (!uploading) renderer?.ClearAhead();
    }

    // what the frames asked of the driver, told with --debug-log at the close
    long drawnFrames, drawCalls, items, quads;

    public void Dispose()
    {
        if (drawnFrames > 0)
            Log.Debug($"drawing: {(double)drawCalls / drawnFrames:0.0} draw calls, {(double)items / drawnFrames:0.0} draw-list items and {(double)quads / drawnFrames:0} quads a frame on average over {drawnFrames} frames");
        renderer?.Dispose();
    }
}
