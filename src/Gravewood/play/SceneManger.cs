namespace Gravewood;

// stand-in until the level manager lands
public class SceneManger : Behaviour
{
    public enum GameStates { playing = 0, pause = 1, gameOver = 2, gameWin = 3, saving = 4, trySaving = 5, showingLevel = 6 }

    public static SceneManger? sceneMangerSingleTone;

    public GameStates gameState = GameStates.playing;

    public int currentLevelCoinNumber;

    protected override void Awake() => sceneMangerSingleTone = this;

    protected override void OnDestroy()
    {
        if (sceneMangerSingleTone == this) sceneMangerSingleTone = null;
    }

    public void SaveMe() { }

    public void LevelCleared() { }

    public void IncreaseLevelCoins(int boxCoins) => currentLevelCoinNumber += boxCoins;

    // like the real one, a level end counts towards the next interstitial
    public void GameOver() => Constants.adsCounter++;
}
