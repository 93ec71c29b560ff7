/*
 * Decodes a PNG screenshot into plain RGBA bytes so that tests can ask for the colour of single
 * pixels. Read walks the chunks up to IEND, joins the compressed data, inflates it in one go and
 * then undoes the row filters from the top down, because a row may be predicted from the one
 * above. Pixel then looks up the finished array.
 */
using System;
using System.IO;
using System.IO.Compression;

namespace Gravewood.Desktop.Tests;

/// <summary>Just enough PNG reading to look at a screenshot: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    public int width, height;
    /// <summary>RGBA, row by row from the top.</summary>
    public byte[] rgba = Array.Empty<byte>();

    /// <summary>
    /// Throws InvalidDataException for a format it does not handle, and EndOfStreamException when
    /// the file stops before IEND.
    /// </summary>
    public static PngImage Read(string path)
    {
        using var s = File.OpenRead(path);
        var sig = new byte[8];
        s.ReadExactly(sig);
        if (sig[0] != 0x89 || sig[1] != (byte)'P') throw new InvalidDataException($"{path}: not a PNG");
        var img = new PngImage();
        int colorType = 0;
        // One compressed stream may be cut at any byte into several IDAT chunks, so the pieces are
        // joined before inflating.
        var idat = new MemoryStream();
        while (true)
        {
            int len = ReadInt(s);
            var type = new byte[4];
            s.ReadExactly(type);
            var data = new byte[len];
            s.ReadExactly(data);
            ReadInt(s); // crc
            string t = System.Text.Encoding.ASCII.GetString(type);
            if (t == "IHDR")
            {
                img.width = BigEndian(data, 0);
                img.height = BigEndian(data, 4);
                colorType = data[9];
                // Bytes 8, 9 and 12 of the header are bit depth, colour type (2 is RGB, 6 is RGBA)
                // and interlacing.
                if (data[8] != 8 || (colorType != 2 && colorType != 6) || data[12] != 0)
                    throw new InvalidDataException($"{path}: only 8-bit RGB/RGBA, not interlaced");
            }
            else if (t == "IDAT") idat.Write(data);
            else if (t == "IEND") break;
        }
        int bpp = colorType == 6 ? 4 : 3;
        int stride = img.width * bpp;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Every row carries one filter byte in front: 1280 by 720 in RGBA gives (5120 + 1) * 720 =
        // 3,687,120 bytes.
        var raw = new byte[(stride + 1) * img.height];
        z.ReadExactly(raw);
        // Starts as zeros, which is what the format prescribes as the row above the first.
        var prev = new byte[stride];
        var cur = new byte[stride];
        img.rgba = new byte[img.width * img.height * 4];
        for (int y = 0; y < img.height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left, one whole pixel away so that channels match. The
                // left byte is already decoded because the row is rebuilt in place.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The cast wraps modulo 256, as the filters require: 200 + 100 becomes 44.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: bad filter {filter} in row {y}"),
                });
            }
            for (int x = 0; x < img.width; x++)
            {
                int o = (y * img.width + x) * 4;
                img.rgba[o] = cur[x * bpp];
                img.rgba[o + 1] = cur[x * bpp + 1];
                img.rgba[o + 2] = cur[x * bpp + 2];
                img.rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return img;
    }

    /// <summary>
    /// On a little-endian machine red is the lowest byte and alpha the highest, so opaque red reads
    /// 0xFF0000FF.
    /// </summary>
    public uint Pixel(int x, int y) => BitConverter.ToUInt32(rgba, (y * width + x) * 4);

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20 and 15 the
    /// estimate is 15, so c wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static int ReadInt(Stream s)
    {
        var b = new byte[4];
        s.ReadExactly(b);
        return BigEndian(b, 0);
    }

    /// <summary>
    /// Highest byte first: 0, 0, 5, 0 gives 1280.
    /// </summary>
    static int BigEndian(byte[] b, int o) => (b[o] << 24) | (b[o + 1] << 16) | (b[o + 2] << 8) | b[o + 3];
}
