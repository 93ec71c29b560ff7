using System.Globalization;
using Gravewood.Engine.Animation;
using Gravewood.Engine.Rendering;
using Gravewood.Engine.Storage;

namespace Gravewood;

// The level manager's win: the rate prompt, the stars and coins shown, the double-coins offer and the next level.
public partial class SceneManger
{
    public void LevelCleared()
    {
        if (level % 2 == OddLevelsAsk && Preferences.GetInt(Constants.RATE_PREF, Constants.RATE_NOT_OK) != Constants.RATE_OK)
        {
            ratePanel?.SetActive(true);
            gamePanel?.SetActive(false);
            return;
        }
        ShowLevelClearedInfo();
        ShowInterstitialAd();
    }

    public void ClickOnRateBtn()
    {
        ratePanel?.SetActive(false);
        Preferences.SetInt(Constants.RATE_PREF, Constants.RATE_OK);
        rateClicked = true;
        storeVisitLeftApp = false;
        Platform.OpenURL(storePageAddress);
        StartCoroutine(WaitForStoreVisit());
    }

    // a browser that never takes the focus away would leave the player without his result
    IEnumerator WaitForStoreVisit()
    {
        yield return Wait.RealSeconds(StoreVisitGrace);
        if (rateClicked && !storeVisitLeftApp && Platform.isFocused) ShowResultAfterStoreVisit();
    }

    void ShowResultAfterStoreVisit()
    {
        if (!rateClicked) return;
        rateClicked = false;
        storeVisitLeftApp = false;
        ShowLevelClearedInfo();
    }

    public void ClickOnRateCancelBtn()
    {
        ratePanel?.SetActive(false);
        ShowLevelClearedInfo();
        ShowInterstitialAd();
    }

    public void ShowLevelClearedInfo()
    {
        starsToshow = 1;
        if (coinsGained >= currentLevelCoinNumber) starsToshow++;
        if (enemiesKilled >= currentLevelEnemiesNumber) starsToshow++;

        // stars, progress and coins are one result: stored in one transaction, never half
        using var result = Preferences.Batch();
        string levelText = level.ToString(CultureInfo.InvariantCulture);
        string? stored = Constants.GetSavedLevel(levelText);
        if (stored == null || !int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out int had) || had < starsToshow)
            Constants.SaveLevel(levelText, starsToshow.ToString(CultureInfo.InvariantCulture));

        if (starParticles != null) GameObject.Instantiate(starParticles, starParticlesPosition, Quaternion.Identity);
        gameState = GameStates.gameWin;

        // the menu's continue reads it as a Forest index: a Castle win would send it to the wrong Forest level
        if (Constants.selectedWorld == WORLDS.Forest) SaveLastLevel(levelText);

        Constants.AddSavedCoins(coinsGained);
        gameWinPanel?.SetActive(true);
        gamePanel?.SetActive(false);
    }

    void SaveLastLevel(string levelText)
    {
        string? last = Constants.GetLastSavedLevel();
        if (last == null || !int.TryParse(last, NumberStyles.Integer, CultureInfo.InvariantCulture, out int lastLevel) || lastLevel < level || lastLevel == 0)
            Preferences.SetString(Constants.LAST_LEVEL_SAVED, levelText);
    }

    public void ShowDoubleCoinsPanel()
    {
        gameWinPanel?.SetActive(false);
        levelSoundController?.StopMusic();
        gamePanel?.SetActive(false);
        doubleCoinsPanel?.SetActive(true);
    }

    /// <summary>True when the level being played is the last of its world's list.</summary>
    public bool IsLastLevel => level >= SelectedLevels.Count - 1;

    public void LoadNextLevel()
    {
        if (coinsText != null) coinsText.text = "0";
        Constants.savingNumber = 0;
        if (playerHealthSlider != null) playerHealthSlider.value = 1f;
        var health = player?.GetComponent<PlayerHealthController>();
        if (health != null) health.sliderValue = 1f;

        loadingPanel?.SetActive(true);
        if (loadingSlider != null) loadingSlider.value = 0f;
        FillLoadingSlider();

        coinToShow = 0;
        currentLevelCoinNumber = 0;
        coinsGained = 0;

        var levels = SelectedLevels;
        if (level >= 0 && level < levels.Count) levels.BuiltAt(level)?.SetActive(false);
        if (level < levels.Count - 1)
        {
            level++;
            player?.SetActive(false);
            Constants.SELECTED_LEVEL = level;
            levelObject = levels[level];
            levelObject.SetActive(true);
            PlacePlayerAt(levelObject);
            // the next level is judged by its own counts, as the first one is
            TakeLevelCounts();
            enemiesKilled = 0;
            player?.SetActive(true);
            if (playerScript != null) playerScript.currentState = Player.PlayerStates.idle;
            playerScript?.SetSelectedWeapon();
            gameState = GameStates.showingLevel;
            gameWinPanel?.SetActive(false);
            gamePanel?.SetActive(false);
        }
        playerTimeBody?.pointsInTime.Clear();
    }
}
