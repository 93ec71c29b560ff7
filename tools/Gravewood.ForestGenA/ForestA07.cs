namespace Gravewood.ForestGenA;

static partial class ForestALevels
{
    /// <summary>Forest 7: ground that crumbles under the feet and acid that runs and stops; first a crumbling
    /// bridge over a dip and a stream over the floor, then crumbling stones over a pit, over lava up to a ledge,
    /// and a crumbling bridge under a stream; a crawling zombie among the others, and boxes to shoot open.</summary>
    static ForestAMap Forest07()
    {
        const int F = ForestAMap.FloorY;
        var m = new ForestAMap("Forest 7", 314);
        m.Ground(0, 313, F);
        m.Bounds(17, 296);
        m.Start(21.5, F);
        m.Decor("forest/decor/grass_0", 24, F);
        m.CoinRow(26, F + 0.5, 6);

        // a crumbling bridge over a dip with a floor: a fall costs only a climb
        m.Clear(48, 61, 7, F);
        for (int x = 48; x < 62; x += 3) m.Crumbling(x, System.Math.Min(x + 3, 62), F);
        m.CoinRow(49, F + 0.5, 7, 2.0);
        m.CoinRow(63, F + 0.5, 6);

        // a stream of acid from under a rock: it runs and stops
        m.Block(72, 78, 17, 19);
        m.Acid(75, 17, F, 1.5);
        m.CoinRow(73, F + 0.5, 5);
        m.CoinRow(79, F + 0.5, 4);

        // a crawling zombie and a box
        m.Zombie("Crawling", 95, F, 90, 100, 84);
        m.CoinRow(86, F + 0.5, 5, 2.0);
        // the box stands on a step, up where the bullets fly
        m.Ground(103, 116, F + 1);
        m.Box(104, F + 1);
        m.CoinRow(110, F + 1.5, 3, 2.0);

        // stepping stones that crumble over a pit
        m.JumpHint(121, F);
        m.Clear(126, 156, 0, F);
        m.Pit(126, 156);
        m.StopRecord(124, F, 34, 12);
        for (int i = 0; i < 4; i++) m.Crumbling(129 + 7.5 * i, 132 + 7.5 * i, F);
        // each hop's arc, as a short jump lays it
        m.CoinTrail(1.4, (123.56, 13.03), (124.12, 13.89), (124.68, 14.60), (125.24, 15.15), (125.80, 15.54), (126.36, 15.78), (126.92, 15.86), (127.48, 15.79), (128.04, 15.55), (128.60, 15.16), (129.16, 14.61), (129.72, 13.91));
        m.CoinTrail(1.4, (131.08, 13.01), (131.64, 13.87), (132.20, 14.58), (132.76, 15.13), (133.32, 15.53), (133.88, 15.76), (134.44, 15.84), (135.00, 15.77), (135.56, 15.53), (136.12, 15.14), (136.68, 14.60), (137.24, 13.89), (137.80, 13.03));
        m.CoinTrail(1.4, (138.59, 12.78), (139.15, 13.68), (139.85, 14.59), (140.41, 15.14), (140.97, 15.54), (141.39, 15.73), (141.95, 15.85), (142.51, 15.81), (143.07, 15.62), (143.63, 15.26), (144.33, 14.60), (144.89, 13.90), (145.45, 13.04));
        m.CoinTrail(1.4, (146.24, 12.77), (146.94, 13.87), (147.50, 14.58), (148.06, 15.13), (148.62, 15.53), (149.04, 15.72), (149.60, 15.84), (150.16, 15.80), (150.72, 15.61), (151.42, 15.14), (151.98, 14.59), (152.54, 13.89), (153.10, 13.03));
        m.CoinTrail(1.4, (154.03, 13.03), (154.59, 13.90), (155.15, 14.60), (155.71, 15.16), (156.13, 15.47), (156.69, 15.74), (157.25, 15.86), (157.81, 15.82), (158.37, 15.63), (159.07, 15.17), (159.63, 14.62), (160.19, 13.91), (160.61, 13.28));

        // lava with one crumbling stone, and a ledge up the far bank that only a double jump reaches
        m.Clear(166, 185, 6, F);
        m.Lava(166, 186, 6, F - 0.5);
        m.Crumbling(177, 181, F);
        m.CoinTrail(1.4, (164.61, 12.79), (165.71, 13.69), (166.77, 14.44), (167.95, 15.03), (168.91, 15.46), (170.17, 15.74), (171.21, 15.86), (172.39, 15.82), (173.51, 15.62), (174.57, 15.27), (175.77, 14.76), (176.73, 14.10), (178.01, 13.28));
        m.CoinTrail(1.4, (180.07, 11.99), (181.18, 13.24), (182.06, 14.07), (182.94, 14.73), (184.13, 15.66));
        m.Ground(186, 205, F + 7);
        m.ZoomZone(184, F, 28, 15, 4);
        m.Ledge(185.2, F + 6, 0.8, 1.5, 186.8, F + 7);
        m.Zombie("Melee", 200, F + 7, 194, 204, 189);
        m.CoinRow(190, F + 7.5, 8, 2.0);
        m.CoinTrail(1.4, (207.10, 18.73), (208.30, 18.36), (209.20, 17.97), (210.40, 17.33), (211.60, 16.52), (212.80, 15.56), (214.00, 14.44));
        m.CoinRow(218, F + 0.5, 4);

        // a crumbling bridge over a pit under a stream of acid
        m.Clear(224, 243, 0, F);
        m.Pit(224, 243);
        m.StopRecord(222, F, 24, 12);
        for (int x = 224; x < 244; x += 4) m.Crumbling(x, x + 4, F);
        m.Block(231, 237, 17, 19);
        m.Acid(234, 17, F, 1.5);
        m.CoinRow(225, F + 0.5, 10, 2.0);

        m.Zombie("Unarmed", 262, F, 254, 270, 248);
        m.CoinRow(250, F + 0.5, 10, 2.0);
        m.CoinRow(272, F + 0.5, 8, 1.5);
        m.LevelEnd(286, F);
        return m;
    }
}
