/*
 * Drives the game through a fixed queue of stops and saves one PNG for each. Initialize fills the
 * queue; Update takes a stop, runs its set-up and counts its frames down; Draw saves the picture
 * once the count reaches zero and clears the current stop, which lets Update take the next. The
 * static helpers load a scene on a store named after the stop. Some stops load nothing and act on
 * the screen the stop before them left, so the order of the queue matters.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Gravewood;
using Gravewood.Desktop;
using Gravewood.Engine;
using Gravewood.Engine.Rendering;
using Gravewood.Engine.Storage;
using Microsoft.Xna.Framework;
using XnaColor = Microsoft.Xna.Framework.Color;

// Takes a picture of every screen and panel of the game in a real window, for a person to look at:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project tools/Gravewood.PanelShots -- OUT_DIR [--prefs SCRATCH_DIR]
// Every stop plays on a new store of its own in SCRATCH_DIR (a new temporary folder by default): a
// store already there is never opened, so the tour cannot touch a player's saves.
string? scratch = null;
// Only one argument, or three with --prefs in the middle, is accepted.
if (args.Length == 3 && args[1] == "--prefs") scratch = args[2];
else if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Gravewood.PanelShots OUT_DIR [--prefs SCRATCH_DIR]");
    return 2;
}
scratch ??= Directory.CreateTempSubdirectory("gravewood-tour-").FullName;
using var game = new PanelTour(args[0], scratch);
game.Run();
// A set-up that threw does not end the tour, so the failure shows up here, after the last stop.
return game.failed ? 1 : 0;

/// <summary>Plays the game at the runner's fixed frame time and saves a picture at each stop of the tour.</summary>
sealed class PanelTour : Game
{
    /// <summary>
    /// A power of two, so a float holds it exactly and adding up frames brings no rounding of its
    /// own.
    /// </summary>
    const float Frame = 1f / 64f; // seconds
    readonly GraphicsDeviceManager graphics;
    readonly string outDir;
    static string scratchDir = "";
    /// <summary>
    /// Set by Update before a set-up runs, because Fresh names the stop's store file after it.
    /// </summary>
    static string stopName = "";
    readonly Queue<(string name, Action setUp, float seconds)> stops = new();
    DrawListRenderer? renderer;
    (string name, int framesLeft)? current;
    public bool failed;

    public PanelTour(string outDir, string scratch)
    {
        this.outDir = outDir;
        scratchDir = scratch;
        graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720, SynchronizeWithVerticalRetrace = false };
        // Neither this nor the display's refresh paces the tour: each Update advances the game by
        // Frame, however long it really took, so pictures don't depend on the machine's speed.
        IsFixedTimeStep = false;
    }

    /// <summary>
    /// Valid only once a game scene is loaded, so a stop that uses it must load one or follow a
    /// stop that did.
    /// </summary>
    static SceneManger M => SceneManger.sceneMangerSingleTone!;

    static void Load(int level, bool tutorialDone, int weapons = 1, WORLDS world = WORLDS.Forest)
    {
        Constants.selectedWorld = world;
        Fresh();
        if (tutorialDone) Preferences.SetString(Constants.TUTORIAL_COMPLETE_PREF, Constants.OK);
        Preferences.SetInt(Constants.WEAPON_NUMBER, weapons);
        Preferences.SetString(Constants.WEAPON_SELECTED_TYPE, "2");
        Preferences.SetString(Constants.SELECTED_SKIN, "BeardyBuck");
        Preferences.SetInt(Constants.SAVED_COINS, 1350);
        Constants.SELECTED_LEVEL = level;
        // Loads last, so that the scene starts with the store, world and level chosen above.
        SceneLoader.LoadSceneNow(Constants.GAME_SCENE);
    }

    /// <summary>A new, empty store for this stop, in the scratch folder.</summary>
    static void Fresh()
    {
        Directory.CreateDirectory(scratchDir);
        string path = Path.Combine(scratchDir, stopName + ".db");
        // The exception goes up to Update, which marks the tour as failed and goes on. The stop
        // still gets its picture, of whatever the screen shows by then.
        if (File.Exists(path)) throw new IOException($"{path}: a store is already there; the tour uses only new ones");
        Preferences.Open(path);
    }

    static MenuSceneManager Menu => GameObject.FindObjectOfType<MenuSceneManager>()!;

    static void OpenMenu(bool castleOpen = false)
    {
        Fresh();
        Preferences.SetString(Constants.TUTORIAL_COMPLETE_PREF, Constants.OK);
        Preferences.SetInt(Constants.SAVED_COINS, 1350);
        if (castleOpen) Preferences.SetString(nameof(WORLDS.Castle), Constants.OK);
        SceneLoader.LoadSceneNow(Constants.MENU_SCENE);
    }

    // a level select with the first <paramref name="won"/> levels won, with one, two and three stars in turn
    static void OpenLevels(WORLDS world, int won, int page = 0)
    {
        Fresh();
        Preferences.SetString(Constants.TUTORIAL_COMPLETE_PREF, Constants.OK);
        // SaveLevel is given only a level and its stars, so the world is chosen before the loop.
        Constants.selectedWorld = world;
        for (int i = 0; i < won; i++) Constants.SaveLevel(i.ToString(System.Globalization.CultureInfo.InvariantCulture), (1 + i % 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
        SceneLoader.LoadSceneNow(Constants.LEVEL_SCENE);
        // Plays as many frames as the page number, nine for page 9, so the scene has already run
        // when its scroller is told to move. Page 0 plays none and leaves the scroller alone.
        for (int i = 0; i < page; i++) FrameLoop.Frame(Frame);
        if (page > 0) GameObject.FindObjectOfType<LevelSceneManager>()!.forestWorldScroll?.GoToPage(page);
    }

    static void Press(string name)
    {
        // Takes the first button found with this name. A missing one throws, so the stop counts as
        // failed instead of passing with the wrong screen.
        var button = GameObject.FindObjectsOfType<Gravewood.Engine.UI.Button>().FirstOrDefault(b => b.gameObject.name == name)
            ?? throw new InvalidOperationException($"no button '{name}' on screen");
        button.Press();
    }

    static void Play(int level = 0)
    {
        Load(level, true);
        // Waits at most 320 frames, five seconds of game time, for play to begin, then goes on
        // whatever the state is.
        for (int i = 0; i < 64 * 5 && M.gameState != SceneManger.GameStates.playing; i++) FrameLoop.Frame(Frame);
    }

    // a level stopped with the view on one of its things, the player just before it
    static void LookAt(int level, Func<Transform> thing)
    {
        Play(level);
        // The thing is looked up by a function because it exists only after Play has loaded the
        // level. The player lands 4 units to its left and 1.5 above it: for a thing at (20, 3), at
        // (16, 4.5).
        M.player!.transform.position = thing().position - new System.Numerics.Vector3(4f, -1.5f, 0f);
        M.mainCamera!.GetComponent<CameraFollowPlayer>()!.SnapToTarget();
        // One frame runs with the new positions before time stops; Update sets the time scale back
        // to 1 for the next stop.
        FrameLoop.Frame(Frame);
        Time.timeScale = 0f;
    }

    protected override void Initialize()
    {
        base.Initialize();
        renderer = new DrawListRenderer(GraphicsDevice, TextDrawer.FindFont());
        GameSetup.Install();
        Directory.CreateDirectory(outDir);

        // Set-ups run later, one by one, from Update; here they are only queued. The number is the
        // game time in seconds between set-up and picture, long enough for the panel or animation
        // to reach the moment wanted.
        stops.Enqueue(("menu", () => OpenMenu(), 1.5f));
        stops.Enqueue(("menu-gift", () => Menu.dailyGiftPanel!.SetActive(true), 1f));
        // A frame runs between load and click, so the button's handler meets a menu that has
        // already been updated once.
        stops.Enqueue(("world-select-locked", () => { OpenMenu(); FrameLoop.Frame(Frame); Menu.ClickOnPlayBtn(); }, 0.6f));
        stops.Enqueue(("world-select-open", () => { OpenMenu(castleOpen: true); FrameLoop.Frame(Frame); Menu.ClickOnPlayBtn(); }, 0.6f));
        stops.Enqueue(("character", () => { OpenMenu(); FrameLoop.Frame(Frame); Menu.ClickOnMeBtn(); }, 1f));
        stops.Enqueue(("shop", () => { OpenMenu(); FrameLoop.Frame(Frame); Menu.ClickOnShopBtn(); }, 1f));
        stops.Enqueue(("menu-settings", () => { OpenMenu(); FrameLoop.Frame(Frame); Menu.ClickOnSettingsBtn(); }, 0.6f));
        stops.Enqueue(("menu-settings-controls", () => Press("ControlsButton"), 0.6f));
        // Each pass has its own language variable, so a set-up that runs later still sees its own
        // language and not the last one. The language is set before the menu loads.
        foreach (string language in new[] { "English", "Vietnamese", "Spanish", "Portuguese" })
            stops.Enqueue(("menu-rate-" + language.ToLowerInvariant(), () =>
            {
                Platform.SystemLanguage = () => language;
                OpenMenu();
                FrameLoop.Frame(Frame);
                Menu.ratePanel!.SetActive(true);
            }, 0.6f));
        // Puts English back, since the language function is static and the last rate stop would
        // otherwise leave Portuguese for the rest of the tour.
        stops.Enqueue(("levels-forest-new", () => { Platform.SystemLanguage = () => "English"; OpenLevels(WORLDS.Forest, 0); }, 0.8f));
        stops.Enqueue(("levels-forest-won", () => OpenLevels(WORLDS.Forest, 9), 0.8f));
        stops.Enqueue(("levels-forest-last-page", () => OpenLevels(WORLDS.Forest, 20, page: 9), 1.5f));
        stops.Enqueue(("levels-castle-new", () => OpenLevels(WORLDS.Castle, 0), 0.8f));
        stops.Enqueue(("levels-castle-won", () => OpenLevels(WORLDS.Castle, 3), 0.8f));
        stops.Enqueue(("tutorial", () => Load(0, false), 1.5f));
        // Continues from the tutorial that the stop before it loaded.
        stops.Enqueue(("loading", () => { M.StartGameAfterTutorial(); GameObject.Find("TutorialPanel")?.GetComponent<TutorialController>()?.ClickOnSkipBtn(); }, 0.7f));
        stops.Enqueue(("intro-1", () => Load(0, true), 1.2f));
        stops.Enqueue(("intro-10", () => Load(9, true), 1.0f));
        // Levels count from 0, so 9 is the tenth. The player is put 9 units to the left of the
        // boss and the camera is snapped there, which saves playing through the level.
        stops.Enqueue(("boss-fight", () =>
        {
            Play(9);
            var boss = GameObject.FindObjectOfType<BossEnemyController>()!;
            M.player!.transform.position = boss.transform.position - new System.Numerics.Vector3(9f, 0f, 0f);
            M.mainCamera!.GetComponent<CameraFollowPlayer>()!.SnapToTarget();
        }, 1.5f));
        // Only a saw whose pointA is null will do here, so First throws if the level has none.
        stops.Enqueue(("saw-on-post", () => LookAt(3, () => GameObject.FindObjectsOfType<ChainAndSawController>().First(c => c.pointA == null).transform), 0.3f));
        stops.Enqueue(("platform-rail", () => LookAt(3, () => GameObject.FindObjectOfType<RightAndLeftMovementController>(true)!.transform), 0.3f));
        stops.Enqueue(("game-panel", () => { Play(2); M.IncreaseCoins(); M.IncreaseCoins(); M.IncreaseCoins(); M.playerHealthSlider!.value = 0.7f; }, 0.5f));
        // This stop and the two after it form a chain: pause opens over the game-panel level,
        // settings opens from the pause panel, and controls is pressed in the settings.
        stops.Enqueue(("pause", () => M.ClickOnPauseBtn(), 0.2f));
        stops.Enqueue(("settings", () => GameObject.Find("PausePanel")!.GetComponent<PauseMenuController>()!.ClickOnSettingBtn(GameObject.Find("PausePanel")), 0.2f));
        stops.Enqueue(("controls", () => GameObject.Find("ControlsButton")!.GetComponent<Gravewood.Engine.UI.Button>()!.Press(), 0.2f));
        stops.Enqueue(("continue-free", () => { Play(2); M.SaveMe(); }, 2f));
        // Set after Play and just before SaveMe, so that loading the level can't change it first.
        // The continue-free stop leaves the value as it is, and game-over uses 9.
        stops.Enqueue(("continue-coins", () => { Play(2); Constants.savingNumber = 2; M.SaveMe(); }, 6f));
        // Presses the button on the panel that continue-coins left open.
        stops.Enqueue(("respawn-light", () => { M.ClickOnSaveMeBtn(); }, 1.4f));
        stops.Enqueue(("game-over", () => { Play(2); Constants.savingNumber = 9; M.SaveMe(); }, 1f));
        stops.Enqueue(("game-over-lava", () => { Play(2); Constants.savingNumber = 9; M.player!.GetComponent<PlayerHealthController>()!.LavaDrowning(); }, 1.5f));
        // The counts are written straight into the manager before LevelCleared, so the result
        // panel shows a chosen case, here a level that holds no enemies. The win-reveal stop is
        // caught after 1.8 seconds instead of 4.5, while the result is still appearing.
        stops.Enqueue(("win-no-enemies", () => { Play(2); M.coinsGained = 8; M.currentLevelCoinNumber = 26; M.enemiesKilled = 0; M.currentLevelEnemiesNumber = 0; M.LevelCleared(); }, 4.5f));
        stops.Enqueue(("win-reveal", () => { Play(2); M.coinsGained = 9; M.currentLevelCoinNumber = 12; M.enemiesKilled = 0; M.currentLevelEnemiesNumber = 2; M.LevelCleared(); }, 1.8f));
        stops.Enqueue(("win-two-stars", () => { Play(4); M.coinsGained = 14; M.enemiesKilled = 0; M.currentLevelEnemiesNumber = 1; M.LevelCleared(); }, 4.5f));
        stops.Enqueue(("rate", () => { Play(1); M.LevelCleared(); }, 0.3f));
        // The 320 frames played inside the set-up let the win panel finish before its next button
        // is looked up and pressed. The following stop presses a button on the panel this opens.
        stops.Enqueue(("double-coins", () => { Play(4); M.coinsGained = 14; M.LevelCleared(); for (int i = 0; i < 64 * 5; i++) FrameLoop.Frame(Frame); GameObject.Find("WinNextButton")!.GetComponent<Gravewood.Engine.UI.Button>()!.Press(); }, 0.3f));
        stops.Enqueue(("double-coins-doubled", () => GameObject.Find("DoubleButton")!.GetComponent<Gravewood.Engine.UI.Button>()!.Press(), 0.6f));
        stops.Enqueue(("jump-hint", () => { Play(0); M.gamePanel!.SetActive(false); GameObject.Find("Canvas")!.transform.Find("JumpPanel")!.gameObject.SetActive(true); Time.timeScale = 0f; }, 0.2f));
        // Goes through the tutorial's steps in order, jump and then shoot; tutorial-ready carries
        // on from the same tutorial.
        stops.Enqueue(("tutorial-shoot", () => { Load(0, false); FrameLoop.Frame(Frame); var t = GameObject.Find("TutorialPanel")!.GetComponent<TutorialController>()!; t.ChangeToJump(); t.ChangeToShoot(); }, 1.5f));
        stops.Enqueue(("tutorial-ready", () => GameObject.Find("TutorialPanel")!.GetComponent<TutorialController>()!.ShowReadyMessage(), 0.8f));
        stops.Enqueue(("castle", () => Load(1, true, 0, WORLDS.Castle), 3.5f));
    }

    protected override void Update(GameTime gameTime)
    {
        // Null means the last picture is saved, or that the tour has just begun, so the next stop
        // can start. With the queue empty, Exit ends the run.
        if (current == null)
        {
            if (stops.Count == 0) { Exit(); return; }
            var (name, setUp, seconds) = stops.Dequeue();
            stopName = name;
            // Undoes the freeze that a stop such as jump-hint leaves behind, before the new set-up
            // plays any frames.
            Time.timeScale = 1f;
            try { setUp(); }
            catch (Exception e)
            {
                Console.Error.WriteLine($"{name}: {e}");
                failed = true;
            }
            // Cuts down to whole frames with a minimum of one: 0.3 seconds is 19.2 frames and
            // gives 19. This is also reached after a failed set-up, so the tour always moves on.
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
        // Saved after the game is drawn, so the picture holds the frame that took the count to
        // zero. Clearing current is what lets Update start the next stop.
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
        // The renderer is made in Initialize, so it may still be null if start-up failed.
        renderer?.Dispose();
        base.UnloadContent();
    }
}
