using System.Linq;

namespace Gravewood.Desktop.Tests;

public sealed class TextureAndFrameTimeTests
{
    [Theory]
    // r, g, b, a -> premultiplied r, g, b (alpha kept)
    [InlineData(200, 100, 50, 255, 200, 100, 50)]
    [InlineData(200, 100, 50, 0, 0, 0, 0)]
    [InlineData(255, 255, 255, 128, 128, 128, 128)]
    [InlineData(200, 100, 51, 51, 40, 20, 10)]
    public void Straight_alpha_becomes_premultiplied_in_place(byte r, byte g, byte b, byte a, byte pr, byte pg, byte pb)
    {
        // the pixel sits between two others, so a stride slip would show
        var px = new byte[] { 1, 2, 3, 255, r, g, b, a, 9, 8, 7, 255 };
        TextureStore.Premultiply(px);
        Assert.Equal(new byte[] { 1, 2, 3, 255, pr, pg, pb, a, 9, 8, 7, 255 }, px);
    }

    [Fact]
    public void Frame_times_leave_out_the_first_present_and_name_where_the_worst_was()
    {
        var t = new FrameTimes();
        Assert.Null(t.Summary());
        t.Add(300); // start-up's frame
        foreach (var ms in Enumerable.Range(0, 199)) t.Add(1 + ms % 3);
        t.Add(20);
        t.Add(2);
        var s = t.Summary()!.Value;
        Assert.Equal(2f, s.p50);
        Assert.Equal(3f, s.p99);
        Assert.Equal(20f, s.max);
        Assert.Equal(200, s.maxAt);
    }
}
