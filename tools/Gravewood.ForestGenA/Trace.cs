/*
 * Replays a scripted run of one level without a window and prints a line when the player's state,
 * the game state, the coins or the kills change, and at a regular interval besides. Run prepares
 * the static run store, game and scene first, then for each frame feeds in the script's input,
 * steps the engine and compares the outcome with the frame before. FindPlatforms gathers the
 * moving objects from which a line names the nearest.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Gravewood.Engine;
using Gravewood.Engine.Physics;

namespace Gravewood.ForestGenA;

/// <summary>
/// Plays a level's script headless, as the runner does, and prints the player's position, state and
/// score as it changes, so a designer sees where a route breaks.
/// </summary>
static class Trace
{
    public static int Run(int level, bool castle, string scriptFile, float every, float from, float until)
    {
        FrameLoop.ResetAll(1);
        RunStore.UseInMemory();
        RunStore.SetString(Constants.TUTORIAL_COMPLETE_PREF, "1");
        RunStore.SelectLevel(level);
        if (castle) RunStore.SelectWorld(1);
        GameSetup.Install();
        SceneLoader.LoadSceneNow(2);
        var script = RunScript.Load(scriptFile);
        var input = new ScriptedInput(script);
        // Stops at until or at the script's end, whichever comes first. A script without an end
        // time gets one second past its last event, so a last event at 4 s ends the trace at 5 s.
        float end = Math.Min(until, script.endTime ?? script.lastEventTime + 1f);
        int frames = (int)MathF.Ceiling(end / HeadlessRunner.FrameTime);
        string last = "";
        List<Transform>? platforms = null;
        int lastCoins = -1, lastKills = -1;
        float nextPrint = 0f;
        for (int k = 0; k < frames; k++)
        {
            float t = k * HeadlessRunner.FrameTime;
            input.Apply(t);
            FrameLoop.Frame(HeadlessRunner.FrameTime);
            var m = SceneManger.sceneMangerSingleTone;
            if (m == null || m.player == null) continue;
            var p = m.player.transform.position;
            var v = m.player.GetComponent<Rigidbody2D>()?.velocity ?? default;
            string state = m.playerScript?.currentState.ToString() ?? "?";
            string game = m.gameState.ToString();
            bool changed = state + game != last || m.coinsGained != lastCoins || m.enemiesKilled != lastKills;
            if (t >= from && (changed || t >= nextPrint))
            {
                float hp = m.player.GetComponent<PlayerHealthController>()?.sliderValue ?? -1f;
                platforms = FindPlatforms();
                string near = "";
                // Just objects less than 12 units away along x qualify, whatever their height;
                // with none in range the line ends after hp.
                float best = 12f;
                foreach (var pl in platforms)
                {
                    if (!pl.gameObject.activeInHierarchy) continue;
                    var q = pl.position;
                    if (MathF.Abs(q.X - p.X) < best) { best = MathF.Abs(q.X - p.X); near = $" {pl.name} ({q.X:0.00},{q.Y:0.00})"; }
                }
                Console.WriteLine($"{t,6:0.000} x {p.X,7:0.00} y {p.Y,6:0.00} v ({v.X,6:0.0},{v.Y,6:0.0}) {state,-10} {game,-12} coins {m.coinsGained}/{m.currentLevelCoinNumber} kills {m.enemiesKilled}/{m.currentLevelEnemiesNumber} hp {hp:0.00}{near}");
                // A line printed for a change leaves the timer alone: after a timed line at 0 with
                // every at 0.25, a change at 0.1 is printed and the next timed line still comes at
                // 0.25.
                if (t >= nextPrint) nextPrint = t + every;
            }
            // Updated on frames before from as well, so a change is measured against the previous
            // frame and not against the last printed line.
            last = state + game;
            lastCoins = m.coinsGained;
            lastKills = m.enemiesKilled;
        }
        // the coins still lying about when the trace stops, near the player: where a route missed them
        if (SceneManger.sceneMangerSingleTone?.player is { } who)
            foreach (var c in GameObject.FindObjectsOfType<CoinController>())
            {
                var q = c.transform.position;
                if (c.gameObject.activeInHierarchy && MathF.Abs(q.X - who.transform.position.X) < 40f)
                    Console.WriteLine($"coin left at ({q.X:0.00}, {q.Y:0.00})");
            }
        RunStore.Close();
        return 0;
    }

    /// <summary>
    /// Swinging maces and chained saws count here too, not just things to ride on.
    /// </summary>
    static List<Transform> FindPlatforms()
    {
        var list = new List<Transform>();
        foreach (var c in GameObject.FindObjectsOfType<RightAndLeftMovementController>()) list.Add(c.transform);
        foreach (var c in GameObject.FindObjectsOfType<UpDownMovementController>()) list.Add(c.transform);
        foreach (var c in GameObject.FindObjectsOfType<MaceOnChainController>()) list.Add(c.transform);
        foreach (var c in GameObject.FindObjectsOfType<ChainAndSawController>()) list.Add(c.transform);
        foreach (var c in GameObject.FindObjectsOfType<ChainAndSawHorizontalController>()) list.Add(c.transform);
        return list;
    }
}
