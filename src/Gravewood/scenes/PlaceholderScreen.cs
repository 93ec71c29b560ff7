namespace Gravewood;

/// <summary>Stands in for a scene that is not built yet: shows its name and moves on to the next scene on a click.</summary>
public sealed class PlaceholderScreen : Behaviour
{
    public string title = "";
    public Color background = new(0.1f, 0.1f, 0.12f, 1f);
    public int nextScene;

    protected override void Update()
    {
        if (Input.pointerWentDown && Input.pointerInside) SceneLoader.LoadScene(nextScene);
    }
}
