/*
 * Tests buying and equipping guns in the shop panel. Each test first writes a coin balance to the
 * store, then opens the panel, then presses buttons or calls the click handlers, and reads the
 * result both from the store and from what the panel shows. The store is the shared state:
 * ownership, the gun in hand and the balance must survive a rebuilt or reopened panel.
 */
using System.Globalization;
using Gravewood.Engine;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;

namespace Gravewood.Tests.Shop;

public sealed class ShopPanelTests : ShopTestBase
{
    /// <summary>
    /// The balance must be stored before this is called, since the panel takes its texts and button
    /// colours from it.
    /// </summary>
    ShopPanelController Open()
    {
        var shop = ShopPanel.Build(canvas.transform, null, visible: true);
        Frames();
        return shop;
    }

    /// <summary>
    /// The two balances sit on either side of the price: 3000 - 3000 leaves 0, while 2999 buys
    /// nothing and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(2999, false)]
    [InlineData(3000, true)]
    public void The_machine_gun_is_bought_only_when_the_coins_cover_it(int coins, bool bought)
    {
        Preferences.SetInt("totalSavedCoins", coins);
        var shop = Open();
        Assert.Equal(bought, shop.mg57BuyButton!.GetComponent<Image>()!.color == Color.white);
        // The button stays live even when the coins fall short; the refusal shows as a shake, not
        // as a dead button.
        Assert.True(Press("Mg57BuyButton"));
        Assert.Equal(!bought, shop.mg57BuyButton.GetComponent<NotEnoughCoins>()!.shaking);

        Assert.Equal(bought ? 0 : coins, Preferences.GetInt("totalSavedCoins"));
        Assert.Equal(bought ? "ok" : "", Preferences.GetString("mg57"));
        Assert.Equal(bought ? "2" : "1", Constants.GetSelectedWeapon());
        Assert.Equal(bought ? 1 : 0, Preferences.GetInt("weaponNumber"));
        Assert.Equal(!bought, Shown(shop.mg57BuyButton));
        Assert.Equal(bought, Shown(shop.mg57EquipButton));
        Assert.Equal(bought ? "0" : coins.ToString(CultureInfo.InvariantCulture), shop.shopCoinsText!.text);
    }

    [Fact]
    public void Ownership_is_shown_again_when_the_menu_is_entered_again()
    {
        Preferences.SetInt("totalSavedCoins", 3000);
        Open();
        Press("Mg57BuyButton");

        FrameLoop.ResetAll(); // the next visit to the menu builds everything anew; the store stays
        var shop = ShopPanel.Build(UIFactory.Canvas().transform, null, visible: true);
        Frames();
        Assert.False(Shown(shop.mg57BuyButton));
        Assert.True(Shown(shop.mg57EquipButton));
        Assert.True(Shown(shop.ag30BuyButton));
        Assert.False(Shown(shop.ag30EquipButton));
        // Buying also puts the gun in hand, and that too is read back from the store.
        Assert.Equal("IN HAND", shop.mg57EquipButton!.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void The_big_gun_after_the_machine_gun_goes_in_hand_and_both_stay_owned()
    {
        // Pays for both guns, 3000 and 5000, and leaves 500.
        Preferences.SetInt("totalSavedCoins", 8500);
        var shop = Open();
        Press("Mg57BuyButton");
        Press("Ag30BuyButton");
        Assert.Equal("3", Preferences.GetString("weapenSelected"));
        Assert.Equal("ok", Preferences.GetString("mg57"));
        Assert.Equal("ok", Preferences.GetString("ag30"));
        Assert.Equal(500, Preferences.GetInt("totalSavedCoins"));

        // an owned gun's equip button puts it back in hand
        Assert.True(Press("Mg57EquipButton"));
        Assert.Equal("2", Preferences.GetString("weapenSelected"));
        Assert.Equal(500, Preferences.GetInt("totalSavedCoins"));
    }

    [Theory]
    [InlineData("MG57", "2")]     // names are compared in lower case
    [InlineData("pistol", null)]
    [InlineData("", null)]
    public void Guns_are_known_by_the_name_of_their_entry(string name, string? selected)
    {
        Preferences.SetInt("totalSavedCoins", 10000);
        var shop = Open();
        // The handler goes by the object's name alone, so a bare object will do. "MG57" costs 3000
        // of the 10000; an unknown or empty name changes nothing.
        shop.ClickOnGunBuyBtn(new GameObject(name));
        // Must leave the selection made on the line before untouched.
        shop.ClickOnGunEquipBtn(new GameObject("ag30")); // not owned: nothing to equip
        Assert.Equal(selected ?? "", Preferences.GetString("weapenSelected"));
        Assert.Equal(selected == null ? 10000 : 7000, Preferences.GetInt("totalSavedCoins"));
    }

    [Fact]
    public void Coins_spent_elsewhere_show_when_the_shop_opens_again()
    {
        Preferences.SetInt("totalSavedCoins", 4000);
        var shop = Open();
        shop.gameObject.SetActive(false);
        Preferences.SetInt("totalSavedCoins", 1000);
        // No frame runs before the text is read, so the refresh has to happen within the
        // activation itself.
        shop.gameObject.SetActive(true);
        Assert.Equal("1000", shop.shopCoinsText!.text);
    }
}
