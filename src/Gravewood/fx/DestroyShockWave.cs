namespace Gravewood;

/// <summary>The boss's shock wave: it rolls out for 2 s, then goes.</summary>
public class DestroyShockWave : Behaviour
{
    const float LifeTime = 2f; // seconds

    // made with the object (and kept when a recycled copy starts again), not at each start in play
    [NotCopied] readonly Action destroyObject;

    public DestroyShockWave() => destroyObject = DestroyObject;

    protected override void Start() => Invoke(destroyObject, LifeTime);

    public void DestroyObject() => GameObject.Destroy(gameObject);
}
