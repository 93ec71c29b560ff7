using Gravewood.Engine.Audio;

namespace Gravewood;

/// <summary>
/// Coins and everything around them, built in code: the placed and the dropped coin, rows and trails,
/// the pooled pick-up sound and sparkle, the camera's edge triggers, and the placement of "Coin",
/// "CoinRow" and "CoinTrail" objects from Tiled maps.
/// </summary>
public static class CoinTemplates
{
    public const string CoinType = "Coin";
    public const string CoinRowType = "CoinRow";
    public const string CoinTrailType = "CoinTrail";
    public static readonly string[] MapTypes = { CoinType, CoinRowType, CoinTrailType };

    // the coin picture is 48 art pixels wide, 0.75 world units; the trigger matches the drawn disc
    const float CoinRadius = 0.375f;
    static readonly string[] SpinSprites =
        { "items/coin/spin_0", "items/coin/spin_1", "items/coin/spin_2", "items/coin/spin_3", "items/coin/spin_4", "items/coin/spin_5" };
    // a dropped coin leaves at 10 to 15 units a second upwards: three times the world's gravity lifts it
    // two to four tiles and brings it down within a second or so, a pop rather than a launch
    const float DroppedCoinGravityScale = 3f;
    const int CoinSortingOrder = 5; // above the level's tiles and props in the default layer
    const string SparkleSprite = "items/coin/sparkle_0";

    // a run through a row picks up about ten coins a second and the sound rings for 0.3 s; sparkles last 0.6 s
    public const int CoinSoundPoolSize = 8;
    public const int CoinParticlePoolSize = 12;
    const int SparkleCount = 10;

    // trails: the marker leaves a coin every quarter second, so its speed sets the spacing
    const float TrailSampleSeconds = 0.25f;
    const float DefaultTrailSpacing = 1f; // world units between trail coins
    const int EllipseSegments = 48;
    const float DefaultRowDistance = 1f;  // world units between row coins

    /// <summary>A coin placed in the level: kinematic, hidden until the camera's right edge reaches it.</summary>
    public static GameObject Coin() => MakeCoin("Coin", RigidbodyType2D.Kinematic);

    /// <summary>A coin that flies out of a broken box and falls until it touches ground.</summary>
    public static GameObject DroppedCoin()
    {
        var t = MakeCoin("DroppedCoin", RigidbodyType2D.Dynamic);
        t.GetComponent<Rigidbody2D>()!.gravityScale = DroppedCoinGravityScale;
        return t;
    }

    static GameObject MakeCoin(string name, RigidbodyType2D bodyType)
    {
        var t = GameObject.CreateTemplate(name);
        t.layer = Layers.Pickup;
        var body = t.AddComponent<Rigidbody2D>();
        body.bodyType = bodyType;
        body.freezeRotation = true;
        var circle = t.AddComponent<CircleCollider2D>();
        circle.radius = CoinRadius;
        circle.isTrigger = true;
        var sprite = t.AddComponent<SpriteRenderer>();
        sprite.sortingOrder = CoinSortingOrder;
        var spin = t.AddComponent<CoinSpin>();
        spin.frames = new Sprite?[SpinSprites.Length];
        for (int i = 0; i < SpinSprites.Length; i++) spin.frames[i] = SafeSprite(SpinSprites[i]);
        sprite.sprite = spin.frames[0];
        t.AddComponent<CoinController>();
        return t;
    }

    /// <summary>A row of <paramref name="coinNumber"/> coins from <paramref name="at"/>, <paramref name="distance"/> apart.</summary>
    public static GameObject CoinRow(Vector3 at, int coinNumber, float distance, bool isLeft, Transform? parent = null, GameObject? coin = null)
    {
        var go = new GameObject("CoinRow");
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.position = at;
        var row = go.AddComponent<HorizontalCoinGenerator>();
        row.coinNumber = coinNumber;
        row.distance = distance;
        row.isLeft = isLeft;
        row.coinObject = coin ?? Coin();
        return go;
    }

    /// <summary>
    /// A trail of coins along <paramref name="path"/> (world points; <paramref name="closed"/> joins the last
    /// to the first), about <paramref name="spacing"/> apart, ending on the last point (or just short of the first).
    /// </summary>
    public static GameObject CoinTrail(Vector3[] path, bool closed, float spacing, Transform? parent = null, GameObject? coin = null)
    {
        var go = new GameObject("CoinTrail");
        if (parent != null) go.transform.SetParent(parent, false);
        if (path.Length > 0) go.transform.position = path[0];

        var points = path;
        if (closed && path.Length > 1)
        {
            points = new Vector3[path.Length + 1];
            path.CopyTo(points, 0);
            points[^1] = path[0];
        }
        float length = CoinTrailMarker.Length(points);
        // whole steps, so the coins sit evenly from end to end (a loop does not repeat its first coin)
        int steps = Math.Max(1, (int)MathF.Round(length / Math.Max(spacing, 0.01f), MidpointRounding.AwayFromZero));
        int coins = closed ? steps : steps + 1;

        var marker = new GameObject("CoinTrailMarker");
        marker.transform.SetParent(go.transform, false);
        var walk = marker.AddComponent<CoinTrailMarker>();
        walk.path = points;
        walk.speed = length > 0f ? length / (steps * TrailSampleSeconds) : 0f;
        walk.lifeTime = (coins - 1) * TrailSampleSeconds + TrailSampleSeconds * 0.5f;
        walk.coinCount = coins;

        var creator = go.AddComponent<CircleShapeCreator>();
        creator.coinObject = coin ?? Coin();
        // the trail's coins are laid in play: made ahead, as many as it lays
        if (creator.coinObject.IsTemplate) creator.coinObject.PrepareCopies(coins);
        go.transform.ReserveChildren(go.transform.childCount + coins);
        creator.coinGenerator = marker;
        return go;
    }

    /// <summary>The pooled pick-up sound: its source plays whenever the pool wakes it.</summary>
    public static GameObject CoinSound()
    {
        var t = GameObject.CreateTemplate("CoinSound");
        var source = t.AddComponent<AudioSource>();
        source.clip = SafeClip("coin");
        source.playOnAwake = true;
        t.AddComponent<CoinSoundController>();
        t.SetActive(false);
        return t;
    }

    /// <summary>The pooled pick-up sparkle: a short burst of stars that fades and shrinks.</summary>
    public static GameObject CoinParticleObject()
    {
        var t = GameObject.CreateTemplate("CoinParticleObject");
        var particles = t.AddComponent<ParticleSystem>();
        particles.sprite = SafeSprite(SparkleSprite);
        particles.sortingLayerName = "Effects";
        particles.looping = false;
        particles.playOnAwake = true;
        particles.duration = 0.1f;
        particles.rateOverTime = 0f;
        particles.bursts.Add(new ParticleSystem.Burst(0f, SparkleCount));
        particles.startLifetime = new MinMax(0.3f, 0.5f);
        particles.startSpeed = new MinMax(3f, 6f);
        particles.startSize = new MinMax(0.9f, 1.4f);
        particles.rotationSpeed = new MinMax(-180f, 180f);
        particles.shapeAngle = 360f; // all round
        particles.startColor = new Color(1f, 0.95f, 0.6f, 1f);
        particles.colorOverLifetimeStart = Color.white;
        particles.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        particles.sizeOverLifetimeEnd = 0.2f;
        particles.drag = 3f;
        particles.maxParticles = SparkleCount;
        t.AddComponent<CoinParticleController>();
        t.SetActive(false);
        return t;
    }

    /// <summary>Adds the "CoinSound" and "CoinParticleObject" pools to <paramref name="pooler"/> (before its first frame).</summary>
    public static void AddCoinPools(ObjectPooler pooler)
    {
        pooler.pools.Add(new ObjectPooler.Pool { tag = ObjectPooler.CoinSoundKey, template = CoinSound(), size = CoinSoundPoolSize });
        pooler.pools.Add(new ObjectPooler.Pool { tag = ObjectPooler.CoinParticleObjectKey, template = CoinParticleObject(), size = CoinParticlePoolSize });
    }

    /// <summary>
    /// Hangs the "RightCollider" and "LeftCollider" triggers under <paramref name="gameCamera"/>, so they
    /// ride with it and stay fitted to its view as it zooms.
    /// </summary>
    public static CameraEdgeTriggers AddEdgeTriggers(Camera gameCamera)
    {
        var holder = new GameObject("EdgeTriggers");
        holder.transform.SetParent(gameCamera.transform, false);
        var edges = holder.AddComponent<CameraEdgeTriggers>();
        edges.gameCamera = gameCamera;
        edges.rightCollider = EdgeTrigger(holder.transform, Constants.RIGHT_COLLIDER_TAG);
        edges.leftCollider = EdgeTrigger(holder.transform, Constants.LEFT_COLLIDER_TAG);
        return edges;
    }

    static BoxCollider2D EdgeTrigger(Transform parent, string tag)
    {
        var go = new GameObject(tag) { tag = tag, layer = Layers.Trigger };
        go.transform.SetParent(parent, false);
        // carried by the camera, never by forces; dynamic so that its contacts with the (kinematic) placed
        // coins come from the physics library's own pass rather than the slower still-trigger overlap pass
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Dynamic;
        body.gravityScale = 0f;
        body.freezeRotation = true;
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        return box;
    }

    /// <summary>
    /// Makes the scene object for a map object of type "Coin" (a point or a rectangle: the coin stands at
    /// its centre), "CoinRow" (properties `coinNumber`, `distance`, `isLeft`; the first coin at the object)
    /// or "CoinTrail" (a polyline, polygon or ellipse that the marker walks; property `spacing`).
    /// </summary>
    public static GameObject FromMap(TiledMap map, TiledObject o, Transform parent)
    {
        switch (o.type)
        {
            case CoinType:
            {
                var coin = GameObject.Instantiate(Coin(), new Vector3(Anchor(o), 0f), Quaternion.Identity, parent);
                coin.name = Named(o, "Coin");
                return coin;
            }
            case CoinRowType:
            {
                int coinNumber = o.properties.GetInt("coinNumber", -1);
                if (coinNumber < 0) throw Refuse(map, o, "a coin row needs an int property 'coinNumber' of 0 or more");
                float distance = o.properties.GetFloat("distance", DefaultRowDistance);
                if (!(distance > 0f) || float.IsInfinity(distance))
                    throw Refuse(map, o, $"a coin row's 'distance' must be above 0 (it is {distance}); use 'isLeft' to lay it leftwards");
                var row = CoinRow(new Vector3(Anchor(o), 0f), coinNumber, distance, o.properties.GetBool("isLeft"), parent);
                row.name = Named(o, "CoinRow");
                return row;
            }
            case CoinTrailType:
            {
                float spacing = o.properties.GetFloat("spacing", DefaultTrailSpacing);
                if (!(spacing > 0f) || float.IsInfinity(spacing))
                    throw Refuse(map, o, $"a coin trail's 'spacing' must be above 0 (it is {spacing})");
                var (path, closed) = TrailPath(map, o);
                var trail = CoinTrail(path, closed, spacing, parent);
                trail.name = Named(o, "CoinTrail");
                return trail;
            }
            default:
                throw Refuse(map, o, $"'{o.type}' is not a coin type ({string.Join(", ", MapTypes)})");
        }
    }

    /// <summary>
    /// The coins a placed map object holds towards the level's own count: one for a coin, the whole trail
    /// for a trail, none for a row (a row adds its coins to the total itself when it lays them).
    /// </summary>
    public static int CoinsHeld(TiledObject o, GameObject made) => o.type switch
    {
        CoinType => 1,
        CoinTrailType => made.GetComponentInChildren<CoinTrailMarker>()?.coinCount ?? 0,
        _ => 0,
    };

    static (Vector3[] path, bool closed) TrailPath(TiledMap map, TiledObject o)
    {
        switch (o.shape)
        {
            case TiledShape.Polyline:
            case TiledShape.Polygon:
            {
                if (o.points.Length < 2) throw Refuse(map, o, "a coin trail's path needs at least two points");
                var path = new Vector3[o.points.Length];
                for (int i = 0; i < path.Length; i++) path[i] = new Vector3(o.position + Turn(o.points[i], o.rotation), 0f);
                return (path, o.shape == TiledShape.Polygon);
            }
            case TiledShape.Ellipse:
            {
                if (!(o.width > 0f && o.height > 0f)) throw Refuse(map, o, "a coin trail's ellipse needs a width and a height");
                // starts at the top and runs clockwise, the way a player reads a loop of coins
                var path = new Vector3[EllipseSegments];
                Vector2 half = new(o.width * 0.5f, o.height * 0.5f);
                for (int i = 0; i < EllipseSegments; i++)
                {
                    float a = MathF.PI * 0.5f - i * 2f * MathF.PI / EllipseSegments;
                    path[i] = new Vector3(o.center + Turn(new Vector2(half.X * MathF.Cos(a), half.Y * MathF.Sin(a)), o.rotation), 0f);
                }
                return (path, true);
            }
            default:
                throw Refuse(map, o, "a coin trail must be drawn as a polyline, a polygon or an ellipse");
        }
    }

    static Vector2 Anchor(TiledObject o) => o.shape == TiledShape.Point ? o.position : o.center;

    static Vector2 Turn(Vector2 p, float degrees)
    {
        if (degrees == 0f) return p;
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    static string Named(TiledObject o, string fallback) => o.name.Length > 0 ? o.name : $"{fallback}#{o.id}";

    static TiledMapException Refuse(TiledMap map, TiledObject o, string reason) => new(map.file, o.layer, o.id, reason);

    static Sprite? SafeSprite(string atlasAndRegion)
    {
        try { return Atlases.GetSprite(atlasAndRegion); }
        catch (Exception e) when (e is System.IO.IOException or ArgumentException or KeyNotFoundException or FormatException)
        {
            Log.Warn($"CoinTemplates: picture \"{atlasAndRegion}\" is missing: {e.Message}");
            return null;
        }
    }

    static AudioClip? SafeClip(string name)
    {
        try { return SoundLibrary.Get(name); }
        catch (Exception e) when (e is System.IO.IOException or ArgumentException or KeyNotFoundException or FormatException or System.Text.Json.JsonException)
        {
            Log.Warn($"CoinTemplates: sound \"{name}\" is missing: {e.Message}");
            return null;
        }
    }
}
