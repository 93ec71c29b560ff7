/*
 * Writes the generated forest level maps into a content directory, or plays one level's script
 * through Trace; arguments that fit neither print the usage and exit with 2.
 */
using System;
using System.IO;
using Gravewood.ForestGenA;

// usage: Gravewood.ForestGenA write [CONTENT_DIR]
//        Gravewood.ForestGenA trace [c]LEVEL SCRIPT [EVERY_S] [FROM_S] [UNTIL_S]
if (args.Length >= 1 && args[0] == "write")
{
    string content = args.Length > 1 ? args[1] : Gravewood.Engine.Content.Root;
    foreach (var (file, map) in ForestALevels.All())
    {
        string path = Path.Combine(content, "levels", file);
        map.Write(path);
        Console.WriteLine($"wrote {path}");
    }
    return 0;
}
if (args.Length >= 3 && args[0] == "trace")
{
    float F(int i, float d) => args.Length > i ? float.Parse(args[i], System.Globalization.CultureInfo.InvariantCulture) : d;
    // a level written "c3" is the Castle's
    bool castle = args[1].StartsWith('c');
    // Times left out give a line every 0.25 s from 0 on, with an upper limit of 1e9 s; "c3"
    // becomes level 3 with castle set.
    return Trace.Run(int.Parse(args[1].TrimStart('c'), System.Globalization.CultureInfo.InvariantCulture), castle, args[2], F(3, 0.25f), F(4, 0f), F(5, 1e9f));
}
Console.Error.WriteLine("usage: Gravewood.ForestGenA write [CONTENT_DIR] | trace [c]LEVEL SCRIPT [EVERY_S] [FROM_S] [UNTIL_S]");
return 2;
