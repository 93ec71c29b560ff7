/*
 * Follows the way from the menu through world and level select into the game. Two tests send a
 * timed script to the headless runner and read its JSON report, where scene 0 is the menu, 1 the
 * level select and 2 the game. The third steps the engine within the test process, to prove that
 * real pointer positions hit the buttons.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.Json;
using Gravewood.Engine;

namespace Gravewood.Tests.Front;

/// <summary>A player's road from the menu into a level, through the headless runner as CI drives it.</summary>
public sealed class FrontFlowTests : IDisposable
{
    readonly ScriptedRun runner = new("gw-front-");

    public void Dispose() => runner.Dispose();

    JsonElement Run(string script, params string[] args) => runner.Run(script, args);

    [Fact]
    public void Menu_world_select_and_an_open_level_lead_into_the_game_scene()
    {
        // Lines are a time, a verb and its argument. The two stored values open LevelButton2, and
        // the end comes well after the last press to leave time for the scene change.
        var r = Run("0.10 button PlayButton\n0.20 button ForestButton\n0.40 button LevelButton2\n2.00 end\n",
            "--set", "00,0=3", "--set", "00,1=1");
        Assert.Equal(2, r.GetProperty("scene").GetInt32());
        Assert.Equal(2, r.GetProperty("level").GetInt32());
        // The arguments give no coins, so this total was stored during the run.
        Assert.Equal(1000, r.GetProperty("preferences").GetProperty("totalSavedCoins").GetInt32());
    }

    [Fact]
    public void A_locked_level_keeps_the_player_on_the_level_select_and_home_returns_to_the_menu()
    {
        // Nothing is stored for any level here, so LevelButton4 is locked and pressing it must
        // leave the scene at 1.
        var r = Run("0.10 button PlayButton\n0.20 button ForestButton\n0.40 button LevelButton4\n1.00 end\n");
        Assert.Equal(1, r.GetProperty("scene").GetInt32());
        r = Run("0.10 button PlayButton\n0.20 button ForestButton\n0.40 button HomeButton\n1.00 end\n");
        Assert.Equal(0, r.GetProperty("scene").GetInt32());
        Assert.Contains("MenuPanel", r.GetProperty("activePanels").EnumerateArray().Select(p => p.GetString()));
    }

    [Fact]
    public void Pointer_clicks_walk_from_the_menu_into_the_game()
    {
        // This test bypasses the runner and so does its own setup: reset, in-memory preferences,
        // scene registration, then the menu scene.
        FrameLoop.ResetAll();
        Gravewood.Engine.Storage.Preferences.UseInMemory();
        GameSetup.Install();
        SceneLoader.LoadSceneNow(0);
        var visited = new System.Collections.Generic.List<int>();
        // PLAY, then the Forest world, then the first level (pointer space: top-left origin, y down)
        foreach (var at in new[] { new Vector2(1020, 340), new Vector2(400, 435), new Vector2(380, 272) })
        {
            // Each click is one frame with the pointer down, then ten with it up, enough for the
            // release and a scene change. The positions depend on the layout, so moving a button
            // means changing them.
            InputSystem.Raw.pointer = at;
            InputSystem.Raw.pointerDown = true;
            FrameLoop.Frame(1f / 64f);
            InputSystem.Raw.pointerDown = false;
            for (int i = 0; i < 10; i++) FrameLoop.Frame(1f / 64f);
            visited.Add(SceneLoader.activeScene!.buildIndex);
        }
        // Recorded after each click: Play stays in scene 0 because the world select is part of the
        // menu scene, the world opens 1 and the level opens 2.
        Assert.Equal(new[] { 0, 1, 2 }, visited);
    }
}
