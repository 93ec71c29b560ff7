namespace Gravewood.MapDraw;

/// <summary>
/// Forest 18: a quick road with no second chances. A crawler to shoot before it reaches the coins, a
/// bottomless gap a running jump clears, a blade zombie, spikes to hop and a thrower before the flag.
/// </summary>
static class Forest18
{
    public static MapSketch Make()
    {
        const int F = MapSketch.Floor;
        var m = new MapSketch("Forest 18", 170, 30);
        m.Ground(0, 170, F).Wall(0, 2, F, 28).Wall(168, 170, F, 28);
        m.Start(5);
        m.Decor("grass_1", 9).Row(8, F + 0.5f, 8);

        // a crawler comes for the coins: shoot it from where they start
        m.Zombie("Crawling", 36, F, 30, 42, 26);
        m.Row(19, F + 0.5f, 5).Row(30, F + 0.5f, 10);

        // a gap with nothing under it but the pit: one running jump
        m.Dig(50, 60, F);
        m.Pit(50, 60, 0, 2);
        m.Row(64, F + 0.5f, 8);

        // a blade zombie, then spikes to hop
        m.Zombie("Melee", 90, F, 84, 96, 80);
        m.Row(72, F + 0.5f, 6).Row(84, F + 0.5f, 10);
        m.Spikes(100, 103, F);
        m.Row(112, F + 0.5f, 8);

        // a thrower before the flag
        m.Ranged(135, F, 129, 141, 121);
        m.Row(124, F + 0.5f, 8).Row(145, F + 0.5f, 8);
        m.Decor("rock_big", 156);
        m.End(160);
        return m;
    }
}
