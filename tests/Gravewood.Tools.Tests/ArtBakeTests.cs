/*
 * Tests the tool that bakes folders of SVG files into an atlas: a packed PNG and a JSON file
 * describing its regions. Most tests write small sources under a temporary folder through Svg or
 * Fixture, run AtlasBaker.Bake on the "sheet" folder, then read back the JSON and the pixels to
 * see that they agree. Others check that broken input is refused before output is written, that
 * the command line returns the right exit codes, and that RectPacker places boxes tightly without
 * overlap.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Gravewood.ArtBake;
using SkiaSharp;

namespace Gravewood.Tools.Tests;

public sealed class ArtBakeTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each one gets its own folder and
    /// tests cannot see each other's output.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "artbake-" + Guid.NewGuid().ToString("N"));
    string Src => Path.Combine(dir, "src");

    /// <summary>
    /// A test that wrote nothing has no folder to delete; that error is an IOException too and is
    /// swallowed here, so cleaning up does not fail the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Writes a source below Src and creates its folders as needed. The path matters: below the
    /// atlas folder, without its extension, it becomes the region's name, so "sheet/arm/upper.svg"
    /// becomes "arm/upper".
    /// </summary>
    string Svg(string rel, string text)
    {
        string path = Path.Combine(Src, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Three sources, each for a case of its own: one without a pivot marker, one in a subfolder
    /// with a marker inside the picture, and one whose viewBox is half its pixel size.
    /// </summary>
    void Fixture()
    {
        Svg("sheet/tile.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="64" height="64"><rect width="64" height="64" fill="#ff0000"/></svg>""");
        Svg("sheet/arm/upper.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="20" height="40">
              <rect x="2" y="2" width="16" height="36" fill="#00ff00"/>
              <circle id="pivot" cx="10" cy="8" r="2" fill="#ff00ff"/>
            </svg>
            """);
        Svg("sheet/big.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="60" height="30" viewBox="0 0 30 15"><rect width="30" height="15" fill="#0000ff"/><circle id="pivot" cx="0" cy="15" r="1"/></svg>""");
    }

    static JsonElement Regions(string json) => JsonDocument.Parse(File.ReadAllText(json)).RootElement.GetProperty("regions");

    [Fact]
    public void Bake_writes_regions_named_by_path_with_pivots_from_the_marker()
    {
        Fixture();
        // The outputs take the name of the source folder, so "sheet" gives sheet.json and
        // sheet.png.
        var result = AtlasBaker.Bake(Path.Combine(Src, "sheet"), dir);
        Assert.Equal(3, result.RegionCount);

        var root = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "sheet.json"))).RootElement;
        Assert.Equal("sheet.png", root.GetProperty("image").GetString());
        Assert.Equal(64, root.GetProperty("pixelsPerUnit").GetInt32());
        var upper = root.GetProperty("regions").GetProperty("arm/upper");
        Assert.Equal(20, upper.GetProperty("w").GetInt32());
        // The marker's x over the width: 10 / 20.
        Assert.Equal(0.5, upper.GetProperty("pivotX").GetDouble(), 4);
        Assert.Equal(0.8, upper.GetProperty("pivotY").GetDouble(), 4);  // 8 px below the top of 40 px, counted from the bottom
        var big = root.GetProperty("regions").GetProperty("big");
        Assert.Equal(60, big.GetProperty("w").GetInt32());                // viewBox scaled up to the pixel size
        // The marker at (0, 15) in a viewBox 15 high is the bottom left corner, which is pivot (0,
        // 0) whatever the scale.
        Assert.Equal(0, big.GetProperty("pivotX").GetDouble());
        Assert.Equal(0, big.GetProperty("pivotY").GetDouble());
        // Without a marker the pivot falls in the middle.
        Assert.Equal(0.5, root.GetProperty("regions").GetProperty("tile").GetProperty("pivotY").GetDouble());

        // The marker is not drawn: the pivot pixel keeps the part's own colour.
        using var bmp = SKBitmap.Decode(Path.Combine(dir, "sheet.png"));
        // This is the marker's centre within the region; had the marker been drawn, the pixel
        // would be magenta instead of green.
        var c = bmp.GetPixel(upper.GetProperty("x").GetInt32() + 10, upper.GetProperty("y").GetInt32() + 8);
        Assert.Equal(new SKColor(0, 255, 0), c);
    }

    [Fact]
    public void A_nine_slice_border_is_written_only_where_the_source_asks_for_one()
    {
        // Four numbers are read as left, bottom, right, top; the next source gives a single
        // number, which holds for all four sides.
        Svg("sheet/panel.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="60" data-border="10 4 12 6"><rect width="100" height="60" fill="#888888"/></svg>""");
        Svg("sheet/even.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="40" data-border="8"><rect width="40" height="40" fill="#888888"/></svg>""");
        Svg("sheet/plain.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8"/>""");
        AtlasBaker.Bake(Path.Combine(Src, "sheet"), dir);
        var regions = Regions(Path.Combine(dir, "sheet.json"));
        var panel = regions.GetProperty("panel");
        Assert.Equal((10, 4, 12, 6), (panel.GetProperty("borderLeft").GetInt32(), panel.GetProperty("borderBottom").GetInt32(),
            panel.GetProperty("borderRight").GetInt32(), panel.GetProperty("borderTop").GetInt32()));
        Assert.Equal(8, regions.GetProperty("even").GetProperty("borderTop").GetInt32());
        // Without the attribute the keys are left out altogether, not written as zeros.
        Assert.False(regions.GetProperty("plain").TryGetProperty("borderLeft", out _));
    }

    [Fact]
    public void A_tileset_list_lays_its_regions_on_a_plain_grid_for_the_map_editor()
    {
        Fixture();
        Svg("sheet/plank.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="64" height="20"><rect width="64" height="20" fill="#0000ff"/></svg>""");
        // Each line stands for one cell in order, and a blank line between names keeps its cell
        // empty: tile is cell 0, cell 1 is empty, plank is cell 2.
        File.WriteAllLines(Path.Combine(Src, "sheet", TileGrid.ListFile), ["tile", "", "plank", ""]);
        AtlasBaker.Bake(Path.Combine(Src, "sheet"), dir);

        var tileset = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "sheet.json"))).RootElement.GetProperty("tileset");
        Assert.Equal("sheet_tiles.png", tileset.GetProperty("image").GetString());
        Assert.Equal(64, tileset.GetProperty("tileWidth").GetInt32());
        Assert.Equal(64, tileset.GetProperty("tileHeight").GetInt32());
        var tiles = tileset.GetProperty("tiles");
        Assert.Equal(3, tiles.GetArrayLength());  // the trailing blank line adds no cell
        Assert.Equal(JsonValueKind.Null, tiles[1].ValueKind);
        Assert.Equal("plank", tiles[2].GetString());

        using var bmp = SKBitmap.Decode(Path.Combine(dir, "sheet_tiles.png"));
        // The grid keeps its full number of columns even with only three cells in use, so a cell's
        // position does not depend on how many tiles are listed.
        Assert.Equal((TileGrid.Columns * 64, 64), (bmp.Width, bmp.Height));
        Assert.Equal(new SKColor(255, 0, 0), bmp.GetPixel(10, 10));        // tile in cell 0
        Assert.Equal(0, bmp.GetPixel(64 + 10, 10).Alpha);                   // empty cell 1
        Assert.Equal(new SKColor(0, 0, 255), bmp.GetPixel(128 + 10, 5));    // plank at the top of cell 2
        // The plank is 20 high, so row 40 of its cell is clear. Stretched or centred, it would
        // show here.
        Assert.Equal(0, bmp.GetPixel(128 + 10, 40).Alpha);
    }

    [Fact]
    public void A_tileset_list_naming_a_missing_region_is_refused_with_its_line()
    {
        Fixture();
        File.WriteAllLines(Path.Combine(Src, "sheet", TileGrid.ListFile), ["tile", "tiel"]);
        var e = Assert.Throws<ArtBakeException>(() => AtlasBaker.Bake(Path.Combine(Src, "sheet"), dir));
        Assert.Contains("tileset.txt:2", e.Message);
        Assert.Contains("'tiel'", e.Message);
        // The list is checked before the image is written, so a refused bake leaves no new sheet
        // behind.
        Assert.False(File.Exists(Path.Combine(dir, "sheet.png")));
    }

    [Fact]
    public void Baking_twice_gives_the_same_bytes()
    {
        // The same sources are baked into two folders and compared byte for byte. The test of the
        // committed art relies on this: it tells stale files by comparing bytes with a fresh bake.
        Fixture();
        string a = Path.Combine(dir, "a"), b = Path.Combine(dir, "b");
        Directory.CreateDirectory(a); Directory.CreateDirectory(b);
        AtlasBaker.Bake(Path.Combine(Src, "sheet"), a);
        AtlasBaker.Bake(Path.Combine(Src, "sheet"), b);
        Assert.Equal(File.ReadAllBytes(Path.Combine(a, "sheet.png")), File.ReadAllBytes(Path.Combine(b, "sheet.png")));
        Assert.Equal(File.ReadAllText(Path.Combine(a, "sheet.json")), File.ReadAllText(Path.Combine(b, "sheet.json")));
    }

    [Fact]
    public void Padding_repeats_the_edge_pixels_so_tiles_do_not_bleed()
    {
        Fixture();
        AtlasBaker.Bake(Path.Combine(Src, "sheet"), dir);
        var tile = Regions(Path.Combine(dir, "sheet.json")).GetProperty("tile");
        int x = tile.GetProperty("x").GetInt32(), y = tile.GetProperty("y").GetInt32();
        using var bmp = SKBitmap.Decode(Path.Combine(dir, "sheet.png"));
        var red = new SKColor(255, 0, 0);
        // The tile is 64 wide and high, so x + 63 is its last own column and x + 63 + p lies in
        // the padding on the far side.
        for (int p = 1; p <= AtlasBaker.Padding; p++)
        {
            Assert.Equal(red, bmp.GetPixel(x - p, y + 10));
            Assert.Equal(red, bmp.GetPixel(x + 63 + p, y + 10));
            Assert.Equal(red, bmp.GetPixel(x + 10, y - p));
            Assert.Equal(red, bmp.GetPixel(x + 10, y + 63 + p));
            // The corner counts too, since a filter sampling at a tile's corner also blends in the
            // diagonal neighbour.
            Assert.Equal(red, bmp.GetPixel(x - p, y - p));
        }
    }

    [Fact]
    public void A_tight_source_keeps_what_shows_and_its_pieces_cover_every_texel_the_filter_can_reach()
    {
        // a 400 x 100 layer: 30 clear rows on top, a stepped half-see-through skyline, a solid band; clear in the last 80 columns
        Svg("sheet/layer.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="400" height="100" data-shape="tight">
              <rect x="0" y="30" width="100" height="30" fill="#00ff00" fill-opacity="0.5"/>
              <rect x="100" y="52" width="220" height="8" fill="#00ff00"/>
              <rect x="0" y="60" width="320" height="40" fill="#0000ff"/>
              <circle id="pivot" cx="0" cy="0" r="1"/>
            </svg>
            """);
        Svg("sheet/sky.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="30" height="20" data-shape="tight"><rect width="30" height="20" fill="#3060ff"/></svg>""");
        AtlasBaker.Bake(Path.Combine(Src, "sheet"), dir);
        var regions = Regions(Path.Combine(dir, "sheet.json"));
        var r = regions.GetProperty("layer");
        int x = r.GetProperty("x").GetInt32(), y = r.GetProperty("y").GetInt32(), w = r.GetProperty("w").GetInt32(), h = r.GetProperty("h").GetInt32();
        // one clear texel is kept round the picture; the pivot stays the whole picture's corner
        Assert.Equal((29, 0, 79, 0), (r.GetProperty("trimTop").GetInt32(), r.GetProperty("trimBottom").GetInt32(), r.GetProperty("trimRight").GetInt32(), r.GetProperty("trimLeft").GetInt32()));
        // Columns 0 to 319 and rows 30 to 99 show. With one clear column at the right and one
        // clear row on top that makes 321 x 71, so 400 - 321 = 79 columns and 100 - 71 = 29 rows
        // are trimmed. At the left and bottom the picture reaches the edge, so nothing is cut.
        Assert.Equal((321, 71), (w, h));
        // The marker sits at the top left of the untrimmed picture, and trimming must not move it:
        // x is 0 and y, counted from the bottom, is 1.
        Assert.Equal((0.0, 1.0), (r.GetProperty("pivotX").GetDouble(), r.GetProperty("pivotY").GetDouble()));

        var pieces = Pieces(r);
        // The fifth number flags a piece as opaque; no piece of this partly clear layer may carry
        // it.
        Assert.All(pieces, p => Assert.Equal(0, p[4]));
        using var bmp = SKBitmap.Decode(Path.Combine(dir, "sheet.png"));
        // Takes coordinates relative to the region and clamps them to its edge, which matches the
        // padding: a sample just outside sees the edge texel repeated.
        byte A(int i, int j) => bmp.GetPixel(x + Math.Clamp(i, 0, w - 1), y + Math.Clamp(j, 0, h - 1)).Alpha;
        int drawn = 0;
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                // The ranges leave out the right and bottom ends, so a texel on the seam of two
                // pieces belongs to only one of them.
                var at = pieces.FindAll(p => i >= p[0] && i < p[0] + p[2] && j >= p[1] && j < p[1] + p[3]);
                // Where two pieces overlapped, the half-transparent part would be blended twice
                // and look denser.
                Assert.True(at.Count <= 1, $"texel ({i}, {j}) lies in {at.Count} pieces");
                if (at.Count == 1) drawn++;
                // a texel outside the pieces, and its neighbours a filter may blend in, are clear
                if (at.Count == 0)
                    for (int dj = -1; dj <= 1; dj++)
                        for (int di = -1; di <= 1; di++)
                            Assert.True(A(i + di, j + dj) == 0, $"texel ({i + di}, {j + dj}) shows but no piece draws next to it");
            }
        // the clear corner above the right of the skyline is left out
        Assert.True(drawn < w * h * 0.9, $"{drawn} of {w * h} kept texels drawn");

        // a picture opaque throughout is kept whole and drawn as one opaque piece
        var sky = regions.GetProperty("sky");
        Assert.Equal((30, 20), (sky.GetProperty("w").GetInt32(), sky.GetProperty("h").GetInt32()));
        // One piece from (0, 0), 30 x 20, with the opaque flag set.
        Assert.Equal([[0, 0, 30, 20, 1]], Pieces(sky));
    }

    /// <summary>
    /// Reads each piece as x, y, width, height and opaque flag, with x and y relative to the
    /// region. A piece with more than five numbers would overrun the array and fail the test.
    /// </summary>
    static List<int[]> Pieces(JsonElement region)
    {
        var pieces = new List<int[]>();
        foreach (var p in region.GetProperty("pieces").EnumerateArray())
        {
            var v = new int[5];
            int k = 0;
            foreach (var n in p.EnumerateArray()) v[k++] = n.GetInt32();
            pieces.Add(v);
        }
        return pieces;
    }

    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect></svg>", "bad.svg:1", "not valid XML")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" height=\"10\"/>", "bad.svg:1", "needs a 'width'")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10.5\" height=\"10\"/>", "bad.svg:1", "whole pixels")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\" viewBox=\"0 0 0 10\"/>", "bad.svg:1", "viewBox")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\">\n<g><circle id=\"pivot\" cx=\"1\" cy=\"1\"/></g></svg>", "bad.svg:2", "directly under <svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\">\n<circle id=\"pivot\" cx=\"one\" cy=\"1\"/></svg>", "bad.svg:2", "numeric 'cx'")]
    [InlineData("<html/>", "bad.svg:1", "not <svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\" data-border=\"6 0 6\"/>", "bad.svg:1", "data-border")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\" data-border=\"6\"/>", "bad.svg:1", "fit the 10x10")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\" data-shape=\"snug\"/>", "bad.svg:1", "data-shape")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\" data-shape=\"tight\" data-border=\"2\"/>", "bad.svg:1", "9-slice")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\" data-shape=\"tight\"/>", "bad.svg", "no visible pixel")]
    public void A_broken_source_is_refused_with_its_file_and_line(string text, string where, string what)
    {
        Svg("sheet/bad.svg", text);
        var e = Assert.Throws<ArtBakeException>(() => AtlasBaker.Bake(Path.Combine(Src, "sheet"), dir));
        Assert.Contains(where, e.Message);
        Assert.Contains(what, e.Message);
        Assert.False(File.Exists(Path.Combine(dir, "sheet.json")));
    }

    [Fact]
    public void The_command_line_refuses_unknown_options_and_missing_folders()
    {
        // Exit code 2 stands for a refused command line: here an unknown option, then a source
        // folder that does not exist, then a missing second argument.
        Assert.Equal(2, Program.Main(["--fast", "a", "b"]));
        Assert.Equal(2, Program.Main([Path.Combine(dir, "missing"), dir]));
        Assert.Equal(2, Program.Main([dir]));
        Fixture();
        // The program takes the folder that holds the atlas folders, while Bake takes a single
        // one. The output folder does not exist yet.
        Assert.Equal(0, Program.Main([Src, Path.Combine(dir, "out")]));
        Assert.True(File.Exists(Path.Combine(dir, "out", "sheet.png")));
    }

    /// <summary>
    /// Each row holds a label, the boxes and the expected sheet size. In the first, four small
    /// boxes fill the 64 x 256 room beside the tall one and the other four take two rows below: 256
    /// + 128 = 384. In the second, 98 rounds up to 100. In the third, one row needs 1024 x 12 =
    /// 12288 pixels, while three rows on a sheet 512 wide would need 512 x 32 = 16384.
    /// </summary>
    public static TheoryData<string, (int w, int h)[], int, int> Packings => new()
    {
        // the small boxes fill the room beside the tall one instead of starting a shelf under it
        { "beside a tall box", [(64, 256), (64, 64), (64, 64), (64, 64), (64, 64), (64, 64), (64, 64), (64, 64), (64, 64)], 128, 384 },
        // only as tall as the boxes need, in steps of 4 px
        { "one odd box", [(100, 98)], 128, 100 },
        // one row of a wider sheet is smaller than three rows of a narrower one
        { "three wide boxes", [(300, 10), (300, 10), (300, 10)], 1024, 12 },
    };

    [Theory]
    [MemberData(nameof(Packings))]
    public void The_packer_wastes_little_and_never_overlaps(string what, (int w, int h)[] boxes, int width, int height)
    {
        var (w, h, places) = RectPacker.Pack(boxes, "sheet");
        Assert.True((width, height) == (w, h), $"{what}: {w}x{h}");
        for (int i = 0; i < boxes.Length; i++)
        {
            // The upper bound takes off the box's own width, so the whole box and not just its
            // corner lies on the sheet.
            Assert.InRange(places[i].X, 0, w - boxes[i].w);
            Assert.InRange(places[i].Y, 0, h - boxes[i].h);
            // Two boxes overlap when each begins before the other ends, on both axes; boxes that
            // only touch pass. Comparing with earlier boxes alone meets each pair once.
            for (int j = 0; j < i; j++)
                Assert.False(places[i].X < places[j].X + boxes[j].w && places[j].X < places[i].X + boxes[i].w
                    && places[i].Y < places[j].Y + boxes[j].h && places[j].Y < places[i].Y + boxes[i].h, $"{what}: boxes {j} and {i} overlap");
        }
    }
}
