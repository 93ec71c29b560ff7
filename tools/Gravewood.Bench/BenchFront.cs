using System;
using System.Diagnostics;
using Gravewood.Engine;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;

namespace Gravewood.Bench;

/// <summary>
/// The front end's frames: the menu standing (music, title, back-key check) and the level select with its
/// pages gliding back and forth, plus what entering each scene costs once. One step is one frame of 1/64 s.
/// </summary>
public sealed class BenchFront : IBench
{
    const float Frame = 1f / 64f; // seconds

    public string Name => "front";
    public string Summary => "menu and level-select frames (0 bytes per frame once warm) and the cost of entering each";

    public int Run(string[] args)
    {
        FrameLoop.ResetAll(7);
        Preferences.UseInMemory();
        for (int i = 0; i < 9; i++) Preferences.SetString(Constants.FOREST_LEVEL_KEY + i, "2");
        GameSetup.Install();

        double menuEntry = Enter(Constants.MENU_SCENE);
        var menu = Measure.Steps(() => FrameLoop.Frame(Frame), warmup: 200, samples: 1000);
        Measure.Print("menu standing", menu);

        double levelEntry = Enter(Constants.LEVEL_SCENE);
        var pages = GameObject.FindObjectOfType<PageView>()!;
        int frame = 0;
        void Browse()
        {
            // a page turn every half second, gliding between the first two pages
            if (frame++ % 32 == 0) pages.GoToPage(pages.currentPage == 0 ? 1 : 0);
            FrameLoop.Frame(Frame);
        }
        var browse = Measure.Steps(Browse, warmup: 200, samples: 1000);
        Measure.Print("level select, pages gliding", browse);
        Console.WriteLine($"  entering: menu {menuEntry:0.0} ms, level select {levelEntry:0.0} ms (built, first frame run)");

        bool ok = menu.bytesPerStep == 0 && browse.bytesPerStep == 0;
        Console.WriteLine(ok ? "  within target (0 bytes per frame)" : "  OUTSIDE target (0 bytes per frame)");
        return ok ? 0 : 1;
    }

    static double Enter(int scene)
    {
        long t0 = Stopwatch.GetTimestamp();
        SceneLoader.LoadSceneNow(scene);
        FrameLoop.Frame(Frame);
        return (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
    }
}
