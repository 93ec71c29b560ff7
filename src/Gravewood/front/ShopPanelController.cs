/*
 * Sells and equips two guns, keeping ownership, the gun in hand and the coin balance in
 * preferences rather than in fields. Both click handlers take the gun from the clicked object's
 * name, compared in lower case, and ignore other names. They write the preferences first and then
 * redraw, because the Show methods read the stored values back.
 */
using System.Globalization;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;

namespace Gravewood;

/// <summary>
/// The weapon shop: sells the machine gun "mg57" and the big gun "ag30" for saved coins. A bought gun is
/// stored as owned and becomes the gun in hand; its equip button then puts it back in hand later.
/// </summary>
public class ShopPanelController : Behaviour
{
    const string EquipCaption = "EQUIP";
    const string InHandCaption = "IN HAND";

    public GameObject? weaponPanel;
    public GameObject? mg57BuyButton;
    public GameObject? mg57EquipButton;
    public GameObject? ag30BuyButton;
    public GameObject? ag30EquipButton;
    public Text? shopCoinsText;
    public int mgPrice = 3000;
    public int agPrice = 5000;

    /// <summary>
    /// Set once Start has drawn the panel; until then OnEnable does nothing, so the first drawing
    /// is left to Start.
    /// </summary>
    [NotCopied] bool started;

    protected override void Start()
    {
        ShowOwnership();
        started = true;
    }

    // coins spent on characters or won from the gift since the last visit show at once
    protected override void OnEnable()
    {
        if (started) ShowOwnership();
    }

    public void ClickOnGunBuyBtn(GameObject gun)
    {
        string key;
        int price;
        switch (gun.name.ToLowerInvariant())
        {
            case Constants.MACHINE_GUN_NAME: key = Constants.MACHINE_GUN_NAME; price = mgPrice; break;
            case Constants.SHOT_GUN_NAME: key = Constants.SHOT_GUN_NAME; price = agPrice; break;
            default: return;
        }
        int saved = Constants.GetSavedCoins();
        // A balance equal to the price is enough: 3000 coins buy the mg57 at 3000, 2999 are
        // refused with nothing stored.
        if (saved < price)
        {
            BuyButton(key)?.GetComponent<NotEnoughCoins>()?.Refuse();
            return;
        }

        BuyButton(key)?.SetActive(false);
        EquipButton(key)?.SetActive(true);
        Preferences.SetString(key, Constants.BOUGHT);
        Preferences.SetString(Constants.WEAPON_SELECTED_TYPE, SelectedCode(key));
        Preferences.SetInt(Constants.WEAPON_NUMBER, 1);
        Preferences.SetInt(Constants.SAVED_COINS, saved - price);
        ShowCoins(saved - price);
        // Must follow the coin write, since the other gun's affordability depends on the new
        // balance. With 7000 coins, buying the mg57 leaves 4000, so the ag30 at 5000 now shows as
        // too dear.
        ShowOwnership();
    }

    /// <summary>An owned gun's equip button puts that gun in hand for the next level.</summary>
    public void ClickOnGunEquipBtn(GameObject gun)
    {
        string key = gun.name.ToLowerInvariant();
        if (key != Constants.MACHINE_GUN_NAME && key != Constants.SHOT_GUN_NAME) return;
        // Any stored text counts as owned, the same test ShowGun makes.
        if (Preferences.GetString(key).Length == 0) return;
        Preferences.SetString(Constants.WEAPON_SELECTED_TYPE, SelectedCode(key));
        ShowEquipCaptions();
    }

    void ShowOwnership()
    {
        ShowGun(Constants.MACHINE_GUN_NAME);
        ShowGun(Constants.SHOT_GUN_NAME);
        ShowCoins(Constants.GetSavedCoins());
        ShowEquipCaptions();
    }

    void ShowGun(string key)
    {
        bool owned = Preferences.GetString(key).Length > 0;
        BuyButton(key)?.SetActive(!owned);
        EquipButton(key)?.SetActive(owned);
        int price = key == Constants.MACHINE_GUN_NAME ? mgPrice : agPrice;
        BuyButton(key)?.GetComponent<NotEnoughCoins>()?.Show(Constants.GetSavedCoins() < price);
    }

    /// <summary>
    /// Compares the selected weapon with the guns' selection codes, not with their preference keys.
    /// When neither gun is selected, both buttons read EQUIP.
    /// </summary>
    void ShowEquipCaptions()
    {
        string inHand = Constants.GetSelectedWeapon();
        SetCaption(mg57EquipButton, inHand == Constants.MACHINE_GUN_SELECTED);
        SetCaption(ag30EquipButton, inHand == Constants.BIG_GUN_SELECTED);
    }

    static void SetCaption(GameObject? button, bool inHand)
    {
        var caption = button?.GetComponentInChildren<Text>(true);
        if (caption != null) caption.text = inHand ? InHandCaption : EquipCaption;
    }

    void ShowCoins(int saved)
    {
        if (shopCoinsText != null) shopCoinsText.text = saved.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Here, as in EquipButton and SelectedCode, any key but the machine gun's means the ag30, so
    /// callers must rule out unknown names first.
    /// </summary>
    GameObject? BuyButton(string key) => key == Constants.MACHINE_GUN_NAME ? mg57BuyButton : ag30BuyButton;
    GameObject? EquipButton(string key) => key == Constants.MACHINE_GUN_NAME ? mg57EquipButton : ag30EquipButton;

    static string SelectedCode(string key)
        => key == Constants.MACHINE_GUN_NAME ? Constants.MACHINE_GUN_SELECTED : Constants.BIG_GUN_SELECTED;
}
