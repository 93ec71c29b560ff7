namespace Gravewood.MapDraw;

/// <summary>
/// Forest 15, the last gate before the Castle: a crawler and a blade beyond lava, a secret shaft, acid
/// under an overhang, a chained saw with a shield behind it, and a cliff whose ledge leads up to a thrower
/// and an unarmed zombie on top.
/// </summary>
static class Forest15
{
    public static MapSketch Make()
    {
        const int F = MapSketch.Floor;
        const int Top = F + 8;
        var m = new MapSketch("Forest 15", 240, 40);
        m.Ground(0, 240, F).Wall(0, 2, F, 38).Wall(238, 240, F, 38);
        m.Start(5);
        m.Decor("grass_0", 9).Row(8, F + 0.5f, 6);

        // lava to leap with a crawler and a blade waiting beyond
        m.Dig(24, 32, F).Ground(24, 32, F - 2);
        m.Lava(24, 32, F - 2, F - 0.5f);
        m.Trail(1f, (21, F + 1.5f), (24.5f, F + 4), (28, F + 4.8f), (31.5f, F + 4), (35, F + 1.5f));
        m.Zombie("Crawling", 44, F, 40, 50, 36);
        m.Zombie("Melee", 52, F, 48, 58, 36);
        m.Row(40, F + 0.5f, 12);

        // the secret: a shaft with coins at its foot
        m.Dig(68, 76, F, F - 10);
        m.Stone(68, 70, F - 10, F).Stone(74, 76, F - 10, F);
        m.Ground(68, 76, F - 10, F - 11);
        m.Row(70.5f, F - 9.5f, 3);
        m.Zoom(62, F - 11, 20, 18, 3f, 1f);

        // acid under an overhang
        m.Ground(88, 112, 40, F + 6);
        m.Ground(95, 98, F + 6, F + 4).Ground(104, 107, F + 6, F + 4);
        m.Acid(96.5f, F + 4, F, 1.2f, 2f).Acid(105.5f, F + 4, F, 1.2f, 2f);
        m.Row(99, F + 0.5f, 4);

        // a chained saw, a shield behind it
        m.Ground(118, 132, 40, F + 9).Stone(125, 126, F + 5, F + 9);
        m.Chain(125.5f, F + 5, 3f, "saw", 12f);
        m.Zombie("Defensive", 146, F, 140, 152, 136);
        m.Row(118, F + 0.5f, 4).Row(134, F + 0.5f, 10);

        // a cliff with a ledge; a thrower and an unarmed zombie on top
        m.Ground(160, 240, Top);
        m.Ledge(160, Top);
        m.Ranged(186, Top, 180, 192, 174);
        m.Zombie("Unarmed", 196, Top, 190, 202, 176);
        m.Row(164, Top + 0.5f, 6).Row(184, Top + 0.5f, 12);
        m.Decor("grass_2", 210, Top).Decor("rock_big", 234, Top);
        m.End(222, Top);
        return m;
    }
}
