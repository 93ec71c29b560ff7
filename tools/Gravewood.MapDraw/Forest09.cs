namespace Gravewood.MapDraw;

/// <summary>
/// Forest 9: the zombie with a shield. He is met alone on open ground first, where the bullets can be
/// seen sparking off the shield until it bursts; then boxes, swinging maces and acid streams, and at the
/// end a shielded zombie walking in front of a ranged one. Splinters of a smashed cart fly at the start; a ledge to catch at the end.
/// </summary>
static class Forest09
{
    public static MapSketch Make()
    {
        const int F = MapSketch.Floor;
        var m = new MapSketch("Forest 9", 232);
        m.Ground(0, 232, F).Wall(0, 2, F, 24).Wall(230, 232, F, 24);
        m.Start(5);

        // a cart smashed as the level opens: its splinters fly off over the first coins
        m.Decor("rock_big", 12).Decor("grass_0", 9);
        m.Thrown(12, F + 1, 70, 45).Thrown(12.5f, F + 1, 110, 40).Thrown(11.5f, F + 1.2f, 95, 55);
        m.Row(7, F + 0.5f, 9);

        // the shielded zombie alone: shoot until the shield bursts, then once more
        m.Decor("grass_1", 22);
        m.Zombie("Defensive", 36, F, 30, 44, 24);
        m.Row(46, F + 0.5f, 6);

        // two boxes to shoot open from the dip before them, their coins spilled on the path
        m.Dig(52, 57, F).Ground(52, 57, F - 1);
        m.Box(60, F).Box(61, F);
        m.Decor("grass_2", 66);

        // under the overhang: two maces swinging over the path, the coins between them
        m.Ground(72, 125, 26, F + 8);
        m.Mace(77.5f, F + 8, 6.3f, 50f).Mace(95.5f, F + 8, 6.3f, -50f);
        m.Row(83, F + 0.5f, 7);

        // acid runs from rocks overhead and stops for a while: wait, then run through
        m.Ground(110, 113, F + 8, F + 6).Ground(117, 120, F + 8, F + 6); // rock the acid seeps from
        m.Acid(111.5f, F + 6, F, 1.2f, 2f).Acid(118.5f, F + 6, F, 1.2f, 2f);
        m.Row(113.5f, F + 0.5f, 4);
        m.Decor("rock_small", 128);

        // the shielded zombie walks in front of the thrower
        m.Zombie("Defensive", 150, F, 142, 156, 136);
        m.Ranged(164, F, 156, 170, 142);
        m.Row(158, F + 0.5f, 6);

        // a spike pit to leap, its trail drawn along the jump
        m.Dig(186, 191, F).Ground(186, 191, F - 2);
        m.Spikes(186, 191, F - 2);
        m.Trail(1f, (185.5f, F + 2.5f), (188.5f, F + 4.2f), (192, F + 4.8f), (195.5f, F + 4.2f), (198.5f, F + 2.3f));
        m.Row(202, F + 0.5f, 5);

        // a cliff too tall to jump: catch its ledge and climb
        m.Ground(210, 232, F + 8);
        m.Ledge(210, F + 8);
        m.Row(213, F + 8.5f, 5);
        m.Decor("grass_0", 220, F + 8).Decor("rock_big", 228, F + 8);
        m.End(223, F + 8);
        return m;
    }
}
