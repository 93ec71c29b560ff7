namespace Gravewood;

/// <summary>Removes a mark left on the level (a splash, a stain) <c>lifeTime</c> seconds after it appears.</summary>
public class DecalDestroyer : Behaviour
{
    public float lifeTime = 5f; // seconds

    protected override void Start() => StartCoroutine(RemoveLater());

    IEnumerator RemoveLater()
    {
        yield return Wait.Seconds(lifeTime);
        GameObject.Destroy(gameObject);
    }
}
