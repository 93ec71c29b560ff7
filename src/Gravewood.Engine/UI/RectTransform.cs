using System.Numerics;

namespace Gravewood.Engine.UI;

/// <summary>
/// Where a UI element sits in its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of itself), an offset of the pivot from the anchors and a size added to the anchors'
/// span. Units are reference pixels of the 1280x720 canvas, y up. The object's Transform supplies
/// rotation and scale (about the pivot) and the hierarchy; its position is not used.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Anchors, pivot, position and size in one call.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        if (pivot is Vector2 p) this.pivot = p;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
        => Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2f * inset, -2f * inset));

    /// <summary>The rectangle around the pivot, in the element's own units (x, y the lower-left corner).</summary>
    public Rect rect => UIMath.RectOf(gameObject);

    /// <summary>Position of the pivot in the parent's rectangle space, and the local rectangle.</summary>
    internal Rect Layout(in Rect parent, out Vector2 pivotInParent)
    {
        var aMin = new Vector2(parent.x + parent.width * anchorMin.X, parent.y + parent.height * anchorMin.Y);
        var aMax = new Vector2(parent.x + parent.width * anchorMax.X, parent.y + parent.height * anchorMax.Y);
        var min = aMin + anchoredPosition - sizeDelta * pivot;
        var max = aMax + anchoredPosition + sizeDelta * (Vector2.One - pivot);
        var size = max - min;
        pivotInParent = min + size * pivot;
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>The four corners in canvas space (y up): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(System.Span<Vector2> corners)
    {
        UIMath.Resolve(gameObject, out var m, out var r);
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>True when a canvas-space point (y up) falls inside the element.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        UIMath.Resolve(gameObject, out var m, out var r);
        return UIMath.Inside(canvasPoint, m, r);
    }
}

internal static class UIMath
{
    /// <summary>The local-to-parent matrix of an element and its own rectangle.</summary>
    internal static void Local(GameObject o, in Rect parentRect, out Matrix3x2 local, out Rect rect)
    {
        var t = o.transform;
        var rt = o.GetComponent<RectTransform>();
        Vector2 pivotPos;
        if (o.GetComponent<Canvas>() is Canvas c && c.IsRoot)
        {
            rect = new Rect(-Canvas.ReferenceWidth * 0.5f, -Canvas.ReferenceHeight * 0.5f, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
            local = Matrix3x2.CreateTranslation(Canvas.ReferenceWidth * 0.5f, Canvas.ReferenceHeight * 0.5f);
            return;
        }
        if (rt != null) rect = rt.Layout(parentRect, out pivotPos);
        else { rect = parentRect; pivotPos = Vector2.Zero; }
        var s = t.localScale;
        var q = t.localRotation;
        if (q == Quaternion.Identity)
        {
            local = new Matrix3x2(s.X, 0f, 0f, s.Y, pivotPos.X, pivotPos.Y);
            return;
        }
        var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q);
        local = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, pivotPos.X, pivotPos.Y);
    }

    /// <summary>Walks up to the canvas to find an element's canvas matrix and rectangle (for hit tests and queries).</summary>
    internal static void Resolve(GameObject o, out Matrix3x2 m, out Rect rect)
    {
        var p = o.transform.parent;
        Rect parentRect;
        Matrix3x2 parentM;
        bool root = o.GetComponent<Canvas>() is Canvas c && c.IsRoot;
        if (p == null || root) { parentRect = Canvas.ScreenRect; parentM = Matrix3x2.Identity; }
        else Resolve(p.gameObject, out parentM, out parentRect);
        Local(o, parentRect, out var local, out rect);
        m = root ? local : local * parentM;
    }

    internal static Rect RectOf(GameObject o)
    {
        Resolve(o, out _, out var r);
        return r;
    }

    internal static bool Inside(Vector2 canvasPoint, in Matrix3x2 m, in Rect r)
    {
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        var p = Vector2.Transform(canvasPoint, inv);
        return p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
    }

    /// <summary>Canvas space (y up) to the draw list's space (y down).</summary>
    internal static Vector2 ToDraw(Vector2 local, in Matrix3x2 m)
    {
        var p = Vector2.Transform(local, m);
        return new Vector2(p.X, Canvas.ReferenceHeight - p.Y);
    }

    /// <summary>Axis-aligned box of a transformed rectangle, in draw space.</summary>
    internal static Rect DrawBox(in Rect r, in Matrix3x2 m)
    {
        var a = ToDraw(new Vector2(r.xMin, r.yMin), m);
        var b = ToDraw(new Vector2(r.xMax, r.yMax), m);
        var c = ToDraw(new Vector2(r.xMin, r.yMax), m);
        var d = ToDraw(new Vector2(r.xMax, r.yMin), m);
        float x0 = System.MathF.Min(System.MathF.Min(a.X, b.X), System.MathF.Min(c.X, d.X));
        float x1 = System.MathF.Max(System.MathF.Max(a.X, b.X), System.MathF.Max(c.X, d.X));
        float y0 = System.MathF.Min(System.MathF.Min(a.Y, b.Y), System.MathF.Min(c.Y, d.Y));
        float y1 = System.MathF.Max(System.MathF.Max(a.Y, b.Y), System.MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    internal static Rect Intersect(in Rect a, in Rect b)
    {
        float x0 = System.MathF.Max(a.xMin, b.xMin), y0 = System.MathF.Max(a.yMin, b.yMin);
        float x1 = System.MathF.Min(a.xMax, b.xMax), y1 = System.MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(x0, y0, System.MathF.Max(x0, x1), System.MathF.Max(y0, y1));
    }
}
