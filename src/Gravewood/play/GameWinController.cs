using System.Globalization;

namespace Gravewood;

/// <summary>
/// The win panel: reveals the captions, the stars earned and the buttons one by one, and goes home,
/// restarts, or on to the next level.
/// </summary>
public class GameWinController : Behaviour
{
    const float RevealStepTime = 0.5f; // seconds between revealed elements
    const int LastLevelIndex = 19;     // the home button of this level goes to the menu

    [NotCopied] public SceneManger? sceneManager;
    public LevelWinDoubleCoinsController? doubleCoinsController;
    public GameObject? firstStar, secondStar, thirdStar, homeButton, restartButton, nextButton;
    public GameObject? levelImage, clearedImage, starParticles, rGreyStar, cGreyStar;
    public Sprite? levelSprtie;
    public Text? coinText, savedCoinsText, enemiesText;
    public GameObject? starSoundObject;
    public AdsController? adsController;
    public Sprite? homeSprite;
    public string nextBtnSpriteName = "", levelSpriteName = "";

    SceneManger? Manager => sceneManager ??= SceneManger.sceneMangerSingleTone;

    protected override void OnEnable()
    {
        var manager = Manager;
        if (manager == null) return;
        SetButtonSprite(homeButton, manager.level == LastLevelIndex ? homeSprite : levelSprtie);
        if (savedCoinsText != null) savedCoinsText.text = Constants.GetSavedCoins().ToString(CultureInfo.InvariantCulture);
        HideAll();
        InvokeRepeating(AnimationController, 0f, RevealStepTime);
        levelSpriteName = levelSprtie?.name ?? "";

        int coins = manager.currentLevelCoinNumber, enemies = manager.currentLevelEnemiesNumber;
        if (coinText != null) coinText.text = Ratio(coins, manager.coinsGained);
        if (enemiesText != null) enemiesText.text = Ratio(enemies, manager.enemiesKilled);

        if (manager.starsToshow <= 1)
        {
            rGreyStar?.SetActive(true);
            cGreyStar?.SetActive(true);
        }
        else if (manager.starsToshow == 2) cGreyStar?.SetActive(true);

        if (manager.IsLastLevel) SetButtonSprite(nextButton, levelSprtie);
        nextBtnSpriteName = PictureOf(nextButton)?.sprite?.name ?? "";
    }

    protected override void OnDisable() => CancelInvoke(AnimationController);

    // the level's total first, then what was taken of it: 12/9 is nine coins of twelve
    static string Ratio(int total, int taken)
        => total.ToString(CultureInfo.InvariantCulture) + "/" + Math.Min(taken, total).ToString(CultureInfo.InvariantCulture);

    // a round button carries its picture on an "Icon" child; a plain one on itself
    static Image? PictureOf(GameObject? button)
        => button == null ? null : button.transform.Find("Icon")?.gameObject.GetComponent<Image>() ?? button.GetComponent<Image>();

    static void SetButtonSprite(GameObject? button, Sprite? sprite)
    {
        var image = PictureOf(button);
        if (image != null && sprite != null) image.sprite = sprite;
    }

    void HideAll()
    {
        firstStar?.SetActive(false);
        secondStar?.SetActive(false);
        thirdStar?.SetActive(false);
        homeButton?.SetActive(false);
        restartButton?.SetActive(false);
        nextButton?.SetActive(false);
        levelImage?.SetActive(false);
        clearedImage?.SetActive(false);
        rGreyStar?.SetActive(false);
        cGreyStar?.SetActive(false);
    }

    public void AnimationController()
    {
        int stars = Manager?.starsToshow ?? 1;
        if (Reveal(levelImage) || Reveal(clearedImage)) return;
        if (RevealStar(firstStar)) return;
        if (stars >= 2 && RevealStar(secondStar)) return;
        if (stars >= 3 && RevealStar(thirdStar)) return;
        if (Reveal(homeButton) || Reveal(restartButton) || Reveal(nextButton)) return;
        CancelInvoke(AnimationController);
    }

    static bool Reveal(GameObject? element)
    {
        if (element == null || element.activeSelf) return false;
        element.SetActive(true);
        return true;
    }

    bool RevealStar(GameObject? star)
    {
        if (!Reveal(star)) return false;
        if (starSoundObject != null && Constants.CanPlaySound())
            GameObject.Instantiate(starSoundObject, Vector3.Zero, Quaternion.Identity).SetActive(true);
        return true;
    }

    public void ClickOnHomeBtn()
    {
        Constants.isGameOver = false;
        Constants.savingNumber = 0;
        SceneLoader.LoadScene(Manager?.level == LastLevelIndex ? Constants.MENU_SCENE : Constants.LEVEL_SCENE);
    }

    public void ClickOnRestartBtn()
    {
        Constants.isGameOver = false;
        Manager?.RestartGame();
    }

    public void ClickOnNextBtn()
    {
        var manager = Manager;
        if (manager == null) return;
        if (manager.coinsGained <= 10)
        {
            GoOn(manager);
            return;
        }
        if (adsController != null && adsController.isDoubleCoinsLoaded)
        {
            manager.ShowDoubleCoinsPanel();
            if (doubleCoinsController != null)
            {
                doubleCoinsController.spriteName = nextBtnSpriteName;
                doubleCoinsController.checkName = levelSpriteName;
            }
            HideAll();
            return;
        }
        GoOn(manager);
        adsController?.RequestRewardedVideoAd();
    }

    /// <summary>On to the next level in place, or back to the level select after a world's last level.</summary>
    public static void GoOn(SceneManger manager)
    {
        Constants.isGameOver = false;
        if (manager.IsLastLevel)
        {
            Constants.savingNumber = 0;
            SceneLoader.LoadScene(Constants.LEVEL_SCENE);
            return;
        }
        manager.LoadNextLevel();
    }
}
