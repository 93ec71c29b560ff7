namespace Gravewood;

/// <summary>A big explosion: its particles and picture are the template's; it is gone 3 s after it appears.</summary>
public class BigExplosionController : Behaviour
{
    const float LifeTime = 3f; // seconds

    protected override void Start() => GameObject.Destroy(gameObject, LifeTime);
}
