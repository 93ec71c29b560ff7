/*
 * Writes a generated map to a scratch directory and times TiledMap.Load on it in two ways: with
 * the reader's memory of earlier reads dropped before each load, and with it kept. BuildMap makes
 * the JSON by hand from simple remainders and a seeded random generator. The directory is deleted
 * even when a load throws.
 */
using System;
using System.IO;
using System.Text;
using System.Globalization;

namespace Gravewood.Bench;

/// <summary>How long a large level map takes to read and merge, and how many ground rectangles it makes.</summary>
public sealed class TiledBench : IBench
{
    const int Width = 2000;
    const int Height = 60;
    const int Objects = 1000;

    public string Name => "tiled";
    public string Summary => $"read a {Width}x{Height} map with {Objects} objects and merge its ground, then read it again";

    public int Run(string[] args)
    {
        string root = Path.Combine(Path.GetTempPath(), "gw-bench-tiled-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(root);
            File.WriteAllText(Path.Combine(root, "big.tmj"), BuildMap());
            var map = TiledMap.Load("big.tmj", root);
            // Only tiles of the first tile layer count, to set against the number of merged
            // rectangles.
            int solid = 0;
            foreach (int t in map.tileLayers[0].tiles) if (t != 0) solid++;
            var r = Measure.Steps(() =>
            {
                TiledMapReader.ForgetReads();
                TiledMap.Load("big.tmj", root);
            }, warmup: 3, samples: 20);
            Measure.Print($"first read ({map.solids.Count} ground rectangles from {solid} solid tiles)", r);
            // a restart: the file's bytes are read and compared, the map is not parsed again
            var again = Measure.Steps(() => TiledMap.Load("big.tmj", root), warmup: 3, samples: 20);
            Measure.Print("read again, unchanged", again);
            return 0;
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    // rolling ground with gaps and floating platforms, like a long level
    static string BuildMap()
    {
        // A fixed seed, so the coins land in the same places on every run.
        var rnd = new System.Random(7);
        var data = new int[Width * Height];
        for (int x = 0; x < Width; x++)
        {
            // The ground is 8 to 12 tiles deep, one deeper every 40 columns and back to 8 after
            // 200.
            int ground = 8 + (x / 40) % 5;
            // The first four of every 97 columns stay empty from top to bottom, platforms
            // included, which splits the ground into separate stretches.
            if (x % 97 < 4) continue;
            for (int y = Height - ground; y < Height; y++) data[y * Width + x] = 1;
            // Platforms lie five rows above the ground's top row: with ground 12 the top is row 48
            // and the platform row 43, well inside the 60 rows.
            if (x % 23 < 6) data[(Height - ground - 5) * Width + x] = 1;
        }
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{{\"orientation\":\"orthogonal\",\"width\":{Width},\"height\":{Height},\"tilewidth\":32,\"tileheight\":32,");
        sb.Append("\"tilesets\":[{\"firstgid\":1,\"name\":\"g\",\"tilewidth\":32,\"tileheight\":32,\"tilecount\":4,\"columns\":4}],\"layers\":[");
        sb.Append(CultureInfo.InvariantCulture, $"{{\"id\":1,\"name\":\"Ground\",\"type\":\"tilelayer\",\"width\":{Width},\"height\":{Height},\"data\":[");
        sb.Append(string.Join(',', data)).Append("]},{\"id\":2,\"name\":\"Actors\",\"type\":\"objectgroup\",\"objects\":[");
        for (int i = 1; i <= Objects; i++)
        {
            if (i > 1) sb.Append(',');
            // Each coin refers to the one before it, so the object references form a chain of
            // 1000; the first holds 0, which in Tiled's format means no object.
            int link = i > 1 ? i - 1 : 0;
            sb.Append(CultureInfo.InvariantCulture, $"{{\"id\":{i},\"type\":\"Coin\",\"x\":{rnd.Next(Width * 32)},\"y\":{rnd.Next(Height * 32)},\"width\":32,\"height\":32,");
            sb.Append(CultureInfo.InvariantCulture, $"\"properties\":[{{\"name\":\"value\",\"type\":\"int\",\"value\":5}},{{\"name\":\"next\",\"type\":\"object\",\"value\":{link}}}]}}");
        }
        sb.Append("]}]}");
        return sb.ToString();
    }
}
