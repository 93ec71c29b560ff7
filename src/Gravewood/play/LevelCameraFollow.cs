namespace Gravewood;

/// <summary>The same smooth follow as the game camera, without looking at the game state.</summary>
public class LevelCameraFollow : SmoothFollow
{
}
