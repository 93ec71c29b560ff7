namespace Gravewood;

/// <summary>What the daily gift needs of the menu's rewarded-video controller: whether its gift video was ready, and showing it.</summary>
public interface IDailyGiftVideo
{
    bool isGiftAdLoaded { get; }
    void ShowDaiyVideoAd();
}
