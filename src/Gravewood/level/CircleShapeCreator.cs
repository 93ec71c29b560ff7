namespace Gravewood;

/// <summary>
/// Lays a trail of coins along whatever path the scene moves a marker: one coin at the marker every
/// quarter second, until the marker is removed.
/// </summary>
public class CircleShapeCreator : Behaviour
{
    const float SampleInterval = 0.25f; // seconds between trail coins

    public GameObject? coinObject;
    public GameObject? coinGenerator;

    [NotCopied] Action? generateCoins;

    protected override void Awake() => generateCoins = GenerateCoins;

    protected override void Start()
    {
        if (coinObject == null) Log.Error($"CircleShapeCreator '{name}': no coin template, the trail stays empty");
        Invoke(generateCoins!, 0f);
    }

    public void GenerateCoins()
    {
        if (coinGenerator == null || coinGenerator.IsDestroyed)
        {
            CancelInvoke(generateCoins!);
            return;
        }
        if (coinObject != null)
            GameObject.Instantiate(coinObject, coinGenerator.transform.position, Quaternion.Identity, transform);
        Invoke(generateCoins!, SampleInterval);
    }
}
