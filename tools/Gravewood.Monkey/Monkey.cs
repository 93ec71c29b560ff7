using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Storage;

namespace Gravewood.Monkey;

/// <summary>
/// Plays random input over every scene and level, many short episodes in turn, and checks after every
/// frame what must always hold: the balance is never negative, a level's stars never go down, a level
/// never counts more coins or kills than it holds, nothing is NaN, and no frame throws. Each episode has
/// its own seed (from the run's seed and its number), so a failure is replayed alone with --episode.
/// </summary>
public sealed class Monkey
{
    public const int FramesPerEpisode = 1500;
    const float FrameTime = HeadlessRunner.FrameTime;
    static readonly KeyCode[] Keys =
    {
        KeyCode.Space, KeyCode.Z, KeyCode.X, KeyCode.J, KeyCode.Q, KeyCode.Tab, KeyCode.LeftShift, KeyCode.LeftControl,
        KeyCode.R, KeyCode.F, KeyCode.D1, KeyCode.D2, KeyCode.D3, KeyCode.D4, KeyCode.D5, KeyCode.Escape,
        KeyCode.A, KeyCode.D, KeyCode.W, KeyCode.S, KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down,
    };
    static readonly float[] StickX = { -1f, -0.5f, 0f, 0.5f, 1f, 1f, 1f, 1f };
    static readonly int[] Balances = { 0, 40, 1000, 5000, int.MaxValue - 20 };

    /// <summary>Where an episode starts: a scene, and for the game scene a world and level (null: the tutorial);
    /// <paramref name="shortWalk"/> swaps the level for a short flat walk, so random input can reach a win.</summary>
    public readonly record struct Start(int scene, int world, int level, bool tutorialDone, bool shortWalk = false);

    /// <summary>Every scene, every level slot of both worlds, and the tutorial.</summary>
    public static List<Start> Starts()
    {
        var starts = new List<Start> { new(0, 0, 0, true), new(0, 0, 0, false), new(1, 0, 0, true), new(1, 1, 0, true), new(2, 0, 0, false) };
        for (int i = 0; i < GameScene.StandInForestLevels; i++) starts.Add(new Start(2, 0, i, true));
        for (int i = 0; i < GameScene.StandInCastleLevels; i++) starts.Add(new Start(2, 1, i, true));
        // every real level is too hard for random input to finish; the win and its result panel are played here
        starts.Add(new Start(2, 0, 0, true, shortWalk: true));
        return starts;
    }

    readonly TextWriter log;
    public int framesPlayed { get; private set; }
    public int episodesPlayed { get; private set; }
    /// <summary>Times the game quit and was started again on the same saves.</summary>
    public int restarts { get; private set; }
    /// <summary>Frames spent in each scene, and the game states seen, so a run shows what it reached.</summary>
    public readonly int[] framesInScene = new int[3];
    public readonly SortedDictionary<string, int> statesSeen = new(StringComparer.Ordinal);

    public Monkey(TextWriter log) => this.log = log;

    /// <summary>Plays <paramref name="frames"/> frames in episodes from <paramref name="seed"/>; returns the failures (each line names its seed).</summary>
    /// <param name="afterFrame">Runs after each frame, before the checks (a test spoils the state with it).</param>
    public List<string> Run(int seed, int frames, int? onlyEpisode = null, Action? afterFrame = null)
    {
        var failures = new List<string>();
        var starts = Starts();
        // the budget is spent by episodes, not frames: one that fails at once still uses up its share
        for (int e = onlyEpisode ?? 0, planned = 0; planned < frames; e++)
        {
            var start = starts[e % starts.Count];
            int length = Math.Min(FramesPerEpisode, frames - planned);
            planned += length;
            string? failure = Episode(seed, e, start, length, afterFrame);
            episodesPlayed++;
            if (failure != null)
            {
                failures.Add(failure);
                log.WriteLine(failure);
            }
            if (onlyEpisode != null) break;
        }
        return failures;
    }

    string? Episode(int seed, int episode, Start start, int frames, Action? afterFrame)
    {
        int episodeSeed = unchecked(seed * 7919 + episode);
        var rng = new System.Random(episodeSeed);
        string where = $"seed {seed} episode {episode} (scene {start.scene}, world {start.world}, level {start.level}{(start.tutorialDone ? "" : ", tutorial not done")}{(start.shortWalk ? ", short walk" : "")})";
        string Fail(int frame, string what) => $"monkey: {where} frame {frame}: {what}; replay: --seed {seed} --episode {episode}";

        FrameLoop.ResetAll(episodeSeed);
        RunStore.Reset();
        RunStore.UseInMemory();
        AdStandIn.Reset();
        bool quit = false;
        Platform.Quit = () => quit = true;
        if (start.tutorialDone) RunStore.SetString(Constants.TUTORIAL_COMPLETE_PREF, "1");
        RunStore.SetInt(Constants.SAVED_COINS, Balances[rng.Next(Balances.Length)]);
        if (rng.Next(2) == 0) RunStore.SetString("00," + rng.Next(4).ToString(CultureInfo.InvariantCulture), rng.Next(1, 4).ToString(CultureInfo.InvariantCulture));
        RunStore.SelectLevel(start.level);
        RunStore.SelectWorld(start.world);

        var bestStars = new Dictionary<string, int>();
        var held = new bool[RunScript.Controls.Length];
        var levels = GameScene.levelSource;
        if (start.shortWalk) GameScene.levelSource = (world, parent) => new List<GameObject> { GameScene.StandInLevel("ShortWalk", parent, world, 14, coins: 0, enemies: 0) };
        try
        {
            GameSetup.Install();
            SceneLoader.LoadSceneNow(start.scene);
            for (int f = 0; f < frames; f++)
            {
                if (quit)
                {
                    // the quit button closes the app: start it again on the same saves, as a player would
                    quit = false;
                    restarts++;
                    RunStore.Reset();
                    SceneLoader.LoadSceneNow(0);
                }
                Input(rng, held);
                FrameLoop.Frame(FrameTime);
                framesPlayed++;
                Count();
                afterFrame?.Invoke();
                string? broken = Check(bestStars);
                if (broken != null) return Fail(f, broken);
            }
        }
        catch (Exception ex)
        {
            return Fail(-1, $"{ex.GetType().Name} outside a frame: {ex.Message}");
        }
        finally
        {
            ReleaseKeys();
            GameScene.levelSource = levels;
        }
        return null;
    }

    static void Input(System.Random rng, bool[] held)
    {
        var keys = InputSystem.Raw.keys;
        // last frame's taps go up; a few keys stay down for a while
        foreach (var k in Keys) if (rng.Next(12) != 0) keys[(int)k] = false;
        if (rng.Next(4) == 0)
        {
            var k = Keys[rng.Next(Keys.Length)];
            if (k != KeyCode.Escape || rng.Next(20) == 0) keys[(int)k] = true;
        }
        // mostly onwards, to the right, so levels get played to their ends and hazards
        if (rng.Next(20) == 0)
            TouchControls.GetJoystick("MovementJoyStick").SetScriptedValue(new Vector2(StickX[rng.Next(StickX.Length)], rng.Next(-2, 3) * 0.5f));
        for (int i = 0; i < held.Length; i++)
        {
            if (rng.Next(15) != 0) continue;
            var button = TouchControls.GetButton(RunScript.Controls[i]);
            if (rng.Next(3) == 0) button.Pulse();
            else button.SetScriptHeld(held[i] = !held[i]);
        }
        if (rng.Next(30) == 0) AdStandIn.Feed((AdResult)rng.Next(3));
        // now and then a tap on whatever button the screen offers; seldom while a level plays, or it is mostly paused
        bool playing = SceneManger.sceneMangerSingleTone is { gameState: SceneManger.GameStates.playing };
        if (rng.Next(playing ? 400 : 25) == 0)
        {
            var offered = new List<IPressable>();
            foreach (var p in GameObject.FindObjectsOfType<IPressable>())
                if (p.CanPress) offered.Add(p);
            if (offered.Count > 0) offered[rng.Next(offered.Count)].Press();
        }
    }

    void Count()
    {
        if (SceneLoader.activeScene is { buildIndex: >= 0 and < 3 } scene) framesInScene[scene.buildIndex]++;
        if (SceneManger.sceneMangerSingleTone is { } m)
        {
            string state = m.gameState.ToString();
            statesSeen[state] = statesSeen.GetValueOrDefault(state) + 1;
        }
    }

    static void ReleaseKeys()
    {
        Array.Clear(InputSystem.Raw.keys);
        foreach (var b in TouchControls.AllButtons) b.SetScriptHeld(false);
        foreach (var s in TouchControls.AllJoysticks) s.SetScriptedValue(Vector2.Zero);
    }

    /// <summary>What must hold after every frame; null when it all does.</summary>
    static string? Check(Dictionary<string, int> bestStars)
    {
        if (FrameLoop.ExceptionCount > 0) return $"{FrameLoop.ExceptionCount} frame error(s): {LastError()}";
        int balance = Preferences.GetInt(Constants.SAVED_COINS);
        if (balance < 0) return $"the balance is {balance}";
        foreach (var (key, value) in Preferences.Snapshot())
        {
            if (!(key.StartsWith("00,", StringComparison.Ordinal) || key.StartsWith("01,", StringComparison.Ordinal)) || value is not string text) continue;
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int stars)) return $"level {key} holds '{text}' stars";
            if (bestStars.TryGetValue(key, out int best) && stars < best) return $"level {key} went from {best} to {stars} stars";
            bestStars[key] = Math.Max(best, stars);
        }
        if (SceneManger.sceneMangerSingleTone is { } m)
        {
            if (m.coinsGained > m.currentLevelCoinNumber) return $"{m.coinsGained} coins gained in a level of {m.currentLevelCoinNumber}";
            if (m.enemiesKilled > m.currentLevelEnemiesNumber) return $"{m.enemiesKilled} kills in a level of {m.currentLevelEnemiesNumber} enemies";
            if (m.player != null)
            {
                var p = m.player.transform.position;
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return $"the player is at {p}";
                if (m.player.GetComponent<PlayerHealthController>() is { } h && !float.IsFinite(h.sliderValue)) return $"the player's health is {h.sliderValue}";
            }
        }
        if (!float.IsFinite(Time.timeScale)) return $"the time scale is {Time.timeScale}";
        return null;
    }

    static string LastError()
    {
        var recent = Log.Recent;
        for (int i = recent.Length - 1; i >= 0; i--)
            if (recent[i].Contains("Exception", StringComparison.Ordinal)) return recent[i].Split('\n')[0];
        return "(see the log)";
    }
}
