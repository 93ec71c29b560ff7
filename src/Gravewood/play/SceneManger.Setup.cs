using System.Globalization;
using Gravewood.Engine.Animation;
using Gravewood.Engine.Rendering;
using Gravewood.Engine.Storage;

namespace Gravewood;

// The level manager's set-up: the chosen level, its counts, its music, the player at its start.
public partial class SceneManger
{
    void SetUpSelectedLevel()
    {
        HideOtherLevels();
        SelectedLevelsRoot?.SetActive(true);
        var levels = SelectedLevels;
        if (levels.Count == 0)
        {
            Log.Error($"game scene: the {Constants.selectedWorld} world has no levels");
            return;
        }
        if (level < 0 || level >= levels.Count)
        {
            // a stored index from an older or damaged save still opens a level rather than an empty scene
            int kept = Math.Clamp(level, 0, levels.Count - 1);
            Log.Warn($"game scene: level index {level} is outside the {Constants.selectedWorld} list of {levels.Count} levels; playing level {kept}");
            level = kept;
            Constants.SELECTED_LEVEL = kept;
        }
        levelObject = levels[level];
        PlacePlayerAt(levelObject);
        levelObject.SetActive(true);
        TakeLevelCounts();
        PlayLevelMusic();
    }

    // the tutorial's ground and walls, or a level left on, would stand inside the level being set up
    void HideOtherLevels()
    {
        tutorialObject?.SetActive(false);
        for (int i = 0; i < forestLevels.Count; i++) forestLevels.BuiltAt(i)?.SetActive(false);
        for (int i = 0; i < castleLevels.Count; i++) castleLevels.BuiltAt(i)?.SetActive(false);
    }

    void TakeLevelCounts()
    {
        var env = levelObject?.GetComponent<EnvoirentmentController>();
        if (env == null) return;
        currentLevelCoinNumber = env.coinsNumber;
        currentLevelEnemiesNumber = env.enemiesNumber;
    }

    void PlayLevelMusic()
    {
        if (levelSoundController == null) return;
        if (Constants.selectedWorld == WORLDS.Castle) levelSoundController.PlayCastleLevelMusic();
        else levelSoundController.PlayForestLevelMusic();
    }

    void PlacePlayerAt(GameObject root)
    {
        if (root.transform.childCount == 0 || player == null) return;
        startPosition = root.transform.GetChild(0).gameObject;
        var p = startPosition.transform.position;
        player.transform.position = new Vector3(p.X, p.Y, -1f);
        if (mainCamera?.GetComponent<CameraFollowPlayer>() is { } follow)
        {
            follow.levelBounds = root.GetComponent<EnvoirentmentController>()?.bounds ?? default;
            follow.SnapToTarget();
        }
    }

    Sprite? AvatarOf(string skin)
    {
        for (int i = 0; i < playerAvatarList.Count; i++)
            if (playerAvatarList[i] != null && PortraitName(playerAvatarList[i]) == skin) return playerAvatarList[i];
        return null;
    }

    // atlas regions are named "portrait/<skin>"; the portrait's own name is the part after the slash
    static string PortraitName(Sprite s)
    {
        int slash = s.name.LastIndexOf('/');
        return slash < 0 ? s.name : s.name[(slash + 1)..];
    }

    void ShowCoins()
    {
        if (coinsText != null) coinsText.text = NumberText.Of(coinToShow);
    }
}
