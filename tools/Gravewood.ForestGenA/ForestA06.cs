namespace Gravewood.ForestGenA;

static partial class ForestALevels
{
    /// <summary>Forest 6: water to swim in and ledges to hang from; first a pool with low banks and a ledge
    /// on dry land, then a pool whose far bank needs the ledge, a saw over the water, a wall to kick off, a
    /// ranged zombie on the high ground and a platform to finish.</summary>
    static ForestAMap Forest06()
    {
        const int F = ForestAMap.FloorY;
        var m = new ForestAMap("Forest 6", 340);
        m.Ground(0, 339, F);
        m.Bounds(17, 320);
        m.Start(21.5, F);
        m.Decor("forest/decor/grass_0", 25, F);
        m.CoinRow(27, F + 0.5, 6);

        // a pool with low banks: swim across, hop out
        m.Clear(40, 53, 6, F);
        m.Water(40, 53, 6, F);
        m.CoinRow(43, F + 0.5, 5, 2.0);
        m.CoinRow(57, F + 0.5, 8);
        m.CoinTrail(1.4, (67.6, 12.6), (67.6, 16.2));

        // a step too tall for a double jump, with a ledge at its lip
        m.Ground(68, 88, F + 8);
        m.ZoomZone(64, F, 38, 15, 3);
        m.Ledge(67.2, F + 6.5, 0.8, 1.5, 68.8, F + 8);
        m.Decor("forest/decor/rock_small", 75, F + 8, 1);
        m.CoinRow(71, F + 8.5, 9, 2.0);
        m.CoinTrail(1.4, (90.24, 19.73), (91.44, 19.36), (92.64, 18.83), (93.84, 18.14), (95.04, 17.30), (96.24, 16.30), (97.44, 15.14), (98.34, 14.17), (99.84, 12.35));

        // the pool whose far bank only a ledge gets the player up
        m.Clear(100, 113, 5, F);
        m.Water(100, 113, 5, F);
        m.CoinTrail(1.4, (101.28, 11.64), (102.24, 12.06), (103.52, 12.32), (104.90, 12.44), (105.74, 12.39), (106.86, 12.18), (107.94, 11.82));
        m.CoinTrail(1.4, (109.16, 11.57), (110.14, 12.00), (111.42, 12.26), (112.48, 12.37));
        m.Ground(114, 140, F + 5);
        m.Ledge(113.2, F + 3.5, 0.8, 1.5, 114.8, F + 5);
        m.Ranged(134, F + 5, 127, 139, 121);
        m.CoinRow(116, F + 5.5, 6);
        m.CoinRow(124, F + 5.5, 8, 2.0);
        m.CoinTrail(1.4, (141.68, 16.91), (142.40, 16.65), (143.90, 16.11), (145.10, 15.50), (146.30, 14.74), (147.50, 13.82));

        // a saw running over the water: stay in it and swim under
        m.Clear(151, 166, 5, F);
        m.Water(151, 166, 5, F);
        m.Saw(158, F + 3, (154, F + 3), (162, F + 3));
        m.CoinRow(155, F + 0.2, 5, 2.0);
        m.CoinRow(174, F + 0.5, 9);
        m.Ground(167, 180, F);

        // a wall to kick off up to the high ground
        m.Wall(184, 184, F, F + 9);
        m.Ground(185, 215, F + 10);
        m.CoinTrail(1.4, (183.60, 12.79), (183.59, 13.69), (183.59, 14.44), (183.59, 15.03), (183.59, 15.37), (183.59, 15.74), (183.59, 16.76), (183.59, 17.62), (183.59, 18.33), (183.59, 18.88), (182.83, 19.78), (181.82, 20.68), (181.07, 21.26), (179.81, 22.02), (178.80, 22.45), (178.90, 22.73), (180.10, 22.85), (181.30, 22.81), (182.50, 22.62));
        m.CoinRow(187, F + 10.5, 5);
        m.CoinRow(194, F + 10.5, 11, 2.0);
        m.CoinTrail(1.4, (217.47, 21.65), (218.67, 21.24), (219.87, 20.67), (221.07, 19.94), (221.97, 19.30), (223.47, 18.02), (224.67, 16.83), (225.87, 15.47), (227.07, 13.96));
        // the view opens quickly here, so the high ground is in sight before the wall kick
        m.ZoomZone(178, F, 45, 15, 8);

        m.Ranged(206, F + 10, 198, 213, 192);

        // down to the floor, a zombie, then a pit with a platform and the end beyond
        m.Zombie("Melee", 240, F, 234, 246, 226);
        m.CoinRow(232, F + 0.5, 10, 2.0);
        m.Clear(252, 281, 0, F);
        m.Pit(252, 281);
        m.StopRecord(250, F, 34, 12);
        m.MovingPlatform(280.4, F - 0.25, (253.6, F - 0.25), (280.4, F - 0.25), 0.072);
        m.CoinRow(256, F + 1.2, 12, 2.0);
        m.CoinTrail(1.4, (279.06, 12.28), (279.98, 13.26), (281.46, 14.27), (282.54, 14.89), (283.58, 15.37), (284.74, 15.68), (285.68, 15.84), (286.92, 15.84), (287.94, 15.69), (288.84, 15.47), (290.18, 14.91), (291.22, 14.28), (292.40, 13.50));
        m.CoinRow(294, F + 0.5, 5);
        m.LevelEnd(300, F);
        return m;
    }
}
