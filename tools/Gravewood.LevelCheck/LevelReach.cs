using System;
using System.Collections.Generic;
using System.Numerics;

namespace Gravewood.LevelCheck;

/// <summary>
/// A coarse model of where the player can get to in a level map: the spots he can stand on (an empty
/// cell two high over ground, a platform, a crumbling tile, a box or a moving platform's path), the
/// water he can swim in and the walls he clings to, joined by walks, falls, jumps and kicks within the
/// player's measured reach and by the climbs of the ledges he catches, and the space his body sweeps
/// around each spot it reaches, flying level over open cells. Standing in lava, on spikes or in a pit kills, so
/// those spots are left out. It reports coins outside the swept space, a start over nothing, a level end
/// no reached spot can touch, hazards that close the way, enemies no bullet can meet, holes with no pit
/// beneath and objects outside the map. It errs on the side of reach: a clean report is no proof.
/// </summary>
public sealed class LevelReach
{
    // the real player's moves, measured with the runner's trace (the tools' tests measure them again), rounded up
    public const float JumpHeight = 4f;        // units a single jump lifts the feet
    public const float DoubleJumpHeight = 7.5f;
    public const float WallJumpHeight = 10.5f; // a double jump and a kick off a wall
    public const float JumpReach = 15f;        // units across a running jump, back at its take-off height
    public const float DoubleJumpReach = 28f;  // the second jump is pressed at the top and lends speed
    public const float KickReach = 5f;         // units a kick off a wall carries him across while he still rises (4.44 measured)
    public const float BodyHeight = 2f;
    public const float BodyHalfWidth = 0.4f;
    public const float PickupRadius = 0.5f;    // a coin's trigger
    public const float GunHeight = 1.2f;       // where a bullet leaves the gun, over the feet
    public const float EnemyHeight = 1.8f;
    const int WallSearch = 3;
    const float LedgeClimbReach = 2f;          // units from a ledge to where its climb can end                  // cells from a spot to the wall it may kick off
    const float Margin = 0.01f;                // how far an object may stick out of the map (rounding)

    /// <summary>Hazards a player dies in when he stands there; the timed ones (saws, acid) can be waited out.</summary>
    public static readonly string[] DeadlyTypes = { "Lava", "Spikes", "Pit" };
    /// <summary>What the loader lays as something to stand on besides the solid tile layers.</summary>
    public static readonly string[] StandTypes = { "CrumblingGround", "WoodenBox" };
    public static readonly string[] EnemyTypes =
        { "Zombie.Unarmed", "Zombie.Crawling", "Zombie.Defensive", "Zombie.Melee", "Ranged", "Boss", "Patrol" };

    readonly TiledMap map;
    readonly int w, h;
    readonly bool[] solid;   // blocks a body and a bullet
    readonly bool[] bulletWall; // swallows the player's bullets
    readonly bool[] stand;   // can be stood on: solid, platforms, boxes, crumbling ground
    readonly bool[] wall;
    readonly int[] deadly;   // id of the hazard covering the cell, 0 for none
    readonly bool[] water;
    readonly List<Spot> spots = new();
    readonly List<TiledObject> ledges = new();
    bool[] reached = Array.Empty<bool>();

    public readonly record struct Vector2Int(int x, int y);

    /// <summary>A cell the feet can rest in (y is the height of the feet); swim spots float in water; a
    /// wall spot clings to the wall on its <see cref="wallSide"/> (-1 left, +1 right, 0 none).</summary>
    readonly record struct Spot(int x, int y, int hazard, bool swim, int wallSide = 0);

    public sealed record Problem(int objectId, string layer, string text);

    public LevelReach(TiledMap map)
    {
        this.map = map;
        w = map.width;
        h = map.height;
        solid = new bool[w * h];
        stand = new bool[w * h];
        wall = new bool[w * h];
        deadly = new int[w * h];
        water = new bool[w * h];
        bulletWall = new bool[w * h];
        foreach (var layer in map.tileLayers)
        {
            bool platform = layer.properties.GetBool("platform");
            if (!layer.solid && !platform) continue;
            bool isWall = layer.name == "Walls" || layer.properties.GetBool("wall");
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    if (layer.TileAt(x, y) == 0) continue;
                    stand[y * w + x] = true;
                    if (!platform) solid[y * w + x] = true;
                    if (isWall) wall[y * w + x] = true;
                }
        }
        foreach (var o in AllObjects())
        {
            if (Array.IndexOf(StandTypes, o.type) >= 0) Cover(o, c => stand[c] = true);
            else if (Array.IndexOf(DeadlyTypes, o.type) >= 0) Cover(o, c => deadly[c] = o.id);
            else if (o.type == "Water") Cover(o, c => water[c] = true);
            else if (o.type == "BulletWall") Cover(o, c => bulletWall[c] = true);
            else if (o.type == "Ledge") ledges.Add(o);
        }
        for (int y = 1; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int c = y * w + x;
                if (water[c]) spots.Add(new Spot(x, y, deadly[c], swim: true));
                else if (Stand(x, y - 1) && !Solid(x, y) && !Solid(x, y + 1)) spots.Add(new Spot(x, y, deadly[c], swim: false));
                // clinging to a wall: a kick from here carries him across to the facing wall and up
                else if (!Solid(x, y) && !Solid(x, y + 1) && (Wall(x - 1, y) || Wall(x + 1, y)))
                    spots.Add(new Spot(x, y, deadly[c], swim: false, wallSide: Wall(x - 1, y) ? -1 : 1));
            }
        foreach (var o in AllObjects())
            if (o.type == "MovingPlatform") AddPlatformPath(o);
    }

    bool Solid(int x, int y) => x < 0 || x >= w || y < 0 || (y < h && solid[y * w + x]);
    bool Stand(int x, int y) => x < 0 || x >= w || y < 0 || (y < h && stand[y * w + x]);
    bool Wall(int x, int y) => x >= 0 && x < w && y >= 0 && y < h && wall[y * w + x];

    IEnumerable<TiledObject> AllObjects()
    {
        foreach (var layer in map.objectLayers)
            foreach (var o in layer.objects) yield return o;
    }

    // every cell a rectangle object overlaps by more than a sliver
    void Cover(TiledObject o, Action<int> mark)
    {
        if (o.shape != TiledShape.Rectangle && o.gid == 0) return;
        var (min, max) = Bounds(o);
        for (int y = Math.Max(0, (int)MathF.Floor(min.Y + 0.05f)); y < Math.Min(h, (int)MathF.Ceiling(max.Y - 0.05f)); y++)
            for (int x = Math.Max(0, (int)MathF.Floor(min.X + 0.05f)); x < Math.Min(w, (int)MathF.Ceiling(max.X - 0.05f)); x++)
                mark(y * w + x);
    }

    // a rider stands on the platform's top anywhere along its way between its two markers
    void AddPlatformPath(TiledObject o)
    {
        var a = map.Linked(o, "pointA");
        var b = map.Linked(o, "pointB");
        if (a == null || b == null) return;
        var pa = Anchor(a);
        var pb = Anchor(b);
        // the markers name where the platform's centre travels
        float half = MathF.Max(o.width, 1f) * 0.5f;
        int steps = (int)MathF.Ceiling(Vector2.Distance(pa, pb)) + 1;
        for (int k = 0; k <= steps; k++)
        {
            var c = Vector2.Lerp(pa, pb, (float)k / steps);
            float feet = c.Y + o.height * 0.5f;
            int y = (int)MathF.Ceiling(feet - 0.05f);
            for (int x = (int)MathF.Floor(c.X - half); x < (int)MathF.Ceiling(c.X + half); x++)
                if (x >= 0 && x < w && y >= 0 && y < h && !Solid(x, y)) spots.Add(new Spot(x, y, 0, swim: false));
        }
    }

    static Vector2 Anchor(TiledObject o) => o.shape == TiledShape.Point ? o.position : o.center;

    /// <summary>The box an object covers in world units.</summary>
    public static (Vector2 min, Vector2 max) Bounds(TiledObject o)
    {
        switch (o.shape)
        {
            case TiledShape.Point:
                return (o.position, o.position);
            case TiledShape.Polygon:
            case TiledShape.Polyline:
            {
                var min = o.position;
                var max = o.position;
                foreach (var p in o.points)
                {
                    min = Vector2.Min(min, o.position + p);
                    max = Vector2.Max(max, o.position + p);
                }
                return (min, max);
            }
            default:
                // tile objects hang from their bottom-left corner, rectangles from their top-left
                return o.gid != 0
                    ? (o.position, o.position + new Vector2(o.width, o.height))
                    : (new Vector2(o.position.X, o.position.Y - o.height), new Vector2(o.position.X + o.width, o.position.Y));
        }
    }

    /// <summary>Every spot reached from the start, walking, falling, jumping and swimming, hazards avoided.</summary>
    public IReadOnlyList<Vector2Int> Reached()
    {
        var list = new List<Vector2Int>();
        for (int i = 0; i < spots.Count; i++) if (reached[i]) list.Add(new Vector2Int(spots[i].x, spots[i].y));
        return list;
    }

    public List<Problem> Check()
    {
        var problems = new List<Problem>();
        OutsideTheMap(problems);
        TiledObject? start = null;
        foreach (var o in AllObjects()) if (o.type == LevelTypes.Start) { start = o; break; }
        if (start == null) return problems; // the loader refuses such a map already
        int first = Landing(start.position);
        if (first < 0)
        {
            problems.Add(new Problem(start.id, start.layer, $"the start at ({start.position.X:0.##}, {start.position.Y:0.##}) stands over no ground"));
            return problems;
        }
        var everywhere = Spread(first, -1);
        reached = Spread(first, 0);

        foreach (var (coin, o, what) in Coins())
            if (!Touchable(reached, coin, PickupRadius))
                problems.Add(new Problem(o.id, o.layer, $"{what} at ({coin.X:0.##}, {coin.Y:0.##}) cannot be reached"));

        foreach (var o in AllObjects())
        {
            if (o.type != "LevelEnd" && o.type != "Goal") continue;
            if (!EndTouchable(reached, o))
                problems.Add(new Problem(o.id, o.layer, $"the {o.type} at ({o.center.X:0.##}, {o.center.Y:0.##}) is out of jump range"));
        }

        Impassable(first, everywhere, problems);
        Unshootable(problems);
        Holes(problems);
        return problems;
    }

    void OutsideTheMap(List<Problem> problems)
    {
        foreach (var o in AllObjects())
        {
            // above the top is open sky: a zone may reach up into it, but nothing may sit there
            var (min, max) = Bounds(o);
            if (min.X < -Margin || min.Y < -Margin || max.X > w + Margin || (min.Y + max.Y) * 0.5f > h + Margin)
                problems.Add(new Problem(o.id, o.layer, $"{Name(o)} at ({o.position.X:0.##}, {o.position.Y:0.##}) lies outside the map (0, 0) to ({w}, {h})"));
        }
    }

    static string Name(TiledObject o) => o.type.Length > 0 ? $"the {o.type}" : "the marker" + (o.name.Length > 0 ? $" '{o.name}'" : "");

    // the spot the start falls onto: the first one in its column at or below the feet
    int Landing(Vector2 feet)
    {
        int x = (int)MathF.Floor(feet.X);
        int best = -1;
        for (int i = 0; i < spots.Count; i++)
        {
            var s = spots[i];
            if (s.x != x || s.y > MathF.Ceiling(feet.Y - 0.05f) || s.hazard != 0) continue;
            if (best < 0 || s.y > spots[best].y) best = i;
        }
        // a start over a deadly spot or over nothing has no safe landing
        if (best >= 0)
            for (int y = spots[best].y; y < feet.Y; y++)
                if (x >= 0 && x < w && y >= 0 && y < h && deadly[y * w + x] != 0) return -1;
        return best;
    }

    /// <summary>Breadth-first over the spots. Deadly spots are left out, save those of hazard
    /// <paramref name="allowed"/>; -1 allows them all.</summary>
    bool[] Spread(int first, int allowed)
    {
        var seen = new bool[spots.Count];
        var queue = new Queue<int>();
        seen[first] = true;
        queue.Enqueue(first);
        var climbed = new bool[ledges.Count];
        while (queue.Count > 0 || Climb(seen, climbed, queue, allowed))
        {
            var a = spots[queue.Dequeue()];
            float lift = Lift(a);
            for (int j = 0; j < spots.Count; j++)
            {
                if (seen[j]) continue;
                var b = spots[j];
                if (b.hazard != 0 && allowed != -1 && b.hazard != allowed) continue;
                // a kick sends him away from his wall: he climbs only by kicking between facing walls
                if (a.wallSide != 0 && b.wallSide == a.wallSide && b.y > a.y) continue;
                int dx = Math.Abs(b.x - a.x), dy = b.y - a.y;
                // upwards from a wall only by a kick: away from it, and no further than the kick carries
                if (a.wallSide != 0 && dy > 0 && (dx > KickReach || (b.x - a.x) * a.wallSide > 0)) continue;
                bool ok = dy <= 0
                    ? dx <= DoubleJumpReach - dy      // dropping down: the fall carries him further
                    : dy <= lift && dx <= (dy <= JumpHeight ? DoubleJumpReach : JumpReach + (lift - dy));
                if (!ok) continue;
                seen[j] = true;
                queue.Enqueue(j);
            }
        }
        return seen;
    }

    // a ledge the body's sweep reaches is caught, and the climb ends on the ground about its top
    bool Climb(bool[] seen, bool[] climbed, Queue<int> queue, int allowed)
    {
        bool more = false;
        for (int l = 0; l < ledges.Count; l++)
        {
            if (climbed[l] || !Touchable(seen, ledges[l].center, 0f)) continue;
            climbed[l] = true;
            var (min, max) = Bounds(ledges[l]);
            for (int j = 0; j < spots.Count; j++)
            {
                var b = spots[j];
                if (seen[j] || (b.hazard != 0 && allowed != -1 && b.hazard != allowed)) continue;
                if (MathF.Abs(b.x + 0.5f - ledges[l].center.X) > LedgeClimbReach || b.y < min.Y - 0.5f || b.y > max.Y + LedgeClimbReach) continue;
                seen[j] = true;
                queue.Enqueue(j);
                more = true;
            }
        }
        return more;
    }

    // how high a jump from this spot can lift the feet: a wall close by gives a kick
    float Lift(Spot s)
    {
        // clinging to a wall there is no second jump: a kick lifts as far as a jump (3.86 measured in Forest 2)
        if (s.wallSide != 0) return JumpHeight;
        for (int dx = -WallSearch; dx <= WallSearch; dx++)
            for (int dy = 1; dy <= 3; dy++)
                if (Wall(s.x + dx, s.y + dy)) return WallJumpHeight;
        return DoubleJumpHeight;
    }

    // inside the space a body sweeps when it jumps from some reached spot
    bool Touchable(bool[] from, Vector2 p, float radius)
    {
        for (int i = 0; i < spots.Count; i++)
        {
            if (!from[i]) continue;
            var s = spots[i];
            float dy = p.Y - s.y;
            if (dy < -radius || dy > Lift(s) + BodyHeight + radius) continue;
            float across = MathF.Abs(p.X - (s.x + 0.5f));
            if (across > DoubleJumpReach + BodyHalfWidth + radius) continue;
            // his feet fly across at the highest height that still meets the point: nothing solid on the way
            float feet = MathF.Min(s.y + Lift(s), p.Y + radius);
            if (OpenRow(s.x, (int)MathF.Floor(p.X), (int)MathF.Floor(feet))) return true;
        }
        return false;
    }

    bool OpenRow(int x0, int x1, int y)
    {
        if (y >= h) return true;
        for (int x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++)
            if (Solid(x, y)) return false;
        return true;
    }

    bool EndTouchable(bool[] from, TiledObject o)
    {
        var (min, max) = Bounds(o);
        for (float x = min.X; x <= max.X; x += 0.5f)
            for (float y = min.Y; y <= max.Y; y += 0.5f)
                if (Touchable(from, new Vector2(x, y), 0f)) return true;
        return false;
    }

    // a hazard that closes the way: the level end can be touched walking through hazards, but not around
    // them; each hazard that alone opens the way when it is allowed is the one that cannot be passed
    void Impassable(int first, bool[] everywhere, List<Problem> problems)
    {
        foreach (var end in AllObjects())
        {
            if (end.type != "LevelEnd") continue;
            if (EndTouchable(reached, end) || !EndTouchable(everywhere, end)) continue;
            foreach (var o in AllObjects())
            {
                if (Array.IndexOf(DeadlyTypes, o.type) < 0) continue;
                if (EndTouchable(Spread(first, o.id), end))
                    problems.Add(new Problem(o.id, o.layer, $"the {o.type} at ({o.center.X:0.##}, {o.center.Y:0.##}) cannot be passed: it is too wide to jump and there is no way around"));
            }
        }
    }

    // an enemy is shot along a level line from a reached spot, standing or in a jump, through open cells
    void Unshootable(List<Problem> problems)
    {
        foreach (var o in AllObjects())
        {
            if (Array.IndexOf(EnemyTypes, o.type) < 0) continue;
            var feet = Anchor(o);
            if (!Shootable(feet))
                problems.Add(new Problem(o.id, o.layer, $"the {o.type} at ({feet.X:0.##}, {feet.Y:0.##}) cannot be shot from anywhere the player reaches"));
        }
    }

    bool Shootable(Vector2 feet)
    {
        for (int i = 0; i < spots.Count; i++)
        {
            if (!reached[i]) continue;
            var s = spots[i];
            float low = MathF.Max(s.y + GunHeight * 0.5f, feet.Y), high = MathF.Min(s.y + Lift(s) + GunHeight, feet.Y + EnemyHeight);
            for (float y = low; y <= high; y += 0.5f)
                if (Clear(s.x, (int)MathF.Floor(feet.X), (int)MathF.Floor(y))) return true;
        }
        return false;
    }

    bool Clear(int x0, int x1, int y)
    {
        if (y < 0 || y >= h) return false;
        for (int x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++)
            if (x >= 0 && x < w && (solid[y * w + x] || bulletWall[y * w + x])) return false;
        return true;
    }

    // a column the player can fall into with nothing to land on and nothing to catch him: he would fall
    // out of the world forever
    void Holes(List<Problem> problems)
    {
        int run = -1;
        for (int x = 0; x <= w; x++)
        {
            bool hole = x < w && Bottomless(x) && NearReached(x);
            if (hole && run < 0) run = x;
            if (!hole && run >= 0)
            {
                string cols = run == x - 1 ? $"column {run}" : $"columns {run} to {x - 1}";
                problems.Add(new Problem(0, "", $"a hole at {cols} has no ground and no pit beneath"));
                run = -1;
            }
        }
    }

    bool Bottomless(int x)
    {
        for (int y = 0; y < h; y++)
        {
            int c = y * w + x;
            if (stand[c] || deadly[c] != 0 || water[c]) return false;
        }
        return true;
    }

    bool NearReached(int x)
    {
        for (int i = 0; i < spots.Count; i++)
            if (reached[i] && Math.Abs(spots[i].x - x) <= DoubleJumpReach) return true;
        return false;
    }

    /// <summary>Every coin the map lays, with the object it comes from: placed coins, rows and trails.</summary>
    IEnumerable<(Vector2 at, TiledObject o, string what)> Coins()
    {
        foreach (var o in AllObjects())
        {
            switch (o.type)
            {
                case "Coin":
                    yield return (Anchor(o), o, "coin");
                    break;
                case "CoinRow":
                {
                    var at = Anchor(o);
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
