using System.Globalization;
using Gravewood.Engine.Audio;
using Gravewood.Engine.Storage;

namespace Gravewood;

/// <summary>
/// The menu scene: first-run coins, menu music, the dressed menu character, the panels and the way out
/// to the level select (world buttons) or straight into the game (the start button).
/// </summary>
public sealed class MenuSceneManager : Behaviour
{
    public const int TargetFrameRate = 64;      // frames per second
    public const int FirstRunCoins = 1000;
    const float TitleDelay = 0.5f;              // seconds after entry
    const float StartGameDelay = 0.5f;          // seconds from the start button to the game scene
    // the stored last level from which the start button opens the level select instead
    const int LastPlayableLevel = 18;
    const int FinalLevel = 19;

    public GameObject? menuPanel, worldSelectPanel, dailyGiftPanel, titleObject, shopPanel, settingsPanel,
        characterSelectPanel, characterSelectPlayer, menuPlayer, ratePanel, castleWorldLockPanel;
    /// <summary>The desktop's "quit the game?" dialog, and the settings' controls page.</summary>
    public GameObject? quitPanel, controlsPanel;
    public SkeletonAnimation? menuPlayerAnimation;
    public List<AudioClip> audioClipList = new();
    public AdsController? adsController;
    public List<PlayerSelectModel> playerList = new();
    public DateTime oldTime, currentTime;
    public bool isRateShowing;
    public MenuStates menuStates;
    public GameObject? firstForestWorld, secondForestWorld;
    public Slider? loadingSlider;
    [NotCopied] public SceneLoadOperation? async;
    /// <summary>Shows the balance; refreshed on entry (first-run coins) and when the menu comes back.</summary>
    public Text? coinsText;
    public string storeUrl = GameLinks.Rate;
    public string privacyUrl = GameLinks.Privacy;

    [NotCopied] AudioSource? music;

    protected override void Start()
    {
        Platform.targetFrameRate = TargetFrameRate;
        Platform.vSyncCount = 0;
        InitializeInterstitialService();
        menuStates = MenuStates.mainMenu;

        if (!Constants.CheckTutorialPref(Constants.TUTORIAL_COMPLETE_PREF) && Constants.GetSavedCoins() == 0)
            Preferences.SetInt(Constants.SAVED_COINS, FirstRunCoins);

        if (!Constants.isSessonStart)
        {
            InitializeRewardedVideoService();
            Constants.isSessonStart = true;
        }

        if (CheckGiftTime()) adsController?.RequestDailyVideo();

        PlayMenuMusic();
        Invoke(EnableTitleObject, TitleDelay);

        playerList = new PlayerSelectModel().FillPlayerList();
        SetPlayerSkin(menuPlayerAnimation);

        if (Preferences.GetString(nameof(WORLDS.Castle)).Length > 0) castleWorldLockPanel?.SetActive(false);
        RefreshCoins();
    }

    protected override void Update()
    {
        if (!Input.backKeyDown) return;
        // the controls page answers its own back key (it may be waiting for a key)
        if (controlsPanel != null && controlsPanel.activeSelf) return;
        Input.SwallowBack();
        OnBackKey();
    }

    void PlayMenuMusic()
    {
        music = GetComponent<AudioSource>();
        if (music == null)
        {
            music = gameObject.AddComponent<AudioSource>();
            music.playOnAwake = false;
        }
        if (audioClipList.Count == 0) return;
        // the last track of the list is never picked; a list of one gives that one
        int last = Math.Max(audioClipList.Count - 1, 1);
        music.clip = audioClipList[Random.Range(0, last)];
        music.loop = true;
        // set even when silent, so a switch turned on later plays at the stored volume
        music.volume = Constants.GetMusicVolume();
        if (Constants.CanPlayMusic()) music.Play();
    }

    /// <summary>Puts the stored skin on the menu character; a first run stores the default skin instead.</summary>
    public void SetPlayerSkin(SkeletonAnimation? animation)
    {
        string stored = Preferences.GetString(Constants.SELECTED_SKIN);
        if (stored.Length == 0)
        {
            Preferences.SetString(Constants.SELECTED_SKIN, Constants.DEFAULT_SKIN);
            return;
        }
        if (animation == null) return;
        int index = PlayerSelectModel.IndexOfSkin(playerList, stored);
        // a name outside the roster (never stored by the game) leaves the character as he is
        if (index < 0 || animation.skeletonData?.FindSkin(stored) is not { } skin) return;
        animation.skeleton.SetSkin(skin);
    }

    public void EnableTitleObject() => titleObject?.SetActive(true);

    public void StartGameScene()
    {
        Log.Debug("Enter here");
        SceneLoader.LoadSceneNow(Constants.GAME_SCENE);
    }

    // ---- buttons ----

    /// <summary>The main menu's play button opens the world select.</summary>
    public void ClickOnPlayBtn()
    {
        menuPanel?.SetActive(false);
        menuPlayer?.SetActive(false);
        worldSelectPanel?.SetActive(true);
    }

    public void ClickOnWorldSelectBtn(int world)
    {
        if (world == (int)WORLDS.Castle)
        {
            if (castleWorldLockPanel != null && castleWorldLockPanel.activeInHierarchy) return;
            Constants.selectedWorld = WORLDS.Castle;
        }
        else if (world == (int)WORLDS.Forest)
        {
            Constants.selectedWorld = WORLDS.Forest;
        }
        SceneLoader.LoadScene(Constants.LEVEL_SCENE);
    }

    public void ClickOnWorldHomeBtn()
    {
        menuPanel?.SetActive(true);
        menuPlayer?.SetActive(true);
        worldSelectPanel?.SetActive(false);
        menuStates = MenuStates.mainMenu;
    }

    /// <summary>Continues after the highest level won.</summary>
    public void ClickOnStartBtn()
    {
        // "lastLevelSaved" counts Forest levels only: the continue plays on in the Forest, whatever world was played last
        Constants.selectedWorld = WORLDS.Forest;
        string? last = Constants.GetLastSavedLevel();
        if (last == null)
        {
            PlayLevel(0);
            return;
        }
        // only level indices are ever stored; anything else starts from the first level
        if (!int.TryParse(last, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0)
        {
            PlayLevel(0);
            return;
        }
        if (n < LastPlayableLevel)
        {
            PlayLevel(n + 1);
            return;
        }
        if (n == LastPlayableLevel) Constants.SELECTED_LEVEL = FinalLevel;
        SceneLoader.LoadSceneNow(Constants.LEVEL_SCENE);
    }

    void PlayLevel(int level)
    {
        menuPlayer?.SetActive(false);
        Constants.SELECTED_LEVEL = level;
        Invoke(StartGameScene, StartGameDelay);
    }

    public void ClickOnMeBtn()
    {
        menuPlayer?.SetActive(false);
        characterSelectPanel?.SetActive(true);
        characterSelectPlayer?.SetActive(true);
        worldSelectPanel?.SetActive(false);
        menuStates = MenuStates.charaterMenu;
    }

    public void ClickOnCharacterHomeBtn()
    {
        menuPlayer?.SetActive(true);
        worldSelectPanel?.SetActive(false);
        characterSelectPanel?.SetActive(false);
        characterSelectPlayer?.SetActive(false);
        menuStates = MenuStates.mainMenu;
        // the character screen may have changed the skin or spent coins
        SetPlayerSkin(menuPlayerAnimation);
        RefreshCoins();
    }

    public void ClickOnBuyHomeBtn() => ClickOnCharacterHomeBtn();

    public void ClickOnShopBtn()
    {
        menuPlayer?.SetActive(false);
        shopPanel?.SetActive(true);
        menuStates = MenuStates.shopMenu;
    }

    public void ClickOnShopHomeBtn(GameObject? panel)
    {
        menuPlayer?.SetActive(true);
        panel?.SetActive(false);
        menuStates = MenuStates.mainMenu;
        RefreshCoins();
    }

    public void ClickOnSettingsBtn()
    {
        settingsPanel?.SetActive(true);
        menuStates = MenuStates.settingsMenu;
    }

    public void ClickOnRateOkBtn()
    {
        ratePanel?.SetActive(false);
        isRateShowing = false;
        Preferences.SetInt(Constants.RATE_PREF, Constants.RATE_OK);
        Platform.OpenURL(storeUrl);
    }

    public void ClickOnRateCancelBtn()
    {
        ratePanel?.SetActive(false);
        isRateShowing = false;
    }

    public void ClickOnPrivacyBtn() => Platform.OpenURL(privacyUrl);

    /// <summary>The main menu's quit button (desktop): asks first.</summary>
    public void ClickOnQuitBtn() => quitPanel?.SetActive(true);

    public void ClickOnQuitOkBtn()
    {
        quitPanel?.SetActive(false);
        Platform.Quit();
    }

    public void ClickOnQuitCancelBtn() => quitPanel?.SetActive(false);

    /// <summary>The settings' rate link: the desktop's way to the rate dialog, which the back key offers on a phone.</summary>
    public void ClickOnRateBtn()
    {
        isRateShowing = true;
        ratePanel?.SetActive(true);
    }

    /// <summary>
    /// The back key closes what is on top: a dialog, the controls page, a panel or the world select. On the
    /// main menu it asks whether to quit on the desktop; on a phone it offers the rate dialog until the game is rated.
    /// </summary>
    public void OnBackKey()
    {
        if (quitPanel != null && quitPanel.activeSelf) { ClickOnQuitCancelBtn(); return; }
        if (ratePanel != null && ratePanel.activeSelf && Platform.hasKeyboard) { ClickOnRateCancelBtn(); return; }
        if (controlsPanel != null && controlsPanel.activeSelf) { controlsPanel.SetActive(false); return; }
        if (worldSelectPanel != null && worldSelectPanel.activeSelf) { ClickOnWorldHomeBtn(); return; }
        // the gift's moment is already stored: closing it any other way than collecting would lose it
        if (dailyGiftPanel != null && dailyGiftPanel.activeSelf && dailyGiftPanel.GetComponent<DailyGiftController>() is { } gift)
        {
            gift.ClickOnCancelBtn(dailyGiftPanel);
            return;
        }
        bool panelShown = menuStates != MenuStates.mainMenu || (settingsPanel != null && settingsPanel.activeSelf);
        if (panelShown)
        {
            menuStates = MenuStates.mainMenu;
            menuPlayer?.SetActive(true);
            menuPanel?.SetActive(true);
            settingsPanel?.SetActive(false);
            shopPanel?.SetActive(false);
            characterSelectPanel?.SetActive(false);
            characterSelectPlayer?.SetActive(false);
            dailyGiftPanel?.SetActive(false);
            // the character screen may have changed the skin
            SetPlayerSkin(menuPlayerAnimation);
            RefreshCoins();
            return;
        }
        if (Platform.hasKeyboard)
        {
            ClickOnQuitBtn();
            return;
        }
        if (Preferences.GetInt(Constants.RATE_PREF, 0) == Constants.RATE_OK) return;
        isRateShowing = !isRateShowing;
        ratePanel?.SetActive(isRateShowing);
    }

    // ---- the loading screen (not used by the start button) ----

    public void SetLoadingLevel(int level)
    {
        if (level > 2) secondForestWorld?.SetActive(true);
        else firstForestWorld?.SetActive(true);
    }

    public IEnumerator LoadAsyckLevel()
    {
        async = SceneLoader.LoadSceneAsync(Constants.GAME_SCENE);
        while (!async.isDone)
        {
            if (loadingSlider != null) loadingSlider.value = async.progress;
            yield return null;
        }
    }

    /// <summary>Shows the stored balance on the menu's coin bar.</summary>
    public void RefreshCoins()
    {
        if (coinsText != null) coinsText.text = Constants.GetSavedCoins().ToString(CultureInfo.InvariantCulture);
    }

    // ---- stand-ins for the parts not built yet: the advertising services' start-up and the daily gift ----

    static void InitializeInterstitialService() { }

    static void InitializeRewardedVideoService() { }

    /// <summary>Daily gift stand-in: reports no gift due until the gift panel exists.</summary>
    public bool CheckGiftTime()
    {
        if (!DailyGiftClock.Check(out currentTime, out oldTime)) return false;
        dailyGiftPanel?.SetActive(true);
        menuPanel?.SetActive(false);
        return true;
    }
}
