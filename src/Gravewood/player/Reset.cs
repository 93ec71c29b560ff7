namespace Gravewood;

/// <summary>A developer's shortcut: R reloads the scene that is running.</summary>
// no scene places it: R is the roll key of this build

public class Reset : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.R) && SceneLoader.activeScene != null)
            SceneLoader.LoadScene(SceneLoader.activeScene.buildIndex);
    }
}
