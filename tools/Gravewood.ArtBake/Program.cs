/*
 * Command-line entry point with two modes: --icon hands one SVG to IconBaker, otherwise each atlas
 * folder under the source goes to AtlasBaker in turn. The exit code tells a calling script what
 * happened: 0 for success or help, 1 when baking failed or found nothing, 2 for bad arguments.
 * Results go to standard output and errors to standard error.
 */
using System;
using System.IO;

namespace Gravewood.ArtBake;

// Bakes every folder of SVG sources into one atlas: art-src/<atlas>/**.svg -> art/<atlas>.png + .json.
public static class Program
{
    const string Usage = "usage: Gravewood.ArtBake <source folder> <output folder> [--only <atlas>]\n" +
        "       Gravewood.ArtBake --icon <svg file> <output folder>   (Icon.bmp and Icon.ico)";

    public static int Main(string[] args)
    {
        // Matches only with exactly two paths after it; with any other count --icon reaches the
        // loop below and is reported as an unknown option.
        if (args.Length == 3 && args[0] == "--icon")
        {
            try { IconBaker.Bake(args[1], args[2]); }
            catch (Exception e) when (e is ArtBakeException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
            Console.WriteLine($"icon: {Path.Combine(args[2], "Icon.bmp")}, {Path.Combine(args[2], "Icon.ico")}");
            return 0;
        }
        string? source = null, output = null, only = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // A trailing --only with no name after it fails this test and ends up as an unknown
            // option.
            if (a == "--only" && i + 1 < args.Length) only = args[++i];
            else if (a == "-h" || a == "--help") { Console.WriteLine(Usage); return 0; }
            else if (a.StartsWith('-')) { Console.Error.WriteLine($"unknown option '{a}'\n{Usage}"); return 2; }
            else if (source == null) source = a;
            else if (output == null) output = a;
            else { Console.Error.WriteLine($"unexpected argument '{a}'\n{Usage}"); return 2; }
        }
        if (source == null || output == null) { Console.Error.WriteLine(Usage); return 2; }
        if (!Directory.Exists(source)) { Console.Error.WriteLine($"{source}: no such folder"); return 2; }

        try
        {
            Directory.CreateDirectory(output);
            int baked = 0;
            foreach (string dir in AtlasBaker.AtlasFolders(source))
            {
                string name = Path.GetFileName(dir);
                // The comparison is case-sensitive and takes the folder's own name, not a path.
                if (only != null && name != only) continue;
                var result = AtlasBaker.Bake(dir, output);
                Console.WriteLine($"{name}: {result.RegionCount} regions, {result.Width}x{result.Height}");
                baked++;
            }
            if (baked == 0) { Console.Error.WriteLine($"{source}: no atlas folder to bake" + (only != null ? $" named '{only}'" : "")); return 1; }
            return 0;
        }
        catch (ArtBakeException e)
        {
            // The first folder that fails ends the run, so the folders after it are not baked.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
