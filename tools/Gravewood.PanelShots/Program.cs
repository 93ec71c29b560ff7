using System;
using System.Collections.Generic;
using System.IO;
using Gravewood;
using Gravewood.Desktop;
using Gravewood.Engine;
using Gravewood.Engine.Rendering;
using Gravewood.Engine.Storage;
using Microsoft.Xna.Framework;
using XnaColor = Microsoft.Xna.Framework.Color;

// Takes a picture of every panel of the game scene in a real window, for a person to look at:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project tools/Gravewood.PanelShots -- OUT_DIR
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Gravewood.PanelShots OUT_DIR");
    return 2;
}
using var game = new PanelTour(args[0]);
game.Run();
return game.failed ? 1 : 0;

/// <summary>Plays the game scene at the runner's fixed frame time and saves a picture at each stop of the tour.</summary>
sealed class PanelTour : Game
{
    const float Frame = 1f / 64f; // seconds
    readonly GraphicsDeviceManager graphics;
    readonly string outDir;
    readonly Queue<(string name, Action setUp, float seconds)> stops = new();
    DrawListRenderer? renderer;
    (string name, int framesLeft)? current;
    public bool failed;

    public PanelTour(string outDir)
    {
        this.outDir = outDir;
        graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720, SynchronizeWithVerticalRetrace = false };
        IsFixedTimeStep = false;
    }

    static SceneManger M => SceneManger.sceneMangerSingleTone!;

    static void Load(int level, bool tutorialDone, int weapons = 1, WORLDS world = WORLDS.Forest)
    {
        Constants.selectedWorld = world;
        Preferences.UseInMemory();
        if (tutorialDone) Preferences.SetString(Constants.TUTORIAL_COMPLETE_PREF, Constants.OK);
        Preferences.SetInt(Constants.WEAPON_NUMBER, weapons);
        Preferences.SetString(Constants.WEAPON_SELECTED_TYPE, "2");
        Preferences.SetString(Constants.SELECTED_SKIN, "BeardyBuck");
        Preferences.SetInt(Constants.SAVED_COINS, 1350);
        Constants.SELECTED_LEVEL = level;
        SceneLoader.LoadSceneNow(Constants.GAME_SCENE);
    }

    static void Play(int level = 0)
    {
        Load(level, true);
        for (int i = 0; i < 64 * 5 && M.gameState != SceneManger.GameStates.playing; i++) FrameLoop.Frame(Frame);
    }

    protected override void Initialize()
    {
        base.Initialize();
        renderer = new DrawListRenderer(GraphicsDevice, TextDrawer.FindFont());
        GameSetup.Install();
        Directory.CreateDirectory(outDir);

        stops.Enqueue(("tutorial", () => Load(0, false), 1.5f));
        stops.Enqueue(("loading", () => { M.StartGameAfterTutorial(); GameObject.Find("TutorialPanel")?.GetComponent<TutorialController>()?.ClickOnSkipBtn(); }, 0.7f));
        stops.Enqueue(("intro-1", () => Load(0, true), 1.2f));
        stops.Enqueue(("intro-10", () => Load(9, true), 1.0f));
        stops.Enqueue(("boss-fight", () =>
        {
            Play(9);
            var boss = GameObject.FindObjectOfType<BossEnemyController>()!;
            M.player!.transform.position = boss.transform.position - new System.Numerics.Vector3(9f, 0f, 0f);
            M.mainCamera!.GetComponent<CameraFollowPlayer>()!.SnapToTarget();
        }, 1.5f));
        stops.Enqueue(("game-panel", () => { Play(2); M.IncreaseCoins(); M.IncreaseCoins(); M.IncreaseCoins(); M.playerHealthSlider!.value = 0.7f; }, 0.5f));
        stops.Enqueue(("pause", () => M.ClickOnPauseBtn(), 0.2f));
        stops.Enqueue(("settings", () => GameObject.Find("PausePanel")!.GetComponent<PauseMenuController>()!.ClickOnSettingBtn(GameObject.Find("PausePanel")), 0.2f));
        stops.Enqueue(("controls", () => GameObject.Find("ControlsButton")!.GetComponent<Gravewood.Engine.UI.Button>()!.Press(), 0.2f));
        stops.Enqueue(("continue-free", () => { Play(2); M.SaveMe(); }, 2f));
        stops.Enqueue(("continue-coins", () => { Play(2); Constants.savingNumber = 2; M.SaveMe(); }, 6f));
        stops.Enqueue(("respawn-light", () => { M.ClickOnSaveMeBtn(); }, 1.4f));
        stops.Enqueue(("game-over", () => { Play(2); Constants.savingNumber = 9; M.SaveMe(); }, 1f));
        stops.Enqueue(("game-over-lava", () => { Play(2); Constants.savingNumber = 9; M.player!.GetComponent<PlayerHealthController>()!.LavaDrowning(); }, 1.5f));
        stops.Enqueue(("win-no-enemies", () => { Play(2); M.coinsGained = 8; M.currentLevelCoinNumber = 26; M.enemiesKilled = 0; M.currentLevelEnemiesNumber = 0; M.LevelCleared(); }, 4.5f));
        stops.Enqueue(("win-reveal", () => { Play(2); M.coinsGained = 9; M.currentLevelCoinNumber = 12; M.enemiesKilled = 0; M.currentLevelEnemiesNumber = 2; M.LevelCleared(); }, 1.8f));
        stops.Enqueue(("win-two-stars", () => { Play(4); M.coinsGained = 14; M.enemiesKilled = 0; M.currentLevelEnemiesNumber = 1; M.LevelCleared(); }, 4.5f));
        stops.Enqueue(("rate", () => { Play(1); M.LevelCleared(); }, 0.3f));
        stops.Enqueue(("double-coins", () => { Play(4); M.coinsGained = 14; M.LevelCleared(); for (int i = 0; i < 64 * 5; i++) FrameLoop.Frame(Frame); GameObject.Find("WinNextButton")!.GetComponent<Gravewood.Engine.UI.Button>()!.Press(); }, 0.3f));
        stops.Enqueue(("double-coins-doubled", () => GameObject.Find("DoubleButton")!.GetComponent<Gravewood.Engine.UI.Button>()!.Press(), 0.6f));
        stops.Enqueue(("jump-hint", () => { Play(0); M.gamePanel!.SetActive(false); GameObject.Find("Canvas")!.transform.Find("JumpPanel")!.gameObject.SetActive(true); Time.timeScale = 0f; }, 0.2f));
        stops.Enqueue(("tutorial-shoot", () => { Load(0, false); FrameLoop.Frame(Frame); var t = GameObject.Find("TutorialPanel")!.GetComponent<TutorialController>()!; t.ChangeToJump(); t.ChangeToShoot(); }, 1.5f));
        stops.Enqueue(("tutorial-ready", () => GameObject.Find("TutorialPanel")!.GetComponent<TutorialController>()!.ShowReadyMessage(), 0.8f));
        stops.Enqueue(("castle", () => Load(1, true, 0, WORLDS.Castle), 3.5f));
    }

    protected override void Update(GameTime gameTime)
    {
        if (current == null)
        {
            if (stops.Count == 0) { Exit(); return; }
            var (name, setUp, seconds) = stops.Dequeue();
            Time.timeScale = 1f;
            try { setUp(); }
            catch (Exception e)
            {
                Console.Error.WriteLine($"{name}: {e}");
                failed = true;
            }
            current = (name, Math.Max(1, (int)(seconds / Frame)));
        }
        FrameLoop.Frame(Frame);
        current = (current.Value.name, current.Value.framesLeft - 1);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(XnaColor.Black);
        renderer?.Draw(DrawList.Current, new Letterbox(1280, 720));
        if (current is { framesLeft: <= 0 } c)
        {
            Screenshot.Save(GraphicsDevice, Path.Combine(outDir, c.name + ".png"));
            Console.WriteLine($"{c.name}.png");
            current = null;
        }
        base.Draw(gameTime);
    }

    protected override void UnloadContent()
    {
        renderer?.Dispose();
        base.UnloadContent();
    }
}
