namespace Gravewood;

/// <summary>A trigger that starts the loaded scene over when the player walks into it.</summary>
public class LevelRestart : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.tag != Constants.PLAYER_TAG) return;
        if (SceneLoader.activeScene is { } scene) SceneLoader.LoadScene(scene.buildIndex);
    }
}
