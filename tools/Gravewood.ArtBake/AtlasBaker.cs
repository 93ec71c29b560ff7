/*
 * Bakes the SVG files below one folder into a PNG sheet and a JSON file that tells where each
 * region lies, with an extra image when the folder has a tile grid. Bake loads and sorts the
 * sources, draws the tight ones alone to trim them, packs the padded boxes, draws the sheet and
 * extrudes the edges. Write then puts the files out together. The lists of sources, shapes,
 * bitmaps and places share one index throughout.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using SkiaSharp;

namespace Gravewood.ArtBake;

// One atlas from one folder: region names are the SVG paths below it, without ".svg", with '/' between folders.
public static class AtlasBaker
{
    public const int Padding = 2;          // px around each region, filled by extruding its edge
    public const int PixelsPerUnit = 64;   // one tile

    public readonly record struct Result(int Width, int Height, int RegionCount);

    public static IEnumerable<string> AtlasFolders(string source)
    {
        // The system promises no order for the folders, so they are sorted the same way on each
        // machine.
        var dirs = Directory.GetDirectories(source);
        Array.Sort(dirs, StringComparer.Ordinal);
        return dirs;
    }

    public static Result Bake(string folder, string output)
    {
        // With a separator left at the end, the file name would come out empty.
        string atlas = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        var files = Directory.GetFiles(folder, "*.svg", SearchOption.AllDirectories);
        var sources = new List<SvgSource>(files.Length);
        foreach (string f in files)
        {
            // Names come out alike on Windows and elsewhere, and the last four characters, the
            // extension, are cut: "a\b.svg" becomes "a/b".
            string rel = Path.GetRelativePath(folder, f).Replace('\\', '/');
            sources.Add(SvgSource.Load(rel[..^4], f));
        }
        if (sources.Count == 0) throw new ArtBakeException($"{folder}: no .svg files");
        // An ordinal sort depends on neither the file system nor the locale. The arrays below are
        // indexed by this order, so the list must not be reordered after this.
        sources.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        var grid = TileGrid.Read(folder, atlas, sources);  // checked before anything is written

        // a tight source is drawn alone first: what it keeps of itself is what gets packed
        var shapes = new TightShape?[sources.Count];
        var alone = new SKBitmap?[sources.Count];
        try
        {
            // Other sources leave null in both arrays, and that null later selects the full size
            // and direct drawing.
            for (int i = 0; i < sources.Count; i++)
                if (sources[i].Tight) (alone[i], shapes[i]) = DrawTight(sources[i]);
            var boxes = new (int w, int h)[sources.Count];
            // Padding goes on both sides: a 10 x 20 picture asks for a box of 14 x 24.
            for (int i = 0; i < boxes.Length; i++) boxes[i] = (KeptWidth(i) + 2 * Padding, KeptHeight(i) + 2 * Padding);
            var (width, height, places) = RectPacker.Pack(boxes, atlas);

            using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                for (int i = 0; i < sources.Count; i++)
                {
                    int x = places[i].X + Padding, y = places[i].Y + Padding;
                    // Source and target rectangles have the same size, so the kept part is copied
                    // without scaling.
                    if (shapes[i] is { } t)
                        canvas.DrawBitmap(alone[i], SKRect.Create(t.KeepX, t.KeepY, t.KeepW, t.KeepH), SKRect.Create(x, y, t.KeepW, t.KeepH));
                    else sources[i].Draw(canvas, x, y);
                }
                canvas.Flush();
            }
            // Extrusion reads finished edge pixels back from the bitmap, so it has to follow all
            // the drawing.
            for (int i = 0; i < sources.Count; i++)
                Extrude(bitmap, places[i].X + Padding, places[i].Y + Padding, KeptWidth(i), KeptHeight(i));
            return Write(bitmap, output, atlas, width, height, sources, shapes, places, grid);
        }
        finally
        {
            // Also reached when a later source throws; the entries not drawn by then are null.
            foreach (var b in alone) b?.Dispose();
        }

        int KeptWidth(int i) => shapes[i]?.KeepW ?? sources[i].Width;
        int KeptHeight(int i) => shapes[i]?.KeepH ?? sources[i].Height;
    }

    static (SKBitmap, TightShape) DrawTight(SvgSource s)
    {
        var bitmap = new SKBitmap(new SKImageInfo(s.Width, s.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            s.Draw(canvas, 0, 0);
            canvas.Flush();
        }
        var bytes = bitmap.GetPixelSpan();
        var alpha = new byte[s.Width * s.Height];
        // Each pixel is four bytes in the order R, G, B, A, so alpha is the fourth.
        for (int i = 0; i < alpha.Length; i++) alpha[i] = bytes[i * 4 + 3];
        var shape = TightShape.Of(alpha, s.Width, s.Height);
        if (shape == null)
        {
            // The caller has not stored this bitmap yet, so its own cleanup would miss it.
            bitmap.Dispose();
            throw new ArtBakeException($"{s.File}: data-shape=\"tight\" on a picture with no visible pixel");
        }
        return (bitmap, shape);
    }

    static Result Write(SKBitmap bitmap, string output, string atlas, int width, int height, List<SvgSource> sources, TightShape?[] shapes, RectPacker.Placement[] places, TileGrid? grid)
    {
        // Everything goes to .tmp files first, so a failed bake never leaves a sheet and its JSON out of step.
        var staged = new List<string>();
        string png = Stage(Path.Combine(output, atlas + ".png"), staged);
        using (var image = SKImage.FromBitmap(bitmap))
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
        using (var stream = File.Create(png))
            data.SaveTo(stream);
        if (grid != null) grid.Write(Stage(Path.Combine(output, grid.ImageName), staged));
        WriteJson(Stage(Path.Combine(output, atlas + ".json"), staged), atlas, width, height, sources, shapes, places, grid);
        // Reached only once each file is complete and closed. Cutting ".tmp" gives the final name,
        // and an older file there is replaced.
        foreach (string tmp in staged) File.Move(tmp, tmp[..^4], overwrite: true);
        return new Result(width, height, sources.Count);
    }

    static string Stage(string path, List<string> staged)
    {
        string tmp = path + ".tmp";
        staged.Add(tmp);
        return tmp;
    }

    // what was cut off each side (the pivot stays where the whole picture has it), and the pieces: [x, y, w, h, opaque 0 or 1]
    static void WriteShape(Utf8JsonWriter json, TightShape t, int width, int height)
    {
        // Pixel rows count downwards, so the bottom is what remains: in a picture 100 high, KeepY
        // 10 and KeepH 70 give 10 off the top and 20 off the bottom.
        json.WriteNumber("trimLeft", t.KeepX);
        json.WriteNumber("trimBottom", height - t.KeepY - t.KeepH);
        json.WriteNumber("trimRight", width - t.KeepX - t.KeepW);
        json.WriteNumber("trimTop", t.KeepY);
        json.WriteStartArray("pieces");
        // five numbers a piece, kept on one line
        foreach (var p in t.Pieces)
            json.WriteRawValue(FormattableString.Invariant($"[{p.X}, {p.Y}, {p.W}, {p.H}, {(p.Opaque ? 1 : 0)}]"));
        json.WriteEndArray();
    }

    // Copies the outermost pixels of a region into its padding so filtering at the edge never samples a neighbour.
    static void Extrude(SKBitmap bmp, int x, int y, int w, int h)
    {
        // Each step writes one pixel further out. For a region at x 2 and 10 wide, the left side
        // fills columns 1 and 0 and the right side 12 and 13, which stays within its packed box of
        // 14.
        for (int p = 1; p <= Padding; p++)
        {
            for (int i = 0; i < w; i++)
            {
                bmp.SetPixel(x + i, y - p, bmp.GetPixel(x + i, y));
                bmp.SetPixel(x + i, y + h - 1 + p, bmp.GetPixel(x + i, y + h - 1));
            }
            for (int j = -Padding; j < h + Padding; j++)
            {
                bmp.SetPixel(x - p, y + j, bmp.GetPixel(x, y + j));
                bmp.SetPixel(x + w - 1 + p, y + j, bmp.GetPixel(x + w - 1, y + j));
            }
        }
    }

    static void WriteJson(string path, string atlas, int width, int height, List<SvgSource> sources, TightShape?[] shapes, RectPacker.Placement[] places, TileGrid? grid)
    {
        using var stream = File.Create(path);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteString("image", atlas + ".png");
        json.WriteNumber("width", width);
        json.WriteNumber("height", height);
        json.WriteNumber("pixelsPerUnit", PixelsPerUnit);
        json.WriteStartObject("regions");
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            json.WriteStartObject(s.Name);
            // The position is that of the picture itself, past the padding, so readers need not
            // know about the padding.
            json.WriteNumber("x", places[i].X + Padding);
            json.WriteNumber("y", places[i].Y + Padding);
            var t = shapes[i];
            json.WriteNumber("w", t?.KeepW ?? s.Width);
            json.WriteNumber("h", t?.KeepH ?? s.Height);
            json.WriteNumber("pivotX", Math.Round(s.PivotX, 4));
            json.WriteNumber("pivotY", Math.Round(s.PivotY, 4));
            // Trims and pieces appear only for tight sources, and borders only when at least one
            // side is not zero, so a reader must take them as optional.
            if (t != null) WriteShape(json, t, s.Width, s.Height);
            if (s.Border != default)
            {
                json.WriteNumber("borderLeft", s.Border.left);
                json.WriteNumber("borderBottom", s.Border.bottom);
                json.WriteNumber("borderRight", s.Border.right);
                json.WriteNumber("borderTop", s.Border.top);
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
        // Called with the root object still open, after the regions, so what the grid writes
        // becomes part of that object.
        grid?.WriteJson(json);
        json.WriteEndObject();
        // The writer buffers its output. Without the flush, the newline written straight to the
        // stream could land ahead of the JSON.
        json.Flush();
        stream.WriteByte((byte)'\n');
    }
}
