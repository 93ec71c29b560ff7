using System.Globalization;
using Gravewood.Engine.Audio;
using Gravewood.Engine.Rendering;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;

namespace Gravewood;

/// <summary>
/// The daily gift: a random handful of coins that the player takes as it is, or doubles by watching the
/// gift video. The gift is paid exactly once, whichever button closes the panel.
/// </summary>
public class DailyGiftController : Behaviour
{
    public const int MinGift = 100;
    public const int MaxGiftExclusive = 500;

    public int coins;
    public int savedCoins;
    public Text? coinText;
    public Text? savedCoinsText;
    public GameObject? doubleUpBtn;
    /// <summary>Takes the plain gift; gone once the gift is doubled, when CONTINUE alone closes the panel.</summary>
    public GameObject? collectBtn;
    public GameObject? doubleUpImage;
    public GameObject? continueImage;
    public GameObject? sunBrust;
    public GameObject? starParticles;
    [NotCopied] public GameObject? starParticlesClone;
    public GameObject? menuPanel;
    public GameObject? dailyGiftPanel;
    public AdsController? adsController;
    /// <summary>The menu whose coin bar shows the balance the gift has just raised.</summary>
    public MenuSceneManager? menuSceneManager;
    public bool isDoubled;
    /// <summary>How far either side of the middle the two buttons stand together; one alone stands in the middle.</summary>
    public float pairOffset = 145f;

    [NotCopied] AudioSource? audioSource;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        coins = Random.Range(MinGift, MaxGiftExclusive);
        ShowGift(coins);
        savedCoins = Constants.GetSavedCoins();
        ShowBalance(savedCoins);
        PlaceButtons();
    }

    public void EnableDoubleBtn()
    {
        doubleUpBtn?.SetActive(true);
        bool videoReady = adsController != null && adsController.isGiftAdLoaded;
        doubleUpImage?.SetActive(videoReady);
        continueImage?.SetActive(!videoReady);
        PlaceButtons();
    }

    void PlaceButtons()
    {
        bool both = collectBtn != null && collectBtn.activeSelf && doubleUpBtn != null && doubleUpBtn.activeSelf;
        Place(collectBtn, both ? -pairOffset : 0f);
        Place(doubleUpBtn, both ? pairOffset : 0f);
    }

    static void Place(GameObject? button, float x)
    {
        if (button?.GetComponent<RectTransform>() is { } rect) rect.anchoredPosition = rect.anchoredPosition with { X = x };
    }

    public void ClickOnDoubleBtn()
    {
        if (doubleUpImage != null && doubleUpImage.activeSelf)
        {
            adsController?.ShowDaiyVideoAd();
            return;
        }
        if (!isDoubled) AddToBalance(coins);
        menuSceneManager?.RefreshCoins();

        doubleUpImage?.SetActive(true);
        continueImage?.SetActive(false);
        DestroyParticles();
        sunBrust?.SetActive(false);
        dailyGiftPanel?.SetActive(false);
        menuPanel?.SetActive(true);
    }

    /// <summary>The reward of a finished gift video.</summary>
    public void DoubleCoins()
    {
        // a second reward for the same gift would pay it twice over
        if (isDoubled) return;
        ShowGift(2 * coins);
        savedCoins = AddToBalance(2 * coins);
        ShowBalance(savedCoins);
        menuSceneManager?.RefreshCoins();

        sunBrust?.SetActive(true);
        if (starParticles != null)
        {
            var cam = Camera.main;
            var at = cam != null ? new Vector3(cam.transform.position.X, cam.transform.position.Y, 0f) : Vector3.Zero;
            DestroyParticles();
            starParticlesClone = GameObject.Instantiate(starParticles, at, Quaternion.Identity);
        }

        if (audioSource != null)
        {
            if (Constants.CanPlaySound())
            {
                audioSource.volume = Constants.GetSoundFxVolume();
                audioSource.Play();
            }
            else audioSource.Stop();
        }

        isDoubled = true;
        doubleUpImage?.SetActive(false);
        continueImage?.SetActive(true);
        OnlyContinue();
    }

    // two buttons that both just close would ask a question that is no longer there
    void OnlyContinue()
    {
        if (collectBtn == null || doubleUpBtn == null) return;
        bool hadFocus = FocusNavigator.current?.gameObject == collectBtn;
        collectBtn.SetActive(false);
        PlaceButtons();
        if (hadFocus) FocusNavigator.Focus(doubleUpBtn.GetComponent<Selectable>());
    }

    public void ClickOnCancelBtn(GameObject panel)
    {
        DestroyParticles();
        if (!isDoubled) AddToBalance(coins);
        menuSceneManager?.RefreshCoins();
        menuPanel?.SetActive(true);
        panel.SetActive(false);
    }

    void DestroyParticles()
    {
        if (starParticlesClone == null) return;
        GameObject.Destroy(starParticlesClone);
        starParticlesClone = null;
    }

    static int AddToBalance(int amount) => Constants.AddSavedCoins(amount);

    void ShowGift(int amount)
    {
        if (coinText != null) coinText.text = amount.ToString(CultureInfo.InvariantCulture);
    }

    void ShowBalance(int balance)
    {
        if (savedCoinsText != null) savedCoinsText.text = balance.ToString(CultureInfo.InvariantCulture);
    }
}
