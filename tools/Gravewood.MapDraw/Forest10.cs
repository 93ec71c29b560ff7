namespace Gravewood.MapDraw;

static class Forest10
{
    public static MapSketch Make()
    {
        const int F = MapSketch.Floor;
        var m = new MapSketch("Forest 10", 80);
        m.Ground(0, 80, F).Wall(0, 2, F, 24).Wall(78, 80, F, 24);
        m.Ground(2, 20, F + 2);
        m.Start(5, F + 2);
        m.Boss(50, F, 6, 77);
        m.End(72);
        return m;
    }
}
