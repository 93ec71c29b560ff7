namespace Gravewood;

/// <summary>What the game hands the engine before its first scene: layer names, controls and their
/// bindings, sound and music names, and the three scenes. Every host calls it once at start-up.</summary>
public static class GameSetup
{
    public static void Install()
    {
        Engine.Layers.Name(Layers.Names);
        Controls.Install();
        GameAudio.Install();
        NumberText.Prepare();
        GameScenes.Register();
    }
}
