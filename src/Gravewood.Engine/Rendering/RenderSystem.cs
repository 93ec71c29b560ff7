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

    /// <summary>
    /// Room for play, made when a level starts: the draw list sized for every renderer seen at once (each
    /// drawn once into it, then the list is emptied: the frame's end builds it again), and the registry
    /// for twice as many renderers, so what play switches on or shows never grows an array.
    /// </summary>
    internal static void ReserveForPlay()
    {
        Compact();
        renderers.EnsureCapacity(2 * renderers.Count + 64);
        var main = Camera.main;
        if (main == null) return;
        builder.Begin(list);
        int later = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i]!;
            builder.BeginWorldGroup(r.LayerValue, r.sortingOrder);
            try { r.Emit(builder, main); }
            catch (Exception e) { FrameLoop.Report(r, e); }
            later += r.MostVerticesLater;
        }
        builder.Reserve(list.vertexCount + later, list.itemCount, list.runCount);
        builder.Begin(list);
    }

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
        list.frameDelta = Time.deltaTime;
        list.timeScale = Time.timeScale;
        list.cameraMotion = main != null ? CameraMotion(main) : System.Numerics.Vector2.Zero;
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
            if (!byMain || !DrawList.WorldWanted) continue;
            builder.BeginWorldGroup(r.LayerValue, r.sortingOrder);
            int firstItem = list.itemCount;
            try { r.Emit(builder, main!); }
            catch (Exception e) { FrameLoop.Report(r, e); }
            var motion = OwnMotion(r, main!, out bool perFrame);
            for (int k = firstItem; k < list.itemCount; k++)
            {
                list.items[k].motion = motion;
                list.items[k].perFrame = perFrame;
            }
        }
        builder.EndWorld();
        list.worldItemCount = builder.WorldItemCount;
        Canvas.EmitAll(builder);
        GUI.Emit(builder);
    }

    // a renderer moving farther than this on screen in one step jumped (a respawn, a camera cut): it is not smoothed
    const float MaxStepMotion = 100f; // reference pixels
    // a renderer that moved between physics steps this recently is drawn as moving frame by frame
    const int PerFrameMemory = 8; // frames

    static System.Numerics.Vector2 ToScreen(System.Numerics.Vector2 world, Camera cam) => new(world.X * cam.DrawScale, -world.Y * cam.DrawScale);

    /// <summary>
    /// The screen distance the renderer's origin covered by itself (the camera's motion apart): per physics
    /// step for what the steps move (bodies, things moved in FixedUpdate), per frame for what moves between
    /// them (things moved in Update), so the host can draw each between its own last two states.
    /// </summary>
    static System.Numerics.Vector2 OwnMotion(Renderer r, Camera cam, out bool perFrame)
    {
        var p3 = r.transform.position;
        var at = new System.Numerics.Vector2(p3.X, p3.Y);
        float now = Time.fixedTime;
        int frame = Time.frameCount;
        if (r.drawnStepTime < 0f) r.stepMotion = System.Numerics.Vector2.Zero;
        else
        {
            int steps = (int)MathF.Round((now - r.drawnStepTime) / Time.FixedStep);
            var moved = ToScreen(at - r.drawnAt, cam);
            if (steps == 0 && moved != System.Numerics.Vector2.Zero) r.movedBetweenSteps = frame;
            if (frame - r.movedBetweenSteps <= PerFrameMemory) r.stepMotion = moved;
            else if (steps >= 1) r.stepMotion = steps <= 3 ? moved / steps : System.Numerics.Vector2.Zero;
            if (r.stepMotion.LengthSquared() > MaxStepMotion * MaxStepMotion) r.stepMotion = System.Numerics.Vector2.Zero;
        }
        perFrame = frame - r.movedBetweenSteps <= PerFrameMemory;
        r.drawnStepTime = now;
        r.drawnAt = at;
        return r.stepMotion;
    }

    static Camera? motionCamera;
    static System.Numerics.Vector2 cameraAt, cameraStepMotion;
    static float cameraStepTime;

    /// <summary>The camera's view moves the world the other way on screen; cameras follow in the physics steps.</summary>
    static System.Numerics.Vector2 CameraMotion(Camera cam)
    {
        var p3 = cam.transform.position;
        var at = new System.Numerics.Vector2(p3.X, p3.Y);
        float now = Time.fixedTime;
        if (cam != motionCamera) cameraStepMotion = System.Numerics.Vector2.Zero;
        else
        {
            int steps = (int)MathF.Round((now - cameraStepTime) / Time.FixedStep);
            if (steps >= 1) cameraStepMotion = steps <= 3 ? -ToScreen(at - cameraAt, cam) / steps : System.Numerics.Vector2.Zero;
            if (cameraStepMotion.LengthSquared() > MaxStepMotion * MaxStepMotion) cameraStepMotion = System.Numerics.Vector2.Zero;
        }
        motionCamera = cam;
        cameraStepTime = now;
        cameraAt = at;
        return cameraStepMotion;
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
        motionCamera = null;
        Camera.ResetAll();
        GUI.Reset();
        SortingLayer.Reset();
        Canvas.ResetAll();
        EventSystem.Reset();
        ParticleSystem.ResetSeeds();
        builder.Begin(list);
    }
}
