using Gravewood.Engine.Audio;
using Gravewood.Engine.Rendering;

namespace Gravewood;

/// <summary>
/// Builds the daily gift: the gift box on a burst of light, the coins it holds, the balance, a collect
/// button (takes the gift and closes) and the double button that offers the gift video once one is ready.
/// Named "DailyGiftPanel": the video's reward finds the panel by that name. Starts hidden.
/// </summary>
public static class DailyGiftPanel
{
    public const string PanelName = "DailyGiftPanel";
    const int StarCount = 48;
    const int StarsSortingOrder = 100;
    const float ButtonsApart = 145f; // each button's centre off the middle when both show

    /// <summary>
    /// The panel under <paramref name="parent"/>; <paramref name="menuPanel"/> is the menu's main panel it
    /// hands back to, <paramref name="ads"/> the menu's video controller.
    /// </summary>
    public static DailyGiftController Build(Transform parent, GameObject? menuPanel, AdsController? ads, bool visible = false)
    {
        var root = UIFactory.Stretched(PanelName, parent);
        var go = root.gameObject;
        go.SetActive(false);
        var click = UiKit.ClickSource(go);
        var controller = go.AddComponent<DailyGiftController>();
        var reward = go.AddComponent<AudioSource>();
        reward.playOnAwake = false;
        reward.clip = UiKit.Clip("reward");

        UiKit.MenuBackdrop("Backdrop", root.transform, Vector2.Zero, Vector2.One);
        var card = UiKit.Sliced("Card", root.transform, "panel/main", new Vector2(0f, -10f), new Vector2(620f, 600f));
        UiKit.Sliced("Title", card.transform, "panel/title", new Vector2(0f, 300f), new Vector2(420f, 84f));
        UiKit.Label("TitleText", card.transform, "DAILY GIFT", 40f, new Vector2(0f, 302f), new Vector2(400f, 70f));
        var balance = UiKit.CoinCount("SavedCoins", root.transform, new Vector2(-150f, -60f), 64f, new Vector2(1f, 1f));

        var sun = UiKit.Picture("SunBurst", card.transform, "sunburst", new Vector2(0f, 110f), new Vector2(420f, 420f));
        sun.color = new Color(1f, 0.9f, 0.5f, 0.85f);
        sun.gameObject.SetActive(false);
        UiKit.Picture("GiftBox", card.transform, "gift/box_open", new Vector2(0f, 110f), new Vector2(230f, 230f));

        UiKit.Picture("GiftCoinIcon", card.transform, "icon/coin", new Vector2(-100f, -60f), new Vector2(72f, 72f));
        var gift = UiKit.Label("GiftCoins", card.transform, "0", 60f, new Vector2(50f, -60f), new Vector2(180f, 80f), TextAnchor.MiddleLeft, UiKit.CardGold);

        // collect stands alone in the middle until a video is ready; then the two stand side by side
        var collect = UiKit.Wide("CollectButton", card.transform, "orange", new Vector2(0f, -200f), new Vector2(260f, 96f),
            () => controller.ClickOnCancelBtn(go), "COLLECT", click);
        collect.firstFocus = true;
        var doubleBtn = UiKit.Wide("DoubleButton", card.transform, "green", new Vector2(ButtonsApart, -200f), new Vector2(260f, 96f),
            controller.ClickOnDoubleBtn, null, click);
        var offer = UIFactory.Element("DoubleUpImage", doubleBtn.transform, Vector2.Zero, new Vector2(240f, 90f));
        UiKit.Picture("VideoIcon", offer.transform, "icon/video", new Vector2(-60f, 0f), new Vector2(60f, 60f));
        UiKit.Label("DoubleText", offer.transform, "x2", 44f, new Vector2(30f, 0f), new Vector2(120f, 80f));
        var carryOn = UiKit.Label("ContinueImage", doubleBtn.transform, "CONTINUE", 30f, Vector2.Zero, new Vector2(240f, 90f));
        carryOn.gameObject.SetActive(false);
        // the double button waits for a ready video
        doubleBtn.gameObject.SetActive(false);

        controller.pairOffset = ButtonsApart;
        controller.coinText = gift;
        controller.savedCoinsText = balance;
        controller.doubleUpBtn = doubleBtn.gameObject;
        controller.collectBtn = collect.gameObject;
        controller.doubleUpImage = offer.gameObject;
        controller.continueImage = carryOn.gameObject;
        controller.sunBrust = sun.gameObject;
        controller.starParticles = StarParticles();
        controller.menuPanel = menuPanel;
        controller.dailyGiftPanel = go;
        controller.adsController = ads;

        go.SetActive(visible);
        return controller;
    }

    /// <summary>The burst of stars over everything when the gift is doubled: a top canvas of star pictures.</summary>
    static GameObject StarParticles()
    {
        var t = GameObject.CreateTemplate("StarParticles");
        t.AddComponent<Canvas>().sortingOrder = StarsSortingOrder;
        t.AddComponent<RectTransform>();
        var stars = t.AddComponent<GiftStarsController>();
        var picture = UiKit.Region("star/lit_small");
        for (int i = 0; i < StarCount; i++)
        {
            var star = GameObject.CreateTemplate("Star");
            star.transform.SetParent(t.transform, false);
            float size = 28f + 6f * (i % 5);
            star.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
            var img = star.AddComponent<Image>();
            img.sprite = picture;
            img.raycastTarget = false;
            stars.stars.Add(img);
        }
        return t;
    }
}
