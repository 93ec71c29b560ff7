using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine.Rendering;

namespace Gravewood.Engine.UI;

/// <summary>
/// A screen-space overlay: its children are laid out in the 1280x720 reference space (y up) and
/// drawn over the world, canvases in <see cref="sortingOrder"/>, children after their parents.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;
    public static readonly Rect ScreenRect = new(0f, 0f, ReferenceWidth, ReferenceHeight);

    public int sortingOrder;

    static readonly List<Canvas> canvases = new();
    static readonly List<Canvas> sorted = new();
    [NotCopied] int arrival;
    static int arrivals;

    /// <summary>True when no canvas encloses this one (a nested canvas lays out like any element).</summary>
    public bool IsRoot => transform.parent == null || transform.parent.gameObject.GetComponentInParent<Canvas>() == null;

    protected internal override void OnEnable()
    {
        arrival = arrivals++;
        canvases.Add(this);
    }

    protected internal override void OnDisable() => canvases.Remove(this);

    /// <summary>Root canvases, back to front.</summary>
    internal static List<Canvas> Sorted()
    {
        sorted.Clear();
        for (int i = 0; i < canvases.Count; i++) if (canvases[i].IsRoot) sorted.Add(canvases[i]);
        // insertion sort: few canvases, stable, no allocation
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && (sorted[j].sortingOrder > c.sortingOrder || (sorted[j].sortingOrder == c.sortingOrder && sorted[j].arrival > c.arrival)))
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = c;
        }
        return sorted;
    }

    internal static void EmitAll(DrawListBuilder into)
    {
        var list = Sorted();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            into.RestoreClip(0);
            EmitTree(into, c.gameObject, Matrix3x2.Identity, ScreenRect, 1f, 0, true);
        }
        into.RestoreClip(0);
    }

    static void EmitTree(DrawListBuilder into, GameObject o, in Matrix3x2 parentM, in Rect parentRect, float alpha, int clip, bool root)
    {
        if (!o.activeSelf) return;
        UIMath.Local(o, parentRect, out var local, out var rect);
        var m = root ? local : local * parentM;
        FocusNavigator.Pulse(o, rect, ref m);
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.enabled) alpha *= g.alpha;
        if (alpha <= 0f) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectMask2D mask && mask.enabled)
            {
                var box = UIMath.DrawBox(rect, m);
                if (clip != 0) box = UIMath.Intersect(box, into.List.clips[clip]);
                into.SetClip(box);
                clip = into.CurrentClip;
            }
        into.RestoreClip(clip);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.enabled && !gr.IsDestroyed) gr.Emit(into, m, rect, alpha);
        FocusNavigator.EmitFrame(into, o, m, rect, alpha);
        var kids = o.transform.children;
        for (int k = 0; k < kids.Count; k++)
        {
            EmitTree(into, kids[k].gameObject, m, rect, alpha, clip, false);
            into.RestoreClip(clip);
        }
    }

    /// <summary>The top-most raycast target under a canvas-space point (y up), or null.</summary>
    public static Graphic? Raycast(Vector2 canvasPoint)
    {
        var list = Sorted();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(list[i].gameObject, canvasPoint, Matrix3x2.Identity, ScreenRect, true);
            if (hit != null) return hit;
        }
        return null;
    }

    static Graphic? RaycastTree(GameObject o, Vector2 p, in Matrix3x2 parentM, in Rect parentRect, bool root)
    {
        if (!o.activeSelf) return null;
        UIMath.Local(o, parentRect, out var local, out var rect);
        var m = root ? local : local * parentM;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.enabled && (!g.blocksRaycasts || g.alpha <= 0f)) return null;
            if (comps[i] is RectMask2D mask && mask.enabled && !UIMath.Inside(p, m, rect)) return null;
        }
        // later children are drawn on top, so they are asked first
        var kids = o.transform.children;
        for (int k = kids.Count - 1; k >= 0; k--)
        {
            var hit = RaycastTree(kids[k].gameObject, p, m, rect, false);
            if (hit != null) return hit;
        }
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic gr && gr.raycastTarget && gr.enabled && !gr.IsDestroyed && UIMath.Inside(p, m, rect)) return gr;
        return null;
    }

    internal static void ResetAll()
    {
        canvases.Clear();
        sorted.Clear();
        arrivals = 0;
    }
}

/// <summary>Fades a whole branch of the UI and can take it out of pointer hits.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool blocksRaycasts = true;
    public bool interactable = true;
}

/// <summary>Clips its children to its own rectangle (the page view's viewport uses one).</summary>
public sealed class RectMask2D : Behaviour { }
