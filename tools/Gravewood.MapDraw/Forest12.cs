namespace Gravewood.MapDraw;

/// <summary>
/// Forest 12: everything so far, mixed. A crawler beyond a lava pit, a chimney up a cliff, acid falling
/// between the player and a zombie with a blade, maces over a low passage before a shielded zombie,
/// a platform over lava with an unarmed zombie waiting, a shield and a blade together, a saw on a
/// chain and the critter behind a wall that swallows bullets.
/// </summary>
static class Forest12
{
    public static MapSketch Make()
    {
        const int F = MapSketch.Floor;
        const int Cliff = F + 12;
        var m = new MapSketch("Forest 12", 296, 40);
        m.Ground(0, 296, F).Wall(0, 2, F, 38).Wall(294, 296, F, 38);
        m.Start(5);
        m.Decor("grass_0", 9).Row(8, F + 0.5f, 6);
        m.Decor("rock_small", 14).Thrown(14, F + 1, 75, 45).Thrown(14.5f, F + 1, 115, 40);

        // a crawler beyond a lava pit: shoot him from this side, then leap
        m.Dig(24, 32, F).Ground(24, 32, F - 2);
        m.Lava(24, 32, F - 2, F - 0.5f);
        m.Zombie("Crawling", 42, F, 38, 48, 34);
        m.Trail(1f, (21, F + 1.5f), (24.5f, F + 4), (28, F + 4.8f), (31.5f, F + 4), (35, F + 1.5f));
        m.Row(40, F + 0.5f, 8);

        // a chimney up the cliff, under an overhang that runs on over the acid
        m.Ground(50, 112, 40, Cliff + 6);
        m.Stone(56, 58, F + 3, Cliff + 6);
        m.Wall(62, 64, F, Cliff);
        m.Ground(64, 114, Cliff);
        m.Zoom(52, F, 14, Cliff + 6 - F, 3f, 1f);
        m.Coin(60.4f, F + 9.6f).Coin(59.6f, F + 11.8f).Coin(61.2f, F + 14);

        // acid between the player and a zombie with a blade: shoot first, then time the acid
        m.Ground(79, 82, Cliff + 6, Cliff + 4).Ground(88, 91, Cliff + 6, Cliff + 4);
        m.Acid(80.5f, Cliff + 4, Cliff, 1.2f, 2f).Acid(89.5f, Cliff + 4, Cliff, 1.2f, 2f);
        m.Row(83, Cliff + 0.5f, 4);
        m.Zombie("Melee", 102, Cliff, 96, 108, 93);
        m.Row(96, Cliff + 0.5f, 12);

        // down into a low passage where maces swing, a shielded zombie past them
        m.Ground(120, 146, 40, F + 8);
        m.Mace(126.5f, F + 8, 6.3f, 50f).Mace(138.5f, F + 8, 6.3f, -50f);
        m.Row(130, F + 0.5f, 6);
        m.Zombie("Defensive", 156, F, 151, 162, 147);
        m.Row(150, F + 0.5f, 10);

        // a platform over the lava, an unarmed zombie waiting on the far bank
        m.Dig(168, 184, F).Ground(168, 184, F - 3);
        m.Lava(168, 184, F - 3, F - 1);
        m.Mover(169.5f, F - 0.25f, (169.5f, F - 0.25f), (182.5f, F - 0.25f));
        m.Row(171, F + 1.2f, 11);
        m.Zombie("Unarmed", 196, F, 190, 202, 186);

        // a shield and a blade together before the flag
        m.Zombie("Defensive", 222, F, 216, 228, 210);
        m.Zombie("Melee", 232, F, 226, 240, 212);
        m.Row(205, F + 0.5f, 8).Row(224, F + 0.5f, 10);

        // a saw turning on a chain from a stone pillar, then the critter behind a wall bullets cannot pass
        m.Ground(244, 262, 40, F + 9).Stone(252, 253, F + 5, F + 9);
        m.Chain(252.5f, F + 5, 3f, "saw", 12f);
        m.Row(246, F + 0.5f, 4).Row(255.5f, F + 0.5f, 4);
        m.Wall(266, 268, F, F + 4);
        m.BulletWall(266, F, 2, 5);
        m.Trail(1.3f, (260.5f, F + 2.3f), (264.4f, F + 4.4f), (267.8f, F + 7.5f), (272.8f, F + 7.4f), (275.5f, F + 5), (277.8f, F + 1.3f));
        m.Patrol(286, F, 283, 289);
        m.Decor("grass_1", 276).Decor("rock_big", 292);
        m.End(291);
        return m;
    }
}
