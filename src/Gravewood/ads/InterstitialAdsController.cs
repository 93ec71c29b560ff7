namespace Gravewood;

/// <summary>
/// The interstitial shown on every second level end: it loads from <see cref="AdStandIn"/> when
/// requested and counts its showings.
/// </summary>
public class InterstitialAdsController : Behaviour
{
    public const string GAME_OVER_INTERSTITIAL_ID = "standin-interstitial";

    /// <summary>Interstitials shown since the app started.</summary>
    public static int shownCount;

    public bool interstitialAd;
    [NotCopied] public SceneManger? sceneManger;
    public LevelWinDoubleCoinsController? levelWinDoubleCoinsController;

    protected override void Start() => sceneManger = SceneManger.sceneMangerSingleTone;

    public void RequestInterstitial()
    {
        interstitialAd = AdStandIn.IsReady(GAME_OVER_INTERSTITIAL_ID);
        if (interstitialAd) HandleOnLoaded();
        else HandleOnFailed();
    }

    public bool IsInterstitialLoaded() => interstitialAd;

    public void ShowInterstitial()
    {
        if (!interstitialAd) return;
        shownCount++;
        Log.Info("interstitial shown");
        HandleOnAdOpening();
        HandleOnClosed();
    }

    public void HandleOnClosed() => RequestInterstitial();
    public void HandleOnFailed() { }
    public void HandleOnAdOpening() { }
    public void HandleOnLoaded() { }
    public void HandleOnLeaving() { }

    protected override void OnDestroy() => interstitialAd = false;
}
