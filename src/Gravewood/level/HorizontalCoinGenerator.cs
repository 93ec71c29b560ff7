namespace Gravewood;

/// <summary>Lays a straight row of coins before the first frame and adds them to the level's coin total.</summary>
public class HorizontalCoinGenerator : Behaviour
{
    public int coinNumber;
    public GameObject? coinObject;
    public float distance;
    public bool isLeft;
    public float xPreviousPosition;
    public SceneManger? sceneManger;

    protected override void Start()
    {
        Vector3 origin = transform.position;
        xPreviousPosition = origin.X;

        // reported before the count is tested, so the total matches what the map says
        sceneManger = CoinController.FindSceneManager();
        sceneManger?.IncreaseLevelCoins(coinNumber);

        if (coinNumber <= 0) return;
        if (coinObject == null)
        {
            Log.Error($"HorizontalCoinGenerator '{name}': no coin template, the row of {coinNumber} stays empty");
            return;
        }
        for (int i = 0; i < coinNumber; i++)
        {
            GameObject.Instantiate(coinObject, new Vector3(xPreviousPosition, origin.Y, 0f), Quaternion.Identity, transform);
            xPreviousPosition += isLeft ? -distance : distance;
        }
    }
}
