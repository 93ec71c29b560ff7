namespace Gravewood;

/// <summary>The game camera: closes a fixed share of the gap to the player each physics step, and stands still while the game is over or a continue is offered.</summary>
public class CameraFollowPlayer : SmoothFollow
{
    public float deltaTime;
    [NotCopied] public SceneManger? sceneManger;

    protected override void Start()
    {
        base.Start();
        sceneManger = GameObject.FindWithTag(Constants.SCENE_MANAGER_TAG)?.GetComponent<SceneManger>();
    }

    protected override bool Holds =>
        (sceneManger ?? SceneManger.sceneMangerSingleTone)?.gameState is SceneManger.GameStates.gameOver or SceneManger.GameStates.trySaving;
}
