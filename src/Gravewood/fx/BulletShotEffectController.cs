namespace Gravewood;

/// <summary>A muzzle or impact flash: shown for 0.2 s, then removed.</summary>
public class BulletShotEffectController : Behaviour
{
    const float LifeTime = 0.2f; // seconds

    [NotCopied] Action? destroyObject;

    protected override void Start() => Invoke(destroyObject ??= DestroyObject, LifeTime);

    public void DestroyObject() => GameObject.Destroy(gameObject);
}
