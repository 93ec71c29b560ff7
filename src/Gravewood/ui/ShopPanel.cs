namespace Gravewood;

/// <summary>
/// Builds the weapon shop: one card for each gun beyond the pistol, its picture, what it does, and either
/// its price to buy or, once owned, its equip button. Covers the whole screen; starts hidden.
/// </summary>
public static class ShopPanel
{
    public const string PanelName = "ShopPanel";

    /// <summary>
    /// The panel under <paramref name="parent"/>; <paramref name="onHome"/> gets the panel (the menu's
    /// ClickOnShopHomeBtn).
    /// </summary>
    public static ShopPanelController Build(Transform parent, Action<GameObject>? onHome, bool visible = false)
    {
        var root = UIFactory.Stretched(PanelName, parent);
        var go = root.gameObject;
        go.SetActive(false);
        var click = UiKit.ClickSource(go);
        var controller = go.AddComponent<ShopPanelController>();

        UiKit.MenuBackdrop("Backdrop", root.transform, Vector2.Zero, Vector2.One);
        UiKit.Sliced("Title", root.transform, "panel/title", new Vector2(0f, -56f), new Vector2(420f, 84f), new Vector2(0.5f, 1f));
        UiKit.Label("TitleText", root.transform, "WEAPON SHOP", 40f, new Vector2(0f, -54f), new Vector2(400f, 70f), anchor: new Vector2(0.5f, 1f));
        UiKit.Round("ShopHomeButton", root.transform, "orange", "icon/home", UiKit.HomeAt, UiKit.HomeSize,
            onHome == null ? null : () => onHome(go), click, new Vector2(0f, 1f));
        controller.shopCoinsText = UiKit.CoinCount("ShopCoins", root.transform, new Vector2(-150f, -60f), 64f, new Vector2(1f, 1f));

        var weapons = UIFactory.Element("WeaponPanel", root.transform, new Vector2(0f, -30f), new Vector2(960f, 460f));
        controller.weaponPanel = weapons.gameObject;
        var mg = GunCard(weapons, Constants.MACHINE_GUN_NAME, "MG57", "Machine gun: a stream of bullets", "gun/machinegun",
            new Vector2(-240f, 0f), controller.mgPrice, controller, click);
        // the first gun's button has the focus when the shop opens
        mg.buy.GetComponent<Button>()!.firstFocus = mg.equip.GetComponent<Button>()!.firstFocus = true;
        controller.mg57BuyButton = mg.buy;
        controller.mg57EquipButton = mg.equip;
        var ag = GunCard(weapons, Constants.SHOT_GUN_NAME, "AG30", "Big gun: three bullets at once", "gun/biggun",
            new Vector2(240f, 0f), controller.agPrice, controller, click);
        controller.ag30BuyButton = ag.buy;
        controller.ag30EquipButton = ag.equip;

        go.SetActive(visible);
        return controller;
    }

    static (GameObject buy, GameObject equip) GunCard(RectTransform weapons, string key, string title, string line, string picture,
        Vector2 at, int price, ShopPanelController controller, Engine.Audio.AudioSource click)
    {
        // the card carries the gun's key as its name: the buy button hands the card itself to the shop
        var card = UiKit.Sliced(key, weapons.transform, "panel/main", at, new Vector2(440f, 440f));
        var gun = card.gameObject;
        UiKit.Sliced("GunFrame", card.transform, "panel/dark", new Vector2(0f, 100f), new Vector2(360f, 170f));
        UiKit.Picture("Gun", card.transform, picture, new Vector2(0f, 100f), new Vector2(300f, 150f));
        UiKit.Label("GunName", card.transform, title, 42f, new Vector2(0f, -22f), new Vector2(400f, 56f), color: UiKit.CardInk);
        UiKit.Label("GunLine", card.transform, line, 24f, new Vector2(0f, -70f), new Vector2(400f, 40f), color: UiKit.CardInk);

        string caps = char.ToUpperInvariant(key[0]) + key[1..];
        var buy = UiKit.Wide(caps + "BuyButton", card.transform, "orange", new Vector2(0f, -150f), new Vector2(300f, 96f),
            () => controller.ClickOnGunBuyBtn(gun), null, click);
        buy.gameObject.AddComponent<NotEnoughCoins>().buzz = UiKit.Clip("no_coins");
        UiKit.Picture("CoinIcon", buy.transform, "icon/coin", new Vector2(-92f, 2f), new Vector2(54f, 54f));
        UiKit.Label("Price", buy.transform, price.ToString(System.Globalization.CultureInfo.InvariantCulture), 38f,
            new Vector2(30f, 0f), new Vector2(130f, 70f), TextAnchor.MiddleLeft);
        var equip = UiKit.Wide(caps + "EquipButton", card.transform, "green", new Vector2(0f, -150f), new Vector2(300f, 96f),
            () => controller.ClickOnGunEquipBtn(gun), "EQUIP", click);
        return (buy.gameObject, equip.gameObject);
    }
}
