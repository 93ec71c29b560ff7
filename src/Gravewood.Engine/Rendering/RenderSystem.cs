using System;
using System.Collections.Generic;
using Gravewood.Engine.UI;

namespace Gravewood.Engine.Rendering;

/// <summary>
/// End of frame: particles and trails advance, parallax layers follow the camera, every renderer
/// learns whether a camera sees it, and the draw list for the host is rebuilt (world, UI, GUI).
/// </summary>
internal static class RenderSystem
{
    static readonly List<Renderer?> renderers = new();
    static int holes;
    static int nextSequence;
    static readonly List<ParallaxLayer> parallax = new();
    static readonly DrawListBuilder builder = new();
    static Rect[] views = new Rect[4];
    static int[] masks = new int[4];

    internal static readonly DrawList list = new();

    internal static void Add(Renderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = renderers.Count;
        r.sequence = nextSequence++;
        renderers.Add(r);
    }

    internal static void Remove(Renderer r)
    {
        if (r.registryIndex < 0) return;
        renderers[r.registryIndex] = null;
        r.registryIndex = -1;
        holes++;
    }

    internal static void AddParallax(ParallaxLayer p) => parallax.Add(p);
    internal static void RemoveParallax(ParallaxLayer p) => parallax.Remove(p);

    internal static int RendererCount => renderers.Count - holes;

    internal static void EndFrame()
    {
        float dt = Time.deltaTime;
        Compact();
        for (int i = 0; i < renderers.Count; i++)
        {
            try { renderers[i]!.Prepare(dt); }
            catch (Exception e) { FrameLoop.Report(renderers[i]!, e); }
        }
        for (int i = 0; i < parallax.Count; i++) parallax[i].Follow();

        var main = Camera.main;
        var cams = Camera.allCameras;
        if (views.Length < cams.Count) { views = new Rect[cams.Count * 2]; masks = new int[cams.Count * 2]; }
        for (int c = 0; c < cams.Count; c++)
        {
            views[c] = cams[c].viewRect;
            masks[c] = cams[c].cullingMask;
        }
        main?.BeginDraw();
        int mainIndex = -1;
        for (int c = 0; c < cams.Count; c++) if (cams[c] == main) mainIndex = c;

        builder.Begin(list);
        list.clearColor = main?.backgroundColor ?? Color.black;
        list.frame = Time.frameCount;
        list.stepLag = Math.Max(0f, Time.time - Time.fixedTime);
        list.timeScale = Time.timeScale;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i]!;
            Bounds b;
            try { b = r.bounds; }
            catch (Exception e) { FrameLoop.Report(r, e); continue; }
            int layerBit = 1 << (r.gameObject.layer & 31);
            bool seen = false, byMain = false;
            for (int c = 0; c < cams.Count; c++)
            {
                if ((masks[c] & layerBit) == 0 || !RenderMath.Overlaps(b, views[c])) continue;
                seen = true;
                if (c == mainIndex) byMain = true;
            }
            r.SetVisible(seen);
            if (!byMain) continue;
            builder.BeginWorldGroup(r.LayerValue, r.sortingOrder);
            int firstItem = list.itemCount;
            try { r.Emit(builder, main!); }
            catch (Exception e) { FrameLoop.Report(r, e); }
            var motion = StepMotion(r, main!);
            for (int k = firstItem; k < list.itemCount; k++) list.items[k].motion = motion;
        }
        builder.EndWorld();
        Canvas.EmitAll(builder);
        GUI.Emit(builder);
    }

    // a renderer moving farther than this on screen in one step jumped (a respawn, a camera cut): it is not smoothed
    const float MaxStepMotion = 100f; // reference pixels

    /// <summary>
    /// The screen distance the renderer's origin covered per physics step, measured between the last two
    /// steps it was drawn after (the camera's own motion included), so the host can draw between them.
    /// </summary>
    static System.Numerics.Vector2 StepMotion(Renderer r, Camera cam)
    {
        var p3 = r.transform.position;
        var at = cam.WorldToDraw(new System.Numerics.Vector2(p3.X, p3.Y));
        float now = Time.fixedTime;
        if (r.drawnStepTime < 0f) r.stepMotion = System.Numerics.Vector2.Zero;
        else
        {
            int steps = (int)MathF.Round((now - r.drawnStepTime) / Time.FixedStep);
            if (steps >= 1) r.stepMotion = steps <= 3 ? (at - r.drawnAt) / steps : System.Numerics.Vector2.Zero;
            if (r.stepMotion.LengthSquared() > MaxStepMotion * MaxStepMotion) r.stepMotion = System.Numerics.Vector2.Zero;
        }
        if (r.drawnStepTime < 0f || now != r.drawnStepTime) r.drawnStepTime = now;
        r.drawnAt = at;
        return r.stepMotion;
    }

    static void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < renderers.Count; r++)
        {
            var x = renderers[r];
            if (x == null) continue;
            x.registryIndex = w;
            renderers[w++] = x;
        }
        renderers.RemoveRange(w, renderers.Count - w);
        holes = 0;
    }

    internal static void Reset()
    {
        foreach (var r in renderers) if (r != null) r.registryIndex = -1;
        renderers.Clear();
        holes = 0;
        nextSequence = 0;
        parallax.Clear();
        Camera.ResetAll();
        GUI.Reset();
        SortingLayer.Reset();
        Canvas.ResetAll();
        EventSystem.Reset();
        ParticleSystem.ResetSeeds();
        builder.Begin(list);
    }
}
