namespace Gravewood.Engine;

/// <summary>
/// Brings components in line with their object's state: Awake the first time an object is live,
/// OnEnable/OnDisable whenever "live and enabled" flips, OnDestroy on removal. Every change of
/// activation, parent, scene or enabled flag ends up in <see cref="Reconcile"/>, so the rules live here once.
/// </summary>
internal static class Lifecycle
{
    static int suspended;

    /// <summary>While suspended (a copy being placed), nothing wakes: Awake must see the final position.</summary>
    internal static void Suspend() => suspended++;
    internal static void Resume() => suspended--;

    internal static void Reconcile(GameObject obj)
    {
        if (suspended > 0 || obj.destroyed) return;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++) ReconcileComponent(comps[i]);
        var kids = obj.transform.children;
        for (int i = 0; i < kids.Count; i++) Reconcile(kids[i].gameObject);
    }

    internal static void ReconcileComponent(Component c)
    {
        if (suspended > 0 || c.destroyed || c.owner == null) return;
        var obj = c.owner;
        bool live = obj.IsLive;
        if (live && !c.awoken)
        {
            c.awoken = true;
            try { c.Awake(); }
            catch (System.Exception e) { FrameLoop.Report(c, e); }
            if (c.destroyed || !obj.IsLive) return;
        }
        bool shouldRun = live && (c is not Behaviour b || b.enabled);
        if (shouldRun && !c.enabledCalled)
        {
            c.enabledCalled = true;
            FrameLoop.Register(c);
            try { c.OnEnable(); }
            catch (System.Exception e) { FrameLoop.Report(c, e); }
        }
        else if (!shouldRun && c.enabledCalled)
        {
            c.enabledCalled = false;
            FrameLoop.Unregister(c);
            try { c.OnDisable(); }
            catch (System.Exception e) { FrameLoop.Report(c, e); }
            // routines belong to an active object: deactivating it ends them, disabling alone does not
            if (!live && c is Behaviour beh) Routines.StopAll(beh);
        }
    }

    internal static void DestroyNow(GameObject obj)
    {
        if (obj.destroyed) return;
        // a recycling template's copy removed whole waits to be its next copy
        var whole = obj.recycled is { } r && r.Whole() ? r : null;
        obj.pendingDestroy = true;
        // children first, so a parent's OnDestroy still sees a consistent (empty) tree
        for (int i = obj.transform.children.Count - 1; i >= 0; i--)
            DestroyNow(obj.transform.children[i].gameObject);
        var comps = obj.components;
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponentNow(comps[i]);
        obj.destroyed = true;
        obj.transform.parent?.children.Remove(obj.transform);
        obj.scene?.roots.Remove(obj);
        whole?.Retire();
    }

    internal static void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            FrameLoop.Unregister(c);
            try { c.OnDisable(); }
            catch (System.Exception e) { FrameLoop.Report(c, e); }
        }
        if (c.awoken)
        {
            try { c.OnDestroy(); }
            catch (System.Exception e) { FrameLoop.Report(c, e); }
        }
        c.destroyed = true;
        if (c is Behaviour b)
        {
            TimedCalls.CancelAll(b);
            Routines.StopAll(b);
        }
        if (c is not Transform) c.owner?.components.Remove(c);
    }
}
