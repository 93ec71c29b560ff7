namespace Gravewood;

/// <summary>The pooled pick-up sparkle: its particles burst on activation; the object goes back to the pool once they have faded.</summary>
public class CoinParticleController : Behaviour
{
    public const float LifeTime = 0.6f; // seconds, a little longer than the longest particle

    // made with the copy, not at its first activation in play
    [NotCopied] readonly Action disableObject;

    public CoinParticleController() => disableObject = DisableObject;

    protected override void OnEnable() => Invoke(disableObject, LifeTime);

    public void DisableObject() => gameObject.SetActive(false);
}
