using System;
using System.Collections.Generic;
using Gravewood.Engine;
using Gravewood.Engine.Storage;

namespace Gravewood.Bench;

/// <summary>
/// The game scene's own work per frame: a level in play (panels, camera, level manager), the continue
/// offer counting down, and the loading bar with the intro after a level is won. One step is one frame of
/// 1/64 s. The player stands still: his running has its own benchmark ("player").
/// </summary>
public sealed class BenchLevelPlay : IBench
{
    const float Frame = 1f / 64f; // seconds

    public string Name => "levelplay";
    public string Summary => "game scene frames: playing, the continue countdown, next level's loading bar and intro";

    public int Run(string[] args)
    {
        FrameLoop.ResetAll(7);
        Preferences.UseInMemory();
        Preferences.SetString(Constants.TUTORIAL_COMPLETE_PREF, Constants.OK);
        Preferences.SetInt(Constants.RATE_PREF, Constants.RATE_OK);
        // flat levels: the scene's own machinery, whatever the drawn levels hold
        GameScene.levelSource = FlatLevels;
        GameSetup.Install();
        // the second level: the first of a world may stop the clock for a hint
        Constants.SELECTED_LEVEL = 1;
        SceneLoader.LoadSceneNow(Constants.GAME_SCENE);
        var m = SceneManger.sceneMangerSingleTone!;
        // the recorder fills in its first five seconds; after that a frame should make nothing new
        for (int i = 0; i < 64 * 8; i++) FrameLoop.Frame(Frame);
        var play = Measure.Steps(() => FrameLoop.Frame(Frame), warmup: 200, samples: 1000);
        Measure.Print("playing", play);

        AdStandIn.videosReady = false;
        Preferences.SetInt(Constants.SAVED_COINS, 1000);
        m.SaveMe();
        var offer = Measure.Steps(() => FrameLoop.Frame(Frame), warmup: 64, samples: 640);
        Measure.Print("continue offer counting down", offer);

        m.CancelInvoke();
        m.gameState = SceneManger.GameStates.playing;
        m.savingPanel!.SetActive(false);
        m.coinsGained = 3;
        m.LevelCleared();
        for (int i = 0; i < 64 * 5; i++) FrameLoop.Frame(Frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        GameWinController.GoOn(m);
        long setUp = GC.GetAllocatedBytesForCurrentThread() - before;
        var bar = Measure.Steps(() => FrameLoop.Frame(Frame), warmup: 2, samples: 60);
        Measure.Print("next level: loading bar filling", bar);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 64 * 5 && !m.levelShowPanel!.activeSelf; i++) FrameLoop.Frame(Frame);
        FrameLoop.Frame(Frame);
        long toIntro = GC.GetAllocatedBytesForCurrentThread() - before;
        var intro = Measure.Steps(() => FrameLoop.Frame(Frame), warmup: 2, samples: 100);
        Measure.Print("next level: intro fading", intro);
        // what changing state costs once: the level set up in place, then the music restarted and the intro begun
        Console.WriteLine($"  once per level: set-up {setUp} bytes, bar end and intro start {toIntro} bytes");
        // the rewind recorder is emptied for the new level and makes a point per physics step until it is full again
        Console.WriteLine($"  recorder refilling: {m.playerTimeBody?.pointsInTime.Count ?? 0} points so far");
        long steady = bar.bytesPerStep + intro.bytesPerStep;
        bool ok = play.bytesPerStep == 0 && offer.bytesPerStep == 0 && steady == 0;
        Console.WriteLine(ok ? "  within target (0 bytes per frame)" : "  OUTSIDE target (0 bytes per frame)");
        return ok ? 0 : 1;
    }

    // every slot of both worlds a flat level with nothing to collect or fight
    static List<GameObject> FlatLevels(WORLDS world, Transform parent)
    {
        int count = world == WORLDS.Forest ? GameScene.StandInForestLevels : GameScene.StandInCastleLevels;
        var list = new List<GameObject>(count);
        for (int i = 0; i < count; i++)
        {
            var root = GameScene.StandInLevel($"{world}Level{i + 1:00}", parent, world, 30 + 2 * i, coins: 0, enemies: 0);
            root.SetActive(false);
            list.Add(root);
        }
        return list;
    }
}
