namespace Gravewood;

/// <summary>The pit below the level: falling in ends the level at once, with no continue.</summary>
public class BottomDestroyerController : Behaviour
{
    public SceneManger? sceneManager;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.tag.Contains(Constants.PLAYER_TAG, StringComparison.Ordinal)) return;
        // the first of his parts to fall in ends the level; the rest would count it again
        if (Constants.isGameOver) return;
        Constants.isGameOver = true;
        sceneManager ??= SceneManger.sceneMangerSingleTone;
        if (sceneManager == null) return;
        sceneManager.killedBy = DeathCause.Fall;
        sceneManager.gameState = SceneManger.GameStates.gameOver;
        sceneManager.GameOver();
    }
}
