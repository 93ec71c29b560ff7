namespace Gravewood;

/// <summary>The boss's shock wave: it rolls out for 2 s, then goes.</summary>
public class DestroyShockWave : Behaviour
{
    const float LifeTime = 2f; // seconds

    [NotCopied] Action? destroyObject;

    protected override void Start() => Invoke(destroyObject ??= DestroyObject, LifeTime);

    public void DestroyObject() => GameObject.Destroy(gameObject);
}
