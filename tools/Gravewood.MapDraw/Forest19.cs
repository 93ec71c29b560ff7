namespace Gravewood.MapDraw;

/// <summary>
/// Forest 19, the gauntlet: the longest road of the Forest, one of everything. A crawler over lava, a pair
/// shot from afar, a wide pond, a ledge up a cliff, crumbling ground over spikes, a secret shaft, then down
/// into a low passage of maces, a shield, a lift over lava, an unarmed one, a shield and a blade together,
/// a chained saw and the critter behind a wall that swallows bullets.
/// </summary>
static class Forest19
{
    public static MapSketch Make()
    {
        const int F = MapSketch.Floor;
        const int Top = F + 8; // the cliff top
        var m = new MapSketch("Forest 19", 392, 44);
        m.Ground(0, 392, F).Wall(0, 2, F, 42).Wall(390, 392, F, 42);
        m.Start(5);
        m.Decor("grass_0", 9).Row(8, F + 0.5f, 6);
        m.Decor("rock_small", 14).Thrown(14, F + 1, 75, 45).Thrown(14.5f, F + 1, 115, 40);

        // a crawler beyond a lava pit: shoot him from this side, then leap
        m.Dig(24, 32, F).Ground(24, 32, F - 2);
        m.Lava(24, 32, F - 2, F - 0.5f);
        m.Zombie("Crawling", 42, F, 38, 48, 34);
        m.Trail(1f, (21, F + 1.5f), (24.5f, F + 4), (28, F + 4.8f), (31.5f, F + 4), (35, F + 1.5f));
        m.Row(40, F + 0.5f, 8);

        // a pair: the blade in front, the unarmed one behind
        m.Zombie("Melee", 72, F, 66, 78, 62);
        m.Zombie("Unarmed", 80, F, 76, 86, 62);
        m.Row(64, F + 0.5f, 8).Row(82, F + 0.5f, 6);

        // a wide pond, its coins along the surface
        m.Dig(94, 112, F).Ground(94, 112, F - 4);
        m.Water(94, F - 4, 18, 3.6f);
        m.Row(95.5f, F - 0.2f, 15);

        // a cliff too tall to jump: catch the ledge
        m.Ground(124, 200, Top);
        m.Ledge(124, Top);
        m.Row(127, Top + 0.5f, 5);

        // crumbling ground over spikes along the top
        m.Dig(136, 148, Top, Top - 3);
        m.Spikes(136, 148, Top - 3);
        m.Crumble(136, 148, Top, 0.5f);
        m.Row(137, Top + 0.7f, 11);

        // off the route: a stone shaft with coins at its foot; drop in, kick back out between its walls
        m.Dig(160, 168, Top, Top - 12);
        m.Stone(160, 162, Top - 12, Top).Stone(166, 168, Top - 12, Top);
        m.Ground(160, 168, Top - 12, Top - 13);
        m.Row(162.5f, Top - 11.5f, 3);
        m.Zoom(154, Top - 13, 20, 20, 3f, 1f);
        m.Decor("rock_small", 182, Top).Row(176, Top + 0.5f, 10);

        // off the cliff into a low passage where maces swing, a shielded zombie past them
        m.Ground(214, 240, 44, F + 8);
        m.Mace(220.5f, F + 8, 6.3f, 50f).Mace(232.5f, F + 8, 6.3f, -50f);
        m.Trail(1f, (202, F + 7.6f), (205, F + 5.9f), (208, F + 3.2f), (210.5f, F + 0.8f)); // along the drop off the cliff
        m.Row(224, F + 0.5f, 6);
        m.Zombie("Defensive", 250, F, 245, 256, 241);
        m.Row(244, F + 0.5f, 10);

        // a platform over the lava, an unarmed zombie waiting on the far bank
        m.Dig(262, 278, F).Ground(262, 278, F - 3);
        m.Lava(262, 278, F - 3, F - 1);
        m.Mover(263.5f, F - 0.25f, (263.5f, F - 0.25f), (276.5f, F - 0.25f), 0.0371f); // timed to wait at the bank as the player comes
        m.Row(265, F + 1.2f, 11);
        m.Zombie("Unarmed", 290, F, 284, 296, 280);

        // a shield and a blade together
        m.Zombie("Defensive", 316, F, 310, 322, 304);
        m.Zombie("Melee", 326, F, 320, 334, 306);
        m.Row(299, F + 0.5f, 8).Row(318, F + 0.5f, 10);

        // a saw turning on a chain from a stone pillar, then the critter behind a wall bullets cannot pass
        m.Ground(338, 356, 44, F + 9).Stone(346, 347, F + 5, F + 9);
        m.Chain(346.5f, F + 5, 3f, "saw", 12f);
        m.Row(340, F + 0.5f, 4).Row(349.5f, F + 0.5f, 4);
        m.Wall(360, 362, F, F + 4);
        m.BulletWall(360, F, 2, 5);
        m.Trail(1.3f, (354.5f, F + 2.3f), (358.4f, F + 4.4f), (362, F + 7.2f), (366, F + 10.3f), (371, F + 10.8f), (375, F + 9.3f), (378, F + 6.7f));
        m.Patrol(380, F, 377, 383);
        m.Decor("grass_1", 370).Decor("rock_big", 386);
        m.End(385);
        return m;
    }
}
