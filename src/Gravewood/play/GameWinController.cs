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
    public Text? coinText, savedCoinsText, enemiesText, finishedText;
    public GameObject? starSoundObject;
    public AdsController? adsController;
    public Sprite? homeSprite;
    public string nextBtnSpriteName = "", levelSpriteName = "";

    bool everyCoin, everyEnemy; // which of the last two stars this win earned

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
        everyCoin = manager.coinsGained >= coins;
        everyEnemy = manager.enemiesKilled >= enemies;
        if (coinText != null) coinText.text = Ratio(manager.coinsGained, coins);
        // a level with nothing to beat earns the star outright: "0 / 0" would read as a miss
        if (enemiesText != null) enemiesText.text = enemies == 0 ? "no enemies" : Ratio(manager.enemiesKilled, enemies);
        if (finishedText != null) finishedText.text = "LEVEL " + (manager.level + 1).ToString(CultureInfo.InvariantCulture);

        if (!everyCoin) rGreyStar?.SetActive(true);
        if (!everyEnemy) cGreyStar?.SetActive(true);

        if (manager.IsLastLevel) SetButtonSprite(nextButton, levelSprtie);
        nextBtnSpriteName = PictureOf(nextButton)?.sprite?.name ?? "";
    }

    protected override void OnDisable() => CancelInvoke(AnimationController);

    // what was taken, then of how many: "8 / 26" is eight coins of twenty-six
    static string Ratio(int taken, int total)
        => Math.Min(taken, total).ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture);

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
        if (Reveal(levelImage) || Reveal(clearedImage)) return;
        if (RevealStar(firstStar)) return;
        if (everyCoin && RevealStar(secondStar)) return;
        if (everyEnemy && RevealStar(thirdStar)) return;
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
