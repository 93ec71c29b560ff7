namespace Gravewood;

/// <summary>The three scenes in build order: the menu (0), the level select (1) and the game (2).</summary>
public static class GameScenes
{
    public static void Register()
    {
        SceneLoader.Register(0, "Menu", s => WithSaveWarning(MenuScene.Build(s)));
        SceneLoader.Register(1, "LevelSelect", s => WithSaveWarning(LevelSelectScene.Build(s)));
        SceneLoader.Register(2, "Game", s => WithSaveWarning(GameScene.Build(s)));
    }

    // every scene can tell the player that progress is not being saved
    static IEnumerable<float> WithSaveWarning(IEnumerable<float> build)
    {
        foreach (float progress in build) yield return progress;
        SaveWarning.Create();
    }
}
