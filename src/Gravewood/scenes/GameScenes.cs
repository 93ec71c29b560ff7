namespace Gravewood;

/// <summary>The three scenes in build order: the menu (0), the level select (1) and the game (2).</summary>
public static class GameScenes
{
    public static void Register()
    {
        SceneLoader.Register(0, "Menu", Menu);
        SceneLoader.Register(1, "LevelSelect", LevelSelect);
        SceneLoader.Register(2, "Game", GameScene.Build);
    }

    static IEnumerable<float> Menu(Scene scene) => Placeholder("Menu", new Color(0.16f, 0.22f, 0.14f, 1f), 1);
    static IEnumerable<float> LevelSelect(Scene scene) => Placeholder("Level Select", new Color(0.14f, 0.17f, 0.27f, 1f), 2);

    static IEnumerable<float> Placeholder(string title, Color background, int next)
    {
        var go = new GameObject("PlaceholderScreen");
        var screen = go.AddComponent<PlaceholderScreen>();
        screen.title = title;
        screen.background = background;
        screen.nextScene = next;
        yield return 1f;
    }
}
