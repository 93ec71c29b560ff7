/*
 * Pairs each level's file name with the method that draws it, so a caller can walk one table.
 */
using System;

namespace Gravewood.MapDraw;

/// <summary>The levels this tool draws, by file name.</summary>
static class ForestLevels
{
    /// <summary>
    /// Holds method references, so no map is built until make is called.
    /// </summary>
    public static readonly (string file, Func<MapSketch> make)[] All =
    {
        ("forest-09", Forest09.Make),
        ("forest-10", Forest10.Make),
        ("forest-11", Forest11.Make),
        ("forest-12", Forest12.Make),
        ("forest-13", Forest13.Make),
        ("forest-14", Forest14.Make),
        ("forest-15", Forest15.Make),
        ("forest-16", Forest16.Make),
        ("forest-17", Forest17.Make),
        ("forest-18", Forest18.Make),
        ("forest-19", Forest19.Make),
        ("forest-20", Forest20.Make),
    };
}
