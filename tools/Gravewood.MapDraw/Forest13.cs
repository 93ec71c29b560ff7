namespace Gravewood.MapDraw;

/// <summary>
/// Forest 13: a longer road of old lessons. A zombie pair on open ground, a wide pond to swim, a cliff
/// whose ledge is caught, crumbling ground over spikes on top, a secret shaft to drop into and kick out of,
/// a lift down into a hollow with a crawler in it, and a shield walking in front of a thrower before the flag.
/// </summary>
static class Forest13
{
    public static MapSketch Make()
    {
        const int F = MapSketch.Floor;
        const int Top = F + 8; // the cliff top
        var m = new MapSketch("Forest 13", 248, 44);
        m.Ground(0, 248, F).Wall(0, 2, F, 42).Wall(246, 248, F, 42);
        m.Start(5);
        m.Decor("grass_0", 9).Row(8, F + 0.5f, 6);

        // a pair: the blade in front, the unarmed one behind
        m.Zombie("Melee", 40, F, 34, 46, 30);
        m.Zombie("Unarmed", 48, F, 44, 54, 30);
        m.Row(32, F + 0.5f, 8).Row(50, F + 0.5f, 6);

        // a wide pond, its coins along the surface
        m.Dig(62, 80, F).Ground(62, 80, F - 4);
        m.Water(62, F - 4, 18, 3.6f);
        m.Row(63.5f, F - 0.2f, 15);

        // a cliff too tall to jump: catch the ledge
        m.Ground(92, 248, Top);
        m.Ledge(92, Top);
        m.Row(95, Top + 0.5f, 5);

        // crumbling ground over spikes along the top
        m.Dig(104, 116, Top, Top - 3);
        m.Spikes(104, 116, Top - 3);
        m.Crumble(104, 116, Top, 0.5f);
        m.Row(105, Top + 0.7f, 11);

        // off the route: a stone shaft with coins at its foot; drop in, kick back out between its walls
        m.Dig(128, 136, Top, Top - 12);
        m.Stone(128, 130, Top - 12, Top).Stone(134, 136, Top - 12, Top);
        m.Ground(128, 136, Top - 12, Top - 13);
        m.Row(130.5f, Top - 11.5f, 3);
        m.Zoom(122, Top - 13, 20, 20, 3f, 1f);
        m.Decor("rock_small", 150, Top);

        // a lift down into a hollow with a crawler on its floor; a double jump climbs out
        m.Dig(156, 180, Top, Top - 6);
        m.Mover(158.5f, Top - 0.25f, (158.5f, Top - 0.25f), (158.5f, Top - 6.25f));
        m.Zombie("Crawling", 170, Top - 6, 164, 175, 160);
        m.Row(163, Top - 5.5f, 10);

        // a shield walking in front of a thrower
        m.Zombie("Defensive", 204, Top, 198, 210, 192);
        m.Ranged(218, Top, 212, 226, 194);
        m.Row(196, Top + 0.5f, 6).Row(214, Top + 0.5f, 8);
        m.Decor("grass_2", 230, Top).Decor("rock_big", 243, Top);
        m.End(236, Top);
        return m;
    }
}
