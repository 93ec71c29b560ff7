using System;
using Gravewood.Engine;

namespace Gravewood.Tests.Ads;

public sealed class AdStandInTests : IDisposable
{
    public AdStandInTests()
    {
        FrameLoop.ResetAll();
        AdStandIn.Reset();
    }

    public void Dispose()
    {
        AdStandIn.Reset();
        FrameLoop.ResetAll();
    }

    [Fact]
    public void A_placement_without_videos_leaves_the_others_ready()
    {
        var ads = new GameObject("Ads").AddComponent<AdsController>();
        var interstitial = ads.gameObject.AddComponent<InterstitialAdsController>();
        AdStandIn.SetReady(AdsController.SAVE_ME_PLACEMENT, false);
        Assert.False(ads.RequestSaveMeVideoAd());
        ads.RequestRewardedVideoAd();
        Assert.True(ads.isDoubleCoinsLoaded);
        interstitial.RequestInterstitial();
        Assert.True(interstitial.IsInterstitialLoaded());

        AdStandIn.SetReady(AdsController.SAVE_ME_PLACEMENT, true);
        Assert.True(ads.RequestSaveMeVideoAd());
        // The switch for videos as a whole wins over the placement's own flag, which is still true
        // here.
        AdStandIn.videosReady = false;
        Assert.False(ads.RequestSaveMeVideoAd());
    }

    [Fact]
    public void Each_video_reports_the_next_result_it_was_fed_and_finishes_when_none_waits()
    {
        Assert.Equal(AdResult.finished, AdStandIn.Show(AdsController.DOUBLE_COINS_PLACEMENT));
        // Results leave in the order they were fed, whichever placement asks.
        AdStandIn.Feed(AdResult.skipped);
        AdStandIn.Feed(AdResult.failed);
        Assert.Equal(AdResult.skipped, AdStandIn.Show(AdsController.DAILY_GIFT_PLACEMENT));
        Assert.Equal(AdResult.failed, AdStandIn.Show(AdsController.SAVE_ME_PLACEMENT));
        Assert.Equal(AdResult.finished, AdStandIn.Show(AdsController.SAVE_ME_PLACEMENT));
    }
}
