namespace Gravewood;

/// <summary>The shared arithmetic of the hazards and platforms that run between two markers.</summary>
public static class PathStep
{
    // positions read back through a parent's matrix can differ from what was written by a rounding step;
    // a hair's breadth still counts as standing on the marker, or the object would stall at its end
    const float SameSquared = 1e-10f; // world units squared

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDistance"/>, ending exactly on it when closer.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var to = target - current;
        float distance = to.Length();
        if (distance <= maxDistance || distance == 0f) return target;
        return current + to / distance * maxDistance;
    }

    public static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < SameSquared;

    /// <summary>The comparison position of a marker along the vertical path: (0, y, 0).</summary>
    public static Vector3 OnlyY(Vector3 p) => new(0f, p.Y, 0f);

    /// <summary>The comparison position of a marker along a horizontal platform's path: (x, 0, 0).</summary>
    public static Vector3 OnlyX(Vector3 p) => new(p.X, 0f, 0f);

    /// <summary>The comparison position of a marker along a horizontal saw's path: (x, y, 0).</summary>
    public static Vector3 Flat(Vector3 p) => new(p.X, p.Y, 0f);

    /// <summary>
    /// One step of a shuttle between two markers: <paramref name="mover"/> moves toward b while
    /// <paramref name="towardB"/>, else toward a, and turns when it stood on that end's mark before the
    /// step (so it rests one step at each end). <paramref name="vertical"/> compares heights only,
    /// else x only.
    /// </summary>
    public static void Shuttle(Transform mover, Vector3 a, Vector3 b, Vector3 aMark, Vector3 bMark, bool vertical, ref bool towardB, float speed)
    {
        var here = vertical ? OnlyY(mover.position) : OnlyX(mover.position);
        mover.position = MoveTowards(mover.position, towardB ? b : a, speed);
        if (Same(here, towardB ? bMark : aMark)) towardB = !towardB;
    }

    /// <summary>True when the other object is a part of the player, by a tag that contains "player" in any case.</summary>
    public static bool IsPlayerPart(string tag) => tag.Contains("player", StringComparison.OrdinalIgnoreCase);

    /// <summary>True when <paramref name="player"/> stands on the local right side of <paramref name="hazard"/> (the side the hit pushes him from).</summary>
    public static bool OnRightSide(Transform hazard, Transform player) => hazard.InverseTransformPoint(player.position).X > 0f;

    /// <summary>One, two or three drops of blood where the hazard bit.</summary>
    public static void SpillBlood(GameObject? hurtBlood, Vector3 at)
    {
        if (hurtBlood == null) return;
        int n = Random.Range(1, 4);
        for (int i = 0; i < n; i++) GameObject.Instantiate(hurtBlood, at, Quaternion.Identity);
    }
}
