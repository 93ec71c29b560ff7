namespace Gravewood;

/// <summary>The sparks where a bullet hits: gone 0.2 s after they appear.</summary>
public class BulletParticlesController : Behaviour
{
    const float LifeTime = 0.2f; // seconds

    protected override void Start() => GameObject.Destroy(gameObject, LifeTime);
}
