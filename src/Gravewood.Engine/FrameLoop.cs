using System;
using System.Collections.Generic;
using Gravewood.Engine.Physics;

namespace Gravewood.Engine;

/// <summary>
/// The frame, in the one order every component relies on:
/// 1 input; 2 fixed steps (FixedUpdate, physics, contact messages); 3 Update; 4 timed calls and
/// routines; 5 animation; 6 LateUpdate, then removals, then scene loads. Drawing is the host's.
/// </summary>
public static class FrameLoop
{
    static readonly List<Component?> live = new();
    // the live behaviours that have each per-frame method, in the order of `live`: the loops skip the rest
    static readonly List<Behaviour?> fixedRunners = new(), updateRunners = new(), lateRunners = new();
    static readonly Dictionary<Type, (bool fixedStep, bool update, bool late)> hooks = new();
    static readonly List<Component> pendingStart = new();
    static int holes;

    struct PendingDestroy
    {
        public GameObject? obj;
        public Component? comp;
        public float left;
    }

    static readonly List<PendingDestroy> destroyQueue = new();
    static float fixedAccumulator;

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public static void Frame(float unscaledDelta)
    {
        InFrame = true;
        Time.BeginFrame(unscaledDelta);

        InputSystem.Poll();

        fixedAccumulator += Time.deltaTime;
        // a tiny tolerance keeps 0.02 s steps from slipping a frame on float rounding
        while (fixedAccumulator >= Time.FixedStep - 1e-6f)
        {
            fixedAccumulator -= Time.FixedStep;
            Time.BeginFixed();
            RunStarts();
            int n = fixedRunners.Count;
            for (int i = 0; i < n; i++)
                if (fixedRunners[i] is { } b && b.isActiveAndEnabled)
                {
                    try { b.FixedUpdate(); }
                    catch (Exception e) { Report(b, e); }
                }
            PhysicsWorld.Step(Time.FixedStep);
            Time.EndFixed();
        }

        RunStarts();
        {
            int n = updateRunners.Count;
            for (int i = 0; i < n; i++)
                if (updateRunners[i] is { } b && b.isActiveAndEnabled)
                {
                    try { b.Update(); }
                    catch (Exception e) { Report(b, e); }
                }
        }

        TimedCalls.Tick(Time.deltaTime);
        Routines.Tick(Time.deltaTime, Time.unscaledDeltaTime);

        Animation.AnimationSystem.Advance(Time.deltaTime);

        {
            int n = lateRunners.Count;
            for (int i = 0; i < n; i++)
                if (lateRunners[i] is { } b && b.isActiveAndEnabled)
                {
                    try { b.LateUpdate(); }
                    catch (Exception e) { Report(b, e); }
                }
        }

        ProcessDestroys(Time.deltaTime);
        SceneLoader.ProcessPending();
        Audio.AudioMixer.FrameTick(Time.unscaledDeltaTime);
        Rendering.RenderSystem.EndFrame();
        Compact();
        Time.EndFrame();
        InFrame = false;
    }

    /// <summary>
    /// A component that throws is logged and the frame goes on, as players expect of a shipped game;
    /// the count lets tests and the headless runner fail loudly instead.
    /// </summary>
    public static int ExceptionCount { get; private set; }

    internal static void Report(object where, Exception e)
    {
        ExceptionCount++;
        Log.Error($"{where}: {e}");
    }

    /// <summary>True while a frame runs (false between frames, when tests and the host act).</summary>
    public static bool InFrame { get; private set; }

    static void RunStarts()
    {
        // Start may enable further components; they join the list and start in this same pass
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.started || c.destroyed || !c.isActiveAndEnabled) continue;
            c.started = true;
            try { c.Start(); }
            catch (Exception e) { Report(c, e); }
        }
        for (int i = pendingStart.Count - 1; i >= 0; i--)
            if (pendingStart[i].started || pendingStart[i].destroyed) pendingStart.RemoveAt(i);
    }

    internal static void Register(Component c)
    {
        if (c.loopIndex >= 0) return;
        c.loopIndex = live.Count;
        live.Add(c);
        if (c is Behaviour b)
        {
            var (fixedStep, update, late) = HooksOf(b.GetType());
            if (fixedStep) { b.fixedIndex = fixedRunners.Count; fixedRunners.Add(b); }
            if (update) { b.updateIndex = updateRunners.Count; updateRunners.Add(b); }
            if (late) { b.lateIndex = lateRunners.Count; lateRunners.Add(b); }
        }
        if (!c.started) pendingStart.Add(c);
    }

    /// <summary>Finds a behaviour class's per-frame methods now (a copy being made), not at its first switch-on in play.</summary>
    internal static void KnowHooks(Type t)
    {
        if (typeof(Behaviour).IsAssignableFrom(t)) HooksOf(t);
    }

    // which of the per-frame methods a behaviour's class overrides (found once a class)
    internal static (bool, bool, bool) HooksOf(Type t)
    {
        if (hooks.TryGetValue(t, out var h)) return h;
        h = (Overrides(t, nameof(Behaviour.FixedUpdate)), Overrides(t, nameof(Behaviour.Update)), Overrides(t, nameof(Behaviour.LateUpdate)));
        hooks[t] = h;
        return h;
    }

    static bool Overrides(Type t, string method)
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var m in t.GetMethods(all))
            if (m.Name == method && m.GetParameters().Length == 0 && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                return true;
        return false;
    }

    internal static void Unregister(Component c)
    {
        if (c.loopIndex < 0) return;
        live[c.loopIndex] = null;
        c.loopIndex = -1;
        if (c is Behaviour b)
        {
            if (b.fixedIndex >= 0) { fixedRunners[b.fixedIndex] = null; b.fixedIndex = -1; }
            if (b.updateIndex >= 0) { updateRunners[b.updateIndex] = null; b.updateIndex = -1; }
            if (b.lateIndex >= 0) { lateRunners[b.lateIndex] = null; b.lateIndex = -1; }
        }
        holes++;
    }

    /// <summary>A recycled copy starts again: its old pending removals and starts no longer apply.</summary>
    internal static void Forget(GameObject[] objects, Component[] components)
    {
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var d = destroyQueue[i];
            if ((d.obj != null && Array.IndexOf(objects, d.obj) >= 0) || (d.comp != null && Array.IndexOf(components, d.comp) >= 0))
            {
                d.obj = null; d.comp = null; d.left = -1f;
                destroyQueue[i] = d;
            }
        }
        for (int i = pendingStart.Count - 1; i >= 0; i--)
            if (Array.IndexOf(components, pendingStart[i]) >= 0) pendingStart.RemoveAt(i);
    }

    /// <summary>
    /// A level has loaded and play begins: the frame's lists, the draw list and the registries get room
    /// for what play adds (effects, bullets, pick-ups), so no array grows in a frame of play.
    /// </summary>
    public static void ReserveForPlay()
    {
        Compact();
        live.EnsureCapacity(2 * live.Count + 256);
        fixedRunners.EnsureCapacity(2 * fixedRunners.Count + 64);
        updateRunners.EnsureCapacity(2 * updateRunners.Count + 64);
        lateRunners.EnsureCapacity(2 * lateRunners.Count + 64);
        pendingStart.EnsureCapacity(pendingStart.Count + 256);
        destroyQueue.EnsureCapacity(destroyQueue.Count + 256);
        Animation.AnimationSystem.ReserveForPlay();
        PhysicsWorld.ReserveForPlay();
        Rendering.RenderSystem.ReserveForPlay();
    }

    // a list's first removal of its kind makes the kind's equality comparer; made here, not at the first removal in play
    static void WarmComparers()
    {
        _ = EqualityComparer<GameObject>.Default;
        _ = EqualityComparer<Component>.Default;
        _ = EqualityComparer<Transform>.Default;
        _ = EqualityComparer<Behaviour>.Default;
        _ = EqualityComparer<Physics.Collider2D>.Default;
        _ = EqualityComparer<Physics.Rigidbody2D>.Default;
        _ = EqualityComparer<nkast.Aether.Physics2D.Dynamics.Body>.Default;
        _ = EqualityComparer<nkast.Aether.Physics2D.Dynamics.Fixture>.Default;
        _ = EqualityComparer<Physics.Joint2D>.Default;
        _ = EqualityComparer<UI.Canvas>.Default;
        _ = EqualityComparer<UI.Selectable>.Default;
        _ = EqualityComparer<Camera>.Default;
        _ = EqualityComparer<ParallaxLayer>.Default;
        _ = EqualityComparer<Action>.Default;
    }

    internal static void OnEnabledChanged(Behaviour b) => Lifecycle.ReconcileComponent(b);

    internal static void QueueDestroy(GameObject? obj, Component? comp, float delay)
    {
        if (obj != null)
        {
            if (obj.pendingDestroy && delay <= 0f)
            {
                foreach (var d in destroyQueue) if (d.obj == obj && d.left <= 0f) return;
            }
            if (delay <= 0f) obj.pendingDestroy = true;
        }
        destroyQueue.Add(new PendingDestroy { obj = obj, comp = comp, left = delay });
    }

    static void ProcessDestroys(float dt)
    {
        int n = destroyQueue.Count;
        for (int i = 0; i < n; i++)
        {
            var d = destroyQueue[i];
            if (d.left > 0f)
            {
                d.left -= dt;
                destroyQueue[i] = d;
                // a delayed removal falls due at the end of the frame in which its time runs out
                if (d.left > 0f) continue;
            }
            if (d.obj != null) Lifecycle.DestroyNow(d.obj);
            else if (d.comp != null) Lifecycle.DestroyComponentNow(d.comp);
            d.obj = null; d.comp = null; d.left = -1f;
            destroyQueue[i] = d;
        }
        destroyQueue.RemoveAll(static d => d.obj == null && d.comp == null);
    }

    static void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < live.Count; r++)
        {
            var c = live[r];
            if (c == null) continue;
            c.loopIndex = w;
            live[w++] = c;
        }
        live.RemoveRange(w, live.Count - w);
        Compact(fixedRunners, static (b, i) => b.fixedIndex = i);
        Compact(updateRunners, static (b, i) => b.updateIndex = i);
        Compact(lateRunners, static (b, i) => b.lateIndex = i);
        holes = 0;
    }

    static void Compact(List<Behaviour?> list, Action<Behaviour, int> place)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b == null) continue;
            place(b, w);
            list[w++] = b;
        }
        list.RemoveRange(w, list.Count - w);
    }

    internal static void ForgetScene()
    {
        // objects of an unloaded scene already left the list through OnDisable; drop their pending removals
        destroyQueue.RemoveAll(static d => (d.obj?.destroyed ?? false) || (d.comp?.destroyed ?? false));
    }

    /// <summary>Components taking part in the frame (for diagnostics and tests).</summary>
    public static int LiveCount => live.Count - holes;

    /// <summary>Puts the whole engine back to a fresh start: no scenes, clock at 0, seeded random source.</summary>
    public static void ResetAll(int seed = 12345, bool keepSceneBuilders = false)
    {
        WarmComparers();
        SceneLoader.Reset(keepSceneBuilders);
        live.Clear();
        fixedRunners.Clear();
        updateRunners.Clear();
        lateRunners.Clear();
        pendingStart.Clear();
        destroyQueue.Clear();
        holes = 0;
        fixedAccumulator = 0f;
        ExceptionCount = 0;
        Time.Reset();
        TimedCalls.Reset();
        Routines.Reset();
        PhysicsWorld.Reset();
        Animation.AnimationSystem.Reset();
        Rendering.RenderSystem.Reset();
        Audio.AudioMixer.Reset();
        InputSystem.Reset();
        Platform.Reset();
        Random.InitState(seed);
    }
}
