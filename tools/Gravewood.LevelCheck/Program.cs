using System;
using System.Collections.Generic;
using Gravewood;
using Gravewood.LevelCheck;

// usage: Gravewood.LevelCheck [--content DIR] [MAP.tmj ...]   (no maps: every level of the catalogue)
string? content = null;
var maps = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
    else if (args[i].StartsWith("--", StringComparison.Ordinal))
    {
        Console.Error.WriteLine($"unknown option '{args[i]}'\nusage: Gravewood.LevelCheck [--content DIR] [MAP.tmj ...]");
        return 2;
    }
    else maps.Add(args[i]);
}
if (maps.Count == 0)
{
    maps.Add(LevelCatalogue.TutorialMap);
    maps.AddRange(LevelCatalogue.ForestMaps);
    maps.AddRange(LevelCatalogue.CastleMaps);
}
content ??= Gravewood.Engine.Audio.AudioContent.contentRoot;

int bad = 0;
foreach (string path in maps)
{
    TiledMap map;
    try
    {
        // types are the game's business; the check reads any map Tiled can write
        map = TiledMap.Load(path, content);
    }
    catch (TiledMapException e)
    {
        Console.WriteLine(e.Message);
        bad++;
        continue;
    }
    var problems = new LevelReach(map).Check();
    foreach (var p in problems)
        Console.WriteLine(p.objectId == 0 ? $"{map.file}: {p.text}" : $"{map.file}, layer '{p.layer}', object {p.objectId}: {p.text}");
    if (problems.Count == 0) Console.WriteLine($"{map.file}: nothing to report");
    else bad++;
}
return bad == 0 ? 0 : 1;
