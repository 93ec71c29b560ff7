namespace Gravewood;

/// <summary>The three scenes in build order: the menu (0), the level select (1) and the game (2).</summary>
public static class GameScenes
{
    public static void Register()
    {
        SceneLoader.Register(0, "Menu", MenuScene.Build);
        SceneLoader.Register(1, "LevelSelect", LevelSelectScene.Build);
        SceneLoader.Register(2, "Game", Game);
    }

    static IEnumerable<float> Game(Scene scene) => Placeholder("Game", new Color(0.27f, 0.13f, 0.12f, 1f), 0);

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
