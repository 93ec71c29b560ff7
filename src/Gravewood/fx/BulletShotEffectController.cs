namespace Gravewood;

/// <summary>A muzzle or impact flash: shown for 0.2 s, then removed.</summary>
public class BulletShotEffectController : Behaviour
{
    const float LifeTime = 0.2f; // seconds

    // made with the object (and kept when a recycled copy starts again), not at each start in play
    [NotCopied] readonly Action destroyObject;

    public BulletShotEffectController() => destroyObject = DestroyObject;

    protected override void Start() => Invoke(destroyObject, LifeTime);

    public void DestroyObject() => GameObject.Destroy(gameObject);
}
