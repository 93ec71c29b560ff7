namespace Gravewood;

/// <summary>One recorded moment of the player's path.</summary>
public sealed class PointsInTime
{
    public PointsInTime(Vector3 position) => this.position = position;

    /// <summary>The player's world position at that moment; only the recorder reuses a point it has dropped.</summary>
    public Vector3 position { get; internal set; }

    public Vector3 Position => position;
}
