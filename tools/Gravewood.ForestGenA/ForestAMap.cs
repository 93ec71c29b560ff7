using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;

namespace Gravewood.ForestGenA;

/// <summary>
/// A Forest level drawn in world units (x right, y up from the map's bottom, one tile a unit) and
/// written as the Tiled map the loader reads: ground as filled columns that pick their edge tiles
/// themselves, walls, thin planks, and typed objects with their linked markers.
/// </summary>
sealed class ForestAMap
{
    public const int Height = 26;
    public const int FloorY = 11;
    const int Px = 64;

    // tile ids of tilesets/forest.tsj, plus one for the gid
    const int TopLeft = 1, Top = 2, TopRight = 3, TopSingle = 4;
    const int PlankLeft = 5, PlankMid = 6, PlankRight = 7;
    const int Left = 9, Mid = 10, Right = 11, Column = 12, WallTile = 13;
    const int BottomLeft = 17, Bottom = 18, BottomRight = 19, Single = 20;
    const int BackWall = 14; // the castle's dark bricks (drawn only)

    readonly string title, tileset;
    public readonly int width;
    readonly bool[] ground, walls, planks, back;
    readonly List<Obj> objects = new();
    int nextId = 1;

    sealed class Obj
    {
        public int id;
        public string name = "", type = "";
        public double x, y, w, h; // Tiled pixels, y down
        public bool point;
        public List<(double x, double y)>? polyline;
        public readonly List<string> props = new();
    }

    public ForestAMap(string title, int width, string tileset = "forest")
    {
        this.title = title;
        this.tileset = tileset;
        back = new bool[width * Height];
        this.width = width;
        ground = new bool[width * Height];
        walls = new bool[width * Height];
        planks = new bool[width * Height];
    }

    // ---- terrain (cells: column x, row y counted from the bottom)

    /// <summary>Solid ground in columns x0..x1 from the map's bottom up to the surface <paramref name="top"/>.</summary>
    public void Ground(int x0, int x1, int top) => Block(x0, x1, 0, top);

    /// <summary>Solid ground filling cells x0..x1, rows y0 up to (not including) y1.</summary>
    public void Block(int x0, int x1, int y0, int y1)
    {
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y < y1; y++) ground[Index(x, y)] = true;
    }

    public void Clear(int x0, int x1, int y0, int y1)
    {
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y < y1; y++) ground[Index(x, y)] = walls[Index(x, y)] = false;
    }

    /// <summary>A wall to kick off in columns x0..x1, rows y0 up to y1, capped with a ground tile to stand on.</summary>
    public void Wall(int x0, int x1, int y0, int y1)
    {
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y < y1; y++) walls[Index(x, y)] = true;
            ground[Index(x, y1)] = true;
        }
    }

    /// <summary>Dark bricks drawn behind a hall over cells x0..x1, rows y0 up to y1; nothing collides with them.</summary>
    public void Back(int x0, int x1, int y0, int y1)
    {
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y < y1; y++) back[Index(x, y)] = true;
    }

    /// <summary>A thin plank x0..x1 whose top is at <paramref name="top"/>.</summary>
    public void Plank(int x0, int x1, int top)
    {
        for (int x = x0; x <= x1; x++) planks[Index(x, top - 1)] = true;
    }

    /// <summary>The level's bounds: a tall wall at each end, as the first levels have.</summary>
    public void Bounds(int leftWall, int rightWall)
    {
        Wall(leftWall, leftWall + 1, FloorY, 22);
        Wall(rightWall, rightWall + 1, FloorY, 22);
    }

    int Index(int x, int y)
    {
        if (x < 0 || x >= width || y < 0 || y >= Height) throw new ArgumentOutOfRangeException($"cell ({x}, {y}) is outside the map");
        return (Height - 1 - y) * width + x;
    }

    bool G(int x, int y) => x >= 0 && x < width && y >= 0 && y < Height && ground[(Height - 1 - y) * width + x];

    int GroundTile(int x, int y)
    {
        bool up = G(x, y + 1), down = y == 0 || G(x, y - 1), left = G(x - 1, y) || x == 0, right = G(x + 1, y) || x == width - 1;
        if (!up)
        {
            if (!down && !left && !right) return Single;
            if (!left && !right) return TopSingle;
            if (!left) return TopLeft;
            if (!right) return TopRight;
            return Top;
        }
        if (!down)
        {
            if (!left && !right) return Single;
            if (!left) return BottomLeft;
            if (!right) return BottomRight;
            return Bottom;
        }
        if (!left && !right) return Column;
        if (!left) return Left;
        if (!right) return Right;
        return Mid;
    }

    // ---- objects (positions in world units)

    public int Start(double x, double y) => Point("Start", "Start", x, y);

    public int Point(string name, string type, double x, double y)
    {
        var o = Add(name, type);
        o.point = true;
        o.x = x * Px;
        o.y = (Height - y) * Px;
        return o.id;
    }

    /// <summary>A rectangle from (x, y) (its bottom left) w wide and h tall.</summary>
    public int Rect(string type, double x, double y, double w, double h, string? name = null)
    {
        var o = Add(name ?? type, type);
        o.x = x * Px;
        o.y = (Height - y - h) * Px;
        o.w = w * Px;
        o.h = h * Px;
        return o.id;
    }

    public void Decor(string region, double x, double y, int order = 2)
    {
        int id = Point("Decor", "Decor", x, y);
        Prop(id, "region", "string", region);
        Prop(id, "order", "int", order);
    }

    public void CoinRow(double x, double y, int n, double distance = 1.0, bool isLeft = false)
    {
        int id = Point("CoinRow", "CoinRow", x, y);
        Prop(id, "coinNumber", "int", n);
        Prop(id, "distance", "float", distance);
        Prop(id, "isLeft", "bool", isLeft);
    }

    public void Coin(double x, double y) => Point("Coin", "Coin", x, y);

    /// <summary>A trail of coins along the points (world units), one every <paramref name="spacing"/>.</summary>
    public void CoinTrail(double spacing, params (double x, double y)[] pts)
    {
        var o = Add("CoinTrail", "CoinTrail");
        o.x = pts[0].x * Px;
        o.y = (Height - pts[0].y) * Px;
        o.polyline = new();
        foreach (var p in pts) o.polyline.Add(((p.x - pts[0].x) * Px, -(p.y - pts[0].y) * Px));
        Prop(o.id, "spacing", "float", spacing);
    }

    /// <summary>A zombie standing at x on the surface y, walking between a and b, woken when the player passes the entrance.</summary>
    public void Zombie(string kind, double x, double y, double a, double b, double entrance)
    {
        int pa = Point("pointA", "", a, y), pb = Point("pointB", "", b, y), pe = Point("playerEntrance", "", entrance, y);
        int id = Point("Zombie." + kind, "Zombie." + kind, x, y);
        Link(id, "pointA", pa);
        Link(id, "pointB", pb);
        Link(id, "playerEntrance", pe);
    }

    public void Ranged(double x, double y, double a, double b, double entrance)
    {
        int pa = Point("pointA", "", a, y), pb = Point("pointB", "", b, y), pe = Point("playerEntrance", "", entrance, y);
        int id = Point("Ranged", "Ranged", x, y);
        Link(id, "pointA", pa);
        Link(id, "pointB", pb);
        Link(id, "playerEntrance", pe);
    }

    /// <summary>A platform (3 by 0.5) centred at (x, y) going between the two points; speed in units a frame.</summary>
    public void MovingPlatform(double x, double y, (double x, double y) a, (double x, double y) b, double? speed = null)
    {
        int pa = Point("pointA", "", a.x, a.y), pb = Point("pointB", "", b.x, b.y);
        int id = Rect("MovingPlatform", x - 1.5, y - 0.25, 3, 0.5);
        Link(id, "pointA", pa);
        Link(id, "pointB", pb);
        if (speed is { } s) Prop(id, "speed", "float", s);
    }

    /// <summary>A saw at (x, y); with ends it runs between them.</summary>
    public void Saw(double x, double y, (double x, double y)? a = null, (double x, double y)? b = null, double? speed = null)
    {
        int id = Point("Saw", "Saw", x, y);
        if (a is { } pa && b is { } pb)
        {
            Link(id, "pointA", Point("pointA", "", pa.x, pa.y));
            Link(id, "pointB", Point("pointB", "", pb.x, pb.y));
        }
        if (speed is { } s) Prop(id, "speed", "float", s);
    }

    public void Spikes(double x, double y, double w) => Rect("Spikes", x, y, w, 1);

    /// <summary>A torch on the wall with its foot at (x, y); it lights while the player passes.</summary>
    public void Torch(double x, double y) => Point("Torch", "Torch", x, y);

    /// <summary>A wall that swallows the player's bullets, w by h from its bottom left (x, y).</summary>
    public void BulletWall(double x, double y, double w, double h) => Rect("BulletWall", x, y, w, h);

    /// <summary>The trigger that ends the run below a hole, over columns x0..x1.</summary>
    public void Pit(int x0, int x1) => Rect("Pit", x0, 0, x1 - x0 + 1, 3);

    public void LevelEnd(double x, double y) => Rect("LevelEnd", x, y, 2, 4);

    public void JumpHint(double x, double y) => Rect("JumpHint", x, y, 1, 4);

    public void StopRecord(double x, double y, double w, double h) => Rect("StopRecord", x, y, w, h);

    /// <summary>A zone that widens the view while the player is inside, by <paramref name="increament"/> a second.</summary>
    public void ZoomZone(double x, double y, double w, double h, double increament = 1)
    {
        int id = Rect("ZoomZone", x, y, w, h);
        Prop(id, "increament", "float", increament);
    }

    /// <summary>Water to swim in over columns x0..x1, from the bottom y0 up to its surface <paramref name="top"/>.</summary>
    public void Water(int x0, int x1, double y0, double top) => Rect("Water", x0, y0, x1 - x0 + 1, top - y0);

    /// <summary>A ledge to hang from: a trigger w by h with its bottom left at (x, y), the player set down at (px, py) when he grabs it.</summary>
    public void Ledge(double x, double y, double w, double h, double px, double py)
    {
        int at = Point("hangPoint", "", px, py);
        int id = Rect("Ledge", x, y, w, h);
        Link(id, "hangPoint", at);
    }

    /// <summary>Ground over columns x0..x1, its top at <paramref name="top"/> and <paramref name="thick"/> deep, that cracks and falls once stepped on.</summary>
    public void Crumbling(double x0, double x1, double top, double thick = 1) => Rect("CrumblingGround", x0, top - thick, x1 - x0, thick);

    /// <summary>A stream of acid from a nozzle at (x, top) down to <paramref name="bottom"/>, w wide; on and off every <paramref name="delay"/> seconds.</summary>
    public void Acid(double x, double top, double bottom, double w = 1, double? delay = null)
    {
        int id = Rect("Acid", x - w / 2, bottom, w, top - bottom);
        if (delay is { } d) Prop(id, "delayTime", "float", d);
    }

    /// <summary>A pool of lava over x0..x1 from y0 up to its top.</summary>
    public void Lava(double x0, double x1, double y0, double top) => Rect("Lava", x0, y0, x1 - x0, top - y0);

    /// <summary>A mace hanging <paramref name="length"/> below its pivot at (x, y), let go <paramref name="swing"/> degrees out.</summary>
    public void Mace(double x, double y, double length, double swing)
    {
        int id = Point("Mace", "Mace", x, y);
        Prop(id, "length", "float", length);
        Prop(id, "swing", "float", swing);
    }

    /// <summary>A chain turning about (x, y), <paramref name="length"/> long, a saw or a mace at its end.</summary>
    public void SpinningChain(double x, double y, double length, string end, double rpm, bool isLeft = false)
    {
        int id = Point("SpinningChain", "SpinningChain", x, y);
        Prop(id, "length", "float", length);
        Prop(id, "end", "string", end);
        Prop(id, "rotationsPerMinute", "float", rpm);
        if (isLeft) Prop(id, "isLeft", "bool", true);
    }

    /// <summary>The patrol critter walking between a and b on the surface y.</summary>
    public void Patrol(double x, double y, double a, double b)
    {
        int pa = Point("pointA", "", a, y), pb = Point("pointB", "", b, y);
        int id = Point("Patrol", "Patrol", x, y);
        Link(id, "pointA", pa);
        Link(id, "pointB", pb);
    }

    public int Box(double x, double y) => Rect("WoodenBox", x, y, 1, 1);

    public void Prop(int id, string name, string type, object value)
    {
        string v = value switch
        {
            bool b => b ? "true" : "false",
            string s => Quote(s),
            double d => d.ToString("0.0###", CultureInfo.InvariantCulture),
            float f => ((double)f).ToString("0.0###", CultureInfo.InvariantCulture),
            _ => Convert.ToString(value, CultureInfo.InvariantCulture)!,
        };
        Find(id).props.Add($"{{\"name\":{Quote(name)},\"type\":{Quote(type)},\"value\":{v}}}");
    }

    public void Link(int id, string property, int target) => Prop(id, property, "object", target);

    Obj Add(string name, string type)
    {
        var o = new Obj { id = nextId++, name = name, type = type };
        objects.Add(o);
        return o;
    }

    Obj Find(int id) => objects.Find(o => o.id == id) ?? throw new ArgumentException($"no object {id}");

    // ---- writing

    public void Write(string path)
    {
        var sb = new StringBuilder();
        sb.Append("{\"type\":\"map\",\"version\":\"1.10\",\"tiledversion\":\"1.10.2\",\"orientation\":\"orthogonal\",\"renderorder\":\"right-down\",");
        sb.Append(CultureInfo.InvariantCulture, $"\"width\":{width},\"height\":{Height},\"tilewidth\":{Px},\"tileheight\":{Px},\"infinite\":false,\"nextlayerid\":6,\"nextobjectid\":{nextId},\n");
        sb.Append(CultureInfo.InvariantCulture, $"\"properties\":[{{\"name\":\"name\",\"type\":\"string\",\"value\":{Quote(title)}}},{{\"name\":\"floorY\",\"type\":\"int\",\"value\":{FloorY}}}],\n");
        sb.Append(CultureInfo.InvariantCulture, $"\"tilesets\":[{{\"firstgid\":1,\"source\":\"tilesets/{tileset}.tsj\"}}],\n\"layers\":[\n");
        var g = new int[width * Height];
        var w = new int[width * Height];
        var p = new int[width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (Height - 1 - y) * width + x;
                if (walls[i]) w[i] = WallTile;
                else if (ground[i]) g[i] = GroundTile(x, y);
                if (planks[i])
                {
                    bool l = x > 0 && planks[i - 1], r = x < width - 1 && planks[i + 1];
                    p[i] = !l ? PlankLeft : !r ? PlankRight : PlankMid;
                }
            }
        var bk = new int[width * Height];
        bool anyBack = false;
        for (int i = 0; i < bk.Length; i++)
            if (back[i] && !ground[i] && !walls[i]) { bk[i] = BackWall; anyBack = true; }
        if (anyBack)
        {
            TileLayer(sb, 5, "Back", bk, "{\"name\":\"solid\",\"type\":\"bool\",\"value\":false}");
            sb.Append(",\n");
        }
        TileLayer(sb, 1, "Ground", g, null);
        sb.Append(",\n");
        TileLayer(sb, 2, "Walls", w, null);
        sb.Append(",\n");
        TileLayer(sb, 3, "Platforms", p, "{\"name\":\"platform\",\"type\":\"bool\",\"value\":true}");
        sb.Append(",\n{\"id\":4,\"name\":\"Objects\",\"type\":\"objectgroup\",\"x\":0,\"y\":0,\"opacity\":1,\"visible\":true,\"draworder\":\"topdown\",\"objects\":[\n");
        for (int k = 0; k < objects.Count; k++)
        {
            var o = objects[k];
            sb.Append(CultureInfo.InvariantCulture, $"{{\"id\":{o.id},\"name\":{Quote(o.name)},\"type\":{Quote(o.type)},\"x\":{N(o.x)},\"y\":{N(o.y)},\"width\":{N(o.w)},\"height\":{N(o.h)},\"rotation\":0,\"visible\":true");
            if (o.point) sb.Append(",\"point\":true");
            if (o.polyline != null)
            {
                sb.Append(",\"polyline\":[");
                for (int i = 0; i < o.polyline.Count; i++) sb.Append(i > 0 ? "," : "").Append(CultureInfo.InvariantCulture, $"{{\"x\":{N(o.polyline[i].x)},\"y\":{N(o.polyline[i].y)}}}");
                sb.Append(']');
            }
            if (o.props.Count > 0) sb.Append(",\"properties\":[").Append(string.Join(",", o.props)).Append(']');
            sb.Append('}').Append(k < objects.Count - 1 ? ",\n" : "\n");
        }
        sb.Append("]}\n]}\n");
        File.WriteAllText(path, sb.ToString());
    }

    void TileLayer(StringBuilder sb, int id, string name, int[] data, string? property)
    {
        sb.Append(CultureInfo.InvariantCulture, $"{{\"id\":{id},\"name\":{Quote(name)},\"type\":\"tilelayer\",\"x\":0,\"y\":0,\"width\":{width},\"height\":{Height},\"opacity\":1,\"visible\":true,");
        if (property != null) sb.Append(CultureInfo.InvariantCulture, $"\"properties\":[{property}],");
        sb.Append("\"data\":[\n");
        for (int r = 0; r < Height; r++)
        {
            for (int x = 0; x < width; x++) sb.Append(data[r * width + x]).Append(r == Height - 1 && x == width - 1 ? "" : ",");
            sb.Append('\n');
        }
        sb.Append("]}");
    }

    static string N(double v) => Math.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);

    static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}
