namespace Gravewood;

/// <summary>The three scenes in build order: the menu (0), the level select (1) and the game (2).</summary>
public static class GameScenes
{
    public static void Register()
    {
        SceneLoader.Register(0, "Menu", MenuScene.Build);
        SceneLoader.Register(1, "LevelSelect", LevelSelectScene.Build);
        SceneLoader.Register(2, "Game", GameScene.Build);
    }
}
