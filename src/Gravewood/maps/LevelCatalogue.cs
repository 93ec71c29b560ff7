namespace Gravewood;

/// <summary>
/// The level maps of each world in level order (list position = level index) and the tutorial's map,
/// built into level roots by <see cref="LevelLoader"/>.
/// </summary>
public static class LevelCatalogue
{
    public const string TutorialMap = "levels/tutorial.tmj";

    /// <summary>The top of the main floor of every level, world units; the backdrop is hung from it.</summary>
    public const float FloorY = 11f;

    public static readonly string[] ForestMaps =
    {
        "levels/forest-01.tmj",
        "levels/forest-02.tmj",
        "levels/forest-03.tmj",
        "levels/forest-04.tmj",
        "levels/forest-05.tmj",
        "levels/forest-06.tmj",
        "levels/forest-07.tmj",
        "levels/forest-08.tmj",
        "levels/forest-09.tmj",
        "levels/forest-10.tmj",
        "levels/forest-11.tmj",
        "levels/forest-12.tmj",
        "levels/forest-13.tmj",
        "levels/forest-14.tmj",
        "levels/forest-15.tmj",
        "levels/forest-16.tmj",
        "levels/forest-17.tmj",
        "levels/forest-18.tmj",
        "levels/forest-19.tmj",
        "levels/forest-20.tmj",
    };

    /// <summary>How many levels each world has; its level select offers that many buttons.</summary>
    public const int ForestLevelCount = 20, CastleLevelCount = 5;

    public static int LevelCountOf(WORLDS world) => world == WORLDS.Castle ? CastleLevelCount : ForestLevelCount;

    public static readonly string[] CastleMaps =
    {
        "levels/castle-01.tmj",
        "levels/castle-02.tmj",
        "levels/castle-03.tmj",
        "levels/castle-04.tmj",
        "levels/castle-05.tmj",
    };

    public static IReadOnlyList<string> MapsOf(WORLDS world) => world == WORLDS.Castle ? CastleMaps : ForestMaps;

    /// <summary>The Forest's maps in level order (every level of both worlds is a drawn map).</summary>
    public static IEnumerable<string> DrawnForestMaps => ForestMaps;

    public static IEnumerable<string> DrawnCastleMaps => CastleMaps;

    /// <summary>The level roots of <paramref name="world"/> under <paramref name="parent"/>, each inactive,
    /// with its counts and its start marker as first child.</summary>
    public static List<GameObject> Levels(WORLDS world, Transform parent)
    {
        var loader = new LevelLoader();
        var maps = MapsOf(world);
        var roots = new List<GameObject>(maps.Count);
        foreach (string map in maps) roots.Add(loader.Load(map, parent));
        return roots;
    }

    /// <summary>The level roots of <paramref name="world"/> under <paramref name="parent"/> as <see cref="Levels"/>
    /// makes them, each built when first asked for.</summary>
    public static LevelList LazyLevels(WORLDS world, Transform parent)
    {
        var loader = new LevelLoader();
        var maps = MapsOf(world);
        return new LevelList(maps.Count, i => loader.Load(maps[i], parent));
    }

    /// <summary>The tutorial's level root, inactive, its start marker first.</summary>
    public static GameObject LoadTutorial(Transform? parent = null) => new LevelLoader().Load(TutorialMap, parent);
}
