/*
 * Builds one level in memory and writes it out as Tiled JSON. Terrain calls set cells in three
 * boolean grids, while object calls append finished JSON text to a list; the drawing calls return
 * the sketch so they chain. Edge pieces are picked only in ToJson, from the final grids, so just
 * the end state of the cells matters: where Ground and Dig overlap, the later call wins. World y
 * grows upward and Tiled's grows downward, so PointNamed, Rect and Line flip it for objects and
 * Layer flips it for tiles.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;

namespace Gravewood.MapDraw;

/// <summary>
/// A level map drawn from code, in world units (x from the left, y up from the bottom, one tile one unit),
/// written as the Tiled map the loader reads. Ground is given as solid columns and dressed with the
/// tileset's edge pieces by its neighbours, so a sketch only says where the earth is.
/// </summary>
public sealed class MapSketch
{
    public const int Floor = 11; // the main floor's top, as every level keeps it
    /// <summary>
    /// Pixels per tile. Object positions and sizes are multiplied by it on output; the tile grids
    /// stay in whole cells.
    /// </summary>
    const int Px = 64;

    // tile ids of forest.tsj (global id = id + 1)
    const int TopLeft = 0, Top = 1, TopRight = 2, TopSingle = 3, PlatLeft = 4, PlatMid = 5, PlatRight = 6, Plank = 7;
    const int Left = 8, Mid = 9, Right = 10, Column = 11, WallTile = 12;
    const int BottomLeft = 16, Bottom = 17, BottomRight = 18, Single = 19;

    public readonly string name;
    public readonly int width, height;
    /// <summary>
    /// One flag per cell at y * width + x, with y = 0 the bottom row. A cell may be set in both
    /// ground and walls; ground then wins on output.
    /// </summary>
    readonly bool[] ground, walls, planks;
    readonly List<string> objects = new();
    /// <summary>
    /// Shared by all objects, so ids are unique within the map and a Link can name any of them.
    /// ToJson writes the next free one as nextobjectid.
    /// </summary>
    int nextId = 1;

    public MapSketch(string name, int width, int height = 26)
    {
        this.name = name;
        this.width = width;
        this.height = height;
        ground = new bool[width * height];
        walls = new bool[width * height];
        planks = new bool[width * height];
    }

    // ---- terrain

    /// <summary>Solid earth over columns [x0, x1) from <paramref name="bottom"/> up to the surface <paramref name="top"/>.</summary>
    public MapSketch Ground(int x0, int x1, int top, int bottom = 0)
    {
        // The top is exclusive: a top of 11 fills rows 0 to 10, which puts the surface at y = 11.
        for (int x = x0; x < x1; x++)
            for (int y = bottom; y < top; y++) Set(ground, x, y, true);
        return this;
    }

    /// <summary>Takes earth away over columns [x0, x1) from <paramref name="bottom"/> up to <paramref name="top"/>.</summary>
    public MapSketch Dig(int x0, int x1, int top, int bottom = 0)
    {
        // Clears earth only; stone and planks in the same cells stay. To make a pit with a floor,
        // dig the full depth first and then lay the lower Ground, as the reverse order would
        // remove the floor.
        for (int x = x0; x < x1; x++)
            for (int y = bottom; y < top; y++) Set(ground, x, y, false);
        return this;
    }

    /// <summary>A wall to kick off over columns [x0, x1) from <paramref name="bottom"/> to <paramref name="top"/>, capped with a ground tile.</summary>
    public MapSketch Wall(int x0, int x1, int bottom, int top)
    {
        for (int x = x0; x < x1; x++)
        {
            // Stops one row short to leave room for the cap: a wall from 11 to 32 has stone in
            // rows 11 to 30 and earth in row 31. The cap is in the ground grid, so a later Dig can
            // take it off.
            for (int y = bottom; y < top - 1; y++) Set(walls, x, y, true);
            Set(ground, x, top - 1, true);
        }
        return this;
    }

    /// <summary>Bare stone over columns [x0, x1) from <paramref name="bottom"/> to <paramref name="top"/>, no ground cap (a pillar hanging from a ceiling).</summary>
    public MapSketch Stone(int x0, int x1, int bottom, int top)
    {
        // Stone shows only where there is no earth, so a shaft lined with it has to be dug out as
        // well.
        for (int x = x0; x < x1; x++)
            for (int y = bottom; y < top; y++) Set(walls, x, y, true);
        return this;
    }

    /// <summary>A thin platform over columns [x0, x1) whose top is at <paramref name="top"/>.</summary>
    public MapSketch Platform(int x0, int x1, int top)
    {
        // Fills the single row below top, so the walking surface lies exactly at top.
        for (int x = x0; x < x1; x++) Set(planks, x, top - 1, true);
        return this;
    }

    void Set(bool[] layer, int x, int y, bool v)
    {
        // Checked here because a bad x would not always fail by itself: x = width would land in
        // column 0 of the row above.
        if (x < 0 || x >= width || y < 0 || y >= height) throw new ArgumentOutOfRangeException($"{name}: cell ({x}, {y}) lies outside the map");
        layer[y * width + x] = v;
    }

    /// <summary>
    /// Cells outside the map read as empty, so callers can ask about neighbours without checking
    /// bounds.
    /// </summary>
    bool G(int x, int y) => x >= 0 && x < width && y >= 0 && y < height && ground[y * width + x];
    /// <summary>
    /// Counts stone as well as earth, so ground that meets a wall runs on into it without an edge
    /// piece.
    /// </summary>
    bool GW(int x, int y) => x >= 0 && x < width && y >= 0 && y < height && (ground[y * width + x] || walls[y * width + x]);
    bool P(int x, int y) => x >= 0 && x < width && y >= 0 && y < height && planks[y * width + x];

    /// <summary>
    /// Picks a piece from the four neighbours. The left, right and bottom borders of the map count
    /// as filled, so earth runs off them without an edge; the row above the map counts as empty.
    /// Example: the cap of a wall over columns 0 to 1 gets Top at x = 0, because the border fills
    /// its left, and TopRight at x = 1.
    /// </summary>
    int GroundTile(int x, int y)
    {
        bool up = GW(x, y + 1), down = GW(x, y - 1) || y == 0, left = GW(x - 1, y) || x == 0, right = GW(x + 1, y) || x == width - 1;
        // An open top is tested before an open bottom, so a slab one tile thick gets surface
        // pieces, not underside ones.
        if (!up)
        {
            if (!down && !left && !right) return TopSingle;
            if (!left && !right) return TopSingle;
            return !left ? TopLeft : !right ? TopRight : Top;
        }
        if (!down)
        {
            if (!left && !right) return Single;
            return !left ? BottomLeft : !right ? BottomRight : Bottom;
        }
        if (!left && !right) return Column;
        return !left ? Left : !right ? Right : Mid;
    }

    /// <summary>
    /// Looks at planks alone: earth beside a platform, or the map's border, does not hide its end
    /// piece.
    /// </summary>
    int PlankTile(int x, int y)
    {
        bool left = P(x - 1, y), right = P(x + 1, y);
        if (!left && !right) return Plank;
        return !left ? PlatLeft : !right ? PlatRight : PlatMid;
    }

    // ---- objects

    public readonly record struct Prop(string name, string type, string json);

    public static Prop Int(string n, int v) => new(n, "int", v.ToString(CultureInfo.InvariantCulture));
    /// <summary>
    /// Rounds to three decimals, so a speed of 0.0371 is written as 0.037.
    /// </summary>
    public static Prop Float(string n, float v) => new(n, "float", v.ToString("0.###", CultureInfo.InvariantCulture));
    public static Prop Bool(string n, bool v) => new(n, "bool", v ? "true" : "false");
    /// <summary>
    /// The text goes between the quotes as it stands, so it must not need JSON escaping.
    /// </summary>
    public static Prop Str(string n, string v) => new(n, "string", "\"" + v + "\"");
    /// <summary>
    /// The id must come from an object already added to this same sketch, which is why linked
    /// points are made before the object that refers to them.
    /// </summary>
    public static Prop Link(string n, int id) => new(n, "object", id.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The invariant culture keeps the decimal point a point; a comma from the system's locale
    /// would break the JSON.
    /// </summary>
    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    string Props(Prop[] props)
    {
        // With no properties the key is left out altogether. Otherwise the text starts with a
        // comma, so it must follow another field.
        if (props.Length == 0) return "";
        var sb = new StringBuilder(", \"properties\": [");
        for (int i = 0; i < props.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(CultureInfo.InvariantCulture, $"{{\"name\": \"{props[i].name}\", \"type\": \"{props[i].type}\", \"value\": {props[i].json}}}");
        }
        return sb.Append(']').ToString();
    }

    /// <summary>A point object at world (x, y); returns its id.</summary>
    public int Point(string type, float x, float y, params Prop[] props) => PointNamed(type.Length > 0 ? type : "marker", type, x, y, props);

    /// <summary>
    /// Takes the next id and flips y. On a map 34 high, a point at (5, 11) is written as x = 320
    /// and y = (34 - 11) * 64 = 1472.
    /// </summary>
    public int PointNamed(string objName, string type, float x, float y, params Prop[] props)
    {
        int id = nextId++;
        objects.Add($"{{\"id\": {id}, \"name\": \"{objName}\", \"type\": \"{type}\", \"x\": {F(x * Px)}, \"y\": {F((height - y) * Px)}, \"width\": 0, \"height\": 0, \"rotation\": 0, \"visible\": true, \"point\": true{Props(props)}}}");
        return id;
    }

    /// <summary>A rectangle whose bottom-left corner is world (x, y); returns its id.</summary>
    public int Rect(string type, float x, float y, float w, float h, params Prop[] props)
    {
        int id = nextId++;
        // Tiled places a rectangle by its top-left corner, so the height comes off too: 4 high at
        // y = 11 on a map 34 high gives (34 - 11 - 4) * 64 = 1216.
        objects.Add($"{{\"id\": {id}, \"name\": \"{type}\", \"type\": \"{type}\", \"x\": {F(x * Px)}, \"y\": {F((height - y - h) * Px)}, \"width\": {F(w * Px)}, \"height\": {F(h * Px)}, \"rotation\": 0, \"visible\": true{Props(props)}}}");
        return id;
    }

    /// <summary>A polyline through world points, the first its origin; returns its id.</summary>
    public int Line(string type, (float x, float y)[] points, params Prop[] props)
    {
        int id = nextId++;
        // Needs at least one point. The others are written as offsets from it, with y negated:
        // from (21, 12.5) to (24.5, 15) becomes x = 224, y = -160.
        var (ox, oy) = points[0];
        var sb = new StringBuilder();
        for (int i = 0; i < points.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(CultureInfo.InvariantCulture, $"{{\"x\": {F((points[i].x - ox) * Px)}, \"y\": {F(-(points[i].y - oy) * Px)}}}");
        }
        objects.Add($"{{\"id\": {id}, \"name\": \"{type}\", \"type\": \"{type}\", \"x\": {F(ox * Px)}, \"y\": {F((height - oy) * Px)}, \"width\": 0, \"height\": 0, \"rotation\": 0, \"visible\": true, \"polyline\": [{sb}]{Props(props)}}}");
        return id;
    }

    // ---- the level's vocabulary

    public MapSketch Start(float x, float y = Floor) { PointNamed("Start", "Start", x, y); return this; }
    /// <summary>
    /// The region is given without its folder, which is added here.
    /// </summary>
    public MapSketch Decor(string region, float x, float y = Floor, int order = 2) { PointNamed("Decor", "Decor", x, y, Str("region", "forest/decor/" + region), Int("order", order)); return this; }
    public MapSketch Coin(float x, float y) { Point("Coin", x, y); return this; }
    public MapSketch Row(float x, float y, int n, float distance = 1f) { Point("CoinRow", x, y, Int("coinNumber", n), Float("distance", distance), Bool("isLeft", false)); return this; }
    public MapSketch Trail(float spacing, params (float x, float y)[] points) { Line("CoinTrail", points, Float("spacing", spacing)); return this; }
    /// <summary>
    /// x is the left edge of the zone, not its middle.
    /// </summary>
    public MapSketch End(float x, float y = Floor) { Rect("LevelEnd", x, y, 2, 4); return this; }
    public MapSketch JumpHint(float x, float y = Floor) { Rect("JumpHint", x, y, 1.5f, 3); return this; }
    public MapSketch Zoom(float x, float y, float w, float h, float increament, float timeLerp = 1f) { Rect("ZoomZone", x, y, w, h, Float("increament", increament), Float("timeLerp", timeLerp)); return this; }
    public MapSketch StopRecord(float x, float y, float w, float h) { Rect("StopRecord", x, y, w, h); return this; }
    /// <summary>A ledge on the corner of a cliff whose face stands at <paramref name="face"/> and whose top is <paramref name="top"/>; he is set down just past the edge.</summary>
    public MapSketch Ledge(float face, float top)
    {
        // The hang point comes first because the ledge links to its id. For a face at 160 and a
        // top of 19, the point is at (160.8, 19) and the ledge covers x 159.2 to 160 and y 17.5 to
        // 19, just outside the cliff.
        int hang = PointNamed("hangPoint", "", face + 0.8f, top);
        Rect("Ledge", face - 0.8f, top - 1.5f, 0.8f, 1.5f, Link("hangPoint", hang));
        return this;
    }
    public MapSketch Water(float x, float y, float w, float h) { Rect("Water", x, y, w, h); return this; }

    /// <summary>A zombie of <paramref name="kind"/> ("Melee", "Unarmed", "Crawling", "Defensive") walking [ax, bx], awake once the player passes <paramref name="entrance"/>.</summary>
    public MapSketch Zombie(string kind, float x, float y, float ax, float bx, float entrance, params Prop[] extra)
    {
        // The three markers have no type, so Point names them "marker". They share the zombie's y.
        // The kind becomes part of the object's type and is not checked here.
        int a = Point("", ax, y), b = Point("", bx, y), e = Point("", entrance, y);
        var props = new List<Prop> { Link("pointA", a), Link("pointB", b), Link("playerEntrance", e) };
        props.AddRange(extra);
        PointNamed("Zombie." + kind, "Zombie." + kind, x, y, props.ToArray());
        return this;
    }

    /// <summary>
    /// Linked like a zombie, with a bullet number that is written even when it is the default.
    /// </summary>
    public MapSketch Ranged(float x, float y, float ax, float bx, float entrance, int bullet = 1)
    {
        int a = Point("", ax, y), b = Point("", bx, y), e = Point("", entrance, y);
        PointNamed("Ranged", "Ranged", x, y, Link("pointA", a), Link("pointB", b), Link("playerEntrance", e), Int("bullet", bullet));
        return this;
    }

    /// <summary>
    /// Mind the order of arguments: the entrance comes before bx, unlike in Zombie. There is only a
    /// pointB and no pointA.
    /// </summary>
    public MapSketch Boss(float x, float y, float entrance, float bx, float moveSpeed = 2f)
    {
        int e = Point("", entrance, y), b = Point("", bx, y);
        PointNamed("Boss", "Boss", x, y, Link("playerEntrance", e), Link("pointB", b), Float("moveSpeed", moveSpeed));
        return this;
    }

    /// <summary>
    /// Walks between two linked points like a zombie, but has no entrance marker.
    /// </summary>
    public MapSketch Patrol(float x, float y, float ax, float bx, params Prop[] extra)
    {
        int a = Point("", ax, y), b = Point("", bx, y);
        var props = new List<Prop> { Link("pointA", a), Link("pointB", b) };
        props.AddRange(extra);
        PointNamed("Patrol", "Patrol", x, y, props.ToArray());
        return this;
    }

    /// <summary>A saw at (x, y) running between two points (none: it stands still).</summary>
    public MapSketch Saw(float x, float y, (float x, float y)? a = null, (float x, float y)? b = null, float speed = 0f)
    {
        var props = new List<Prop>();
        // Both ends are needed; if only one is given it is ignored and no points are linked.
        if (a != null && b != null)
        {
            props.Add(Link("pointA", Point("", a.Value.x, a.Value.y)));
            props.Add(Link("pointB", Point("", b.Value.x, b.Value.y)));
        }
        // A speed of zero or less is left out of the file, not written as 0.
        if (speed > 0f) props.Add(Float("speed", speed));
        PointNamed("Saw", "Saw", x, y, props.ToArray());
        return this;
    }

    public MapSketch Chain(float x, float y, float length, string end = "saw", float rpm = 0f, bool isLeft = false)
    {
        var props = new List<Prop> { Float("length", length), Str("end", end), Bool("isLeft", isLeft) };
        // Only an exact zero is left out, so a negative rate is written, unlike a negative speed
        // in Saw or Mover.
        if (rpm != 0f) props.Add(Float("rotationsPerMinute", rpm));
        PointNamed("SpinningChain", "SpinningChain", x, y, props.ToArray());
        return this;
    }

    /// <summary>
    /// The swing keeps its sign; the levels give neighbouring maces opposite signs, such as 50 and
    /// -50.
    /// </summary>
    public MapSketch Mace(float x, float y, float length, float swing = 45f)
    {
        PointNamed("Mace", "Mace", x, y, Float("length", length), Float("swing", swing));
        return this;
    }

    /// <summary>A platform starting at (x, y) (its centre) running from a to b.</summary>
    public MapSketch Mover(float x, float y, (float x, float y) a, (float x, float y) b, float speed = 0f)
    {
        int ia = Point("", a.x, a.y), ib = Point("", b.x, b.y);
        var props = new List<Prop> { Link("pointA", ia), Link("pointB", ib) };
        if (speed > 0f) props.Add(Float("speed", speed));
        // Turns the centre into the corner Rect wants, for a platform 3 wide and 0.5 high. A
        // centre at y = 10.75 puts its top at 11, level with the floor, hence the F - 0.25 in the
        // levels.
        Rect("MovingPlatform", x - 1.5f, y - 0.25f, 3f, 0.5f, props.ToArray());
        return this;
    }

    /// <summary>Acid falling from a nozzle at (x, top) over <paramref name="w"/> down to <paramref name="bottom"/>.</summary>
    public MapSketch Acid(float x, float top, float bottom, float w = 1f, float delay = 0f)
    {
        // Without a positive delay the property is left out.
        var props = delay > 0f ? new[] { Float("delayTime", delay) } : Array.Empty<Prop>();
        // x is the middle of the stream: x = 96.5 and w = 1.2 start the rectangle at 95.9. The top
        // must be above the bottom for a positive height.
        Rect("Acid", x - w / 2, bottom, w, top - bottom, props);
        return this;
    }

    /// <summary>
    /// Takes edges, not sizes: x 24 to 32 and y 9 to 10.5 make a rectangle 8 wide and 1.5 high.
    /// </summary>
    public MapSketch Lava(float x0, float x1, float bottom, float top) { Rect("Lava", x0, bottom, x1 - x0, top - bottom); return this; }
    public MapSketch Spikes(float x0, float x1, float y) { Rect("Spikes", x0, y, x1 - x0, 1); return this; }
    public MapSketch Pit(float x0, float x1, float bottom, float top) { Rect("Pit", x0, bottom, x1 - x0, top - bottom); return this; }
    public MapSketch Box(float x, float y, int coinsMin = 5, int coinsMax = 10) { Rect("WoodenBox", x, y, 1, 1, Int("coinsMin", coinsMin), Int("coinsMax", coinsMax)); return this; }
    /// <summary>
    /// Measured down from the surface: a top of 19 and a thickness of 0.5 put the bottom at 18.5.
    /// It adds no ground cells, so the levels dig the gap beneath it themselves.
    /// </summary>
    public MapSketch Crumble(float x0, float x1, float top, float thickness = 1f) { Rect("CrumblingGround", x0, top - thickness, x1 - x0, thickness); return this; }
    public MapSketch Thrown(float x, float y, float angle, float force) { PointNamed("ThrownObject", "ThrownObject", x, y, Float("angle", angle), Float("force", force)); return this; }
    public MapSketch BulletWall(float x, float y, float w, float h) { Rect("BulletWall", x, y, w, h); return this; }

    // ---- output

    string Layer(int id, string layerName, Func<int, int, int> tileAt, string props = "")
    {
        var sb = new StringBuilder();
        for (int row = 0; row < height; row++)
        {
            // Tile data runs from the top row down, so on a map 34 high row 0 reads y = 33.
            int y = height - 1 - row;
            for (int x = 0; x < width; x++)
            {
                // Puts a comma before each cell but the very first, across row ends too, as the
                // data is one flat list.
                if (row > 0 || x > 0) sb.Append(',');
                sb.Append(tileAt(x, y));
            }
        }
        return $"{{\"id\": {id}, \"name\": \"{layerName}\", \"type\": \"tilelayer\", \"x\": 0, \"y\": 0, \"width\": {width}, \"height\": {height}, \"opacity\": 1, \"visible\": true{props}, \"data\": [{sb}]}}";
    }

    /// <summary>
    /// Only reads the sketch, so it can be called again after more drawing. The caller's properties
    /// follow name and floorY.
    /// </summary>
    public string ToJson(params Prop[] mapProps)
    {
        var props = new List<Prop> { Str("name", name), Int("floorY", Floor) };
        props.AddRange(mapProps);
        // Tile ids start at 0 in the tileset, but in the map 0 means an empty cell, so each id is
        // raised by one to match firstgid 1.
        string groundLayer = Layer(1, "Ground", (x, y) => G(x, y) ? GroundTile(x, y) + 1 : 0);
        // Skips cells that also hold earth, so no tile is drawn in both layers.
        string wallLayer = Layer(2, "Walls", (x, y) => walls[y * width + x] && !G(x, y) ? WallTile + 1 : 0);
        string plankLayer = Layer(3, "Platforms", (x, y) => P(x, y) ? PlankTile(x, y) + 1 : 0, ", \"properties\": [{\"name\": \"platform\", \"type\": \"bool\", \"value\": true}]");
        var sb = new StringBuilder();
        sb.Append("{\"type\": \"map\", \"version\": \"1.10\", \"tiledversion\": \"1.10.2\", \"orientation\": \"orthogonal\", \"renderorder\": \"right-down\",\n");
        // The four layers below use ids 1 to 4, so nextlayerid is 5; raise it if a layer is added.
        sb.Append(CultureInfo.InvariantCulture, $" \"width\": {width}, \"height\": {height}, \"tilewidth\": {Px}, \"tileheight\": {Px}, \"infinite\": false, \"nextlayerid\": 5, \"nextobjectid\": {nextId}");
        sb.Append(Props(props.ToArray())).Append(",\n");
        sb.Append(" \"tilesets\": [{\"firstgid\": 1, \"source\": \"tilesets/forest.tsj\"}],\n");
        sb.Append(" \"layers\": [\n  ").Append(groundLayer).Append(",\n  ").Append(wallLayer).Append(",\n  ").Append(plankLayer).Append(",\n");
        sb.Append("  {\"id\": 4, \"name\": \"Objects\", \"type\": \"objectgroup\", \"x\": 0, \"y\": 0, \"opacity\": 1, \"visible\": true, \"draworder\": \"topdown\", \"objects\": [\n   ");
        // Objects keep the order in which they were drawn.
        sb.Append(string.Join(",\n   ", objects));
        sb.Append("\n  ]}\n ]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Replaces a file that is already there; the folder must exist.
    /// </summary>
    public void Write(string path, params Prop[] mapProps) => File.WriteAllText(path, ToJson(mapProps));
}
