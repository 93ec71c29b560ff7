namespace Gravewood.MapDraw;

/// <summary>
/// Forest 16: up and down again. A group of three at the start, a chimney up a cliff, acid between the
/// player and a blade on the cliff top, down to a pond with a saw over it, and two saws to leap before
/// a shield and a thrower at the flag.
/// </summary>
static class Forest16
{
    public static MapSketch Make()
    {
        const int F = MapSketch.Floor;
        const int Cliff = F + 12;
        var m = new MapSketch("Forest 16", 260, 40);
        m.Ground(0, 260, F).Wall(0, 2, F, 38).Wall(258, 260, F, 38);
        m.Start(5);
        m.Decor("grass_0", 9).Row(8, F + 0.5f, 6);

        // a group of three on open ground
        m.Zombie("Crawling", 36, F, 30, 42, 26);
        m.Zombie("Unarmed", 44, F, 38, 50, 26);
        m.Zombie("Defensive", 52, F, 46, 58, 26);
        m.Row(28, F + 0.5f, 8).Row(44, F + 0.5f, 8);

        // a chimney up the cliff, under an overhang that runs on over the acid
        m.Ground(62, 124, 40, Cliff + 6);
        m.Stone(68, 70, F + 3, Cliff + 6);
        m.Wall(74, 76, F, Cliff);
        m.Ground(76, 126, Cliff);
        m.Zoom(64, F, 14, Cliff + 6 - F, 3f, 1f);
        m.Coin(72.4f, F + 9.6f).Coin(71.6f, F + 11.8f).Coin(73.2f, F + 14);

        // acid between the player and a blade
        m.Ground(91, 94, Cliff + 6, Cliff + 4).Ground(100, 103, Cliff + 6, Cliff + 4);
        m.Acid(92.5f, Cliff + 4, Cliff, 1.2f, 2f).Acid(101.5f, Cliff + 4, Cliff, 1.2f, 2f);
        m.Row(95, Cliff + 0.5f, 4);
        m.Zombie("Melee", 114, Cliff, 108, 120, 105);
        m.Row(108, Cliff + 0.5f, 12);

        // down to a pond under an overhang, a saw rising and falling over it
        m.Dig(136, 150, F).Ground(136, 150, F - 4);
        m.Water(136, F - 4, 14, 3.6f);
        m.Ground(134, 152, 40, F + 5); // the saw's chain hangs from this rock
        m.Saw(143, F + 3, (143, F + 0.2f), (143, F + 5));
        m.Row(137.5f, F - 0.2f, 11);

        // two saws to leap, then a shield and a thrower before the flag
        m.Saw(170, F + 1.2f, (165, F + 1.2f), (175, F + 1.2f), 0.08f);
        m.Saw(190, F + 1.2f, (185, F + 1.2f), (195, F + 1.2f), 0.1f);
        m.Row(178, F + 0.5f, 5);
        m.Zombie("Defensive", 222, F, 216, 228, 210);
        m.Ranged(234, F, 228, 240, 212);
        m.Row(212, F + 0.5f, 8).Row(226, F + 0.5f, 10);
        m.Decor("grass_1", 238).Decor("rock_big", 255);
        m.End(246);
        return m;
    }
}
