/*
 * Opening the panel shows the saved balance and the level's gain, and one button then serves two
 * purposes. While the doubling picture is up it shows a rewarded video; once ShowDoubleCoinsCeleb
 * has paid the bonus and swapped the pictures, the same button leaves. Both exits end in
 * LeavePanel, which moves the game on and restores the pictures for the next win.
 */
using System.Globalization;
using Gravewood.Engine.Audio;
using Gravewood.Engine.Rendering;
using Gravewood.Engine.Storage;

namespace Gravewood;

/// <summary>The offer to double a won level's coins by watching a video, and the celebration when it was watched.</summary>
public class LevelWinDoubleCoinsController : Behaviour
{
    [NotCopied] public SceneManger? sceneManger;
    public Image? doubleCoinI, continueI;
    public Text? coinsText, savedCoinsText;
    public GameObject? starWinParticles;
    public GameObject? sunBrust;
    public string spriteName = "", checkName = "";
    public AdsController? adsController;
    public int coins;
    [NotCopied] public GameObject? starParticles;

    /// <summary>
    /// Looked up on first use and kept in the field; while the singleton is still null, each access
    /// tries again.
    /// </summary>
    SceneManger? Manager => sceneManger ??= SceneManger.sceneMangerSingleTone;

    protected override void OnEnable()
    {
        if (savedCoinsText != null) savedCoinsText.text = Constants.GetSavedCoins().ToString(CultureInfo.InvariantCulture);
        coins = Manager?.coinsGained ?? 0;
        if (coinsText != null) coinsText.text = coins.ToString(CultureInfo.InvariantCulture);
    }

    void LeavePanel(GameObject? panel)
    {
        // after a world's last level (the next button's picture is the level list's) this goes to the level select
        if (Manager is { } manager) GameWinController.GoOn(manager);
        sunBrust?.SetActive(false);
        if (starParticles != null) GameObject.Destroy(starParticles);
        // Cleared so that leaving again without a new celebration does not destroy the same
        // particles twice.
        starParticles = null;
        if (doubleCoinI != null) doubleCoinI.enabled = true;
        if (continueI != null) continueI.enabled = false;
        panel?.SetActive(false);
    }

    public void ClickOnDoubleBtn(GameObject? doubleCoinsPanel)
    {
        // The visible picture is the state: doubleCoinI showing means the bonus is still on offer.
        // If it is missing or disabled, the click falls through to leaving.
        if (doubleCoinI != null && doubleCoinI.isActiveAndEnabled)
        {
            if (adsController == null) return;
            adsController.isDoubleCoinsLoaded = false;
            adsController.ShowRewardedVideoAd();
            return;
        }
        LeavePanel(doubleCoinsPanel);
    }

    /// <summary>
    /// Must run once per watched video, since each call adds the gain to the savings again.
    /// </summary>
    public void ShowDoubleCoinsCeleb()
    {
        var sound = GetComponent<AudioSource>();
        if (sound != null)
        {
            if (Constants.CanPlaySound())
            {
                sound.loop = false;
                sound.volume = Constants.GetSoundFxVolume();
                sound.Play();
            }
            else sound.Stop();
        }
        if (starWinParticles != null)
        {
            // The burst takes the camera's x and y but z 0, the camera's own depth being dropped;
            // with no main camera it appears at the origin.
            var cam = Camera.main?.transform.position ?? Vector3.Zero;
            starParticles = GameObject.Instantiate(starWinParticles, new Vector3(cam.X, cam.Y, 0f), Quaternion.Identity);
            starParticles.SetActive(true);
        }
        sunBrust?.SetActive(true);
        if (coinsText != null) coinsText.text = (coins * 2).ToString(CultureInfo.InvariantCulture);
        if (doubleCoinI != null) doubleCoinI.enabled = false;
        if (continueI != null) continueI.enabled = true;
        // Only the plain gain is added, not the doubled figure on display: with 30 gained,
        // coinsText reads 60 while 30 goes into the savings.
        int balance = Constants.AddSavedCoins(Manager?.coinsGained ?? 0);
        if (savedCoinsText != null) savedCoinsText.text = balance.ToString(CultureInfo.InvariantCulture);
    }

    public void ClickOnCancelBtn(GameObject? doubleCoinsPanel)
    {
        adsController?.RequestRewardedVideoAd();
        LeavePanel(doubleCoinsPanel);
    }
}
