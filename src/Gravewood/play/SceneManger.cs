using System.Globalization;
using Gravewood.Engine.Animation;
using Gravewood.Engine.Rendering;
using Gravewood.Engine.Storage;

namespace Gravewood;

/// <summary>
/// The level manager of the game scene: sets the chosen level up, owns the game state everyone else
/// reads, counts coins and kills, pauses, drives the loading bar, and ends a level in a game over, a
/// continue or a win.
/// </summary>
// "SceneManger" (sic): the component's shared name, kept as spelled
public partial class SceneManger : Behaviour
{
    public enum GameStates { playing = 0, pause = 1, gameOver = 2, gameWin = 3, saving = 4, trySaving = 5, showingLevel = 6 }

    const int TargetFrameRate = 64;          // frames per second
    const float LoadingStep = 0.05f;         // share of the bar per step
    const float LoadingStepTime = 0.07f;     // seconds between bar steps
    const float DialStep = 0.007f;           // share of the dial per step
    const float DialStepTime = 0.09f;        // seconds between dial steps
    const int ContinuePrice = 500;           // coins, times the continues already taken
    const float GameOverDelay = 0.5f;        // seconds from the death to the game-over panel
    const float RespawnLightDelay = 0.8f;    // seconds from the continue to the light
    const float StoreVisitGrace = 1.5f;      // real seconds a store visit has to take the focus away
    const int OddLevelsAsk = 1;              // levels with an odd index ask for a rating

    public GameObject? gamePanel;
    public GameObject? gameOverPanel;
    public GameObject? pausePanel;
    public GameObject? loadingPanel;
    public GameObject? savingPanel;
    public GameObject? savingCoinsPanel;
    public GameObject? savingDescPanel;
    public GameObject? levelShowPanel;
    public GameObject? doubleCoinsPanel;
    public GameObject? tutorialPanel;
    public GameObject? ratePanel;
    public List<Collider2D> playerColliders = new();
    public Slider? loadingSlider;
    public Image? playerAvatar;
    public List<Vector3> playerInstantiatePositions = new();
    public GameObject? forestLevelsRoot;
    public GameObject? castleLevelsRoot;
    public GameObject? gameWinPanel;
    public LevelList forestLevels = new(System.Array.Empty<GameObject>());
    public LevelList castleLevels = new(System.Array.Empty<GameObject>());
    public GameObject? player;
    public int level;
    public Text? coinsText;
    public SkeletonAnimation? playerAnimation;
    public List<Sprite> playerAvatarList = new();
    public Image? touchZone;
    public Color transParentColor = new(1f, 1f, 1f, 0.3f);
    public Slider? playerHealthSlider;
    public Text? gamePanelCoins;
    public Image? watchIcon;
    public Text? savingCoinsText;
    public GameObject? respawningLight;
    public GameObject? respawningParticles;
    public Camera? mainCamera;
    public GameObject? starParticles;
    public Vector3 starParticlesPosition;
    public LevelSoundController? levelSoundController;
    public GameObject? tutorialObject;
    public GameObject? tutorialAnimationObject;
    public AdsController? adsController;
    public InterstitialAdsController? interstitialAdsController;
    public GameObject? saveMeImage, freeImage, videoImage;
    /// <summary>The store listing the rate prompt opens (configuration).</summary>
    public string storePageAddress = "";

    public static SceneManger? sceneMangerSingleTone;

    public int coinsGained;
    public int enemiesKilled;
    public int coinToShow;
    public int currentLevelCoinNumber;
    public int currentLevelEnemiesNumber;
    public int starsToshow;
    public DeathCause killedBy; // what the game-over panel names
    public float sliderValue;
    [NotCopied] public TimeBody? playerTimeBody;
    [NotCopied] public Player? playerScript;
    [NotCopied] public GameObject? levelObject;
    [NotCopied] public GameObject? startPosition;
    [NotCopied] public SceneLoadOperation? async;
    // nothing plays before the intro or the tutorial has run
    public GameStates gameState = GameStates.showingLevel;
    public bool rateClicked;

    [NotCopied] bool storeVisitLeftApp;
    [NotCopied] Action<bool>? onFocus;
    // the stepped sequences ask after themselves every step: one delegate each, made once
    [NotCopied] Action? fillStep, dialStep;

    public int CoinsGained => coinsGained;
    public int EnemiesKilled => enemiesKilled;
    public int StarsToshow => starsToshow;
    public int CurrentLevelCoinNumber => currentLevelCoinNumber;
    public int CurrentLevelEnemiesNumber => currentLevelEnemiesNumber;

    /// <summary>The level roots of the selected world, in level order.</summary>
    public LevelList SelectedLevels => Constants.selectedWorld == WORLDS.Castle ? castleLevels : forestLevels;

    GameObject? SelectedLevelsRoot => Constants.selectedWorld == WORLDS.Castle ? castleLevelsRoot : forestLevelsRoot;

    protected override void Awake()
    {
        fillStep = FillLoadingSlider;
        dialStep = DiscountSavingTime;
        Platform.targetFrameRate = TargetFrameRate;
        // the selected world is kept: castle levels play from their own list
        sceneMangerSingleTone = this;
        level = Constants.SELECTED_LEVEL;
        ShowCoins();

        if (!Constants.isTutotrialComplete())
        {
            // the game panel first, so the tutorial hides what it has not taught yet after the panel set itself up
            gamePanel?.SetActive(true);
            tutorialPanel?.SetActive(true);
            tutorialObject?.SetActive(true);
            if (tutorialObject != null) PlacePlayerAt(tutorialObject);
            tutorialAnimationObject?.SetActive(true);
        }
        else
        {
            tutorialPanel?.SetActive(false);
            SetUpSelectedLevel();
        }

        player?.SetActive(true);
        playerTimeBody = player?.GetComponent<TimeBody>();
        playerScript = player?.GetComponent<Player>();

        string skin = Constants.GetSelectedSkin();
        var skeleton = playerAnimation != null && playerAnimation.valid ? playerAnimation.skeleton : null;
        if (skeleton != null && skeleton.data.FindSkin(skin) != null) skeleton.SetSkin(skin);
        if (playerAvatar != null) playerAvatar.sprite = AvatarOf(skin);

        onFocus = OnApplicationFocus;
        Platform.ApplicationFocus += onFocus;
    }

    protected override void Start()
    {
        Platform.vSyncCount = 0;
        Platform.targetFrameRate = TargetFrameRate;
        adsController?.RequestSaveMeVideoAd();
        adsController?.RequestRewardedVideoAd();
        interstitialAdsController?.RequestInterstitial();
        if (touchZone != null) touchZone.color = transParentColor;
        coinsGained = 0;
        enemiesKilled = 0;
        gameState = GameStates.showingLevel;
        if (Constants.isTutotrialComplete())
        {
            levelShowPanel?.SetActive(true);
            gamePanel?.SetActive(false);
            gameOverPanel?.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (onFocus != null) Platform.ApplicationFocus -= onFocus;
        if (sceneMangerSingleTone == this) sceneMangerSingleTone = null;
    }

    protected override void Update()
    {
        // the back key (Escape, the pad's B and Start) and the pause control pause and resume; a panel
        // with a close or cancel button of its own has answered the back key before this
        if (!Input.backKeyDown && !Controls.WentDown(PlayerAction.Pause)) return;
        // a rebind on the controls page is waiting for this very key
        if (FocusNavigator.suspended) return;
        switch (gameState)
        {
            // only from the pause menu itself: the settings opened from it close by their own button
            case GameStates.pause: if (pausePanel == null || pausePanel.activeSelf) UnPauseGame(); break;
            case GameStates.playing:
            case GameStates.showingLevel: PauseGame(); break;
        }
    }

    void OnApplicationFocus(bool focused)
    {
        if (!focused)
        {
            if (rateClicked) storeVisitLeftApp = true;
            // a window left behind while playing waits in the pause menu
            if (gameState == GameStates.playing) PauseGame();
            return;
        }
        if (rateClicked) ShowResultAfterStoreVisit();
    }

    // ---- pause and play

    public void PauseGame()
    {
        pausePanel?.SetActive(true);
        gameState = GameStates.pause;
        gamePanel?.SetActive(false);
        Time.timeScale = 0f;
    }

    public void UnPauseGame()
    {
        Time.timeScale = 1f;
        gamePanel?.SetActive(true);
        gameState = GameStates.playing;
        pausePanel?.SetActive(false);
    }

    /// <summary>The pause button's handler: the same pause as the back key's.</summary>
    public void ClickOnPauseBtn() => PauseGame();

    public void EnableGamePanel()
    {
        levelShowPanel?.SetActive(false);
        gamePanel?.SetActive(true);
        gameState = GameStates.playing;
        // the level is built and shown: room for everything play adds is made now
        FrameLoop.ReserveForPlay();
    }

    public void StartGameAfterTutorial()
    {
        tutorialPanel?.SetActive(false);
        loadingPanel?.SetActive(true);
        if (loadingSlider != null) loadingSlider.value = 0f;
        FillLoadingSlider();
        player?.SetActive(false);
        SetUpSelectedLevel();
        player?.SetActive(true);
        if (player != null && MathF.Abs(player.transform.eulerAngles.Y - 180f) < 0.01f)
            player.transform.rotation = Quaternion.Identity;
    }

    public void FillLoadingSlider()
    {
        if (loadingSlider != null && loadingSlider.value < 1f)
        {
            sliderValue += LoadingStep;
            loadingSlider.value = sliderValue;
            // repeating calls keep to the written 0.07 s whatever the frame rate
            if (!IsInvoking(fillStep!)) InvokeRepeating(fillStep!, LoadingStepTime, LoadingStepTime);
            return;
        }
        levelSoundController?.StopMusic();
        PlayLevelMusic();
        if (playerTimeBody != null) playerTimeBody.canRecord = true;
        sliderValue = 0f;
        CancelInvoke(fillStep!);
        loadingPanel?.SetActive(false);
        levelShowPanel?.SetActive(true);
    }

    public void IncreaseCoins()
    {
        coinToShow++;
        ShowCoins();
        coinsGained++;
    }

    public void IncreaseEnemies() => enemiesKilled++;

    public void IncreaseLevelCoins(int boxCoins) => currentLevelCoinNumber += boxCoins;

    public IEnumerator LoadAsyckLevel()
    {
        async = SceneLoader.LoadSceneAsync(Constants.GAME_SCENE);
        while (!async.isDone)
        {
            if (loadingSlider != null) loadingSlider.value = async.progress;
            yield return null;
        }
    }
}
