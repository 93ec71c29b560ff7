using System.Numerics;
using Gravewood.Engine.Rendering;

namespace Gravewood.Engine.UI;

/// <summary>A UI label: text laid out in its rectangle by alignment, wrapped at its width if asked.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Font size in reference pixels.</summary>
    public float fontSize = 28f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Breaks lines at the rectangle's width (at spaces where possible).</summary>
    public bool wrap = true;
    public float lineSpacing = 1f;
    /// <summary>Shrinks the font (not below <see cref="minFontSize"/>) until the text fits the rectangle.</summary>
    public bool resizeTextForBestFit;
    public float minFontSize = 10f;

    public Text()
    {
        color = new Color(0.196f, 0.196f, 0.196f);
        raycastTarget = false;
    }

    /// <summary>The size the text is drawn at inside <paramref name="box"/> (smaller under best fit).</summary>
    internal float FittedSize(in Rect box)
    {
        float size = fontSize;
        if (!resizeTextForBestFit || string.IsNullOrEmpty(text)) return size;
        var m = Fonts.measurer;
        while (size > minFontSize)
        {
            int lines = TextLayout.Break(text, size, box.width, wrap, m);
            float widest = 0f;
            foreach (var l in TextLayout.Lines(lines)) widest = System.MathF.Max(widest, l.width);
            if (lines * m.LineHeight(size) * lineSpacing <= box.height && widest <= box.width) break;
            size -= 1f;
        }
        return System.MathF.Max(size, minFontSize);
    }

    internal override void Emit(DrawListBuilder into, in Matrix3x2 m, in Rect rect, float alpha)
    {
        if (string.IsNullOrEmpty(text)) return;
        var box = UIMath.DrawBox(rect, m);
        // scaled elements (a pulsing label) scale their text with them
        float scale = rect.height > 0f ? box.height / rect.height : 1f;
        var local = new Rect(0f, 0f, rect.width, rect.height);
        float size = FittedSize(local) * scale;
        TextLayout.Emit(into, text, size, box, alignment, wrap, DrawColor(alpha), lineSpacing);
    }
}
