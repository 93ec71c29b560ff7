/*
 * Tests the daily gift in two halves: a clock that decides from a stored moment whether a gift is
 * due, and a panel that shows the gift, pays it and can double it after a video. The clock tests
 * set the time through CheckAt and share the "lastSeenPref" preference with the code under test.
 * The panel tests open the gift through OpenGift, press buttons by name as a player would, and
 * then read the balance under "totalSavedCoins". Videos come from AdStandIn, which decides whether
 * one is ready and how it ends.
 */
using System;
using System.Globalization;
using Gravewood.Engine;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;

namespace Gravewood.Tests.Shop;

public sealed class DailyGiftTests : ShopTestBase
{
    /// <summary>
    /// Local, like the other moments here, because a decoded moment comes back as local time and is
    /// compared with this one.
    /// </summary>
    static readonly DateTime LastGift = new(2026, 12, 20, 9, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// The check may also write the stored moment, so successive calls within one test build on
    /// each other.
    /// </summary>
    static bool CheckAt(DateTime now)
    {
        Platform.Now = () => now;
        return DailyGiftClock.Check(out _, out _);
    }

    /// <summary>
    /// A gift is due when the hours part is 13 or more. For example, 37 hours are one day and 13
    /// hours, so a gift is due; 25 hours are one day and 1 hour, so none is.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(12, 59, false)]
    [InlineData(13, 0, true)]
    [InlineData(23, 59, true)]
    [InlineData(24, 0, false)]   // the hours part, not the total: a whole day later is hour 0
    [InlineData(25, 0, false)]
    [InlineData(37, 0, true)]
    [InlineData(-14, 0, false)]  // the clock went back
    public void A_gift_is_due_by_the_hours_part_of_the_time_since_the_last(int hours, int minutes, bool due)
    {
        Preferences.SetString("lastSeenPref", DailyGiftClock.Encode(LastGift));
        var now = LastGift.AddHours(hours).AddMinutes(minutes);
        Assert.Equal(due, CheckAt(now));
        // a due gift restarts the clock the moment its panel opens; no gift leaves it where it was
        Assert.True(DailyGiftClock.TryDecode(Preferences.GetString("lastSeenPref"), out var stored));
        Assert.Equal(due ? now : LastGift, stored);
    }

    [Fact]
    public void The_first_check_ever_stores_the_time_and_gives_nothing_until_thirteen_hours_on()
    {
        var first = new DateTime(2026, 12, 23, 8, 0, 0, DateTimeKind.Local);
        Assert.False(CheckAt(first));
        // The store starts empty for each test, so any text here was written by the check just
        // made.
        Assert.NotEqual("", Preferences.GetString("lastSeenPref"));
        // A check that gives nothing must leave the start at 8:00, or the next line would count
        // one hour instead of thirteen.
        Assert.False(CheckAt(first.AddHours(12)));
        Assert.True(CheckAt(first.AddHours(13)));
        Assert.False(CheckAt(first.AddHours(14))); // the gift just given restarted the clock
    }

    [Fact]
    public void The_stored_moment_is_a_negative_decimal_with_utc_ticks_under_the_local_flag()
    {
        var moment = new DateTime(2026, 12, 23, 14, 5, 6, DateTimeKind.Local);
        string text = DailyGiftClock.Encode(moment);
        long value = long.Parse(text, CultureInfo.InvariantCulture);
        Assert.True(value < 0);
        // The sign bit set and bit 62 clear are how DateTime.ToBinary marks a local time.
        Assert.Equal(0L, value & (1L << 62));
        // The mask keeps the low 62 bits, which hold the ticks. Being UTC, they name the same
        // instant even if the machine's time zone changes later.
        Assert.Equal(moment.ToUniversalTime().Ticks, value & ((1L << 62) - 1));
        Assert.True(DailyGiftClock.TryDecode(text, out var back));
        Assert.Equal(moment, back);
        // DateTime equality compares ticks and ignores the kind, so the kind needs a check of its
        // own.
        Assert.Equal(DateTimeKind.Local, back.Kind);
    }

    /// <summary>
    /// One text is no number at all; the other parses as a number but is still refused as a moment.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("-1")]
    public void A_stored_moment_that_is_not_one_restarts_the_clock_and_says_so(string stored)
    {
        Preferences.SetString("lastSeenPref", stored);
        var now = new DateTime(2026, 12, 23, 14, 0, 0, DateTimeKind.Local);
        Assert.False(CheckAt(now));
        Assert.Contains(Log.Recent, line => line.Contains("lastSeenPref") && line.Contains(stored));
        // The bad text is overwritten with the current time, so the next check counts from here
        // instead of stumbling over it again.
        Assert.True(DailyGiftClock.TryDecode(Preferences.GetString("lastSeenPref"), out var restarted));
        Assert.Equal(now, restarted);
    }

    /// <summary>The gift panel as the menu opens it, wired both ways to the menu's video controller.</summary>
    DailyGiftController OpenGift(AdsController? ads, int balance = 1000)
    {
        // Stored before the panel exists, so the balance is there for whatever reads it during the
        // build or the first frame.
        Preferences.SetInt("totalSavedCoins", balance);
        var gift = DailyGiftPanel.Build(canvas.transform, menuPanel, ads, visible: true);
        // Hidden here so that a later Shown(menuPanel) proves the gift brought the menu back.
        menuPanel.SetActive(false);
        // Build gave the panel its video controller; this is the way back, which lets
        // RequestDailyVideo reach the panel's double button.
        if (ads != null) ads.dailyGiftController = gift;
        Frames();
        return gift;
    }

    static float X(GameObject? button) => button!.GetComponent<RectTransform>()!.anchoredPosition.X;

    static AdsController Ads(bool ready)
    {
        AdStandIn.videosReady = ready;
        return new GameObject("AdsController").AddComponent<AdsController>();
    }

    [Fact]
    public void The_gift_is_drawn_from_100_to_499_and_shown_with_the_balance()
    {
        // Set when a draw lands in the lowest and in the highest hundred, so a draw stuck in a
        // narrow band fails even though each value is in range.
        var seen = new bool[2];
        for (int seed = 0; seed < 200; seed++)
        {
            // A fixed seed per round makes a failure repeatable. The reset also discards the
            // fixture's canvas, so each round builds its own.
            FrameLoop.ResetAll(seed);
            var gift = DailyGiftPanel.Build(UIFactory.Canvas().transform, null, null, visible: true);
            Frames();
            Assert.InRange(gift.coins, 100, 499);
            Assert.Equal(gift.coins.ToString(CultureInfo.InvariantCulture), gift.coinText!.text);
            if (gift.coins < 200) seen[0] = true;
            if (gift.coins >= 400) seen[1] = true;
        }
        Assert.True(seen[0] && seen[1]);
    }

    [Fact]
    public void Taken_without_the_video_the_gift_is_paid_once_and_the_menu_comes_back()
    {
        var gift = OpenGift(null);
        int coins = gift.coins;
        Assert.False(Shown(gift.doubleUpBtn)); // no video was reported ready
        Assert.Equal(0f, X(gift.collectBtn));  // alone, it stands in the middle
        Assert.True(Press("CollectButton"));
        Assert.Equal(1000 + coins, Preferences.GetInt("totalSavedCoins"));
        Assert.False(Shown(gift.gameObject));
        Assert.True(Shown(menuPanel));
    }

    [Fact]
    public void A_doubled_gift_pays_twice_the_coins_and_nothing_more_and_only_continue_is_left()
    {
        var ads = Ads(ready: true);
        var gift = OpenGift(ads);
        int coins = gift.coins;
        Assert.Equal(0f, X(gift.collectBtn));
        ads.RequestDailyVideo();
        Assert.True(Shown(gift.doubleUpBtn));
        Assert.True(Shown(gift.doubleUpImage));
        Assert.False(Shown(gift.continueImage));
        // side by side once the video is there, about the middle
        Assert.True(X(gift.collectBtn) < -100f && X(gift.doubleUpBtn) == -X(gift.collectBtn));

        Assert.True(Press("DoubleButton")); // the stand-in video finishes at once
        Assert.True(gift.isDoubled);
        // A gift of 150 gives 1300, not 1450: the doubled sum replaces the plain one.
        Assert.Equal(1000 + 2 * coins, Preferences.GetInt("totalSavedCoins"));
        Assert.Equal((2 * coins).ToString(CultureInfo.InvariantCulture), gift.coinText!.text);
        Assert.Equal((1000 + 2 * coins).ToString(CultureInfo.InvariantCulture), gift.savedCoinsText!.text);
        Assert.True(Shown(gift.sunBrust));
        Assert.NotNull(gift.starParticlesClone);
        Assert.True(Shown(gift.continueImage));
        Assert.False(Shown(gift.collectBtn));
        Assert.Equal(0f, X(gift.doubleUpBtn));

        gift.DoubleCoins(); // a second reward for the same gift pays nothing
        // The same button now means continue, so this press only closes the panel.
        Assert.True(Press("DoubleButton"));
        Frames();
        Assert.Equal(1000 + 2 * coins, Preferences.GetInt("totalSavedCoins"));
        // Checked through the field and by name, so a clone that was forgotten but not destroyed
        // is caught too.
        Assert.Null(gift.starParticlesClone);
        Assert.Null(GameObject.Find("StarParticles(Clone)"));
        Assert.False(Shown(gift.gameObject));
        Assert.True(Shown(menuPanel));
    }

    [Fact]
    public void A_video_that_was_not_ready_turns_the_double_button_into_continue_that_pays_the_plain_gift()
    {
        var ads = Ads(ready: false);
        var gift = OpenGift(ads);
        ads.RequestDailyVideo();
        Assert.False(Shown(gift.doubleUpBtn)); // never offered: only the collect button pays
        // Called directly, because the controller does not offer the button while no video is
        // ready.
        gift.EnableDoubleBtn();                // a ready report that the service then took back
        Assert.True(Shown(gift.doubleUpBtn));
        Assert.True(Shown(gift.continueImage));
        Assert.False(Shown(gift.doubleUpImage));

        // With no video to play, the press pays once and closes the panel, as collecting does.
        Assert.True(Press("DoubleButton"));
        Assert.Equal(1000 + gift.coins, Preferences.GetInt("totalSavedCoins"));
        Assert.False(Shown(gift.gameObject));
    }

    [Theory]
    [InlineData(AdResult.skipped)]
    [InlineData(AdResult.failed)]
    public void A_video_not_watched_to_the_end_leaves_the_gift_plain(AdResult result)
    {
        var ads = Ads(ready: true);
        var gift = OpenGift(ads);
        ads.RequestDailyVideo();
        AdStandIn.Feed(result);
        Press("DoubleButton");
        Assert.False(gift.isDoubled);
        Assert.Equal(1000, Preferences.GetInt("totalSavedCoins"));
        Assert.True(Press("CollectButton"));
        Assert.Equal(1000 + gift.coins, Preferences.GetInt("totalSavedCoins"));
    }

    public override void Dispose()
    {
        Platform.Now = () => DateTime.Now;
        AdStandIn.Reset();
        // Comes last because the base class asserts and may throw, and the static clock and video
        // state must be restored before that.
        base.Dispose();
    }
}
