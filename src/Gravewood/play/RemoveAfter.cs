namespace Gravewood;

/// <summary>Removes a short-lived effect or sound object a fixed time after it appeared.</summary>
public class RemoveAfter : Behaviour
{
    public float lifetime = 2f; // seconds

    protected override void Start() => GameObject.Destroy(gameObject, lifetime);
}
