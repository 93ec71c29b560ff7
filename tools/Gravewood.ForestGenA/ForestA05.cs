namespace Gravewood.ForestGenA;

static partial class ForestALevels
{
    /// <summary>Forest 5: platforms that carry the player, side to side and up and down, first over a
    /// safe dip and beside a cliff, then over pits; zombies, coin trails, double jumps and spikes between.</summary>
    static ForestAMap Forest05()
    {
        const int F = ForestAMap.FloorY;
        var m = new ForestAMap("Forest 5", 352);
        m.Ground(0, 351, F);
        m.Bounds(17, 332);
        m.Start(21.5, F);
        m.Decor("forest/decor/grass_0", 24, F);
        m.CoinRow(25, F + 0.5, 6);
        m.Decor("forest/decor/rock_small", 36, F, 1);
        m.CoinRow(41, F + 0.5, 8);

        // a dip with a floor: the first platform carries the player across, and a fall costs only a climb
        m.Clear(59, 82, 7, F);
        m.MovingPlatform(80.4, F - 0.25, (60.6, F - 0.25), (80.4, F - 0.25), 0.05);
        m.CoinRow(63, F + 1.2, 9, 2.0);
        m.CoinTrail(1.4, (80.15, 13.26), (81.43, 14.08), (82.47, 14.75), (83.65, 15.26), (84.77, 15.62), (85.61, 15.78), (86.73, 15.86), (88.01, 15.74), (89.29, 15.47), (90.35, 15.04), (91.53, 14.45), (92.67, 13.71));
        m.CoinRow(95, F + 0.5, 3);
        m.Decor("forest/decor/grass_1", 88, F);

        // a cliff too tall for a double jump, and a platform that rises beside it out of a shallow slot
        m.Clear(99, 101, 6, F);
        m.ZoomZone(96, F, 50, 15, 3);
        m.MovingPlatform(100.5, 19, (100.5, F - 1), (100.5, 19), 0.047);
        m.CoinTrail(1.5, (100.5, 13), (100.5, 19));
        m.Ground(102, 134, 19);
        m.CoinTrail(1.4, (102.16, 20.61), (103.44, 21.65), (104.50, 22.53), (105.94, 23.41), (107.16, 23.94), (107.94, 24.23), (109.16, 24.48), (110.14, 24.58), (111.44, 24.52), (112.52, 24.30), (113.72, 23.93), (114.88, 23.39), (116.20, 22.51), (117.22, 21.86));
        m.CoinTrail(1.4, (123.51, 21.03), (124.81, 21.89), (125.89, 22.60), (127.09, 23.15), (128.25, 23.54), (129.57, 23.82), (130.89, 23.86), (131.61, 23.79), (132.93, 23.55), (134.01, 23.16), (135.23, 22.61), (136.39, 21.91), (137.51, 21.05), (138.89, 19.75), (139.91, 18.53), (140.81, 17.52), (142.01, 16.03), (143.21, 14.38));
        m.CoinRow(147, F + 0.5, 10);
        m.Spikes(124, 19, 3);
        m.Decor("forest/decor/grass_2", 108, 19);
        m.Decor("forest/decor/rock_big", 132, F, 1);

        // the first pit: too wide to jump, a platform goes across; far enough from the cliff that a jump off it lands short
        const int o = 18;
        m.Clear(140 + o, 175 + o, 0, F);
        m.Pit(140 + o, 175 + o);
        m.StopRecord(138 + o, F, 40, 10);
        m.Decor("forest/decor/grass_2", 136 + o, F);
        m.MovingPlatform(173.4 + o, F - 0.25, (141.55 + o, F - 0.25), (173.4 + o, F - 0.25), 0.0652);
        m.CoinTrail(1.5, (144 + o, F + 1.2), (172 + o, F + 1.2));

        // two zombies on the far side
        m.CoinTrail(1.4, (171.77 + o, 13.26), (173.01 + o, 14.08), (173.67 + o, 14.60), (174.91 + o, 15.15), (175.91 + o, 15.54), (177.05 + o, 15.78), (178.13 + o, 15.86), (179.17 + o, 15.79), (180.63 + o, 15.47), (181.65 + o, 15.04), (182.55 + o, 14.61), (183.57 + o, 13.91));
        m.Zombie("Melee", 200 + o, F, 192 + o, 208 + o, 184 + o);
        m.Decor("forest/decor/grass_0", 212 + o, F);
        m.Zombie("Unarmed", 222 + o, F, 214 + o, 230 + o, 206 + o);
        m.CoinRow(216 + o, F + 0.5, 6);

        // spikes to hop, with a high arc for a double jump
        m.Spikes(236 + o, F, 3);
        m.CoinTrail(1.4, (230.27 + o, 12.79), (231.39 + o, 13.69), (232.23 + o, 14.27), (233.65 + o, 15.03), (234.89 + o, 15.64), (235.69 + o, 16.62), (236.49 + o, 17.45), (237.29 + o, 18.11), (238.09 + o, 18.63), (238.89 + o, 18.98), (239.49 + o, 19.14), (240.29 + o, 19.22), (241.29 + o, 19.10), (242.09 + o, 18.83), (242.89 + o, 18.40), (243.69 + o, 17.81), (244.49 + o, 17.07), (245.29 + o, 16.17), (246.09 + o, 15.11), (246.69 + o, 14.22));

        // the test: a platform over the second pit to an island, then one rising to the high ground
        m.Clear(262 + o, 276 + o, 0, F);
        m.Clear(281 + o, 283 + o, 0, F);
        m.Pit(262 + o, 283 + o);
        m.StopRecord(260 + o, F, 26, 12);
        m.MovingPlatform(275.4 + o, F - 0.25, (263.6 + o, F - 0.25), (275.4 + o, F - 0.25), 0.0462);
        m.CoinRow(264 + o, F + 1.2, 6, 2.0);
        m.CoinRow(277.5 + o, F + 0.5, 3);
        m.MovingPlatform(282.5 + o, 19, (282.5 + o, F - 1), (282.5 + o, 19), 0.0425);
        m.CoinTrail(1.5, (283 + o, 12.5), (283 + o, 19.5));
        m.Ground(284 + o, 299 + o, 19);
        // every zone drives the camera by itself: the first goes on narrowing while this one widens, so this one is stronger
        m.ZoomZone(278 + o, F, 36, 15, 8);
        m.CoinTrail(1.4, (284.17 + o, 21.25), (285.41 + o, 22.08), (286.07 + o, 22.59), (287.31 + o, 23.15), (288.31 + o, 23.54), (289.45 + o, 23.78), (290.53 + o, 23.86), (291.57 + o, 23.78), (293.03 + o, 23.46), (294.05 + o, 23.03), (294.95 + o, 22.61), (295.97 + o, 21.90));
        m.CoinTrail(1.4, (300.98 + o, 19.90), (302.18 + o, 19.65), (303.38 + o, 19.24), (304.58 + o, 18.67), (305.78 + o, 17.94), (306.98 + o, 17.06));
        m.Decor("forest/decor/grass_1", 306 + o, F);
        m.LevelEnd(309 + o, F);
        return m;
    }
}
