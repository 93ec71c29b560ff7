namespace Gravewood;

/// <summary>Removes a short-lived effect (sparks, an impact, a blast, shield pieces) a fixed time after it appears.</summary>
public class EffectLifetime : Behaviour
{
    public float seconds = 0.5f;

    protected override void Start() => GameObject.Destroy(gameObject, seconds);
}
