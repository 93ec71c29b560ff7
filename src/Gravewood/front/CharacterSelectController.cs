using System.Globalization;
using System.IO;
using Gravewood.Engine.Animation;
using Gravewood.Engine.Rendering;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;

namespace Gravewood;

/// <summary>
/// The character screen: pages through the roster on a live preview, buys a character with the saved
/// coins and chooses which owned or free one to play. The chosen skin is stored and worn at once by the
/// menu's own character.
/// </summary>
public class CharacterSelectController : Behaviour
{
    const int CelebrationTrack = 1;
    const string IdleAnimation = "idle";

    public SkeletonAnimation? playerAnimation;
    public SkeletonAnimation? menuPlayerAnimation;
    public Text? playerName;
    public Text? playerCoinsText;
    public Text? savedCoinsText;
    public GameObject? greenButton;
    public GameObject? blueButton;
    public GameObject? redButton;
    /// <summary>The entry's portrait beside its name, when the layout has one.</summary>
    public Image? portraitImage;
    /// <summary>The paging arrows: each dims at its end of the roster, as the level select's do.</summary>
    public Selectable? previousButton;
    public Selectable? nextButton;

    [NotCopied] public List<PlayerSelectModel> playerList = new();
    public int skinCount;
    [NotCopied] public PlayerSelectModel? playerModel;
    public int coins;
    public List<string> animationList = new();

    [NotCopied] Action<TrackEntry>? backToIdle;
    [NotCopied] bool started;

    public string SelectSkin => Preferences.GetString(Constants.SELECTED_SKIN);

    protected override void Start()
    {
        ShowSavedCoins(Constants.GetSavedCoins());
        if (SelectSkin.Length == 0) Preferences.SetString(Constants.SELECTED_SKIN, Constants.DEFAULT_SKIN);

        playerList = new PlayerSelectModel().FillPlayerList();
        // a stored skin outside the roster (never written by the game) opens on the first entry
        skinCount = Math.Max(0, PlayerSelectModel.IndexOfSkin(playerList, SelectSkin));
        playerModel = playerList[skinCount];
        PutSkinOn(playerAnimation, playerModel.playerSkinName);
        ShowEntryLabels(playerModel);

        ShowOnly(greenButton);
        ShowArrows();
        FillAnimationList();
        started = true;
    }

    // the balance may have changed elsewhere in the menu (a gift, the shop) since the panel was last open
    protected override void OnEnable()
    {
        if (started) ShowSavedCoins(Constants.GetSavedCoins());
    }

    public void ClickOnNextBtn()
    {
        if (skinCount >= playerList.Count - 1) return;
        skinCount++;
        ShowEntry(putPrice: false);
    }

    public void ClickOnPreviousBtn()
    {
        if (skinCount <= 0) return;
        skinCount--;
        ShowEntry(putPrice: true);
    }

    public void ClickOnBuyBtn()
    {
        if (playerModel == null) return;
        coins = Constants.GetSavedCoins();
        // the red button is only offered on a priced entry, so the price is a number here
        if (!int.TryParse(playerModel.coins, NumberStyles.Integer, CultureInfo.InvariantCulture, out int price))
        {
            Log.Warn($"{name}: \"{playerModel.playerName}\" has no price to pay (\"{playerModel.coins}\")");
            return;
        }
        if (coins < price)
        {
            redButton?.GetComponent<NotEnoughCoins>()?.Refuse();
            return;
        }

        int left = coins - price;
        Preferences.SetInt(Constants.SAVED_COINS, left);
        Preferences.SetString(playerModel.playerName, Constants.BOUGHT);
        Preferences.SetString(Constants.SELECTED_SKIN, playerModel.playerSkinName);
        PutSkinOn(menuPlayerAnimation, playerModel.playerSkinName);
        ShowOnly(greenButton);
        ShowSavedCoins(left);
        PlayPlayerAnimation();
    }

    public void ClickOnSelectBtn()
    {
        if (playerModel == null) return;
        Preferences.SetString(Constants.SELECTED_SKIN, playerModel.playerSkinName);
        ShowOnly(greenButton);
        PutSkinOn(menuPlayerAnimation, playerModel.playerSkinName);
        PlayPlayerAnimation();
    }

    void ShowEntry(bool putPrice)
    {
        var entry = playerModel = playerList[skinCount];
        ShowArrows();
        PutSkinOn(playerAnimation, entry.playerSkinName);
        if (playerName != null) playerName.text = entry.playerName;
        if (portraitImage != null) portraitImage.sprite = Portrait(entry.playerSkinName);
        if (putPrice) ShowPrice(entry);

        bool owned = Preferences.GetString(entry.playerName).Length > 0;
        bool selected = SelectSkin == entry.playerSkinName;
        if (selected) ShowOnly(greenButton);
        else if (owned || entry.coins.Contains(PlayerSelectModel.FREE, StringComparison.OrdinalIgnoreCase)) ShowOnly(blueButton);
        else
        {
            ShowOnly(redButton);
            ShowPrice(entry);
        }
    }

    internal void PlayPlayerAnimation()
    {
        if (playerAnimation == null || animationList.Count == 0) return;
        string chosen = animationList[Random.Range(0, animationList.Count)];
        var data = playerAnimation.skeletonData;
        if (data == null || data.FindAnimation(chosen) == null || data.FindAnimation(IdleAnimation) == null)
        {
            Log.Warn($"{name}: the preview skeleton '{data?.name}' has no animation \"{chosen}\" or \"{IdleAnimation}\"");
            return;
        }
        var entry = playerAnimation.AnimationState.SetAnimation(CelebrationTrack, chosen, false);
        entry.Complete += backToIdle ??= BackToIdle;
    }

    void BackToIdle(TrackEntry finished)
    {
        if (playerAnimation == null) return;
        // the completion also fires for a celebration cut short by a newer one; only the live one hands over
        if (playerAnimation.AnimationState.GetCurrent(CelebrationTrack) != finished) return;
        playerAnimation.AnimationState.SetAnimation(CelebrationTrack, IdleAnimation, true);
    }

    internal void FillAnimationList()
    {
        animationList.Clear();
        animationList.Add("jump2");
        animationList.Add("celebration");
    }

    void ShowOnly(GameObject? shown)
    {
        greenButton?.SetActive(shown == greenButton);
        blueButton?.SetActive(shown == blueButton);
        redButton?.SetActive(shown == redButton);
    }

    void ShowArrows()
    {
        if (previousButton != null) previousButton.interactable = skinCount > 0;
        if (nextButton != null) nextButton.interactable = skinCount < playerList.Count - 1;
    }

    void ShowEntryLabels(PlayerSelectModel entry)
    {
        if (playerName != null) playerName.text = entry.playerName;
        if (portraitImage != null) portraitImage.sprite = Portrait(entry.playerSkinName);
        ShowPrice(entry);
    }

    void ShowPrice(PlayerSelectModel entry)
    {
        if (playerCoinsText != null) playerCoinsText.text = entry.coins;
        bool tooFew = int.TryParse(entry.coins, NumberStyles.Integer, CultureInfo.InvariantCulture, out int price) && Constants.GetSavedCoins() < price;
        redButton?.GetComponent<NotEnoughCoins>()?.Show(tooFew);
    }

    void ShowSavedCoins(int saved)
    {
        if (savedCoinsText != null) savedCoinsText.text = saved.ToString(CultureInfo.InvariantCulture);
    }

    static Sprite? Portrait(string skin)
    {
        try { return Atlases.Get("ui").TryGetSprite("portrait/" + skin, out var s) ? s : null; }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException) { return null; }
    }

    /// <summary>Puts a roster skin on a skeleton; a skeleton without that skin keeps its look and says so.</summary>
    internal void PutSkinOn(SkeletonAnimation? animation, string skin)
    {
        if (animation == null) return;
        var data = animation.skeletonData;
        if (data == null || data.FindSkin(skin) == null)
        {
            Log.Warn($"{name}: the skeleton '{data?.name}' has no skin \"{skin}\"");
            return;
        }
        animation.skeleton.SetSkin(skin);
    }
}
