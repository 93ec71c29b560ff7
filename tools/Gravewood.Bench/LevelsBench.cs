using System.Linq;
using Gravewood.Engine;

namespace Gravewood.Bench;

/// <summary>How long each level of the catalogue takes to read and build into its root, and what it holds.</summary>
public sealed class LevelsBench : IBench
{
    public string Name => "levels";
    public string Summary => "read and build the tutorial and every Forest level";

    public int Run(string[] args)
    {
        var loader = new LevelLoader();
        foreach (string map in new[] { LevelCatalogue.TutorialMap }.Concat(LevelCatalogue.DrawnForestMaps))
        {
            FrameLoop.ResetAll();
            var root = loader.Load(map);
            int objects = Count(root.transform);
            var env = root.GetComponent<EnvoirentmentController>()!;
            var r = Measure.Steps(() =>
            {
                FrameLoop.ResetAll();
                // the map parsed each time, as a level entered first; its skeletons stay parsed, as in the game
                TiledMapReader.ForgetReads();
                loader.Load(map);
            }, warmup: 3, samples: 20);
            Measure.Print($"{map} ({objects} objects, {env.coinsNumber} coins counted, {env.enemiesNumber} enemies)", r);
        }
        FrameLoop.ResetAll();
        return 0;
    }

    static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.childCount; i++) n += Count(t.GetChild(i));
        return n;
    }
}
