using Gravewood.Engine.Audio;
using Gravewood.Engine.Rendering;
using static Gravewood.UiKit;

namespace Gravewood;

/// <summary>
/// Builds the game scene (2): the level lists of both worlds, the tutorial level, the player, the
/// camera, the level manager and every panel of a level's life, from the game panel to the win panel.
/// </summary>
public static partial class GameScene
{
    /// <summary>Makes the level roots of a world under <c>parent</c>, in level order, each inactive with an
    /// <see cref="EnvoirentmentController"/> and its start marker as first child.</summary>
    public delegate List<GameObject> LevelSource(WORLDS world, Transform parent);

    /// <summary>Where the levels come from; stand-in levels until the real ones are read from content.</summary>
    public static LevelSource levelSource = ContentLevels;

    /// <summary>Where the level-won rate button sends the player (content/links.json).</summary>
    public static string StorePageAddress => GameLinks.Rate;
    // tests and benchmarks that build flat levels build as many as the real lists hold
    public const int StandInForestLevels = LevelCatalogue.ForestLevelCount, StandInCastleLevels = LevelCatalogue.CastleLevelCount;

    const float CameraSize = 9f;            // half the view's height, world units
    const float CameraZ = -10f;
    const float BackdropScale = 2.1f;                        // a backdrop layer is 576 px tall: this fills the 18-unit view
    const int SunOrder = -101; // the sky under it, the far layer's clouds and hills over it
    static readonly Vector2 SunInView = new(8f, 4f);         // the sun's middle from the view's, world units: up and to the right
    // the stand-ins stand where the maps do, so the backdrop hangs right on both
    const float FloorTop = Gravewood.LevelCatalogue.FloorY;
    const float LongestLevel = 1000f;      // units; the backdrop is laid out this far
    const float LeadIn = 40f;               // units of floor beyond both ends, so the view never shows an edge
    const int ForestSongs = 9, CastleSongs = 5;
    const string TutorialSong = "forest_9";
    const float EndRoom = 2f;               // units a stand-in level runs on past its level end
    const float EndHeight = 3f;             // the stand-in level end's height
    static readonly Color Overlay = new(0.04f, 0.05f, 0.08f, 0.72f);
    static readonly Color Cream = new(1f, 0.96f, 0.86f, 1f);
    static readonly Color Ink = UiKit.DarkInk;
    static readonly Color Gold = new(1f, 0.82f, 0.22f, 1f);
    static readonly Color DeepGold = new(0.82f, 0.5f, 0.04f, 1f);

    public static IEnumerable<float> Build(Scene scene)
    {
        var w = new Wiring();
        BuildSound(w);
        BuildWorld(w);
        yield return 0.3f;
        BuildPlayer(w);
        BuildCamera(w);
        yield return 0.5f;
        BuildUi(w);
        yield return 0.8f;
        BuildManager(w);
        yield return 1f;
    }

    /// <summary>Everything the builder steps hand to each other.</summary>
    sealed class Wiring
    {
        public LevelSoundController sound = null!;
        public GameObject forestRoot = null!, castleRoot = null!;
        public GameObject? tutorial;
        public LevelList forest = null!, castle = null!;
        public GameObject player = null!;
        public Camera camera = null!;
        public GameObject canvas = null!;
        public SceneManger manager = null!;
        public AdsController ads = null!;
        public InterstitialAdsController interstitial = null!;
        public GameObject gamePanel = null!, pausePanel = null!, settingPanel = null!, loadingPanel = null!;
        public GameObject savingPanel = null!, savingCoinsPanel = null!, savingDescPanel = null!;
        public GameObject saveMeImage = null!, freeImage = null!, videoImage = null!;
        public GameObject gameOverPanel = null!, gameWinPanel = null!, doubleCoinsPanel = null!, ratePanel = null!;
        public GameObject levelShowPanel = null!, tutorialPanel = null!, jumpPanel = null!, handObject = null!;
        public Slider loadingSlider = null!, healthSlider = null!;
        public Image avatar = null!, touchZone = null!, watchIcon = null!;
        public Text coinsText = null!, savingCoinsText = null!;
        public (GameObject health, GameObject coins, GameObject pause, GameObject weapon, GameObject jump, GameObject fire) links;
        public GameObject respawnLight = null!, respawnParticles = null!, starParticles = null!, starWinParticles = null!, starSound = null!;
    }

    // ---- world

    static void BuildSound(Wiring w)
    {
        var go = new GameObject("LevelSound") { tag = Constants.LEVEL_SOUND_TAG };
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        w.sound = go.AddComponent<LevelSoundController>();
        // the scene plays one world: its songs are the clip list the world's music table picks from
        if (Constants.selectedWorld == WORLDS.Castle)
            for (int i = 1; i <= CastleSongs; i++) w.sound.levelAudioClips.Add(MusicLibrary.Get("castle_" + i));
        else
            for (int i = 1; i <= ForestSongs; i++) w.sound.levelAudioClips.Add(MusicLibrary.Get("forest_" + i));
    }

    static void BuildWorld(Wiring w)
    {
        // the level list is chosen at set-up by the selected world; the scenery follows the same choice
        Background(BackdropAtlas);
        w.forestRoot = new GameObject("ForestLevels");
        w.castleRoot = new GameObject("CastleLevels");
        w.forestRoot.SetActive(false);
        w.castleRoot.SetActive(false);
        bool content = levelSource == ContentLevels;
        w.forest = Levels(WORLDS.Forest, w.forestRoot.transform, content);
        w.castle = Levels(WORLDS.Castle, w.castleRoot.transform, content);
        if (content && Constants.isTutotrialComplete()) return;
        w.tutorial = content
            ? LevelCatalogue.LoadTutorial()
            : StandInLevel("TutorialLevel", null, WORLDS.Forest, 40, coins: 0, enemies: 0, withEnd: false);
        w.tutorial.SetActive(false);
    }

    // the level the set-up will show is built here, in its place among the scene's objects; the others when
    // first played (the next level), so entering a level reads one map, not every map of both worlds
    static LevelList Levels(WORLDS world, Transform parent, bool content)
    {
        if (!content) return new LevelList(levelSource(world, parent));
        var levels = LevelCatalogue.LazyLevels(world, parent);
        if (world == Constants.selectedWorld && levels.Count > 0) _ = levels[Math.Clamp(Constants.SELECTED_LEVEL, 0, levels.Count - 1)];
        return levels;
    }

    static string BackdropAtlas => Constants.selectedWorld == WORLDS.Castle ? "castle_bg" : "forest_bg";

    static void Background(string atlas)
    {
        var root = new GameObject("Background");
        string[] layers = { "bg/far", "bg/mid", "bg/near" };
        float[] factors = { 0.9f, 0.6f, 0.3f };
        int[] orders = { SunOrder + 1, SunOrder + 2, SunOrder + 3 }; // the sun rides between the sky and the far layer's clouds
        const float Scale = BackdropScale;
        const float ViewReach = 30f; // half the widest view a zoom zone allows, and some
        const float FillDepth = 80f; // how far a layer's ground goes on under it
        // the far layer's hills go on down behind the others, whose gaps would show the bare sky when the
        // view climbs; the near layer's ground goes on down, so a pit never shows the sky beneath
        string?[] fills = { "bg/far_ground", null, "bg/ground" };
        for (int i = 0; i < layers.Length; i++)
        {
            var fill = fills[i] is { } f ? Atlases.GetSprite(atlas + "/" + f) : null;
            var sprite = Atlases.GetSprite(atlas + "/" + layers[i]);
            var layer = new GameObject(layers[i]);
            layer.transform.SetParent(root.transform, false);
            // the layers' pivot is their top-left corner: the bottom edge lands just under the ground
            layer.transform.position = new Vector3(0f, LevelCatalogue.FloorY - 8f + sprite.size.Y * Scale, 0f);
            layer.AddComponent<ParallaxLayer>().factor = new Vector2(factors[i], factors[i]);
            float width = sprite.size.X * Scale;
            // a layer trails the camera by (1 - factor) of its travel: enough copies for the longest level
            int first = -(int)MathF.Ceiling(ViewReach / width), last = (int)MathF.Ceiling(((1f - factors[i]) * LongestLevel + ViewReach) / width);
            int copies = last - first + 1;
            // one renderer lays the copies side by side and draws only those in view
            var row = new GameObject(layers[i] + "/row");
            row.transform.SetParent(layer.transform, false);
            row.transform.localPosition = new Vector3(first * width, 0f, 0f);
            row.transform.localScale = new Vector3(Scale, Scale, 1f);
            var r = row.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.drawMode = SpriteDrawMode.Tiled;
            r.size = new Vector2(sprite.size.X * copies, sprite.size.Y);
            r.sortingOrder = orders[i];
            if (i == 0) Sky(atlas, layer.transform, row.transform.localPosition, sprite.size * new Vector2(copies, 1f) * Scale);
            if (fill == null) continue;
            var ground = new GameObject("ground");
            ground.transform.SetParent(row.transform, false);
            ground.transform.localPosition = new Vector3(0f, -sprite.size.Y + 0.02f, 0f);
            ground.transform.localScale = new Vector3(sprite.size.X * copies / fill.size.X, FillDepth / Scale / fill.size.Y, 1f);
            var g = ground.AddComponent<SpriteRenderer>();
            g.sprite = fill;
            g.sortingOrder = orders[i];
        }
    }

    /// <summary>The far layer's sky, a gradient strip stretched under the whole row of its copies.</summary>
    static void Sky(string atlas, Transform layer, Vector3 at, Vector2 size)
    {
        var sprite = Atlases.GetSprite(atlas + "/bg/sky");
        var sky = new GameObject("bg/far/sky");
        sky.transform.SetParent(layer, false);
        sky.transform.localPosition = at;
        sky.transform.localScale = new Vector3(size.X / sprite.size.X, size.Y / sprite.size.Y, 1f);
        var r = sky.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = SunOrder - 1;
    }

    /// <summary>
    /// The sky's one light (the forest's sun, the castle's moon), drawn once and riding with the view: the
    /// far layer repeats every 33 units, so a view zoomed out to 48 would show two if each copy had its own.
    /// </summary>
    static void Sun(Camera camera, string atlas)
    {
        var sprite = Atlases.GetSprite(atlas + "/bg/sun");
        // the picture is the far layer's canvas with its pivot at the top-left: the light is the part kept of it
        var middle = new Vector2(sprite.trim.X + sprite.rect.width * 0.5f, -(sprite.trim.W + sprite.rect.height * 0.5f)) * (BackdropScale / sprite.pixelsPerUnit);
        var sun = new GameObject("bg/sun");
        sun.transform.SetParent(camera.transform, false);
        sun.transform.localPosition = new Vector3(SunInView.X - middle.X, SunInView.Y - middle.Y, -CameraZ);
        sun.transform.localScale = new Vector3(BackdropScale, BackdropScale, 1f);
        var r = sun.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = SunOrder;
    }

    static void BuildPlayer(Wiring w)
    {
        var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        PoolTemplates.AddPlayerPools(pooler);
        CoinTemplates.AddCoinPools(pooler);
        w.player = GameObject.Instantiate(PlayerTemplate.Build(), Vector3.Zero, Quaternion.Identity);
        // the level manager shows him once he stands at the level's start
        w.player.SetActive(false);
    }

    static void BuildCamera(Wiring w)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(2f, 3f, CameraZ);
        w.camera = go.AddComponent<Camera>();
        w.camera.orthographicSize = CameraSize;
        Sun(w.camera, BackdropAtlas);
        // the far backdrop's top colour, so the sky goes on seamlessly above it however high the view goes
        w.camera.backgroundColor = Constants.selectedWorld == WORLDS.Castle ? Color.FromBytes(0x12, 0x16, 0x3a) : Color.FromBytes(0x6c, 0xc0, 0xec);
        var follow = go.AddComponent<CameraFollowPlayer>();
        follow.target = w.player;
        // the follow closes a tenth of the gap a step, so this keeps the view 3 units above the player
        follow.offset = new Vector3(0f, 0.3f, 0f);
        w.player.GetComponent<Player>()!.mainCamera = follow;
        CoinTemplates.AddEdgeTriggers(w.camera);

        w.respawnLight = RespawnLightTemplate();
        w.respawnParticles = Sparkles("RespawnParticles", "items/respawn_glow", 30, new Color(0.7f, 0.95f, 1f, 1f));
        w.starParticles = Sparkles("StarParticles", "ui/star/lit_small", 24, Gold);
        w.starWinParticles = Sparkles("StarWinParticles", "ui/star/lit_small", 40, Gold);
        w.starSound = GameObject.CreateTemplate("StarSound");
        var starSource = w.starSound.AddComponent<AudioSource>();
        starSource.clip = SoundLibrary.Get("star");
        starSource.playOnAwake = false;
        w.starSound.AddComponent<StarParticleSoundController>();
    }

    static GameObject RespawnLightTemplate()
    {
        var t = GameObject.CreateTemplate("RespawningLight");
        var body = t.AddComponent<Rigidbody2D>();
        body.gravityScale = 1f;
        var source = t.AddComponent<AudioSource>();
        source.clip = SoundLibrary.Get("respawn_light");
        t.AddComponent<RespawningLightController>();
        var glow = new GameObject("Light");
        glow.transform.SetParent(t.transform, false);
        var r = glow.AddComponent<SpriteRenderer>();
        r.sprite = Atlases.GetSprite("items/respawn_glow");
        r.sortingOrder = 40;
        glow.transform.localScale = new Vector3(1.6f, 3f, 1f);
        return t;
    }

    static GameObject Sparkles(string name, string sprite, int count, Color color)
    {
        var t = GameObject.CreateTemplate(name);
        var p = t.AddComponent<ParticleSystem>();
        p.sprite = Atlases.GetSprite(sprite);
        p.looping = false;
        p.duration = 1.5f;
        p.rateOverTime = 0f;
        p.bursts.Add(new ParticleSystem.Burst(0f, count));
        p.startLifetime = new MinMax(0.8f, 1.6f);
        p.startSpeed = new MinMax(2f, 6f);
        p.startSize = new MinMax(0.25f, 0.6f);
        p.shapeAngle = 180f;
        p.gravityModifier = 0.4f;
        p.startColor = color;
        p.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        p.sortingOrder = 60;
        t.AddComponent<RemoveAfter>().lifetime = 2f;
        return t;
    }

    // ---- the level manager

    static void BuildManager(Wiring w)
    {
        var go = new GameObject("SceneManager") { tag = Constants.SCENE_MANAGER_TAG };
        go.SetActive(false);
        w.ads = go.AddComponent<AdsController>();
        w.interstitial = go.AddComponent<InterstitialAdsController>();
        var m = go.AddComponent<SceneManger>();
        m.gamePanel = w.gamePanel;
        m.gameOverPanel = w.gameOverPanel;
        m.pausePanel = w.pausePanel;
        m.loadingPanel = w.loadingPanel;
        m.savingPanel = w.savingPanel;
        m.savingCoinsPanel = w.savingCoinsPanel;
        m.savingDescPanel = w.savingDescPanel;
        m.levelShowPanel = w.levelShowPanel;
        m.doubleCoinsPanel = w.doubleCoinsPanel;
        m.tutorialPanel = w.tutorialPanel;
        m.ratePanel = w.ratePanel;
        w.player.GetComponents(m.playerColliders);
        foreach (var c in w.player.GetComponentsInChildren<Collider2D>(true))
            if (!m.playerColliders.Contains(c)) m.playerColliders.Add(c);
        m.loadingSlider = w.loadingSlider;
        m.playerAvatar = w.avatar;
        m.forestLevelsRoot = w.forestRoot;
        m.castleLevelsRoot = w.castleRoot;
        m.gameWinPanel = w.gameWinPanel;
        m.forestLevels = w.forest;
        m.castleLevels = w.castle;
        m.player = w.player;
        m.coinsText = w.coinsText;
        m.playerAnimation = w.player.GetComponent<Engine.Animation.SkeletonAnimation>();
        foreach (var name in Atlases.Get("ui").regionNames)
            if (name.StartsWith("portrait/", StringComparison.Ordinal)) m.playerAvatarList.Add(Atlases.GetSprite("ui/" + name));
        m.touchZone = w.touchZone;
        // see-through: the touch area draws nothing, and a continued player starts invisible until the light fades him in
        m.transParentColor = new Color(1f, 1f, 1f, 0f);
        m.playerHealthSlider = w.healthSlider;
        m.watchIcon = w.watchIcon;
        m.savingCoinsText = w.savingCoinsText;
        m.respawningLight = w.respawnLight;
        m.respawningParticles = w.respawnParticles;
        m.mainCamera = w.camera;
        m.starParticles = w.starParticles;
        m.starParticlesPosition = new Vector3(0f, 4f, 0f);
        m.levelSoundController = w.sound;
        m.tutorialObject = w.tutorial;
        m.tutorialAnimationObject = w.handObject;
        m.adsController = w.ads;
        m.interstitialAdsController = w.interstitial;
        m.saveMeImage = w.saveMeImage;
        m.freeImage = w.freeImage;
        m.videoImage = w.videoImage;
        m.storePageAddress = StorePageAddress;
        w.settingPanel.GetComponent<SettingsController>()!.sceneManger = m;
        w.manager = m;

        w.ads.levelWinDoubleCoinsController = w.doubleCoinsPanel.GetComponent<LevelWinDoubleCoinsController>();
        w.gameWinPanel.GetComponent<GameWinController>()!.adsController = w.ads;
        w.doubleCoinsPanel.GetComponent<LevelWinDoubleCoinsController>()!.adsController = w.ads;
        w.gameOverPanel.GetComponent<GameOverController>()!.sceneManger = m;
        w.forest.WhenBuilt(level => WireJumpHints(level, w));
        w.castle.WhenBuilt(level => WireJumpHints(level, w));
        go.SetActive(true);
    }

    static void WireJumpHints(GameObject level, Wiring w)
    {
        foreach (var t in level.GetComponentsInChildren<JumpPanelTrigger>(true))
        {
            t.gamePanel ??= w.gamePanel;
            t.jumpPanel ??= w.jumpPanel;
        }
    }
}
