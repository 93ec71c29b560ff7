/*
 * Builds the game scene's interface in code: one canvas with the play controls, the tutorial, the
 * dialogs, the win and loss screens and the loading screen. BuildUi calls one builder per panel,
 * and each leaves its panel on the shared Wiring object, along with whatever later builders or
 * other code must reach. The builders create the elements, fill in their controllers' fields and
 * attach the button handlers; what happens during play is left to those controllers and to
 * SceneManger. Order matters, because some builders read what earlier ones stored. The player,
 * camera and sound objects on Wiring have to exist before BuildUi runs.
 */
using Gravewood.Engine.Audio;
using Gravewood.Engine.Rendering;
using static Gravewood.UiKit;

namespace Gravewood;

// The game scene's panels, from the game panel to the win panel.
public static partial class GameScene
{
    /// <summary>
    /// Runs the builders in an order they depend on. GamePanel comes first: TutorialPanel takes
    /// w.links and the game panel's TouchControlsVisibility, and JumpPanel takes w.gamePanel.
    /// GameWinPanel must precede DoubleCoinsPanel, which looks up its GameWinController. A builder
    /// moved ahead of what it reads meets a null.
    /// </summary>
    static void BuildUi(Wiring w)
    {
        w.canvas = new GameObject("Canvas");
        w.canvas.AddComponent<RectTransform>().Stretch();
        w.canvas.AddComponent<Canvas>();
        GamePanel(w);
        TutorialPanel(w);
        LevelShowPanel(w);
        JumpPanel(w);
        PausePanel(w);
        SettingPanel(w);
        SavingPanel(w);
        GameOverPanel(w);
        GameWinPanel(w);
        DoubleCoinsPanel(w);
        RatePanel(w);
        LoadingPanel(w);
        // The pause controller is completed here and not in PausePanel, because the settings panel
        // it opens is built after the pause panel.
        var pause = w.pausePanel.GetComponent<PauseMenuController>()!;
        pause.gamePanel = w.gamePanel;
        pause.pausePanel = w.pausePanel;
        pause.settingPanel = w.settingPanel;
    }

    /// <summary>
    /// Builds what stays on screen during play and hands the same elements to those that drive
    /// them: the health slider to the player's health controller, the weapon button and gun
    /// pictures to both Player and GamePanelController. The player object must already carry its
    /// Player and PlayerHealthController components, since the lookups are not checked for null.
    /// </summary>
    static void GamePanel(Wiring w)
    {
        var p = Panel("GamePanel", w.canvas, null);
        w.gamePanel = p;
        w.touchZone = Img("TouchZone", p, null, Stretch);
        // The zone covers the whole panel, so as a raycast target it could take presses meant for
        // what lies beneath it.
        w.touchZone.raycastTarget = false;

        var avatarFrame = Img("PortraitFrame", p, "ui/button/round_blue", TopLeft(24f, 20f, 112f, 112f));
        w.avatar = Img("Portrait", avatarFrame.gameObject, null, Stretch.Inset(6f));
        w.avatar.color = Color.white;
        w.avatar.preserveAspect = true;

        var health = Node("HealthBar", p, TopLeft(150f, 36f, 320f, 44f));
        w.healthSlider = Bar(health, "ui/healthbar/frame", "ui/healthbar/fill", 8f);
        w.healthSlider.value = 1f;
        w.player.GetComponent<PlayerHealthController>()!.healthSlider = w.healthSlider;

        BossBar(p);

        var coins = Node("Coins", p, TopLeft(150f, 92f, 200f, 56f));
        var coinsBack = Img("CoinsBack", coins, "ui/panel/dark", Stretch);
        coinsBack.type = Image.Type.Sliced;
        coinsBack.color = new Color(1f, 1f, 1f, 0.75f);
        Img("CoinIcon", coins, "ui/icon/coin", Left(6f, 46f, 46f));
        // The text box stretches with its parent but starts 60 from the left and is 60 narrower:
        // in the 200-wide node it is 140 wide. The coin picture ends at 6 + 46 = 52, which leaves
        // a gap of 8.
        w.coinsText = Label("CoinsText", coins, "0", 40f, TextAnchor.MiddleLeft, new Layout(new(0f, 0f), new(1f, 1f), new(60f, 0f), new(-60f, 0f), new(0f, 0.5f)));
        w.coinsText.color = Gold;

        // play's own buttons are for fingers: Space and Enter must jump, not press them
        var pause = Keys(IconButton("PauseButton", p, "ui/button/round_orange", "ui/icon/pause", TopRight(24f, 20f, 100f, 100f)), focusable: false);

        var stick = Img("MovementJoyStick", p, "ui/joystick/base", BottomLeft(60f, 40f, 240f, 240f));
        stick.color = new Color(1f, 1f, 1f, 0.85f);
        var knob = Img("Knob", stick.gameObject, "ui/joystick/knob", Center(0f, 0f, 110f, 110f));
        // The knob lies over the middle of the stick; with its raycast off, a touch there reaches
        // the base, which carries the joystick widget.
        knob.raycastTarget = false;
        var widget = stick.gameObject.AddComponent<TouchJoystickWidget>();
        // The widget and the GetJoystick call further down must use the same constant: the name is
        // what ties the drawn stick to the joystick the panel controller reads.
        widget.controlName = Constants.JOYSTICK;
        widget.knob = knob.rectTransform;

        var jump = TouchButton("Jump", p, "ui/control/jump", BottomRight(60f, 60f, 160f, 160f));
        var fire = TouchButton("Fire", p, "ui/control/fire", BottomRight(250f, 40f, 150f, 150f));
        var weapon = TouchButton("WeapeonSelect", p, "ui/button/round_green", BottomRight(92f, 250f, 112f, 112f));
        // The three gun pictures fill the same inset square on the weapon button, so one at a time
        // should be enabled. The pistol is the one left on at the start.
        var pistol = Img("PistolImage", weapon, "ui/gun/pistol", Stretch.Inset(14f));
        var machineGun = Img("MachineGunImage", weapon, "ui/gun/machinegun", Stretch.Inset(14f));
        var bigGun = Img("ShotGunImage", weapon, "ui/gun/biggun", Stretch.Inset(14f));
        foreach (var g in new[] { pistol, machineGun, bigGun })
        {
            g.preserveAspect = true;
            g.raycastTarget = false;
        }
        // Switches off the Image component and not the object, so code that changes weapon has to
        // set enabled; SetActive would not bring the picture back.
        machineGun.enabled = false;
        bigGun.enabled = false;

        var player = w.player.GetComponent<Player>()!;
        player.weaponChangeBtn = weapon;
        player.pistolImage = pistol;
        player.machineGunImage = machineGun;
        player.shotGunImage = bigGun;

        var panel = p.AddComponent<GamePanelController>();
        panel.movementJoystick = TouchControls.GetJoystick(Constants.JOYSTICK);
        panel.weaponChangeBtn = weapon;
        panel.pistolImage = pistol;
        panel.machineGunImage = machineGun;
        panel.shotGunImage = bigGun;
        // The scene manager is looked up at the moment of the press, so it need not exist while
        // the panel is built; a press with no manager does nothing.
        OnClick(pause, () => SceneManger.sceneMangerSingleTone?.ClickOnPauseBtn());
        // Kept for TutorialPanel, which passes these six objects to the tutorial controller. The
        // order inside the tuple has to match the field names read there.
        w.links = (health, coins, pause, weapon, jump, fire);

        // the stick and the buttons step aside for keys and pads
        var visibility = p.AddComponent<TouchControlsVisibility>();
        // Each listed control gets its own CanvasGroup, so it can be faded or blocked as a unit
        // with its children. The pause button is left out and so does not step aside with them.
        foreach (var control in new[] { stick.gameObject, jump, fire, weapon }) visibility.groups.Add(control.AddComponent<CanvasGroup>());
    }

    // hidden until a boss's fight begins; the boss's health slider shows and feeds it. It stands in the
    // middle of the screen, narrow enough to keep clear of the player's own bar on its left
    static void BossBar(GameObject panel)
    {
        // On a canvas 1280 wide the plate runs from 490 to 790, while the player's bar ends at 150
        // + 320 = 470, which leaves 20 between them. Widening the plate by more than 40 would make
        // the two overlap.
        var plate = Img("BossBar", panel, "ui/panel/dark", TopCenter(0f, 18f, 300f, 104f));
        plate.type = Image.Type.Sliced;
        plate.color = new Color(1f, 1f, 1f, 0.9f);
        plate.raycastTarget = false;
        var name = Label("BossName", plate.gameObject, BossHealthBar.BossName, 28f, TextAnchor.MiddleCenter, TopCenter(0f, 6f, 270f, 42f));
        name.color = Gold;
        var bar = Node("BossHealth", plate.gameObject, BottomCenter(0f, 12f, 270f, 44f));
        // Uses the same frame and fill art as the player's bar. The tint that follows is set on
        // this fill's own Image, so the player's bar keeps its colour.
        var slider = Bar(bar, "ui/healthbar/frame", "ui/healthbar/fill", 8f);
        // the boss's own colour, apart from the player's red bar beside it
        slider.fillRect!.GetComponent<Image>()!.color = new Color(0.72f, 0.42f, 1f, 1f);
        slider.value = 1f;
        var figures = Label("BossHealthText", bar, "100/100", 22f, TextAnchor.MiddleCenter, Stretch);
        figures.color = Color.white;
        // The component sits on the game panel and not on the plate, because the plate is switched
        // off below: a component on an inactive object gets no updates and could not show the
        // plate again.
        var c = panel.AddComponent<BossHealthBar>();
        c.plate = plate.gameObject;
        c.slider = slider;
        c.figures = figures;
        plate.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the lesson shown over the game panel and connects it to the controls made there. The
    /// controller receives both the hints created here and the play elements from w.links; the
    /// player receives the controller in return.
    /// </summary>
    static void TutorialPanel(Wiring w)
    {
        var p = Panel("TutorialPanel", w.canvas, null);
        w.tutorialPanel = p;
        // the tutorial's own song, from its first frame until the chosen level's music takes over
        var song = p.AddComponent<Engine.Audio.AudioSource>();
        song.clip = Engine.Audio.MusicLibrary.Get(TutorialSong);
        song.loop = true;
        // Filled in by GamePanel, which therefore has to run first.
        var links = w.links;
        // {Move}, {Jump} and {Fire} name the device in use: "Press Space", "Press A", "Tap Jump"
        var move = Hint("MoveHint", p, "{Move} to run");
        var jump = Hint("JumpHint", p, "{Jump} to leap, twice for a double jump");
        var shoot = Hint("ShootHint", p, "{Fire} to shoot");
        // The three hints occupy the same place at the top of the screen, so the lesson starts
        // with the move hint alone and the other two are hidden.
        jump.SetActive(false);
        shoot.SetActive(false);

        var ready = Img("ReadyMessage", p, "ui/panel/title", Center(0f, 120f, 520f, 130f));
        var prepare = Label("Prepare", ready.gameObject, "GET READY!", 54f, TextAnchor.MiddleCenter, Stretch);
        prepare.color = Color.white;
        ready.gameObject.SetActive(false);

        var hand = Img("PointingHand", p, "ui/icon/hand_pointer", BottomLeft(150f, 150f, 96f, 96f));
        hand.raycastTarget = false;
        w.handObject = hand.gameObject;
        w.handObject.SetActive(false);
        // the hand points at the on-screen controls: it goes with them
        w.gamePanel.GetComponent<TouchControlsVisibility>()!.groups.Add(w.handObject.AddComponent<CanvasGroup>());

        // Space is the jump being taught: keys skip with Enter, which the caption names; it stands under
        // the pause button's corner, so a tap meant for a pause never skips the lesson
        var skip = Keys(WideButton("SkipButton", p, "ui/button/wide_orange", "SKIP", TopRight(24f, 140f, 280f, 76f)), focusable: false);
        // Child 0 has to be the caption made by WideButton. The template has no space before
        // {Skip}, so any gap must come with the text put in its place.
        Prompt(skip.transform.GetChild(0).gameObject, "SKIP{Skip}");

        var tutorial = p.AddComponent<TutorialController>();
        // One Animator is shared by the tutorial controller and the hand's motion component, so
        // parameters set through one can be read through the other.
        tutorial.tutorialAnimator = p.AddComponent<Engine.Animation.Animator>();
        tutorial.tutorialAnimator.runtimeAnimatorController = HintController();
        tutorial.handObject = w.handObject;
        tutorial.healthSlider = links.health;
        tutorial.coinsObject = links.coins;
        tutorial.pauseObject = links.pause;
        tutorial.weaponChangeObject = links.weapon;
        tutorial.moveLeftRightObejct = move;
        tutorial.jumpObject = jump;
        tutorial.shootObject = shoot;
        tutorial.readyObject = ready.gameObject;
        tutorial.jumpButton = links.jump;
        tutorial.fireButton = links.fire;
        var motion = w.handObject.AddComponent<PointingHandMotion>();
        motion.animator = tutorial.tutorialAnimator;
        // The points lie above the controls they teach. The stick's centre is 60 + 240 / 2 = 180
        // from the left; jump's is 60 + 160 / 2 = 140 from the right and fire's 250 + 150 / 2 =
        // 325. The heights clear the buttons' tops: 250 against 60 + 160 = 220 for jump, 230
        // against 40 + 150 = 190 for fire. Move a button in GamePanel and its point here must move
        // too.
        motion.stick = new Vector2(180f, 200f);
        motion.jump = new Vector2(Canvas.ReferenceWidth - 140f, 250f);
        motion.fire = new Vector2(Canvas.ReferenceWidth - 325f, 230f);
        w.player.GetComponent<Player>()!.tutorialController = tutorial;
        OnClick(skip, tutorial.ClickOnSkipBtn);
    }

    /// <summary>
    /// Makes a controller with two bools and a single state, and gives it no clip or transition. It
    /// serves to carry the parameters; the hand's movement is left to PointingHandMotion. The
    /// parameter names come from TutorialController's constants so that both sides agree.
    /// </summary>
    static Engine.Animation.RuntimeAnimatorController HintController()
    {
        var c = new Engine.Animation.RuntimeAnimatorController("TutorialHand");
        c.AddParameter(TutorialController.ANIM_JUMP_BOOL, Engine.Animation.AnimatorControllerParameterType.Bool);
        c.AddParameter(TutorialController.ANIM_SHOOT_BOOL, Engine.Animation.AnimatorControllerParameterType.Bool);
        c.AddState("Point");
        return c;
    }

    /// <summary>
    /// Makes one hint plate at a fixed place and returns it for the caller to show or hide. The
    /// label first holds the raw template, braces included, until Prompt sets up its device
    /// wording.
    /// </summary>
    static GameObject Hint(string name, GameObject parent, string text)
    {
        var box = Img(name, parent, "ui/panel/dark", TopCenter(0f, 40f, 660f, 96f));
        box.type = Image.Type.Sliced;
        box.color = new Color(1f, 1f, 1f, 0.9f);
        var label = Label("Text", box.gameObject, text, 32f, TextAnchor.MiddleCenter, Stretch.Inset(16f));
        label.color = Color.white;
        Prompt(label.gameObject, text);
        return box.gameObject;
    }

    /// <summary>
    /// Adds the component that words a label for the device in use. The object passed in must be
    /// the one with the Text. The template has to be set before Prepare is called, as Prepare has
    /// nothing to work from until then.
    /// </summary>
    static void Prompt(GameObject label, string template)
    {
        var prompt = label.AddComponent<DevicePrompt>();
        prompt.template = template;
        prompt.Prepare();
    }

    /// <summary>
    /// Builds the level announcement: a caption over two digit pictures. The digits are 120 wide
    /// with centres at -64 and 64, so a gap of 8 lies between them. The sprites set here, 1 and 0,
    /// are starting pictures.
    /// </summary>
    static void LevelShowPanel(Wiring w)
    {
        var p = Panel("LevelShowPanel", w.canvas, null);
        w.levelShowPanel = p;
        var caption = Img("LevelCaption", p, "ui/caption/level", Center(0f, 130f, 360f, 110f));
        var first = Img("FirstNumber", p, "ui/digit/1", Center(-64f, -40f, 120f, 160f));
        var second = Img("SecondNumber", p, "ui/digit/0", Center(64f, -40f, 120f, 160f));
        var show = p.AddComponent<LevelShowController>();
        // The list's index is the digit: entry 7 holds the picture of 7. Adding, skipping or
        // reordering an entry would make the wrong numbers appear.
        for (int i = 0; i <= 9; i++) show.numberSpriteList.Add(UIFactory.Sprite("ui/digit/" + i));
        show.levelImage = caption;
        show.firstNumberImage = first.gameObject;
        show.secondNumberImage = second.gameObject;
        // As with the tutorial's hand, this Animator has two bools and one state without a clip.
        // LevelShowController and LevelNumberPop hold the same Animator, and the pop component
        // also holds the two digits' rectangles.
        show.levelShowAnimator = p.AddComponent<Engine.Animation.Animator>();
        var c = new Engine.Animation.RuntimeAnimatorController("LevelShow");
        c.AddParameter(LevelShowController.CAN_SHOW_TWO_NUMBERS, Engine.Animation.AnimatorControllerParameterType.Bool);
        c.AddParameter(LevelShowController.CAN_SHOW_NUMBER_ANIM, Engine.Animation.AnimatorControllerParameterType.Bool);
        c.AddState("Show");
        show.levelShowAnimator.runtimeAnimatorController = c;
        var pop = p.AddComponent<LevelNumberPop>();
        pop.animator = show.levelShowAnimator;
        pop.first = first.rectTransform;
        pop.second = second.rectTransform;
    }

    static void JumpPanel(Wiring w)
    {
        var p = Panel("JumpPanel", w.canvas, Overlay);
        w.jumpPanel = p;
        var box = Box(p, "JumpBox", 620f, 380f);
        Title(box, "JUMP!");
        // names the device in use: "Press Space to jump", "Press A to jump", "Tap Jump to jump"
        var text = Label("Text", box, Controls.Fill(JumpHint), 30f, TextAnchor.MiddleCenter, Center(0f, 10f, 540f, 150f));
        text.color = Ink;
        // The label was already filled once for the current device; giving the prompt the same
        // template keeps the wording the same when it is filled again.
        Prompt(text.gameObject, JumpHint);
        // The one button answers both ways out: it has the focus when the panel opens, and the
        // back key presses it too.
        var close = Keys(WideButton("JumpPanelCloseButton", box, "ui/button/wide_green", "GOT IT", BottomCenter(0f, 34f, 240f, 84f)), first: true, back: true);
        var c = p.AddComponent<JumpPanelController>();
        c.gamePanel = w.gamePanel;
        c.jumpPanel = p;
        OnClick(close, c.ClickOnCancel);
    }

    /// <summary>What the jump hint says: a jump is as high however long it is held, so the hint teaches the double jump.</summary>
    public const string JumpHint = "{Jump} to jump.\n{Tap} it again in the air to double-jump.";

    /// <summary>
    /// Builds the pause dialog and its four buttons. The controller's panel fields are still empty
    /// when this returns; BuildUi sets them once the settings panel exists, so the handlers must
    /// not run before that.
    /// </summary>
    static void PausePanel(Wiring w)
    {
        var p = Panel("PausePanel", w.canvas, Overlay);
        w.pausePanel = p;
        var box = Box(p, "PauseBox", 560f, 500f);
        Title(box, "PAUSED");
        var c = p.AddComponent<PauseMenuController>();
        // Resume is both the focused button and the one back presses, so a hasty key press returns
        // to play and does not restart or leave the level.
        var resume = Keys(WideButton("ResumeButton", box, "ui/button/wide_green", "RESUME", Center(0f, 65f, 320f, 100f)), first: true, back: true);
        var restart = IconButton("PauseRestartButton", box, "ui/button/round_blue", "ui/icon/restart", Center(-140f, -85f, 104f, 104f));
        var settings = IconButton("PauseSettingsButton", box, "ui/button/round_orange", "ui/icon/settings", Center(0f, -85f, 104f, 104f));
        var exit = IconButton("PauseExitButton", box, "ui/button/round_red", "ui/icon/home", Center(140f, -85f, 104f, 104f));
        OnClick(resume, c.ClickOnResumeBtn);
        OnClick(restart, c.ClickOnRestartBtn);
        OnClick(settings, () => c.ClickOnSettingBtn(p));
        OnClick(exit, c.ClickOnExitBtn);
        Caption(box, "Restart", new Vector2(-140f, -160f));
        Caption(box, "Settings", new Vector2(0f, -160f));
        Caption(box, "Menu", new Vector2(140f, -160f));
    }

    // the menu's own settings panel: switches and volume sliders, closing back into play
    static void SettingPanel(Wiring w)
    {
        // Hands over the AudioSource on w.sound, so that object must exist and carry one before
        // the UI is built.
        w.settingPanel = SettingsPanel.Build(w.canvas.transform, w.sound.GetComponent<Engine.Audio.AudioSource>(), null, null);
    }

    /// <summary>
    /// Builds the offer to play on after a death, with a countdown dial around the character's
    /// face. It holds the pieces for several versions of the offer, free, video or coins, and keeps
    /// them on w so that the one that applies can be picked.
    /// </summary>
    static void SavingPanel(Wiring w)
    {
        var p = Panel("SavingPanel", w.canvas, Overlay);
        w.savingPanel = p;
        var box = Box(p, "SavingBox", 600f, 560f);
        Title(box, "CONTINUE?");
        // Two copies of the same dial lie on each other. The lower is whole and grey; the upper is
        // green with a radial fill, so as its fillAmount falls the grey shows where time has gone.
        // The face is 120 across on a dial of 180, leaving a ring 30 wide in view.
        var dialBack = Img("DialBack", box, "ui/dial", Center(0f, 90f, 180f, 180f));
        dialBack.color = new Color(0.3f, 0.3f, 0.35f, 0.5f);
        var dial = Img("WatchIcon", box, "ui/dial", Center(0f, 90f, 180f, 180f));
        dial.type = Image.Type.Filled;
        dial.fillMethod = Image.FillMethod.Radial360;
        dial.color = new Color(0.35f, 0.85f, 0.4f, 1f);
        // The same Image also goes to SaveMeController as watchImage below, so a change made
        // through either reference shows on the one dial.
        w.watchIcon = dial;
        Img("Face", box, "ui/portrait/" + SkinOrDefault(), Center(0f, 90f, 120f, 120f)).preserveAspect = true;

        // The description and the coin price are centred on the same spot, so they are
        // alternatives: showing both would print one over the other.
        w.savingDescPanel = Node("SavingDescPanel", box, Center(0f, -40f, 520f, 70f));
        Label("Desc", w.savingDescPanel, "Watch a short video to play on", 30f, TextAnchor.MiddleCenter, Stretch).color = Ink;
        w.savingCoinsPanel = Node("SavingCoinsPanel", box, Center(0f, -40f, 300f, 70f));
        Img("Coin", w.savingCoinsPanel, "ui/icon/coin", Left(40f, 60f, 60f));
        w.savingCoinsText = Label("SavingCoinsText", w.savingCoinsPanel, "500", 44f, TextAnchor.MiddleLeft, new Layout(Vector2.Zero, Vector2.One, new(120f, 0f), new(-120f, 0f), new(0f, 0.5f)));
        w.savingCoinsText.color = Ink;

        // Put together by hand instead of with WideButton, because this button carries several
        // captions to choose from and not a single fixed text. The Button therefore needs its
        // targetGraphic set explicitly to show its press and focus states.
        var accept = Img("SaveMeButton", box, "ui/button/wide_green", BottomCenter(70f, 40f, 300f, 104f));
        var acceptButton = accept.gameObject.AddComponent<Button>();
        acceptButton.targetGraphic = accept;
        // Shifted 30 to the left to leave room for the video picture at the button's right end.
        w.freeImage = Label("FreeImage", accept.gameObject, "FREE", 40f, TextAnchor.MiddleCenter, new Layout(Vector2.Zero, Vector2.One, new(-30f, 4f), Vector2.Zero)).gameObject;
        w.freeImage.GetComponent<Text>()!.color = Color.white;
        w.videoImage = Img("VideoImage", accept.gameObject, "ui/icon/video", Right(24f, 64f, 64f)).gameObject;
        var saveMe = Label("SaveMeImage", accept.gameObject, "SAVE ME", 38f, TextAnchor.MiddleCenter, Stretch);
        saveMe.color = Color.white;
        w.saveMeImage = saveMe.gameObject;
        var cancel = Keys(IconButton("SaveMeCancelButton", box, "ui/button/round_red", "ui/icon/close", BottomCenter(-180f, 44f, 96f, 96f)), back: true);
        // Focus is on the accept button while back presses cancel, so the two keys give opposite
        // answers here.
        acceptButton.firstFocus = true;
        p.AddComponent<SaveMeController>().watchImage = dial;
        OnClick(accept.gameObject, () => SceneManger.sceneMangerSingleTone?.ClickOnSaveMeBtn());
        OnClick(cancel, () => SceneManger.sceneMangerSingleTone?.ClickOnCancelBtn(p));
    }

    /// <summary>
    /// Returns the selected skin if the UI atlas has a portrait for it, and the default skin
    /// otherwise, so a skin without a portrait still gets a face. The lookup is inside the "ui"
    /// atlas and so leaves out the "ui/" prefix that the caller puts in front of the path.
    /// </summary>
    static string SkinOrDefault()
    {
        string skin = Constants.GetSelectedSkin();
        return Atlases.Get("ui").TryGetSprite("portrait/" + skin, out _) ? skin : Constants.DEFAULT_SKIN;
    }

    /// <summary>
    /// Builds the loss screen in two halves: a box moved 250 left of the centre, and a character
    /// that is a world object and not part of the canvas. The controller holds both, since hiding
    /// the panel does not hide the character.
    /// </summary>
    static void GameOverPanel(Wiring w)
    {
        var p = Panel("GameOverPanel", w.canvas, new Color(0.08f, 0.04f, 0.05f, 0.3f));
        w.gameOverPanel = p;
        var box = Box(p, "GameOverBox", 520f, 420f, new Vector2(-250f, 0f));
        var title = Label("Title", box, "GAME OVER", 64f, TextAnchor.MiddleCenter, TopCenter(0f, 40f, 480f, 90f));
        title.color = new Color(0.85f, 0.2f, 0.16f, 1f);
        // The zombie saying is a starting text; the label goes to the controller as causeText so
        // that the actual cause can be written in.
        var cause = Label("GameOverText", box, GameOverController.Saying(DeathCause.Zombie), 28f, TextAnchor.MiddleCenter, Center(0f, 20f, 460f, 60f));
        cause.color = Ink;
        var restart = Keys(WideButton("GameOverRestartButton", box, "ui/button/wide_green", "RETRY", BottomCenter(-100f, 40f, 220f, 90f)), first: true);
        var home = Keys(IconButton("GameOverHomeButton", box, "ui/button/round_blue", "ui/icon/home", BottomCenter(140f, 40f, 96f, 96f)), back: true);

        // the character stands beside the box, in the world view, in his chosen skin
        var items = new GameObject("GameOverCharacter");
        // As a child of the camera the character keeps its place in the view wherever the level
        // ended. The local z of -CameraZ cancels a camera standing at z = CameraZ, which puts the
        // figure on the world's z = 0 plane.
        items.transform.SetParent(w.camera.transform, false);
        items.transform.localPosition = new Vector3(4.5f, -4f, -CameraZ);
        items.transform.localScale = new Vector3(2.4f, 2.4f, 1f);
        var character = items.AddComponent<Engine.Animation.SkeletonAnimation>();
        character.skeletonDataName = PlayerTemplate.SkeletonName;
        // Starts in the default skin; the controller gets the skeleton as c.player and can dress
        // it from there.
        character.initialSkinName = Constants.DEFAULT_SKIN;
        character.AnimationName = "idle";
        character.sortingOrder = 200;
        // Hidden on its own account: it hangs under the camera and not under the panel, so the
        // panel's visibility has no effect on it. The controller reaches it as allItems.
        items.SetActive(false);

        var c = p.AddComponent<GameOverController>();
        c.allItems = items;
        c.causeText = cause;
        c.player = character;
        c.gameOverPosition = new Vector3(4.5f, -4f, 0f);
        OnClick(restart, c.OnClickRestartBtn);
        OnClick(home, c.OnClickHomeBtn);
    }

    /// <summary>
    /// Builds the win screen as three columns centred at -210, 0 and 210, each with a star, a label
    /// and a figure, above the saved coins and three buttons. A change to one column's position has
    /// to be made in its star, grey twin, label and figure together.
    /// </summary>
    static void GameWinPanel(Wiring w)
    {
        var p = Panel("GameWinPanel", w.canvas, Overlay);
        w.gameWinPanel = p;
        var box = Box(p, "WinBox", 720f, 600f);
        // the two words' drawn letters, not their pictures, stand centred in the box
        var level = Img("LevelImage", box, "ui/caption/level", TopCenter(-183f, 34f, 270f, 83f));
        // This picture spans -30 to 294 and the level caption -318 to -48, so the pair's middle is
        // at -12. Centring them by picture size would move the lettering.
        var cleared = Img("ClearedImage", box, "ui/caption/cleared", TopCenter(132f, 34f, 324f, 81f));
        // one star for each deed, in a row: finished, every coin, every enemy; grey where it was missed
        var rGrey = Img("RGreyStar", box, "ui/star/grey_large", Center(0f, 95f, 132f, 132f));
        var cGrey = Img("CGreyStar", box, "ui/star/grey_large", Center(210f, 95f, 132f, 132f));
        // The lit second and third stars lie exactly over their grey twins, so hiding a lit star
        // uncovers the grey one. The first star, for finishing, has no twin.
        var first = Img("FirstStar", box, "ui/star/lit_large", Center(-210f, 95f, 132f, 132f));
        var second = Img("SecondStar", box, "ui/star/lit_large", Center(0f, 95f, 132f, 132f));
        var third = Img("ThirdStar", box, "ui/star/lit_large", Center(210f, 95f, 132f, 132f));
        var muted = new Color(0.42f, 0.3f, 0.2f, 1f);
        Label("FinishedLabel", box, "FINISHED", 24f, TextAnchor.MiddleCenter, Center(-210f, 5f, 200f, 36f)).color = muted;
        Label("CoinsLabel", box, "EVERY COIN", 24f, TextAnchor.MiddleCenter, Center(0f, 5f, 200f, 36f)).color = muted;
        Label("EnemiesLabel", box, "EVERY ENEMY", 24f, TextAnchor.MiddleCenter, Center(210f, 5f, 200f, 36f)).color = muted;

        var coinIcon = Img("CoinIcon", box, "ui/icon/coin", Center(-62f, -38f, 40f, 40f));
        var coinText = Label("CoinText", box, "0 / 0", 32f, TextAnchor.MiddleLeft, Center(50f, -38f, 180f, 48f));
        coinText.color = Ink;
        // The helper is given the coin's rectangle so that picture and number can be placed as a
        // pair. At the start the coin ends at -42 and the text box begins at -40. The saved coins
        // below use the same arrangement.
        coinText.gameObject.AddComponent<IconBesideNumber>().icon = coinIcon.rectTransform;
        var enemiesText = Label("EnemiesText", box, "0 / 0", 32f, TextAnchor.MiddleCenter, Center(210f, -38f, 200f, 48f));
        enemiesText.color = Ink;
        var finishedText = Label("FinishedText", box, "LEVEL 1", 32f, TextAnchor.MiddleCenter, Center(-210f, -38f, 200f, 48f));
        finishedText.color = Ink;
        var savedIcon = Img("SavedCoinIcon", box, "ui/icon/coin", Center(-70f, -98f, 40f, 40f));
        var saved = Label("SavedCoinsText", box, "0", 30f, TextAnchor.MiddleLeft, Center(50f, -98f, 200f, 46f));
        saved.color = new Color(0.55f, 0.42f, 0.08f, 1f);
        saved.gameObject.AddComponent<IconBesideNumber>().icon = savedIcon.rectTransform;

        // Starts with the level picture; the controller is given both that sprite and the home
        // sprite further down, so the button's face can be switched.
        var home = Keys(IconButton("WinHomeButton", box, "ui/button/round_blue", "ui/icon/level", BottomCenter(-170f, 40f, 110f, 110f)), back: true);
        var restart = IconButton("WinRestartButton", box, "ui/button/round_orange", "ui/icon/restart", BottomCenter(0f, 40f, 110f, 110f));
        var next = Keys(IconButton("WinNextButton", box, "ui/button/round_green", "ui/icon/next", BottomCenter(170f, 40f, 110f, 110f)), first: true);

        var c = p.AddComponent<GameWinController>();
        c.firstStar = first.gameObject;
        c.secondStar = second.gameObject;
        c.thirdStar = third.gameObject;
        c.homeButton = home;
        c.restartButton = restart;
        c.nextButton = next;
        c.levelImage = level.gameObject;
        c.clearedImage = cleared.gameObject;
        c.rGreyStar = rGrey.gameObject;
        c.cGreyStar = cGrey.gameObject;
        c.coinText = coinText;
        c.enemiesText = enemiesText;
        c.finishedText = finishedText;
        c.savedCoinsText = saved;
        c.starSoundObject = w.starSound;
        c.levelSprtie = UIFactory.Sprite("ui/icon/level");
        c.homeSprite = UIFactory.Sprite("ui/icon/home");
        OnClick(home, c.ClickOnHomeBtn);
        OnClick(restart, c.ClickOnRestartBtn);
        OnClick(next, c.ClickOnNextBtn);
    }

    /// <summary>
    /// Builds the offer to double the coins of a finished level, and links its controller to the
    /// win panel's at the end. The win panel must already be built, and w.starWinParticles set.
    /// </summary>
    static void DoubleCoinsPanel(Wiring w)
    {
        var p = Panel("DoubleCoinsPanel", w.canvas, Overlay);
        w.doubleCoinsPanel = p;
        var box = Box(p, "DoubleBox", 600f, 480f);
        // soft rays behind the reward, fading out before they reach the total below
        var sun = Img("SunBurst", box, "ui/sunburst", Center(0f, 70f, 250f, 250f));
        sun.color = new Color(1f, 0.72f, 0.1f, 0.9f);
        sun.raycastTarget = false;
        // At 25 degrees a second a full turn takes 14.4 seconds. The burst is switched off just
        // below and handed to the controller as sunBrust.
        sun.gameObject.AddComponent<Spin>().degreesPerSecond = 25f;
        sun.gameObject.SetActive(false);
        Title(box, "DOUBLE COINS?");
        Img("CoinIcon", box, "ui/icon/coin", Center(-70f, 60f, 96f, 96f));
        var coins = Label("CoinsText", box, "0", 72f, TextAnchor.MiddleLeft, Center(70f, 60f, 200f, 100f));
        coins.color = DeepGold;
        Img("SavedCoinIcon", box, "ui/icon/coin", Center(-70f, -62f, 44f, 44f));
        var saved = Label("SavedCoinsText", box, "0", 32f, TextAnchor.MiddleLeft, Center(60f, -62f, 200f, 50f));
        saved.color = Ink;

        var main = Img("DoubleButton", box, "ui/button/wide_green", BottomCenter(60f, 40f, 320f, 104f));
        var mainButton = main.gameObject.AddComponent<Button>();
        mainButton.targetGraphic = main;
        var doubleLabel = Img("DoubleLabel", main.gameObject, "ui/icon/video", Left(26f, 60f, 60f));
        // The text is a child of the video icon and anchored to its right edge, so it begins 20
        // beyond the icon and follows it if the icon is moved.
        var doubleText = Label("DoubleText", doubleLabel.gameObject, "x2", 44f, TextAnchor.MiddleLeft, new Layout(new(1f, 0f), new(1f, 1f), new(20f, 0f), new(180f, 0f), new(0f, 0.5f)));
        doubleText.color = Color.white;
        var continueLabel = Img("ContinueLabel", main.gameObject, "ui/icon/play", Center(0f, 0f, 64f, 64f));
        // The button shows either the doubling offer or the continue picture. Both are switched
        // through Image.enabled, so the controller is given the Images and not their objects.
        continueLabel.enabled = false;
        var cancel = Keys(IconButton("DoubleCancelButton", box, "ui/button/round_red", "ui/icon/close", BottomCenter(-190f, 44f, 96f, 96f)), back: true);
        mainButton.firstFocus = true;

        var c = p.AddComponent<LevelWinDoubleCoinsController>();
        c.doubleCoinI = doubleLabel;
        c.continueI = continueLabel;
        c.coinsText = coins;
        c.savedCoinsText = saved;
        c.starWinParticles = w.starWinParticles;
        c.sunBrust = sun.gameObject;
        // With playOnAwake off, the reward sound waits to be played and does not start when the
        // panel opens.
        var reward = p.AddComponent<AudioSource>();
        reward.playOnAwake = false;
        reward.clip = SoundLibrary.Get("reward");
        // Disabling an Image does not hide its children, so "x2" would stay on the button after
        // the video icon goes. This component ties the text to that icon.
        doubleText.gameObject.AddComponent<LabelFollowsImage>().image = doubleLabel;
        OnClick(main.gameObject, () => c.ClickOnDoubleBtn(p));
        OnClick(cancel, () => c.ClickOnCancelBtn(p));
        // Lets the win controller reach this panel's controller. GameWinPanel could not set it
        // itself, as this controller did not exist yet.
        w.gameWinPanel.GetComponent<GameWinController>()!.doubleCoinsController = c;
    }

    static void RatePanel(Wiring w)
    {
        var p = Panel("RatePanel", w.canvas, Overlay);
        w.ratePanel = p;
        var box = Box(p, "RateBox", 620f, 420f);
        Title(box, "RATE GRAVEWOOD?");
        // Five stars 60 apart, from -120 through 0 to 120, so the row is centred. They are
        // decoration without handlers: pressing one rates nothing.
        for (int i = 0; i < 5; i++) Img("Star" + i, box, "ui/star/lit_small", Center(-120f + 60f * i, 80f, 52f, 52f));
        Label("Text", box, "A rating helps us make more levels.", 30f, TextAnchor.MiddleCenter, Center(0f, -5f, 540f, 70f)).color = Ink;
        var rate = WideButton("RateButton", box, "ui/button/wide_green", "RATE", BottomCenter(135f, 40f, 240f, 92f));
        // a stray Enter must not send the player to a web page
        var later = Keys(WideButton("RateCancelButton", box, "ui/button/wide_red", "LATER", BottomCenter(-135f, 40f, 240f, 92f)), first: true, back: true);
        // Both answers go to the scene manager, found at the time of the press; without one,
        // neither button does anything.
        OnClick(rate, () => SceneManger.sceneMangerSingleTone?.ClickOnRateBtn());
        OnClick(later, () => SceneManger.sceneMangerSingleTone?.ClickOnRateCancelBtn());
    }

    /// <summary>
    /// Builds the loading screen on a backdrop with alpha 1, so the scene behind it is fully
    /// covered, unlike the game over panel's at 0.3. The bar's slider is kept on w for the code
    /// that reports progress, as nothing here moves it.
    /// </summary>
    static void LoadingPanel(Wiring w)
    {
        var p = Panel("LoadingPanel", w.canvas, new Color(0.06f, 0.08f, 0.1f, 1f));
        w.loadingPanel = p;
        Img("Logo", p, "ui/logo", Center(0f, 110f, 720f, 208f)).preserveAspect = true;
        var bar = Node("LoadingBar", p, Center(0f, -120f, 512f, 48f));
        w.loadingSlider = Bar(bar, "ui/loadingbar/frame", "ui/loadingbar/fill", 8f);
        var text = Label("LoadingText", p, "Loading...", 32f, TextAnchor.MiddleCenter, Center(0f, -180f, 400f, 50f));
        text.color = Cream;
    }
}
