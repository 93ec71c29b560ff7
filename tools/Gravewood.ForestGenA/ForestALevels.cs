/*
 * Pairs each output file name with its level's map, lazily: a builder runs only when the caller's
 * loop reaches its entry.
 */
using System.Collections.Generic;

namespace Gravewood.ForestGenA;

/// <summary>The Forest levels this tool draws, by file name.</summary>
static partial class ForestALevels
{
    /// <summary>
    /// Enumerating twice runs the builders twice; a cell outside a castle map throws mid-loop,
    /// after earlier maps were handed out.
    /// </summary>
    public static IEnumerable<(string file, ForestAMap map)> All()
    {
        yield return ("forest-05.tmj", Forest05());
        yield return ("forest-06.tmj", Forest06());
        yield return ("forest-07.tmj", Forest07());
        yield return ("forest-08.tmj", Forest08());
        yield return ("castle-01.tmj", Castle01());
        yield return ("castle-02.tmj", Castle02());
        yield return ("castle-03.tmj", Castle03());
        yield return ("castle-04.tmj", Castle04());
        yield return ("castle-05.tmj", Castle05());
    }
}
