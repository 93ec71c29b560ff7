using System.Collections.Generic;
using Gravewood.Engine.Rendering;

namespace Gravewood.Engine;

/// <summary>
/// Immediate-mode drawing: boxes and labels asked for during a frame (from Update or LateUpdate) are
/// drawn on top of everything at the end of that frame, then forgotten. Rectangles are in the
/// 1280x720 reference space with the origin at the top-left.
/// </summary>
public static class GUI
{
    public static Color color = Color.white;

    struct Entry
    {
        public Rect rect;
        public Color color;
        public string? text;
        public float size;
        public TextAnchor anchor;
    }

    static readonly List<Entry> entries = new();

    public static void DrawBox(Rect rect, Color tint) => entries.Add(new Entry { rect = rect, color = tint });

    /// <summary>A box in the current <see cref="color"/>.</summary>
    public static void Box(Rect rect) => DrawBox(rect, color);

    public static void Label(Rect rect, string text, float fontSize = 20f, TextAnchor anchor = TextAnchor.UpperLeft)
        => entries.Add(new Entry { rect = rect, color = color, text = text, size = fontSize, anchor = anchor });

    internal static void Emit(DrawListBuilder into)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.text == null)
            {
                into.BeginTriangles(0);
                var r = e.rect;
                into.Quad(new(r.x, r.y), new(r.xMax, r.y), new(r.xMax, r.yMax), new(r.x, r.yMax), 0f, 0f, 1f, 1f, e.color);
            }
            else TextLayout.Emit(into, e.text, e.size, e.rect, e.anchor, true, e.color);
        }
        entries.Clear();
    }

    internal static void Reset()
    {
        entries.Clear();
        color = Color.white;
    }
}
