/*
 * Loads atlas descriptions from JSON files written to a temporary folder and checks the sprites,
 * the sharing of atlases and the text of the errors. The constructor points the static
 * Atlases.root at that folder and Dispose puts the old root back, so a test only has to call Write
 * before it asks for "atlas/region". Loaded atlases outlive a test, which is why the tests use
 * different atlas names. The last test goes through UIFactory, which logs a missing picture where
 * Atlases throws.
 */
using System.IO;
using System.Numerics;

namespace Gravewood.Engine.Tests.Rendering;

public class AtlasTests : EngineTest, System.IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-atlas-" + System.Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root from before the
    /// test replaced it.
    /// </summary>
    readonly string savedRoot = Atlases.root;

    public AtlasTests()
    {
        Directory.CreateDirectory(dir);
        Atlases.root = dir;
    }

    /// <summary>
    /// Hides the base method; because the class names IDisposable again, a call through the
    /// interface arrives here and not at the base. The base clean-up therefore has to be called by
    /// hand, last.
    /// </summary>
    public new void Dispose()
    {
        Atlases.root = savedRoot;
        Directory.Delete(dir, true);
        base.Dispose();
    }

    void Write(string name, string json) => File.WriteAllText(Path.Combine(dir, name + ".json"), json);

    [Fact]
    public void Loads_regions_with_pivots_and_world_size()
    {
        Write("heroes", """
            {"image": "heroes.png", "width": 256, "height": 128, "pixelsPerUnit": 64,
             "regions": {"coin": {"x": 64, "y": 0, "w": 32, "h": 32, "pivotX": 0.5, "pivotY": 0.5},
                         "saw": {"x": 0, "y": 0, "w": 64, "h": 128, "pivotX": 0.25, "pivotY": 0}}}
            """);
        var coin = Atlases.GetSprite("heroes/coin");
        // 32 px at 64 px per unit is 0.5 units. The UVs divide by the image size: 64 / 256 = 0.25,
        // 96 / 256 = 0.375 and 32 / 128 = 0.25.
        Assert.Equal(new Vector2(0.5f, 0.5f), coin.size);
        coin.GetUV(out float u0, out float v0, out float u1, out float v1);
        Assert.Equal((0.25f, 0f, 0.375f, 0.25f), (u0, v0, u1, v1));
        var saw = Atlases.GetSprite("heroes/saw");
        Assert.Equal(new Vector2(0.25f, 0f), saw.pivot);
        Assert.Equal(Path.Combine(dir, "heroes.png"), saw.atlas!.imagePath);
        Assert.Same(coin.atlas, Atlases.Get("heroes"));
    }

    /// <summary>
    /// Each row holds a file, the region asked for and a part of the expected message. In the
    /// second row the region starts at 32 and is 64 wide, so it ends at 96 in an image of 64.
    /// Several rows ask for a region the file lacks and still expect the file's own error, so the
    /// content is checked before the region is looked up.
    /// </summary>
    [Theory]
    [InlineData("""{"image": "a.png", "width": 64, "height": 64, "regions": {}}""", "nope", "no region \"nope\"")]
    [InlineData("""{"image": "a.png", "width": 64, "height": 64, "regions": {"r": {"x": 32, "y": 0, "w": 64, "h": 64}}}""", "r", "region \"r\"")]
    [InlineData("""{"image": "a.png", "width": 64, "regions": {}}""", "r", "\"height\"")]
    [InlineData("""{"image": "../../etc/a.png", "width": 64, "height": 64, "regions": {}}""", "r", "beside the atlas")]
    [InlineData("{\"image\": \"a.png\",\n \"width\": 64 64}", "r", "line 2")]
    [InlineData("""{"image": "a.png", "width": 64, "height": 64, "regions": {"r": {"x": 0, "y": 0, "w": 8, "h": 8, "pivotx": 0}}}""", "r", "unknown key \"pivotx\"")]
    [InlineData("""{"image": "a.png", "width": 64, "height": 64, "region": {}}""", "r", "unknown key \"region\"")]
    [InlineData("""{"image": "a.png", "width": 64, "height": 64, "regions": {"r": {"x": 0, "y": 0, "w": 8, "h": 8, "pieces": [[0, 0, 9, 8, 1]]}}}""", "r", "piece 0")]
    [InlineData("""{"image": "a.png", "width": 64, "height": 64, "regions": {"r": {"x": 0, "y": 0, "w": 8, "h": 8, "pieces": [[0, 0, 8, 8, 2]]}}}""", "r", "piece 0")]
    [InlineData("""{"image": "a.png", "width": 64, "height": 64, "regions": {"r": {"x": 0, "y": 0, "w": 8, "h": 8, "pieces": [[0, 0, 8, 8, 0], [1, 1]]}}}""", "r", "piece 1")]
    [InlineData("""{"image": "a.png", "width": 64, "height": 64, "regions": {"r": {"x": 0, "y": 0, "w": 8, "h": 8, "pieces": []}}}""", "r", "list of pieces")]
    [InlineData("""{"image": "a.png", "width": 64, "height": 64, "regions": {"r": {"x": 0, "y": 0, "w": 8, "h": 8, "trimTop": -2}}}""", "r", "negative trim")]
    public void Broken_atlas_names_the_file_and_the_place(string json, string region, string expected)
    {
        // loaded atlases are kept for the run, so each case gets its own name
        string name = "broken" + (uint)json.GetHashCode();
        // The cast to uint above keeps a minus sign out of the file name, and the file must exist
        // before GetSprite reads it.
        Write(name, json);
        var e = Assert.ThrowsAny<System.Exception>(() => Atlases.GetSprite(name + "/" + region));
        Assert.Contains(Path.Combine(dir, name + ".json"), e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// One row per way a name can fail: no such file, no slash between atlas and region, and a path
    /// that climbs out of the root.
    /// </summary>
    [Theory]
    [InlineData("missing/coin", "missing.json")]
    [InlineData("coin", "atlas/region")]
    [InlineData("../x/coin", "Not an atlas name")]
    public void Bad_sprite_names_are_clear_errors(string name, string expected)
    {
        var e = Assert.ThrowsAny<System.Exception>(() => Atlases.GetSprite(name));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed_as_in_every_content_file()
    {
        Write("notes", "// baked by hand\n{\"image\": \"n.png\", \"width\": 64, \"height\": 64, /* one */ \"regions\": {\"a\": {\"x\": 0, \"y\": 0, \"w\": 8, \"h\": 8,},},}");
        // The file gives no pixelsPerUnit, so this also pins the default: 8 px / 64 = 0.125 units.
        Assert.Equal(new Vector2(0.125f, 0.125f), Atlases.GetSprite("notes/a").size);
    }

    [Fact]
    public void A_missing_ui_picture_is_said_once_and_drawn_as_a_plain_box()
    {
        Write("kit", """{"image": "kit.png", "width": 64, "height": 64, "regions": {"ok": {"x": 0, "y": 0, "w": 8, "h": 8}}}""");
        // Empties the recent messages so that the count below covers this test alone.
        Log.ClearRecent();
        Assert.Same(Atlases.GetSprite("kit/ok"), Engine.UI.UIFactory.Sprite("kit/ok"));
        foreach (var name in new[] { "kit/gone", "kit/gone", "noatlas/gone" })
        {
            var s = Engine.UI.UIFactory.Sprite(name);
            Assert.Equal(0, s.textureId);
            Assert.Equal(name, s.name);
        }
        // Three requests but two different names: the repeated "kit/gone" adds no second message.
        Assert.Equal(2, Log.Recent.Length);
        Assert.Contains("\"kit/gone\"", Log.Recent[0]);
        Assert.Contains("\"noatlas/gone\"", Log.Recent[1]);
        // OptionalSprite answers null for a missing region, where Sprite hands out a plain box to
        // draw.
        Assert.Null(Engine.UI.UIFactory.OptionalSprite("kit/gone_pressed"));
        Assert.Single(Log.Recent, l => l.Contains("noatlas"));
    }
}
