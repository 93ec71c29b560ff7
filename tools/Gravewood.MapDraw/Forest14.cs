namespace Gravewood.MapDraw;

/// <summary>
/// Forest 14: moving hazards close together. A saw rising and falling over a pond, maces under an
/// overhang, two saws to leap in a row, a spinning chain over a ledge, and a group of three zombies.
/// </summary>
static class Forest14
{
    public static MapSketch Make()
    {
        const int F = MapSketch.Floor;
        var m = new MapSketch("Forest 14", 250, 34);
        m.Ground(0, 250, F).Wall(0, 2, F, 32).Wall(248, 250, F, 32);
        m.Start(5);
        m.Decor("grass_1", 9).Row(8, F + 0.5f, 6);

        // a pond under an overhang, a saw rising and falling over the middle of it
        m.Dig(20, 34, F).Ground(20, 34, F - 4);
        m.Water(20, F - 4, 14, 3.6f);
        m.Ground(18, 36, 34, F + 5); // the saw's chain hangs from this rock
        m.Saw(27, F + 3, (27, F + 0.2f), (27, F + 5));
        m.Row(21.5f, F - 0.2f, 11);

        // maces under the overhang's second half
        m.Ground(48, 74, 34, F + 8);
        m.Mace(54.5f, F + 8, 6.3f, 50f).Mace(66.5f, F + 8, 6.3f, -50f);
        m.Row(57, F + 0.5f, 7);

        // two saws in a row to leap
        m.Saw(90, F + 1.2f, (85, F + 1.2f), (95, F + 1.2f), 0.08f);
        m.Saw(110, F + 1.2f, (105, F + 1.2f), (115, F + 1.2f), 0.1f);
        m.Row(98, F + 0.5f, 5);

        // a group of three: a shield in front, a blade and an unarmed one behind
        m.Zombie("Defensive", 150, F, 144, 156, 138);
        m.Zombie("Melee", 160, F, 154, 166, 140);
        m.Zombie("Unarmed", 168, F, 162, 174, 142);
        m.Row(140, F + 0.5f, 8).Row(160, F + 0.5f, 10);

        // a chain turning over the last stretch
        m.Ground(184, 200, 34, F + 9).Stone(191, 192, F + 5, F + 9);
        m.Chain(191.5f, F + 5, 3f, "saw", 12f);
        m.Row(184, F + 0.5f, 4).Row(197, F + 0.5f, 4);
        m.Decor("grass_0", 214).Decor("rock_big", 244);
        m.End(232);
        return m;
    }
}
