namespace Gravewood;

/// <summary>
/// Rewarded videos: the double-coins video of a won level, the save-me video of the continue and the
/// daily gift's video, shown through <see cref="AdStandIn"/>.
/// </summary>
public class AdsController : Behaviour
{
    public const string DAILY_GIFT_PLACEMENT = "dailyGiftVideo";
    public const string DOUBLE_COINS_PLACEMENT = "rewardedVideo";
    public const string SAVE_ME_PLACEMENT = "saveMeVideo";

    public bool isGiftAdLoaded;
    public bool isDoubleCoinsLoaded;
    public LevelWinDoubleCoinsController? levelWinDoubleCoinsController;
    public DailyGiftController? dailyGiftController;
    [NotCopied] public SceneManger? sceneManger;

    protected override void Start()
    {
        if (SceneLoader.activeScene?.buildIndex == Constants.GAME_SCENE) sceneManger = SceneManger.sceneMangerSingleTone;
    }

    static bool IsReady(string placement) => AdStandIn.IsReady(placement);

    static AdResult Show(string placement) => AdStandIn.Show(placement);

    public void RequestDailyVideo()
    {
        if (!IsReady(DAILY_GIFT_PLACEMENT)) return;
        isGiftAdLoaded = true;
        if (dailyGiftController == null) return;
        try
        {
            dailyGiftController.EnableDoubleBtn();
        }
        catch (Exception e)
        {
            Log.Error($"{this}: the daily gift could not offer its video: {e}");
        }
    }

    public void ShowDaiyVideoAd() => HandleVideoCallBack(Show(DAILY_GIFT_PLACEMENT));

    public void RequestRewardedVideoAd()
    {
        if (IsReady(DOUBLE_COINS_PLACEMENT)) isDoubleCoinsLoaded = true;
        else Log.Info("Advertisement is not ready");
    }

    public void ShowRewardedVideoAd() => HandleVideoCallBack(Show(DOUBLE_COINS_PLACEMENT));

    public void HandleVideoCallBack(AdResult result)
    {
        if (result != AdResult.finished) return;
        if (SceneLoader.activeScene?.buildIndex != Constants.GAME_SCENE)
        {
            // the daily gift lives only in the menu, the double coins only in the game
            GameObject.Find(DailyGiftPanel.PanelName)?.GetComponent<DailyGiftController>()?.DoubleCoins();
            return;
        }
        isDoubleCoinsLoaded = false;
        RequestRewardedVideoAd();
        levelWinDoubleCoinsController?.ShowDoubleCoinsCeleb();
    }

    public bool RequestSaveMeVideoAd() => IsReady(SAVE_ME_PLACEMENT);

    public void ShowSaveMeVideoAd() => HandleSaveMeVideo(Show(SAVE_ME_PLACEMENT));

    public void HandleSaveMeVideo(AdResult result)
    {
        var manager = sceneManger ?? SceneManger.sceneMangerSingleTone;
        if (manager == null) return;
        // a skipped video earns nothing; the level ends rather than waiting with no panel up
        if (result == AdResult.finished) manager.SaveMeAfterSaveClick();
        else manager.GameOver();
    }
}
