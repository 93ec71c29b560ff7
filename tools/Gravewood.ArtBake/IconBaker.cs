/*
 * Draws one SVG at its own pixel size, resamples it to two square bitmaps and writes each in a
 * container built byte by byte: an uncompressed BMP, and an ICO that wraps a PNG. Bake runs the
 * steps in order: SvgSource parses, Render draws and scales, then Bmp or Ico lays out the bytes.
 * Loading comes first, so an invalid SVG throws before the output folder is created.
 */
using System;
using System.IO;
using SkiaSharp;

namespace Gravewood.ArtBake;

// Bakes the program's icon from one SVG: Icon.bmp (the window icon SDL reads) and Icon.ico (the Windows executable's).
public static class IconBaker
{
    const int WindowIconSize = 64; // pixels
    const int FileIconSize = 256; // pixels, the largest an .ico entry holds

    public static void Bake(string svgFile, string output)
    {
        var source = SvgSource.Load("icon", svgFile);
        Directory.CreateDirectory(output);
        File.WriteAllBytes(Path.Combine(output, "Icon.bmp"), Bmp(Render(source, WindowIconSize)));
        using var big = Render(source, FileIconSize);
        using var png = big.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(output, "Icon.ico"), Ico(png.ToArray(), FileIconSize));
    }

    /// <summary>
    /// Only the finished pixels are resampled to size x size, so a source that is not square comes
    /// out stretched.
    /// </summary>
    static SKBitmap Render(SvgSource source, int size)
    {
        using var full = new SKBitmap(new SKImageInfo(source.Width, source.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(full))
        {
            canvas.Clear(SKColors.Transparent);
            source.Draw(canvas, 0, 0);
        }
        var scaled = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        full.ScalePixels(scaled, new SKSamplingOptions(SKCubicResampler.Mitchell));
        return scaled;
    }

    // 32-bit BGRA rows from the bottom up, alpha in the top byte
    static byte[] Bmp(SKBitmap bitmap)
    {
        // Four bytes a pixel makes each row a multiple of four bytes, as BMP requires, so no
        // padding is written; 64 x 64 gives 16384 bytes.
        int w = bitmap.Width, h = bitmap.Height, pixels = w * h * 4;
        using var ms = new MemoryStream();
        using var o = new BinaryWriter(ms);
        o.Write((byte)'B'); o.Write((byte)'M');
        o.Write(14 + 40 + pixels); o.Write(0); o.Write(14 + 40);
        // The positive height declares bottom-up rows, so the loop below must start at the last
        // row.
        o.Write(40); o.Write(w); o.Write(h); o.Write((short)1); o.Write((short)32); o.Write(0); o.Write(pixels);
        o.Write(2835); o.Write(2835); o.Write(0); o.Write(0);
        for (int y = h - 1; y >= 0; y--)
            for (int x = 0; x < w; x++)
            {
                var c = bitmap.GetPixel(x, y);
                o.Write(c.Blue); o.Write(c.Green); o.Write(c.Red); o.Write(c.Alpha);
            }
        o.Flush();
        return ms.ToArray();
    }

    // one PNG entry; 0 in the size bytes means 256
    static byte[] Ico(byte[] png, int size)
    {
        using var ms = new MemoryStream();
        using var o = new BinaryWriter(ms);
        o.Write((short)0); o.Write((short)1); o.Write((short)1);
        o.Write((byte)(size >= 256 ? 0 : size)); o.Write((byte)(size >= 256 ? 0 : size)); o.Write((byte)0); o.Write((byte)0);
        // The image data starts at byte 22, after the 6-byte header and the single 16-byte entry.
        o.Write((short)1); o.Write((short)32); o.Write(png.Length); o.Write(6 + 16);
        o.Write(png);
        o.Flush();
        return ms.ToArray();
    }
}
