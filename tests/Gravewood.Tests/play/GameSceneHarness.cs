using System;
using System.Collections.Generic;
using Gravewood.Engine;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;

namespace Gravewood.Tests.Play;

/// <summary>
/// Drives the real game scene frame by frame at the runner's 1/64 s, from a fresh app start with an
/// in-memory store, the stand-in levels and the stand-in ads.
/// </summary>
public abstract class GameSceneHarness : IDisposable
{
    public const float Frame = 1f / 64f;

    readonly Action<string> openUrl = Platform.OpenURL;
    readonly GameScene.LevelSource levels = GameScene.levelSource;

    protected GameSceneHarness()
    {
        FrameLoop.ResetAll(7);
        RunStore.Reset();
        Preferences.UseInMemory();
        AdStandIn.Reset();
        InterstitialAdsController.shownCount = 0;
        GameScene.levelSource = CountedLevels;
        GameSetup.Install();
    }

    /// <summary>The stand-in levels with something to count: level i holds 10 + i coins and i % 4 enemies.</summary>
    static List<GameObject> CountedLevels(WORLDS world, Transform parent)
    {
        int count = world == WORLDS.Forest ? GameScene.StandInForestLevels : GameScene.StandInCastleLevels;
        var list = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var root = GameScene.StandInLevel($"{world}Level{i + 1:00}", parent, world, 30 + 2 * i, 10 + i, i % 4);
            root.SetActive(false);
            list.Add(root);
        }
        return list;
    }

    public virtual void Dispose()
    {
        int thrown = FrameLoop.ExceptionCount;
        GameScene.levelSource = levels;
        Platform.OpenURL = openUrl;
        if (!Platform.isFocused) Platform.SetApplicationFocus(true);
        FrameLoop.ResetAll();
        Preferences.UseInMemory();
        Constants.ResetRunValues();
        AdStandIn.Reset();
        // a component that threw during a scenario is a failure even when the frame went on
        Assert.Equal(0, thrown);
    }

    protected static SceneManger M => SceneManger.sceneMangerSingleTone ?? throw new InvalidOperationException("no game scene");

    /// <summary>Loads the game scene at a level, the tutorial done unless asked otherwise.</summary>
    protected SceneManger Play(int level = 0, bool tutorialDone = true, WORLDS world = WORLDS.Forest)
    {
        if (tutorialDone) Preferences.SetString(Constants.TUTORIAL_COMPLETE_PREF, Constants.OK);
        Constants.SELECTED_LEVEL = level;
        Constants.selectedWorld = world;
        SceneLoader.LoadSceneNow(Constants.GAME_SCENE);
        Frames(1);
        return M;
    }

    /// <summary>Loads a level and runs its intro until play begins.</summary>
    protected SceneManger Playing(int level = 0, WORLDS world = WORLDS.Forest)
    {
        var m = Play(level, true, world);
        Until(() => m.gameState == SceneManger.GameStates.playing, 4f);
        return m;
    }

    protected static void Frames(int n)
    {
        for (int i = 0; i < n; i++) FrameLoop.Frame(Frame);
    }

    protected static void Seconds(float s) => Frames((int)MathF.Ceiling(s / Frame - 1e-3f));

    /// <summary>Runs frames until the condition holds; the seconds it took.</summary>
    protected static float Until(Func<bool> done, float limit)
    {
        float t = 0f;
        while (!done())
        {
            if (t > limit) throw new TimeoutException($"not reached within {limit} s");
            FrameLoop.Frame(Frame);
            t += Frame;
        }
        return t;
    }

    protected static bool Shown(string name)
    {
        var go = GameObject.Find(name);
        return go != null && go.activeInHierarchy;
    }

    protected static void Press(string button)
    {
        IPressable? found = null;
        foreach (var p in GameObject.FindObjectsOfType<IPressable>())
            if (p is Component c && c.gameObject.name == button && p.CanPress) found = p;
        if (found == null) throw new InvalidOperationException($"no pressable button '{button}'");
        found.Press();
        Frames(1);
    }

    protected static void BackKey()
    {
        InputSystem.Raw.keys[(int)KeyCode.Escape] = true;
        Frames(1);
        InputSystem.Raw.keys[(int)KeyCode.Escape] = false;
        Frames(1);
    }

    protected static string TextOf(string name) => GameObject.Find(name)!.GetComponent<Text>()!.text;

    /// <summary>Wins the level as the player's celebration does, with these counts.</summary>
    protected static void Win(SceneManger m, int coins, int kills)
    {
        m.coinsGained = coins;
        m.enemiesKilled = kills;
        m.LevelCleared();
        Frames(1);
    }
}
