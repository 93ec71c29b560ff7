/*
 * Keeps registered animators and skeletons in two lists and advances them once per call to
 * Advance, animators first, so an animation that an animator starts is already on its skeleton
 * when that skeleton advances. Each component stores its own list index, or -1 when unlisted, so
 * removal needs no search. Removal leaves a null and counts a hole, which Compact closes after
 * both passes. An exception goes to FrameLoop.Report and the pass continues.
 */
using System.Collections.Generic;

namespace Gravewood.Engine.Animation;

/// <summary>
/// Frame step 5: animator graphs, then skeletons, advance by scaled time; completion and event
/// callbacks fire from here.
/// </summary>
internal static class AnimationSystem
{
    static readonly List<Animator?> animators = new();
    static readonly List<SkeletonAnimation?> skeletons = new();
    static int holes;

    internal static void Add(SkeletonAnimation s)
    {
        if (s.systemIndex >= 0) return;
        s.systemIndex = skeletons.Count;
        skeletons.Add(s);
    }

    internal static void Remove(SkeletonAnimation s)
    {
        if (s.systemIndex < 0) return;
        // The slot is emptied, not cut out, because Remove can run from a callback during Advance,
        // and shifting the list would make that loop skip a component.
        skeletons[s.systemIndex] = null;
        s.systemIndex = -1;
        holes++;
    }

    internal static void Add(Animator a)
    {
        if (a.systemIndex >= 0) return;
        a.systemIndex = animators.Count;
        animators.Add(a);
    }

    internal static void Remove(Animator a)
    {
        if (a.systemIndex < 0) return;
        animators[a.systemIndex] = null;
        a.systemIndex = -1;
        holes++;
    }

    internal static int SkeletonCount => skeletons.Count;

    internal static void Advance(float dt)
    {
        // components switched on during this step join next frame
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a != null && a.isActiveAndEnabled) Run(a, dt);
        }
        // Counted only now, so a skeleton added while the animators ran still advances in this
        // step.
        n = skeletons.Count;
        for (int i = 0; i < n; i++)
        {
            var s = skeletons[i];
            if (s != null && s.isActiveAndEnabled) Run(s, dt);
        }
        if (holes > 0) Compact();
    }

    static void Run(Animator a, float dt)
    {
        try { a.Advance(dt); }
        catch (System.Exception e) { FrameLoop.Report(a, e); }
    }

    static void Run(SkeletonAnimation s, float dt)
    {
        // one faulty callback must not stop every other skeleton
        try { s.Advance(dt); }
        catch (System.Exception e) { FrameLoop.Report(s, e); }
    }

    static void Compact()
    {
        int w = 0;
        for (int r = 0; r < skeletons.Count; r++)
        {
            // [A, null, B] becomes [A, B], with B's index changed from 2 to 1. The write position
            // never passes the read position, so no unread entry is overwritten.
            var s = skeletons[r];
            if (s == null) continue;
            s.systemIndex = w;
            skeletons[w++] = s;
        }
        skeletons.RemoveRange(w, skeletons.Count - w);
        w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a == null) continue;
            a.systemIndex = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
        holes = 0;
    }

    internal static void ReserveForPlay()
    {
        // 10 entries ask for room for 84, so the list can grow that far without reallocating.
        animators.EnsureCapacity(2 * animators.Count + 64);
        skeletons.EnsureCapacity(2 * skeletons.Count + 64);
    }

    internal static void Reset()
    {
        // Without this a surviving component would still look listed: Add would ignore it and
        // Remove would index an empty list.
        foreach (var s in skeletons) if (s != null) s.systemIndex = -1;
        foreach (var a in animators) if (a != null) a.systemIndex = -1;
        skeletons.Clear();
        animators.Clear();
        holes = 0;
        SkeletonData.ResetCache();
        RuntimeAnimatorController.ResetCache();
    }
}
