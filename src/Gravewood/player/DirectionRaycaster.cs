namespace Gravewood;

/// <summary>
/// What the ray sensors share: probe points under a "RayCasting" child, each casting the way its name
/// says, and one flag per direction, evaluated down, up, left, right.
/// </summary>
// no scene places the sensors yet: the guns fire pooled physics bullets, and no map object asks for rays
public abstract class DirectionRaycaster : Behaviour
{
    const float RaySkin = 0.001f; // world units added to every ray
    const string ProbeRoot = "RayCasting";

    public bool collisionUp, collisionDown, collisionLeft, collisionRight;
    public bool showRays;
    public float rayDistance;
    [NotCopied] public RaycastHit2D TileHit;
    [NotCopied] public List<GameObject> rayPoints = new();

    // one reused list of probe points per direction
    [NotCopied] readonly List<Vector2> up = new(), down = new(), left = new(), right = new();

    protected override void Start()
    {
        rayPoints = new List<GameObject>();
        GameObject? root = null;
        foreach (var child in gameObject.GetChildren())
            if (child.name == ProbeRoot) root = child;
        if (root != null) rayPoints.AddRange(root.GetChildren());
    }

    protected override void Update()
    {
        TileHit = default;
        up.Clear(); down.Clear(); left.Clear(); right.Clear();
        foreach (var point in rayPoints)
        {
            var p = point.transform.position;
            var origin = new Vector2(p.X, p.Y);
            switch (point.name)
            {
                case "up": up.Add(origin); break;
                case "down": down.Add(origin); break;
                case "left": left.Add(origin); break;
                case "right": right.Add(origin); break;
            }
        }
        collisionDown = Cast(down, new Vector2(0f, -1f));
        collisionUp = Cast(up, new Vector2(0f, 1f));
        collisionLeft = Cast(left, new Vector2(-1f, 0f));
        collisionRight = Cast(right, new Vector2(1f, 0f));
    }

    bool Cast(List<Vector2> origins, Vector2 direction)
    {
        for (int i = 0; i < origins.Count; i++)
        {
            var hit = CastRay(origins[i], direction, rayDistance + RaySkin);
            if (hit.collider == null) continue;
            TileHit = hit;
            OnRayHit(hit);
            return true;
        }
        return false;
    }

    /// <summary>One ray of the search; the 2D members cast in the level's plane.</summary>
    protected virtual RaycastHit2D CastRay(Vector2 origin, Vector2 direction, float distance)
        => Physics2D.Raycast(origin, direction, distance, Physics2D.DefaultRaycastLayers);

    protected virtual void OnRayHit(RaycastHit2D hit) { }
}
