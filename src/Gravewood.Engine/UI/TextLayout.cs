/*
 * Splits text into lines by measured width and sends them to the draw list, aligned in a box.
 * Break fills one static buffer and returns the line count, Lines exposes that many entries, and
 * Emit runs Break itself before placing each line. Since the buffer is shared, read the results
 * before the next Break and don't overlap calls across threads.
 */
using System;
using System.Numerics;
using Gravewood.Engine.Rendering;

namespace Gravewood.Engine;

/// <summary>
/// The order matters: Emit takes the column from the value modulo 3 and the row from the value
/// divided by 3, so MiddleRight (5) is column 2, row 1.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Breaks text into lines inside a box and places them by alignment; no allocation.</summary>
public static class TextLayout
{
    public struct Line
    {
        public int start, length;
        public float width;
    }

    static Line[] lines = new Line[32];

    /// <summary>Lays <paramref name="text"/> out in <paramref name="box"/> (y down) and returns the line count; lines in <see cref="Lines"/>.</summary>
    public static int Break(string text, float size, float maxWidth, bool wrap, IFontMeasurer m)
    {
        int count = 0;
        int i = 0, n = text.Length;
        // The <= lets empty text, or text ending in a newline, still yield an empty last line.
        while (i <= n)
        {
            int end = text.IndexOf('\n', i);
            if (end < 0) end = n;
            int lineStart = i;
            if (!wrap || maxWidth <= 0f)
            {
                Add(ref count, lineStart, end - lineStart, m.MeasureWidth(text, lineStart, end - lineStart, size));
            }
            else
            {
                while (true)
                {
                    int len = end - lineStart;
                    float w = m.MeasureWidth(text, lineStart, len, size);
                    // A single character is accepted even when too wide, so narrow boxes still
                    // make progress.
                    if (w <= maxWidth || len <= 1)
                    {
                        Add(ref count, lineStart, len, w);
                        break;
                    }
                    // the longest prefix that fits, preferably ending at a space
                    // widths grow with length: search for the longest prefix instead of measuring each
                    int lo = 1, hi = len - 1;
                    while (lo < hi)
                    {
                        // Rounding up is needed: with lo 3 and hi 4, rounding down would pick 3
                        // again and never finish.
                        int mid = (lo + hi + 1) / 2;
                        if (m.MeasureWidth(text, lineStart, mid, size) <= maxWidth) lo = mid; else hi = mid - 1;
                    }
                    int fit = lo;
                    // Backs up to a word edge: in "hello world" with 8 characters fitting, cut
                    // drops to 6, and the trimming below leaves 5 visible.
                    int cut = fit;
                    while (cut > 0 && text[lineStart + cut] != ' ' && text[lineStart + cut - 1] != ' ') cut--;
                    // No space was found, so the word is split where it stops fitting.
                    if (cut == 0) cut = fit;
                    int visible = cut;
                    while (visible > 0 && text[lineStart + visible - 1] == ' ') visible--;
                    Add(ref count, lineStart, visible, m.MeasureWidth(text, lineStart, visible, size));
                    lineStart += cut;
                    while (lineStart < end && text[lineStart] == ' ') lineStart++;
                    // Only spaces were left, so no blank line is added for them.
                    if (lineStart >= end) break;
                }
            }
            i = end + 1;
        }
        return count;
    }

    public static ReadOnlySpan<Line> Lines(int count) => lines.AsSpan(0, count);

    static void Add(ref int count, int start, int length, float width)
    {
        if (count == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[count++] = new Line { start = start, length = length, width = width };
    }

    /// <summary>Emits the laid-out lines into the draw list; box is in draw space (y down).</summary>
    internal static void Emit(DrawListBuilder into, string text, float size, Rect box, TextAnchor anchor, bool wrap, Color color, float lineSpacing = 1f)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f || color.a <= 0f) return;
        var m = Fonts.measurer;
        int count = Break(text, size, box.width, wrap, m);
        float lh = m.LineHeight(size) * lineSpacing;
        float total = count * lh;
        int col = (int)anchor % 3, row = (int)anchor / 3;
        // Text taller than the box overflows downwards from the top row, equally both ways from
        // the middle, and upwards from the bottom.
        float y = row == 0 ? box.y : row == 1 ? box.y + (box.height - total) * 0.5f : box.y + box.height - total;
        into.BeginText();
        for (int i = 0; i < count; i++)
        {
            var l = lines[i];
            float x = col == 0 ? box.x : col == 1 ? box.x + (box.width - l.width) * 0.5f : box.x + box.width - l.width;
            into.TextLine(text, l.start, l.length, new Vector2(x, y + i * lh), size, color);
        }
    }
}
