namespace Gravewood.MapDraw;

/// <summary>
/// Forest 20, the finale: a run through the best of the Forest. A group of three, a chimney up a cliff,
/// acid before a blade on the cliff top, a pond under a rising saw, two saws to leap, and at the end the
/// boss in a hollow below a ledge, where his head is in the line of fire and he cannot climb.
/// </summary>
static class Forest20
{
    public static MapSketch Make()
    {
        const int F = MapSketch.Floor;
        const int Cliff = F + 12;
        var m = new MapSketch("Forest 20", 312, 40);
        m.Ground(0, 312, F).Wall(0, 2, F, 38).Wall(310, 312, F, 38);
        m.Start(5);
        m.Decor("grass_0", 9).Row(8, F + 0.5f, 6);

        // a group of three on open ground: shot from afar before they close in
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
        m.Decor("grass_2", 122, Cliff);

        // down to a pond under an overhang, a saw rising and falling over it
        m.Dig(136, 150, F).Ground(136, 150, F - 4);
        m.Water(136, F - 4, 14, 3.6f);
        m.Ground(134, 152, 40, F + 5); // the saw's chain hangs from this rock
        m.Saw(143, F + 3, (143, F + 0.2f), (143, F + 5));
        m.Row(137.5f, F - 0.2f, 11);

        // two saws to leap as they come
        m.Saw(170, F + 1.2f, (165, F + 1.2f), (175, F + 1.2f), 0.08f);
        m.Saw(190, F + 1.2f, (185, F + 1.2f), (195, F + 1.2f), 0.1f);
        m.Row(178, F + 0.5f, 5).Row(200, F + 0.5f, 6);
        m.Decor("rock_small", 206);

        // up onto the ledge over the hollow where the boss waits
        m.Ground(210, 250, F + 2);
        m.Row(220, F + 2.5f, 8);
        m.Decor("rock_big", 228, F + 2).Decor("grass_0", 246, F + 2);
        m.Zoom(232, F + 2, 20, 10, 6f, 1f); // the view widens so the boss shows from the ledge
        m.Boss(272, F, 236, 309);
        m.Row(255, F + 0.5f, 10).Row(267, F + 0.5f, 10);
        m.Decor("grass_1", 292).Decor("rock_big", 302);
        m.End(282);
        return m;
    }
}
