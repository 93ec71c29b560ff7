using System.IO;
using Gravewood.Engine.Audio;
using static Gravewood.UiKit;

namespace Gravewood;

/// <summary>
/// Scene 0: the forest backdrop, the menu character, and the menu's panels (main menu, world select,
/// settings, rate dialog, and the frames the character screen, shop and daily gift fill in).
/// </summary>
public static class MenuScene
{
    public const string PlayerSkeleton = "player";
    internal const float BackdropScale = 1.12f;    // a 1016 x 576 px layer fills the 10-unit-high view
    internal const float ViewHalfHeight = 5f;
    // far to near: the sky's gradient (a strip stretched to the far layer's canvas), its sun (the castle's
    // moon) on that canvas, then the far layer's clouds and hills
    internal static readonly string[] BackdropLayers = { "bg/sky", "bg/sun", "bg/far", "bg/mid", "bg/near" };
    static readonly Vector3 MenuPlayerAt = new(-4.4f, -4.5f, 0f);
    const float MenuPlayerScale = 2f;

    const string BackdropAtlas = "forest_bg";
    static readonly string[] Songs = { "menu_1", "menu_2" };
    // the effects the menu's panels take when they are built (their first use reads the preset reader's code too)
    static readonly string[] Sounds = { "button_click", "no_coins", "reward" };

    /// <summary>
    /// Reads what the menu's first picture needs (the backdrop's, the UI's and the player's atlases, the player's
    /// rig, the longest to read, the menu's songs and the effects its panels take) into the engine's caches. A host may run it on a worker while its
    /// window opens, and waits for it before the scene is built; a fault is left to the build, which names it.
    /// </summary>
    public static void Preload()
    {
        // the music and the effects beside the pictures: neither waits for the other
        var sounds = System.Threading.Tasks.Task.Run(() => Quietly(() =>
        {
            foreach (string song in Songs) MusicLibrary.Get(song);
            foreach (string sound in Sounds) SoundLibrary.Get(sound);
        }));
        Quietly(() =>
        {
            Atlases.Get(BackdropAtlas);
            Atlases.Get(UiKit.Atlas);
            Atlases.Get(SkeletonData.Find(CharacterPanel.SkeletonName()).atlasName);
        });
        sounds.Wait();
    }

    static void Quietly(Action read)
    {
        try { read(); }
        catch (Exception e)
        {
            Log.Debug($"menu preload stopped: {e.Message}");
        }
    }

    public static IEnumerable<float> Build(Scene scene)
    {
        var camera = Camera("MenuCamera");
        Backdrop(BackdropAtlas);
        yield return 0.2f;

        var managerObject = new GameObject("MenuSceneManager");
        var music = managerObject.AddComponent<AudioSource>();
        music.playOnAwake = false;
        var m = managerObject.AddComponent<MenuSceneManager>();
        foreach (string song in Songs) m.audioClipList.Add(MusicLibrary.Get(song));
        m.adsController = managerObject.AddComponent<AdsController>();

        m.menuPlayer = Character("MenuPlayer", MenuPlayerAt, MenuPlayerScale, out m.menuPlayerAnimation);
        yield return 0.4f;

        var canvas = UIFactory.Canvas("MenuCanvas").transform;
        var title = UIFactory.Image("TitleObject", canvas, "ui/logo", new Vector2(0f, -150f), new Vector2(720f, 208f), new Vector2(0.5f, 1f));
        title.raycastTarget = false;
        m.titleObject = title.gameObject;
        m.titleObject.SetActive(false);

        m.menuPanel = MainMenu(canvas, m);
        m.worldSelectPanel = WorldSelect(canvas, m);
        yield return 0.6f;

        // the menu's own camera: a scene built in the background has no enabled main camera yet
        var characters = CharacterPanel.Build(canvas, m.menuPlayerAnimation, m.ClickOnCharacterHomeBtn, camera);
        m.characterSelectPanel = characters.gameObject;
        m.characterSelectPlayer = characters.playerAnimation!.gameObject;
        m.shopPanel = ShopPanel.Build(canvas, m.ClickOnShopHomeBtn).gameObject;
        var gift = DailyGiftPanel.Build(canvas, m.menuPanel, m.adsController);
        m.dailyGiftPanel = gift.gameObject;
        gift.menuSceneManager = m;
        m.adsController.dailyGiftController = gift;
        m.settingsPanel = SettingsPanel.Build(canvas, music, null, m);
        m.ratePanel = RatePanel(canvas, m);
        m.quitPanel = QuitPanel(canvas, m);
        yield return 1f;
    }

    internal static Camera Camera(string name)
    {
        var cam = new GameObject(name) { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 0f, -10f);
        cam.orthographicSize = ViewHalfHeight;
        cam.backgroundColor = Color.FromBytes(24, 32, 28);
        return cam;
    }

    /// <summary>The atlas's three parallax layers, far to near, filling the view.</summary>
    internal static void Backdrop(string atlas)
    {
        var layers = BackdropLayers;
        var canvas = Atlases.GetSprite(atlas + "/bg/far").size;
        for (int i = 0; i < layers.Length; i++)
        {
            var go = new GameObject("Backdrop_" + layers[i][3..]);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = Atlases.GetSprite(atlas + "/" + layers[i]);
            r.sortingOrder = -100 + i;
            // every layer fills the far layer's canvas (the sky's strip is stretched to it); the pivot is the top-left corner
            go.transform.localScale = new Vector3(BackdropScale * canvas.X / r.sprite.size.X, BackdropScale * canvas.Y / r.sprite.size.Y, 1f);
            float w = canvas.X * BackdropScale, h = canvas.Y * BackdropScale;
            go.transform.position = new Vector3(-w * 0.5f, h * 0.5f, 0f);
        }
    }

    /// <summary>The player's rig in the stored skin standing idle; an empty stand when the rig is not there yet.</summary>
    internal static GameObject Character(string name, Vector3 at, float scale, out SkeletonAnimation? animation)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = new Vector3(scale, scale, 1f);
        animation = null;
        if (!File.Exists(Path.Combine(SkeletonData.ContentDirectory, PlayerSkeleton + ".json"))) return go;
        animation = go.AddComponent<SkeletonAnimation>();
        animation.skeletonDataName = PlayerSkeleton;
        animation.initialSkinName = Constants.DEFAULT_SKIN;
        animation.loop = true;
        animation.AnimationName = "idle";
        return go;
    }

    static GameObject MainMenu(Transform canvas, MenuSceneManager m)
    {
        var panel = UIFactory.Stretched("MenuPanel", canvas);
        var p = panel.transform;
        m.coinsText = CoinCounter(p);

        var right = new Vector2(1f, 0.5f);
        FirstFocus(WideButton(p, "PlayButton", "PLAY", "ui/button/wide_green", new Vector2(-260f, 20f), m.ClickOnPlayBtn, right));
        WideButton(p, "StartButton", "CONTINUE", "ui/button/wide_orange", new Vector2(-260f, -110f), m.ClickOnStartBtn, right);

        var bottom = new Vector2(1f, 0f);
        RoundButton(p, "MeButton", "ui/button/round_blue", "ui/icon/character", new Vector2(-410f, 90f), m.ClickOnMeBtn, bottom);
        RoundButton(p, "ShopButton", "ui/button/round_blue", "ui/icon/shop", new Vector2(-260f, 90f), m.ClickOnShopBtn, bottom);
        RoundButton(p, "SettingsButton", "ui/button/round_blue", "ui/icon/settings", new Vector2(-110f, 90f), m.ClickOnSettingsBtn, bottom);
        // a desktop game can be left from its menu; a phone leaves by its own home key
        if (Platform.hasKeyboard)
            RoundButton(p, "QuitButton", "ui/button/round_red", "ui/icon/close", new Vector2(-80f, -70f), m.ClickOnQuitBtn, new Vector2(1f, 1f), 96f);
        return panel.gameObject;
    }

    static GameObject WorldSelect(Transform canvas, MenuSceneManager m)
    {
        var panel = UIFactory.Stretched("WorldSelectPanel", canvas);
        var p = panel.transform;
        var shade = UIFactory.Image("Shade", p, (Sprite?)null, Vector2.Zero, Vector2.Zero);
        shade.rectTransform.Stretch();
        shade.color = new Color(0f, 0f, 0f, 0.35f);
        // the game's title stays above as the heading
        UIFactory.Button("ForestButton", p, UIFactory.Sprite("ui/world/Forest"), new Vector2(-240f, -75f), new Vector2(400f, 260f), () => m.ClickOnWorldSelectBtn((int)WORLDS.Forest)).firstFocus = true;
        var castle = UIFactory.Button("CastleButton", p, UIFactory.Sprite("ui/world/Castle"), new Vector2(240f, -75f), new Vector2(400f, 260f), () => m.ClickOnWorldSelectBtn((int)WORLDS.Castle));

        // laid over the Castle button until the fifteenth Forest level is won
        var lockPanel = UIFactory.Image("CastleWorldLockPanel", castle.transform, "ui/panel/dark", Vector2.Zero, Vector2.Zero);
        lockPanel.rectTransform.Stretch(6f);
        lockPanel.type = Image.Type.Sliced;
        lockPanel.color = new Color(1f, 1f, 1f, 0.78f);
        lockPanel.raycastTarget = false;
        var lockIcon = UIFactory.Image("Lock", lockPanel.transform, "ui/icon/lock", new Vector2(0f, 78f), new Vector2(72f, 72f));
        // above the word painted into the picture, not on it
        lockIcon.raycastTarget = false;
        var hint = UIFactory.Text("LockHint", lockPanel.transform, "Win Forest level 15", 26f, new Vector2(0f, -60f), new Vector2(360f, 40f), TextAnchor.MiddleCenter, Color.white);
        hint.raycastTarget = false;
        m.castleWorldLockPanel = lockPanel.gameObject;

        RoundButton(p, "WorldHomeButton", "ui/button/round_orange", "ui/icon/home", UiKit.HomeAt, m.ClickOnWorldHomeBtn, new Vector2(0f, 1f), UiKit.HomeSize);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    static GameObject RatePanel(Transform canvas, MenuSceneManager m)
    {
        var box = ShadedBox(canvas, "RatePanel", "RateBox", new Vector2(0f, -20f), new Vector2(640f, 400f), out var panel);
        var dialog = box.gameObject.AddComponent<RateDialogController>();
        dialog.titleText = Banner(box.transform, "RATE US", new Vector2(0f, 190f));
        // every language's title keeps the banner's size, shrinking only if it would not fit on one line
        dialog.titleText.wrap = false;
        dialog.titleText.resizeTextForBestFit = true;
        dialog.rateDescription = UIFactory.Text("RateDescription", box.transform, "Enjoying Gravewood? Give it five stars in the store and help other players find it.",
            28f, new Vector2(0f, 95f), new Vector2(540f, 110f), TextAnchor.MiddleCenter, BrownInk);
        dialog.rateDescription.resizeTextForBestFit = true;
        for (int i = 0; i < 5; i++)
            UIFactory.Image("Star" + i, box.transform, "ui/star/lit_small", new Vector2(-120f + i * 60f, 10f), new Vector2(48f, 48f)).raycastTarget = false;
        dialog.rateBtnText = WideButton(box.transform, "RateOkButton", "RATE IT", "ui/button/wide_green", new Vector2(-150f, -105f), m.ClickOnRateOkBtn, null, 0.8f);
        dialog.cancelBtnText = WideButton(box.transform, "RateCancelButton", "LATER", "ui/button/wide_red", new Vector2(150f, -105f), m.ClickOnRateCancelBtn, null, 0.8f);
        // a stray Enter must not send the player to a web page
        FirstFocus(dialog.cancelBtnText);
        panel.SetActive(false);
        return panel;
    }

    static GameObject QuitPanel(Transform canvas, MenuSceneManager m)
    {
        var box = ShadedBox(canvas, "QuitPanel", "QuitBox", new Vector2(0f, -20f), new Vector2(600f, 340f), out var panel);
        Banner(box.transform, "QUIT?", new Vector2(0f, 160f));
        UIFactory.Text("QuitQuestion", box.transform, "Leave Gravewood for now?", 30f, new Vector2(0f, 30f), new Vector2(520f, 80f), TextAnchor.MiddleCenter, BrownInk)
            .raycastTarget = false;
        FirstFocus(WideButton(box.transform, "QuitOkButton", "QUIT", "ui/button/wide_red", new Vector2(-140f, -90f), m.ClickOnQuitOkBtn, null, 0.75f));
        WideButton(box.transform, "QuitCancelButton", "STAY", "ui/button/wide_green", new Vector2(140f, -90f), m.ClickOnQuitCancelBtn, null, 0.75f);
        panel.SetActive(false);
        return panel;
    }
}
