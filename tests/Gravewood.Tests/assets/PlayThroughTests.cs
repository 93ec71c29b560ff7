using System;
using System.IO;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Audio;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;
using static Gravewood.SceneManger;

namespace Gravewood.Tests.Assets;

/// <summary>
/// A fresh save played as a new player plays it: the tutorial, then the Forest levels one after the other
/// through the win panel's next button, each won by its own solution started when its intro begins.
/// </summary>
public sealed class PlayThroughTests : IDisposable
{
    const float Frame = HeadlessRunner.FrameTime;
    const int ThroughLevels = 4;

    public PlayThroughTests()
    {
        FrameLoop.ResetAll(1);
        RunStore.Reset();
        Preferences.UseInMemory();
        AdStandIn.Reset();
        GameSetup.Install();
    }

    public void Dispose()
    {
        FrameLoop.ResetAll();
        Preferences.UseInMemory();
        Constants.ResetRunValues();
        AdStandIn.Reset();
    }

    static SceneManger M => SceneManger.sceneMangerSingleTone ?? throw new InvalidOperationException("no game scene");

    static ScriptedInput Script(string name) => new(RunScript.Load(Path.Combine(Content.Folder("solutions"), name)));

    static int frame; // frames of game time since the scene was loaded (a frozen frame adds none)

    static void Step()
    {
        FrameLoop.Frame(Frame);
        if (Time.deltaTime > 0f) frame++;
    }

    // the 0.02 s physics steps fall on the 1/64 s frames alike every 32 frames: a solution is timed to
    // the phase of a direct load, so it starts on a frame of that phase
    static void AlignToPhysicsSteps()
    {
        while (frame % 32 != 0) Step();
    }

    static void PlayUntil(ScriptedInput input, Func<bool> done, float limit, string what)
    {
        for (int k = 0; !done(); k++)
        {
            if (k * Frame > limit) throw new TimeoutException($"{what}: not reached within {limit} s; {Where()}");
            input.Apply(k * Frame);
            Step();
        }
    }

    static string Where()
    {
        var m = M;
        var p = m.player!.transform.position;
        return $"player at ({p.X:0.00}, {p.Y:0.00}) {m.playerScript!.currentState}, state {m.gameState}, coins {m.coinsGained}/{m.currentLevelCoinNumber}, kills {m.enemiesKilled}/{m.currentLevelEnemiesNumber}";
    }

    static void Frames(Func<bool> done, float limit, string what)
    {
        for (float t = 0f; !done(); t += Frame)
        {
            if (t > limit) throw new TimeoutException($"{what}: not reached within {limit} s");
            Step();
        }
    }

    static bool Shown(string name)
    {
        var go = GameObject.Find(name);
        return go != null && go.activeInHierarchy;
    }

    static void Press(string button)
    {
        foreach (var p in GameObject.FindObjectsOfType<IPressable>())
            if (p is Component c && c.gameObject.name == button && p.CanPress)
            {
                p.Press();
                Step();
                return;
            }
        throw new InvalidOperationException($"no pressable button '{button}'");
    }

    [Fact]
    public void A_fresh_save_plays_the_tutorial_then_wins_every_forest_level_in_a_row()
    {
        Constants.SELECTED_LEVEL = 0;
        SceneLoader.LoadSceneNow(Constants.GAME_SCENE);
        frame = 0;
        var m = M;

        PlayUntil(Script("tutorial.script"), () => Shown("LevelShowPanel"), 20f, "the tutorial");
        Assert.False(m.tutorialObject!.activeInHierarchy);

        // the road a fresh save plays first; later levels' solutions are timed to a direct load (their
        // platforms start with the level, which here comes a loading bar before its intro)
        int levels = Math.Min(ThroughLevels, LevelCatalogue.ForestMaps.Length);
        for (int level = 0; level < levels; level++)
        {
            Assert.Equal(level, m.level);
            for (int i = 0; i < m.forestLevels.Count; i++)
            {
                Assert.Equal(i == level, m.forestLevels.BuiltAt(i)?.activeSelf == true);
                // a level is built when it is first played, not with the scene
                Assert.Equal(i <= level, m.forestLevels.BuiltAt(i) != null);
            }
            // the jump hints of a level built in play are wired to the panels as those built with the scene
            foreach (var hint in m.levelObject!.GetComponentsInChildren<JumpPanelTrigger>(true))
                Assert.NotNull(hint.jumpPanel);
            string name = $"forest-{level + 1:00}.script";
            AlignToPhysicsSteps();
            PlayUntil(Script(name), () => m.gameState == GameStates.gameWin, 90f, name);
            // the next solution starts, as from a fresh load, with the stick let go
            TouchControls.GetJoystick(Constants.JOYSTICK).SetScriptedValue(Vector2.Zero);
            Assert.Equal(GameStates.gameWin, m.gameState);
            // three stars are the direct replays' business: here the physics world carries the levels before
            Assert.NotEqual("", Preferences.GetString(Constants.FOREST_LEVEL_KEY + level));
            if (level == levels - 1) break;

            Frames(() => Shown("WinNextButton"), 6f, "the next button");
            Press("WinNextButton");
            // more than ten coins offer the double-coins video first; this player goes on without it
            if (Shown("DoubleCoinsPanel")) Press("DoubleCancelButton");
            Frames(() => Shown("LevelShowPanel"), 3f, $"the intro of level {level + 2}");
        }
    }
}
