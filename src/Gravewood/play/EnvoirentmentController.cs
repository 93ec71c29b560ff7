namespace Gravewood;

/// <summary>On every level root: the coins and enemies the level holds, set on the scene object.</summary>
// "EnvoirentmentController" (sic): the component's shared name, kept as spelled
public class EnvoirentmentController : Behaviour
{
    public int coinsNumber;
    public int enemiesNumber;
    /// <summary>The level's extent in world units; the game camera keeps its view inside its sides and
    /// bottom. An empty rectangle leaves the camera free.</summary>
    public Rect bounds;
}
