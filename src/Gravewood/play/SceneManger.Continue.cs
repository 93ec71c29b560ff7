/*
 * SaveMe decides what a death leads to: a free video offer, a coin offer, or GameOver when the
 * savings are too small. An open offer counts down through DiscountSavingTime until the player
 * accepts, cancels or runs out of time. Accepting leads to SaveMeAfterSaveClick, which puts the
 * player back and schedules the respawning light, and that light later returns gameState to
 * playing. Constants.savingNumber ties the steps together, choosing the kind of offer and its
 * price, and RestartGame sets it back to 0.
 */
using System.Globalization;
using Gravewood.Engine.Animation;
using Gravewood.Engine.Rendering;
using Gravewood.Engine.Storage;

namespace Gravewood;

// The level manager's death and continue: the offer to go on, paid in coins or a video, and the game over.
public partial class SceneManger
{
    public void SaveMe()
    {
        if (watchIcon != null) watchIcon.fillAmount = 1f;
        // The video is offered only for the first continue, and only if the ads controller answers
        // that it has one.
        if (Constants.savingNumber == 0 && adsController != null && adsController.RequestSaveMeVideoAd())
        {
            gamePanel?.SetActive(false);
            gameState = GameStates.trySaving;
            ShowSavingForm(free: true);
            DiscountSavingTime();
            return;
        }
        int price = PriceOfContinue();
        if (Constants.GetSavedCoins() < price) GameOver();
        else ShowSaveMeWithCoins(price);
    }

    /// <summary>
    /// With savingNumber 0 or 1 the price is one ContinuePrice, with 2 it is double, with 3 triple.
    /// </summary>
    static int PriceOfContinue() => Constants.savingNumber > 0 ? Constants.savingNumber * ContinuePrice : ContinuePrice;

    public void ShowSaveMeWithCoins(int coins)
    {
        gamePanel?.SetActive(false);
        gameState = GameStates.trySaving;
        ShowSavingForm(free: false);
        if (savingCoinsText != null) savingCoinsText.text = coins.ToString(CultureInfo.InvariantCulture);
        DiscountSavingTime();
    }

    void ShowSavingForm(bool free)
    {
        savingPanel?.SetActive(true);
        savingDescPanel?.SetActive(free);
        freeImage?.SetActive(free);
        videoImage?.SetActive(free);
        savingCoinsPanel?.SetActive(!free);
        saveMeImage?.SetActive(!free);
    }

    /// <summary>
    /// The first call takes a step off the dial directly and starts the timer; later calls come
    /// from that timer. The call that finds the dial empty, or no dial at all, ends the offer.
    /// dialStep must be assigned before this runs.
    /// </summary>
    public void DiscountSavingTime()
    {
        if (watchIcon != null && watchIcon.fillAmount > 0f)
        {
            watchIcon.fillAmount -= DialStep;
            if (!IsInvoking(dialStep!)) InvokeRepeating(dialStep!, DialStepTime, DialStepTime);
            return;
        }
        CancelInvoke(dialStep!);
        savingPanel?.SetActive(false);
        GameOver();
    }

    public void ClickOnSaveMeBtn()
    {
        levelSoundController?.PauseMusic();
        if (Constants.savingNumber > 0)
        {
            CancelInvoke(DiscountSavingTime);
            savingPanel?.SetActive(false);
            int price = Constants.savingNumber * ContinuePrice;
            if (!PayForContinue(price)) GameOver();
        }
        else
        {
            // Set before the video because SaveMeAfterSaveClick does not touch gameState, and the
            // respawning light brings play back only from saving.
            gameState = GameStates.saving;
            CancelInvoke(DiscountSavingTime);
            savingPanel?.SetActive(false);
            if (adsController != null && adsController.RequestSaveMeVideoAd()) adsController.ShowSaveMeVideoAd();
            // the video went away while the offer was up: pay as the coin form would, or end the level
            else if (!PayForContinue(ContinuePrice)) GameOver();
        }
        // Raised last because the branches and prices above use the old value; it also rises when
        // the payment failed.
        Constants.savingNumber++;
    }

    /// <summary>
    /// Takes the coins and revives in one go; on false neither the balance nor gameState has
    /// changed.
    /// </summary>
    bool PayForContinue(int price)
    {
        int balance = Constants.GetSavedCoins();
        if (balance < price) return false;
        Preferences.SetInt(Constants.SAVED_COINS, balance - price);
        gameState = GameStates.saving;
        SaveMeAfterSaveClick();
        return true;
    }

    public void ClickOnCancelBtn(GameObject? saveMePanel)
    {
        // Stopped first, or the countdown could run out and call GameOver a second time.
        CancelInvoke(DiscountSavingTime);
        GameOver();
        saveMePanel?.SetActive(false);
    }

    public void SaveMeAfterSaveClick()
    {
        if (respawningParticles != null && mainCamera != null)
            GameObject.Instantiate(respawningParticles, mainCamera.transform.position, Quaternion.Identity, mainCamera.transform);
        // The player returns to the middle of the recorded positions, index 4 of 9 for example,
        // and stays where he is if none were recorded.
        var points = playerTimeBody?.pointsInTime;
        if (player != null && points != null && points.Count > 0)
            player.transform.position = points[points.Count / 2].position;
        if (playerScript != null) playerScript.currentState = Player.PlayerStates.idle;
        var health = player?.GetComponent<PlayerHealthController>();
        if (health != null) health.sliderValue = 1f;
        if (playerTimeBody != null) playerTimeBody.canRecord = true;
        playerScript?.SetSelectedWeapon();
        playerScript?.SetAnimation();
        EnablePlayerColliders();
        var body = player?.GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.isKinematic = false;
            body.constraints = RigidbodyConstraints2D.FreezeRotation;
            // moved while asleep, the body would miss the triggers it now stands in
            body.WakeUp();
        }
        // Hidden until the respawning light fades him back in.
        if (playerAnimation != null && playerAnimation.valid) playerAnimation.skeleton.color = transParentColor;
        if (playerHealthSlider != null) playerHealthSlider.value = 1f;
        Invoke(EnableRespawningLight, RespawnLightDelay);
    }

    /// <summary>
    /// The light is created at the player's position, and its own Start then raises it.
    /// </summary>
    public void EnableRespawningLight()
    {
        if (respawningLight == null || player == null) return;
        var light = GameObject.Instantiate(respawningLight, player.transform.position, Quaternion.Identity);
        light.SetActive(true);
    }

    public void EnablePlayerColliders() => SetPlayerColliders(true);

    public void DisablePlayerColliders() => SetPlayerColliders(false);

    void SetPlayerColliders(bool on)
    {
        for (int i = 0; i < playerColliders.Count; i++)
            if (playerColliders[i] != null) playerColliders[i].enabled = on;
    }

    /// <summary>
    /// The game over screen waits for GameOverDelay, while the advert count goes up at once.
    /// </summary>
    public void GameOver()
    {
        Invoke(StartGameOverProcess, GameOverDelay);
        ShowInterstitialAd();
    }

    public void StartGameOverProcess()
    {
        player?.SetActive(false);
        // a death in the tutorial hides the tutorial level, as a death in a level hides that level
        (levelObject ?? tutorialObject)?.SetActive(false);
        levelSoundController?.StopMusic();
        gameState = GameStates.gameOver;
        gameOverPanel?.SetActive(true);
        gamePanel?.SetActive(false);
    }

    /// <summary>
    /// Counting from 0, the first call only counts; the second resets the counter and shows a
    /// loaded advert, or requests one if none is ready.
    /// </summary>
    public void ShowInterstitialAd()
    {
        Constants.adsCounter++;
        if (Constants.adsCounter != 2) return;
        Constants.adsCounter = 0;
        if (interstitialAdsController != null && interstitialAdsController.IsInterstitialLoaded()) interstitialAdsController.ShowInterstitial();
        else interstitialAdsController?.RequestInterstitial();
    }

    public void RestartGame()
    {
        loadingPanel?.SetActive(true);
        // A restarted level gets the first-continue terms again, the video offer and the single
        // price.
        Constants.savingNumber = 0;
        if (loadingSlider != null) loadingSlider.value = 0f;
        gameWinPanel?.SetActive(false);
        gameOverPanel?.SetActive(false);
        StartCoroutine(LoadAsyckLevel());
    }
}
