/*
 * Checks the geometry and text that Image and Text write to the draw list. Each test places an
 * element, runs a frame and inspects the newest entries of DrawList.Current, where the element
 * created last comes last. Elements are placed with y running up from the bottom, while draw
 * positions have y running down from the top, so expected heights are written as 720 minus the
 * element's y.
 */
using System.Numerics;
using Gravewood.Engine.Rendering;
using Gravewood.Engine.UI;

namespace Gravewood.Engine.Tests.UI;

public class ImageAndTextTests : UiTest
{
    /// <summary>
    /// Sums the areas of an item's triangles, three vertices each, as half the absolute cross
    /// product of two edges. The absolute value makes the winding irrelevant, but overlapping
    /// triangles would be counted twice.
    /// </summary>
    static float Area(DrawList list, in DrawItem it)
    {
        float a = 0f;
        for (int v = it.first; v < it.first + it.count; v += 3)
        {
            var p = list.vertices[v].position; var q = list.vertices[v + 1].position; var r = list.vertices[v + 2].position;
            a += System.MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// The square is 200 x 200, so a full dial covers 40000. A fill of 0.125 ends exactly at the
    /// top-right corner and gives a triangle of 100 x 100 / 2 = 5000. A fill of 0.3 ends 18 degrees
    /// past the right edge's middle and covers about 11625, not 12000, so that row checks a range
    /// only.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void Radial_fill_covers_the_filled_fraction_of_a_square(float fill)
    {
        var canvas = NewCanvas();
        var img = Element<Image>("Dial", canvas, new Vector2(640, 360), new Vector2(200, 200));
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillAmount = fill;
        Frames(1);
        var list = DrawList.Current;
        // An empty dial may add no item at all, which counts as zero area.
        float area = list.itemCount == 0 ? 0f : Area(list, list.items[list.itemCount - 1]);
        // away from the corners the swept area is not linear in the angle; these fractions are exact
        if (fill is 0f or 0.125f or 0.25f or 0.5f or 0.875f or 1f) Assert.Equal(fill * 40000f, area, 1);
        else Assert.InRange(area, 0.25f * 40000f, 0.5f * 40000f);
    }

    [Fact]
    public void Radial_fill_starts_at_the_top_and_runs_clockwise()
    {
        // Six points are enough for a full turn: the start, four corners and the end.
        System.Span<Vector2> pts = stackalloc Vector2[6];
        int n = Image.RadialOutline(1f, 1f, System.MathF.PI / 2f, pts);
        Assert.Equal(3, n);
        Assert.Equal(new Vector2(0, 1), pts[0]);     // top centre
        Assert.Equal(new Vector2(1, 1), pts[1]);     // the top-right corner comes first
        Assert.Equal(1f, pts[2].X, 4);               // a quarter turn ends at the right edge's middle
        Assert.Equal(0f, pts[2].Y, 4);

        var canvas = NewCanvas();
        var img = Element<Image>("Dial", canvas, new Vector2(640, 360), new Vector2(200, 200));
        img.type = Image.Type.Filled;
        // The fill method is left at its default, so this also relies on that being the radial
        // one.
        img.fillAmount = 0.25f;
        Frames(1);
        var list = DrawList.Current;
        var it = list.items[list.itemCount - 1];
        for (int v = it.first; v < it.first + it.count; v++)
        {
            var p = list.vertices[v].position;
            // In draw space a smaller y is higher, so the top-right quarter has x from 640 up and
            // y up to 360.
            Assert.True(p.X >= 640f - 1e-3f && p.Y <= 360f + 1e-3f, $"{p} lies outside the top-right quarter");
        }
    }

    [Fact]
    public void Horizontal_fill_and_preserve_aspect()
    {
        var atlas = Atlases.Create("image-test", "image-test.png", 128, 64);
        var wide = atlas.AddRegion("wide", new Rect(0, 0, 128, 64), new Vector2(0.5f, 0.5f));
        var canvas = NewCanvas();
        var bar = Element<Image>("Bar", canvas, new Vector2(640, 360), new Vector2(400, 40));
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0.5f;
        var icon = Element<Image>("Icon", canvas, new Vector2(200, 200), new Vector2(100, 100));
        icon.sprite = wide;
        icon.preserveAspect = true;
        Frames(1);
        var list = DrawList.Current;
        var barItem = list.items[list.itemCount - 2];
        // The bar runs from 440 to 840; half filled, it stops at 640. The first two vertices are
        // its left and right ends.
        Assert.Equal(440f, list.vertices[barItem.first].position.X, 3);
        Assert.Equal(640f, list.vertices[barItem.first + 1].position.X, 3);
        // A 2:1 sprite in a 100 x 100 box shrinks to 100 x 50 around the centre at draw y 520, so
        // it spans 495 to 545.
        var iconItem = list.items[list.itemCount - 1];
        Assert.Equal(720f - 225f, list.vertices[iconItem.first].position.Y, 3);   // 100 x 50, centred
        Assert.Equal(720f - 175f, list.vertices[iconItem.first + 2].position.Y, 3);
    }

    /// <summary>
    /// "Coins: 120" has 10 characters, 120 px wide, so centring gives (300 - 120) / 2 = 90 and (100
    /// - 25) / 2 = 37.5. The 27-character text needs 324 px: it takes two lines when wrapped, and
    /// stays on one overflowing line when not.
    /// </summary>
    [Theory]
    [InlineData("Coins: 120", TextAnchor.UpperLeft, false, 1, 0f, 0f)]
    [InlineData("Coins: 120", TextAnchor.MiddleCenter, false, 1, 90f, 37.5f)]
    [InlineData("Coins: 120", TextAnchor.LowerRight, false, 1, 180f, 75f)]
    [InlineData("one two three four five six", TextAnchor.UpperLeft, true, 2, 0f, 0f)]
    [InlineData("one two three four five six", TextAnchor.UpperLeft, false, 1, 0f, 0f)]
    [InlineData("line one\nline two\nthree", TextAnchor.UpperLeft, false, 3, 0f, 0f)]
    public void Text_lines_and_alignment(string s, TextAnchor anchor, bool wrap, int lines, float x, float y)
    {
        var canvas = NewCanvas();
        // a 300 x 100 box whose top-left corner is at (100, 100) in draw space
        var t = Element<Text>("Label", canvas, new Vector2(250, 720 - 150), new Vector2(300, 100));
        t.text = s;
        t.fontSize = 20f;             // built-in font: 12 px a character, 25 px a line
        t.alignment = anchor;
        t.wrap = wrap;
        Frames(1);
        var list = DrawList.Current;
        var it = list.items[list.itemCount - 1];
        Assert.Equal(DrawKind.Text, it.kind);
        // For a text item, first and count index the runs, one run per line, and not the vertices.
        Assert.Equal(lines, it.count);
        var first = list.runs[it.first];
        Assert.Equal(100f + x, first.position.X, 2);
        Assert.Equal(100f + y, first.position.Y, 2);
        for (int i = 0; i < it.count; i++)
        {
            var r = list.runs[it.first + i];
            if (wrap) Assert.True(r.length * 12f <= 300f + 1e-3f, "a line overflows the box");
        }
    }

    [Fact]
    public void Best_fit_shrinks_text_until_it_fits()
    {
        var canvas = NewCanvas();
        var t = Element<Text>("Label", canvas, new Vector2(640, 360), new Vector2(120, 30));
        t.text = "Daily gift";
        t.fontSize = 40f;
        t.resizeTextForBestFit = true;
        t.wrap = false;
        Frames(1);
        var list = DrawList.Current;
        var run = list.runs[list.items[list.itemCount - 1].first];
        // A character is 0.6 of the size wide, so at size 40 the ten characters need 240 px; the
        // size must drop to 20 or less.
        Assert.True(run.size * 0.6f * 10 <= 120f + 1e-3f);
        Assert.True(run.size >= t.minFontSize);
    }
}
