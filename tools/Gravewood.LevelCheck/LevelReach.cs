using System;
using System.Collections.Generic;
using System.Numerics;

namespace Gravewood.LevelCheck;

/// <summary>
/// A coarse model of where the player can get to in a level map: the spots he can stand on (an empty
/// cell two high over a solid one), joined by walks, falls and jumps within the player's measured reach,
/// and the space his body sweeps around each spot it reaches. Coins outside that space, and a level end
/// no reached spot can touch, are reported. It errs on the side of reach: a clean report is no proof.
/// </summary>
public sealed class LevelReach
{
    public const float JumpHeight = 4f;        // units a single jump lifts the feet
    public const float DoubleJumpHeight = 7.5f;
    public const float WallJumpHeight = 10.5f; // a double jump and a kick off a wall
    public const float JumpReach = 7f;         // units across at the top of a jump
    public const float DoubleJumpReach = 11f;
    public const float BodyHeight = 2f;
    public const float BodyHalfWidth = 0.4f;
    public const float PickupRadius = 0.5f;    // a coin's trigger
    const int WallSearch = 3;                  // cells from a spot to the wall it may kick off

    readonly TiledMap map;
    readonly bool[] solid;
    readonly bool[] wall;
    readonly int w, h;
    readonly List<Vector2Int> spots = new();
    readonly bool[] reached;

    public readonly record struct Vector2Int(int x, int y);

    public sealed record Problem(int objectId, string layer, string text);

    public LevelReach(TiledMap map)
    {
        this.map = map;
        w = map.width;
        h = map.height;
        solid = new bool[w * h];
        wall = new bool[w * h];
        foreach (var layer in map.tileLayers)
        {
            bool solidLayer = layer.solid || layer.properties.GetBool("platform");
            if (!solidLayer) continue;
            bool isWall = layer.name == "Walls" || layer.properties.GetBool("wall");
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    if (layer.TileAt(x, y) != 0)
                    {
                        solid[y * w + x] = true;
                        if (isWall) wall[y * w + x] = true;
                    }
        }
        for (int y = 1; y < h - 1; y++)
            for (int x = 0; x < w; x++)
                if (Solid(x, y - 1) && !Solid(x, y) && !Solid(x, y + 1)) spots.Add(new Vector2Int(x, y));
        reached = new bool[spots.Count];
    }

    bool Solid(int x, int y) => x < 0 || x >= w || y < 0 || (y < h && solid[y * w + x]);
    bool Wall(int x, int y) => x >= 0 && x < w && y >= 0 && y < h && wall[y * w + x];

    /// <summary>Every spot reached from the start, walking, falling and jumping.</summary>
    public IReadOnlyList<Vector2Int> Reached()
    {
        var list = new List<Vector2Int>();
        for (int i = 0; i < spots.Count; i++) if (reached[i]) list.Add(spots[i]);
        return list;
    }

    public List<Problem> Check()
    {
        var problems = new List<Problem>();
        var start = StartObject();
        if (start == null) return problems; // the loader refuses such a map already
        Spread(start.position);

        foreach (var (coin, o, what) in Coins())
            if (!Touchable(coin, PickupRadius))
                problems.Add(new Problem(o.id, o.layer, $"{what} at ({coin.X:0.##}, {coin.Y:0.##}) cannot be reached"));

        foreach (var layer in map.objectLayers)
            foreach (var o in layer.objects)
            {
                if (o.type != "LevelEnd" && o.type != "Goal") continue;
                if (!EndTouchable(o))
                    problems.Add(new Problem(o.id, o.layer, $"the {o.type} at ({o.center.X:0.##}, {o.center.Y:0.##}) is out of jump range"));
            }
        return problems;
    }

    TiledObject? StartObject()
    {
        foreach (var layer in map.objectLayers)
            foreach (var o in layer.objects)
                if (o.type == LevelTypes.Start) return o;
        return null;
    }

    void Spread(Vector2 startFeet)
    {
        int first = NearestSpot(startFeet);
        if (first < 0) return;
        var queue = new Queue<int>();
        reached[first] = true;
        queue.Enqueue(first);
        while (queue.Count > 0)
        {
            var a = spots[queue.Dequeue()];
            float lift = Lift(a);
            for (int j = 0; j < spots.Count; j++)
            {
                if (reached[j]) continue;
                var b = spots[j];
                int dx = Math.Abs(b.x - a.x), dy = b.y - a.y;
                bool ok = dy <= 0
                    ? dx <= DoubleJumpReach - dy      // dropping down: the fall carries him further
                    : dy <= lift && dx <= (dy <= JumpHeight ? DoubleJumpReach : JumpReach + (lift - dy));
                if (!ok) continue;
                reached[j] = true;
                queue.Enqueue(j);
            }
        }
    }

    // how high a jump from this spot can lift the feet: a wall close by gives a kick
    float Lift(Vector2Int s)
    {
        for (int dx = -WallSearch; dx <= WallSearch; dx++)
            for (int dy = 1; dy <= 3; dy++)
                if (Wall(s.x + dx, s.y + dy)) return WallJumpHeight;
        return DoubleJumpHeight;
    }

    int NearestSpot(Vector2 feet)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < spots.Count; i++)
        {
            var c = new Vector2(spots[i].x + 0.5f, spots[i].y);
            float d = Vector2.DistanceSquared(c, feet);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    // inside the space a body sweeps when it jumps from some reached spot
    bool Touchable(Vector2 p, float radius)
    {
        for (int i = 0; i < spots.Count; i++)
        {
            if (!reached[i]) continue;
            var s = spots[i];
            float feet = s.y, lift = Lift(s);
            float dy = p.Y - feet;
            if (dy < -radius || dy > lift + BodyHeight + radius) continue;
            float across = MathF.Abs(p.X - (s.x + 0.5f));
            if (across <= DoubleJumpReach + BodyHalfWidth + radius) return true;
        }
        return false;
    }

    bool EndTouchable(TiledObject o)
    {
        var min = new Vector2(o.position.X, o.position.Y - o.height);
        var max = new Vector2(o.position.X + o.width, o.position.Y);
        for (float x = min.X; x <= max.X; x += 0.5f)
            for (float y = min.Y; y <= max.Y; y += 0.5f)
                if (Touchable(new Vector2(x, y), 0f)) return true;
        return false;
    }

    /// <summary>Every coin the map lays, with the object it comes from: placed coins, rows and trails.</summary>
    IEnumerable<(Vector2 at, TiledObject o, string what)> Coins()
    {
        foreach (var layer in map.objectLayers)
            foreach (var o in layer.objects)
            {
                switch (o.type)
                {
                    case "Coin":
                        yield return (o.shape == TiledShape.Point ? o.position : o.center, o, "coin");
                        break;
                    case "CoinRow":
                    {
                        var at = o.shape == TiledShape.Point ? o.position : o.center;
                        int n = o.properties.GetInt("coinNumber");
                        float d = o.properties.GetFloat("distance", 1f) * (o.properties.GetBool("isLeft") ? -1f : 1f);
                        for (int i = 0; i < n; i++) yield return (at + new Vector2(i * d, 0f), o, $"coin {i + 1} of row");
                        break;
                    }
                    case "CoinTrail":
                    {
                        if (o.points.Length < 2) break;
                        float spacing = o.properties.GetFloat("spacing", 1f);
                        int k = 0;
                        foreach (var p in Sample(o, spacing)) yield return (p, o, $"coin {++k} of trail");
                        break;
                    }
                }
            }
    }

    static IEnumerable<Vector2> Sample(TiledObject o, float spacing)
    {
        var pts = new Vector2[o.points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = o.position + o.points[i];
        float length = 0f;
        for (int i = 1; i < pts.Length; i++) length += Vector2.Distance(pts[i - 1], pts[i]);
        int steps = Math.Max(1, (int)MathF.Round(length / Math.Max(spacing, 0.01f), MidpointRounding.AwayFromZero));
        for (int k = 0; k <= steps; k++)
        {
            float along = length * k / steps;
            for (int i = 1; i < pts.Length; i++)
            {
                float seg = Vector2.Distance(pts[i - 1], pts[i]);
                if (along <= seg || i == pts.Length - 1)
                {
                    yield return seg > 0f ? Vector2.Lerp(pts[i - 1], pts[i], MathF.Min(1f, along / seg)) : pts[i];
                    break;
                }
                along -= seg;
            }
        }
    }
}
