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
public class SceneManger : Behaviour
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
    public List<GameObject> forestLevels = new();
    public List<GameObject> castleLevels = new();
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
    public List<GameObject> SelectedLevels => Constants.selectedWorld == WORLDS.Castle ? castleLevels : forestLevels;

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
        // Escape, the pad's B and Start are the desktop's back key
        if (!Input.backKeyDown) return;
        switch (gameState)
        {
            case GameStates.pause: UnPauseGame(); break;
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

    // ---- set-up

    void SetUpSelectedLevel()
    {
        SelectedLevelsRoot?.SetActive(true);
        var levels = SelectedLevels;
        if (levels.Count == 0)
        {
            Log.Error($"game scene: the {Constants.selectedWorld} world has no levels");
            return;
        }
        if (level < 0 || level >= levels.Count)
        {
            // a stored index from an older or damaged save still opens a level rather than an empty scene
            int kept = Math.Clamp(level, 0, levels.Count - 1);
            Log.Warn($"game scene: level index {level} is outside the {Constants.selectedWorld} list of {levels.Count} levels; playing level {kept}");
            level = kept;
            Constants.SELECTED_LEVEL = kept;
        }
        levelObject = levels[level];
        PlacePlayerAt(levelObject);
        levelObject.SetActive(true);
        TakeLevelCounts();
        PlayLevelMusic();
    }

    void TakeLevelCounts()
    {
        var env = levelObject?.GetComponent<EnvoirentmentController>();
        if (env == null) return;
        currentLevelCoinNumber = env.coinsNumber;
        currentLevelEnemiesNumber = env.enemiesNumber;
    }

    void PlayLevelMusic()
    {
        if (levelSoundController == null) return;
        if (Constants.selectedWorld == WORLDS.Castle) levelSoundController.PlayCastleLevelMusic();
        else levelSoundController.PlayForestLevelMusic();
    }

    void PlacePlayerAt(GameObject root)
    {
        if (root.transform.childCount == 0 || player == null) return;
        startPosition = root.transform.GetChild(0).gameObject;
        var p = startPosition.transform.position;
        player.transform.position = new Vector3(p.X, p.Y, -1f);
    }

    Sprite? AvatarOf(string skin)
    {
        for (int i = 0; i < playerAvatarList.Count; i++)
            if (playerAvatarList[i] != null && PortraitName(playerAvatarList[i]) == skin) return playerAvatarList[i];
        return null;
    }

    // atlas regions are named "portrait/<skin>"; the portrait's own name is the part after the slash
    static string PortraitName(Sprite s)
    {
        int slash = s.name.LastIndexOf('/');
        return slash < 0 ? s.name : s.name[(slash + 1)..];
    }

    void ShowCoins()
    {
        if (coinsText != null) coinsText.text = coinToShow.ToString(CultureInfo.InvariantCulture);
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

    public void ClickOnPauseBtn()
    {
        gamePanel?.SetActive(false);
        pausePanel?.SetActive(true);
        gameState = GameStates.pause;
        Time.timeScale = 0f;
    }

    public void EnableGamePanel()
    {
        levelShowPanel?.SetActive(false);
        gamePanel?.SetActive(true);
        gameState = GameStates.playing;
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

    // ---- death and continue

    public void SaveMe()
    {
        if (watchIcon != null) watchIcon.fillAmount = 1f;
        if (Constants.savingNumber == 0 && adsController != null && adsController.RequestSaveMeVideoAd())
        {
            gamePanel?.SetActive(false);
            gameState = GameStates.trySaving;
            ShowSavingForm(free: true);
            DiscountSavingTime();
            return;
        }
        int price = PriceOfContinue();
        if (Constants.GetSavedCoins() < price) GameOver();
        else ShowSaveMeWithCoins(price);
    }

    static int PriceOfContinue() => Constants.savingNumber > 0 ? Constants.savingNumber * ContinuePrice : ContinuePrice;

    public void ShowSaveMeWithCoins(int coins)
    {
        gamePanel?.SetActive(false);
        gameState = GameStates.trySaving;
        ShowSavingForm(free: false);
        if (savingCoinsText != null) savingCoinsText.text = coins.ToString(CultureInfo.InvariantCulture);
        DiscountSavingTime();
    }

    void ShowSavingForm(bool free)
    {
        savingPanel?.SetActive(true);
        savingDescPanel?.SetActive(free);
        freeImage?.SetActive(free);
        videoImage?.SetActive(free);
        savingCoinsPanel?.SetActive(!free);
        saveMeImage?.SetActive(!free);
    }

    public void DiscountSavingTime()
    {
        if (watchIcon != null && watchIcon.fillAmount > 0f)
        {
            watchIcon.fillAmount -= DialStep;
            if (!IsInvoking(dialStep!)) InvokeRepeating(dialStep!, DialStepTime, DialStepTime);
            return;
        }
        CancelInvoke(dialStep!);
        savingPanel?.SetActive(false);
        GameOver();
    }

    public void ClickOnSaveMeBtn()
    {
        levelSoundController?.PauseMusic();
        if (Constants.savingNumber > 0)
        {
            CancelInvoke(DiscountSavingTime);
            savingPanel?.SetActive(false);
            int price = Constants.savingNumber * ContinuePrice;
            if (!PayForContinue(price)) GameOver();
        }
        else
        {
            gameState = GameStates.saving;
            CancelInvoke(DiscountSavingTime);
            savingPanel?.SetActive(false);
            if (adsController != null && adsController.RequestSaveMeVideoAd()) adsController.ShowSaveMeVideoAd();
            // the video went away while the offer was up: pay as the coin form would, or end the level
            else if (!PayForContinue(ContinuePrice)) GameOver();
        }
        Constants.savingNumber++;
    }

    bool PayForContinue(int price)
    {
        int balance = Constants.GetSavedCoins();
        if (balance < price) return false;
        Preferences.SetInt(Constants.SAVED_COINS, balance - price);
        gameState = GameStates.saving;
        SaveMeAfterSaveClick();
        return true;
    }

    public void ClickOnCancelBtn(GameObject? saveMePanel)
    {
        CancelInvoke(DiscountSavingTime);
        GameOver();
        saveMePanel?.SetActive(false);
    }

    public void SaveMeAfterSaveClick()
    {
        if (respawningParticles != null && mainCamera != null)
            GameObject.Instantiate(respawningParticles, mainCamera.transform.position, Quaternion.Identity, mainCamera.transform);
        var points = playerTimeBody?.pointsInTime;
        if (player != null && points != null && points.Count > 0)
            player.transform.position = points[points.Count / 2].position;
        if (playerScript != null) playerScript.currentState = Player.PlayerStates.idle;
        var health = player?.GetComponent<PlayerHealthController>();
        if (health != null) health.sliderValue = 1f;
        if (playerTimeBody != null) playerTimeBody.canRecord = true;
        playerScript?.SetSelectedWeapon();
        playerScript?.SetAnimation();
        EnablePlayerColliders();
        var body = player?.GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.isKinematic = false;
            body.constraints = RigidbodyConstraints2D.FreezeRotation;
            // moved while asleep, the body would miss the triggers it now stands in
            body.WakeUp();
        }
        if (playerAnimation != null && playerAnimation.valid) playerAnimation.skeleton.color = transParentColor;
        if (playerHealthSlider != null) playerHealthSlider.value = 1f;
        Invoke(EnableRespawningLight, RespawnLightDelay);
    }

    public void EnableRespawningLight()
    {
        if (respawningLight == null || player == null) return;
        var light = GameObject.Instantiate(respawningLight, player.transform.position, Quaternion.Identity);
        light.SetActive(true);
    }

    public void EnablePlayerColliders() => SetPlayerColliders(true);

    public void DisablePlayerColliders() => SetPlayerColliders(false);

    void SetPlayerColliders(bool on)
    {
        for (int i = 0; i < playerColliders.Count; i++)
            if (playerColliders[i] != null) playerColliders[i].enabled = on;
    }

    public void GameOver()
    {
        Invoke(StartGameOverProcess, GameOverDelay);
        ShowInterstitialAd();
    }

    public void StartGameOverProcess()
    {
        player?.SetActive(false);
        // a death in the tutorial hides the tutorial level, as a death in a level hides that level
        (levelObject ?? tutorialObject)?.SetActive(false);
        levelSoundController?.StopMusic();
        gameState = GameStates.gameOver;
        gameOverPanel?.SetActive(true);
        gamePanel?.SetActive(false);
    }

    public void ShowInterstitialAd()
    {
        Constants.adsCounter++;
        if (Constants.adsCounter != 2) return;
        Constants.adsCounter = 0;
        if (interstitialAdsController != null && interstitialAdsController.IsInterstitialLoaded()) interstitialAdsController.ShowInterstitial();
        else interstitialAdsController?.RequestInterstitial();
    }

    public void RestartGame()
    {
        loadingPanel?.SetActive(true);
        Constants.savingNumber = 0;
        if (loadingSlider != null) loadingSlider.value = 0f;
        gameWinPanel?.SetActive(false);
        gameOverPanel?.SetActive(false);
        StartCoroutine(LoadAsyckLevel());
    }

    // ---- the win

    public void LevelCleared()
    {
        if (level % 2 == OddLevelsAsk && Preferences.GetInt(Constants.RATE_PREF, Constants.RATE_NOT_OK) != Constants.RATE_OK)
        {
            ratePanel?.SetActive(true);
            gamePanel?.SetActive(false);
            return;
        }
        ShowLevelClearedInfo();
        ShowInterstitialAd();
    }

    public void ClickOnRateBtn()
    {
        ratePanel?.SetActive(false);
        Preferences.SetInt(Constants.RATE_PREF, Constants.RATE_OK);
        rateClicked = true;
        storeVisitLeftApp = false;
        Platform.OpenURL(storePageAddress);
        StartCoroutine(WaitForStoreVisit());
    }

    // a browser that never takes the focus away would leave the player without his result
    IEnumerator WaitForStoreVisit()
    {
        yield return Wait.RealSeconds(StoreVisitGrace);
        if (rateClicked && !storeVisitLeftApp && Platform.isFocused) ShowResultAfterStoreVisit();
    }

    void ShowResultAfterStoreVisit()
    {
        if (!rateClicked) return;
        rateClicked = false;
        storeVisitLeftApp = false;
        ShowLevelClearedInfo();
    }

    public void ClickOnRateCancelBtn()
    {
        ratePanel?.SetActive(false);
        ShowLevelClearedInfo();
        ShowInterstitialAd();
    }

    public void ShowLevelClearedInfo()
    {
        starsToshow = 1;
        if (coinsGained >= currentLevelCoinNumber) starsToshow++;
        if (enemiesKilled >= currentLevelEnemiesNumber) starsToshow++;

        // stars, progress and coins are one result: stored in one transaction, never half
        using var result = Preferences.Batch();
        string levelText = level.ToString(CultureInfo.InvariantCulture);
        string? stored = Constants.GetSavedLevel(levelText);
        if (stored == null || !int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out int had) || had < starsToshow)
            Constants.SaveLevel(levelText, starsToshow.ToString(CultureInfo.InvariantCulture));

        if (starParticles != null) GameObject.Instantiate(starParticles, starParticlesPosition, Quaternion.Identity);
        gameState = GameStates.gameWin;

        string? last = Constants.GetLastSavedLevel();
        if (last == null || !int.TryParse(last, NumberStyles.Integer, CultureInfo.InvariantCulture, out int lastLevel) || lastLevel < level || lastLevel == 0)
            Preferences.SetString(Constants.LAST_LEVEL_SAVED, levelText);

        Constants.AddSavedCoins(coinsGained);
        gameWinPanel?.SetActive(true);
        gamePanel?.SetActive(false);
    }

    public void ShowDoubleCoinsPanel()
    {
        gameWinPanel?.SetActive(false);
        levelSoundController?.StopMusic();
        gamePanel?.SetActive(false);
        doubleCoinsPanel?.SetActive(true);
    }

    /// <summary>True when the level being played is the last of its world's list.</summary>
    public bool IsLastLevel => level >= SelectedLevels.Count - 1;

    public void LoadNextLevel()
    {
        if (coinsText != null) coinsText.text = "0";
        Constants.savingNumber = 0;
        if (playerHealthSlider != null) playerHealthSlider.value = 1f;
        var health = player?.GetComponent<PlayerHealthController>();
        if (health != null) health.sliderValue = 1f;

        loadingPanel?.SetActive(true);
        if (loadingSlider != null) loadingSlider.value = 0f;
        FillLoadingSlider();

        coinToShow = 0;
        currentLevelCoinNumber = 0;
        coinsGained = 0;

        var levels = SelectedLevels;
        if (level >= 0 && level < levels.Count) levels[level].SetActive(false);
        if (level < levels.Count - 1)
        {
            level++;
            player?.SetActive(false);
            Constants.SELECTED_LEVEL = level;
            levelObject = levels[level];
            levelObject.SetActive(true);
            PlacePlayerAt(levelObject);
            // the next level is judged by its own counts, as the first one is
            TakeLevelCounts();
            enemiesKilled = 0;
            player?.SetActive(true);
            if (playerScript != null) playerScript.currentState = Player.PlayerStates.idle;
            playerScript?.SetSelectedWeapon();
            gameState = GameStates.showingLevel;
            gameWinPanel?.SetActive(false);
            gamePanel?.SetActive(false);
        }
        playerTimeBody?.pointsInTime.Clear();
    }
}
