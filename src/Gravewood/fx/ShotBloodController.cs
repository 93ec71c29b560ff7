namespace Gravewood;

/// <summary>A splash of blood at a shot: gone a tenth of a second after it appears.</summary>
public class ShotBloodController : Behaviour
{
    const float LifeSeconds = 0.1f;

    protected override void Start() => Invoke(DestroyGameObject, LifeSeconds);

    public void DestroyGameObject() => GameObject.Destroy(gameObject);
}
