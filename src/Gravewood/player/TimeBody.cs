namespace Gravewood;

/// <summary>
/// Keeps the player's positions of the last few seconds, newest first, one per physics step, so a
/// continue can put him back on his recent path.
/// </summary>
public class TimeBody : Behaviour
{
    public float recordTime = 5f; // seconds of path kept
    public bool canRecord = true;
    [NotCopied] public List<PointsInTime> pointsInTime = new();
    // points made before play for the recorder's first seconds, so filling it allocates nothing either
    [NotCopied] readonly Stack<PointsInTime> unused = new();

    public List<PointsInTime> PointsInTime => pointsInTime;

    protected override void Start()
    {
        pointsInTime ??= new List<PointsInTime>();
        int n = Kept() + 1;
        pointsInTime.Capacity = Math.Max(pointsInTime.Capacity, n + 1);
        for (int i = unused.Count + pointsInTime.Count; i < n; i++) unused.Push(new PointsInTime(Vector3.Zero));
    }

    int Kept() => (int)MathF.Round(recordTime / Time.fixedDeltaTime, MidpointRounding.ToEven);

    protected override void FixedUpdate()
    {
        if (Constants.isGameOver) return;
        if (canRecord) Record();
    }

    void Record()
    {
        int n = Kept();
        PointsInTime? dropped = null;
        if (pointsInTime.Count > n)
        {
            dropped = pointsInTime[^1];
            pointsInTime.RemoveAt(pointsInTime.Count - 1);
        }
        // a full recorder reuses the point it has just dropped, so recording allocates nothing
        if (dropped != null) dropped.position = transform.position;
        else if (unused.Count > 0) (dropped = unused.Pop()).position = transform.position;
        else dropped = new PointsInTime(transform.position);
        pointsInTime.Insert(0, dropped);
    }
}
