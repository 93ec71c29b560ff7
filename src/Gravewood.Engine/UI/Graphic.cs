using System.Numerics;
using Gravewood.Engine.Rendering;

namespace Gravewood.Engine.UI;

/// <summary>A drawn UI element: a colour, whether pointers hit it, and its rectangle.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>The element's rectangle component, added on first use when the object has none.</summary>
    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The tint a selectable (button, toggle) lays over <see cref="color"/>.</summary>
    [NotCopied] internal Color stateTint = Color.white;

    internal Color DrawColor(float alpha)
    {
        var c = color * stateTint;
        c.a *= alpha;
        return c;
    }

    internal abstract void Emit(DrawListBuilder into, in Matrix3x2 m, in Rect rect, float alpha);
}
