namespace Gravewood.MapDraw;

/// <summary>
/// Forest 17: the old lessons back to back on a raised road. A blade zombie on open ground, spikes to hop,
/// a step up, a lava pit to clear, a thrower on the road, a pond to swim with its coins on the surface,
/// and an unarmed zombie guarding the flag.
/// </summary>
static class Forest17
{
    public static MapSketch Make()
    {
        const int F = MapSketch.Floor;
        const int Top = F + 3; // the raised road
        var m = new MapSketch("Forest 17", 200, 30);
        m.Ground(0, 200, F).Wall(0, 2, F, 28).Wall(198, 200, F, 28);
        m.Start(5);
        m.Decor("grass_0", 9).Row(8, F + 0.5f, 8);

        // a blade zombie on open ground: stand and shoot
        m.Zombie("Melee", 40, F, 34, 46, 26);
        m.Row(20, F + 0.5f, 5).Row(34, F + 0.5f, 8);

        // spikes to hop, coins leading up to the hop
        m.Spikes(52, 55, F);
        m.Row(44, F + 0.5f, 4);

        // a step up onto the road, and a lava pit across it
        m.Ground(62, 198, Top);
        m.Row(66, Top + 0.5f, 9);
        m.Dig(80, 86, Top, F);
        m.Lava(80, 86, F, F + 1);
        m.Row(93.5f, Top + 0.5f, 2);

        // a thrower on the road
        m.Ranged(110, Top, 104, 116, 96);
        m.Row(96, Top + 0.5f, 5).Row(106, Top + 0.5f, 8);

        // a pond to swim, its coins along the surface
        m.Dig(124, 140, Top).Ground(124, 140, Top - 4);
        m.Water(124, Top - 4, 16, 3.6f);
        m.Row(125.5f, Top - 0.2f, 13);
        m.Decor("rock_small", 146, Top);

        // an unarmed zombie guards the flag
        m.Zombie("Unarmed", 168, Top, 162, 176, 152);
        m.Row(150, Top + 0.5f, 8).Row(170, Top + 0.5f, 10);
        m.Decor("grass_2", 186, Top);
        m.End(190, Top);
        return m;
    }
}
