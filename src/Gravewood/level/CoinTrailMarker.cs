namespace Gravewood;

/// <summary>
/// The moving marker a coin trail samples: walks a path at a steady speed and removes itself half a
/// sample after the last point it should leave a coin on, so a trail holds exactly the coins it was laid out for.
/// </summary>
public class CoinTrailMarker : Behaviour
{
    public Vector3[] path = Array.Empty<Vector3>();
    public float speed;    // world units per second
    public float lifeTime; // seconds until the marker is removed
    public int coinCount;  // coins the trail will hold when the marker is gone

    [NotCopied] float elapsed;

    protected override void Start() => Place(0f);

    protected override void Update()
    {
        if (elapsed >= lifeTime)
        {
            Destroy(gameObject);
            return;
        }
        Place(elapsed * speed);
        elapsed += Time.deltaTime;
    }

    void Place(float along)
    {
        if (path.Length == 0) return;
        transform.position = PointAt(path, along);
    }

    /// <summary>The point <paramref name="along"/> world units from the path's start (clamped to its ends).</summary>
    public static Vector3 PointAt(Vector3[] path, float along)
    {
        for (int i = 1; i < path.Length; i++)
        {
            float segment = Vector3.Distance(path[i - 1], path[i]);
            if (along <= segment)
                return segment > 0f ? Vector3.Lerp(path[i - 1], path[i], along / segment) : path[i];
            along -= segment;
        }
        return path[^1];
    }

    public static float Length(Vector3[] path)
    {
        float total = 0f;
        for (int i = 1; i < path.Length; i++) total += Vector3.Distance(path[i - 1], path[i]);
        return total;
    }
}
