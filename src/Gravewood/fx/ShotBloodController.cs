namespace Gravewood;

/// <summary>A splash of blood at a shot: gone a tenth of a second after it appears.</summary>
public class ShotBloodController : Behaviour
{
    const float LifeSeconds = 0.1f;

    // made with the object (and kept when a recycled copy starts again), not at each start in play
    [NotCopied] readonly Action destroyGameObject;

    public ShotBloodController() => destroyGameObject = DestroyGameObject;

    protected override void Start() => Invoke(destroyGameObject, LifeSeconds);

    public void DestroyGameObject() => GameObject.Destroy(gameObject);
}
