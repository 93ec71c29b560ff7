using Gravewood.Engine.Rendering;

namespace Gravewood;

/// <summary>Debris of a burst (box splinters): drawn in front of the level, gone a second after it appears.</summary>
// "ExplodedDestoryer" (sic): the component's shared name, kept as spelled
public class ExplodedDestoryer : Behaviour
{
    const float LifeTime = 1f; // seconds
    const int DebrisOrder = 15;

    public Renderer? meshRendrer;

    protected override void Start()
    {
        meshRendrer ??= GetComponent<Renderer>();
        if (meshRendrer != null)
        {
            meshRendrer.sortingLayerName = "Default";
            meshRendrer.sortingOrder = DebrisOrder;
        }
        GameObject.Destroy(gameObject, LifeTime);
    }
}
