namespace Gravewood.ForestGenA;

static partial class ForestALevels
{
    /// <summary>Castle 3: out through the moat and back in over the drawbridge; a hall of short maces to walk
    /// under, the moat to swim under a saw, a platform for a drawbridge over the pit, a crumbling floor under
    /// a turning mace, and a shielded and a crawling zombie in the last hall.</summary>
    static ForestAMap Castle03()
    {
        const int F = ForestAMap.FloorY;
        const int C = F + 6;
        var m = new ForestAMap("Castle 3", 290, "castle");
        m.Ground(0, 289, F);
        m.Bounds(17, 272);

        // a hall of short maces: walk under them, a jump meets them
        m.Block(19, 66, C, ForestAMap.Height);
        m.Back(19, 66, F, C);
        m.Start(21.5, F);
        for (int x = 26; x <= 62; x += 12) m.Torch(x, F + 2);
        m.CoinRow(25, F + 0.5, 8);
        foreach (int x in new[] { 38, 48, 58 })
        {
            m.Block(x, x, C - 1, C);
            m.Mace(x + 0.5, C - 1, 2.4, 60);
        }
        m.CoinRow(36, F + 0.5, 14, 2.0);

        // the moat: swim under the saw
        m.Clear(72, 87, 5, F);
        m.Water(72, 87, 5, F);
        m.Saw(80, F + 3, (75, F + 3), (84, F + 3));
        m.CoinRow(74, F + 0.2, 7, 2.0);

        // the drawbridge: a platform over the pit
        m.Clear(96, 123, 0, F);
        m.Pit(96, 123);
        m.StopRecord(94, F, 32, 12);
        m.MovingPlatform(121.4, F - 0.25, (97.6, F - 0.25), (121.4, F - 0.25), 0.07244);
        m.CoinRow(99, F + 1.2, 11, 2.0);

        // a hall with a crumbling floor over a pit under a turning mace
        m.Block(130, 200, C, ForestAMap.Height);
        m.Back(130, 200, F, C);
        for (int x = 134; x <= 198; x += 16) m.Torch(x, F + 2);
        m.Clear(150, 169, 0, F);
        m.Back(150, 169, 0, F);
        m.Pit(150, 169);
        m.StopRecord(148, F, 24, 8);
        for (int x = 150; x < 170; x += 4) m.Crumbling(x, x + 4, F);
        m.Block(160, 160, 15, 16);
        m.SpinningChain(160.5, 15.5, 1.8, "mace", 10, true);
        m.CoinTrail(1.4, (121.43, 12.79), (122.55, 13.69), (123.61, 14.44), (124.81, 15.03), (125.77, 15.46), (127.05, 15.74), (128.43, 15.86), (129.51, 15.79), (130.41, 15.62), (131.49, 15.27), (132.69, 14.76), (133.67, 14.10));
        m.CoinRow(138, F + 0.5, 6, 2.0);
        m.CoinRow(151, F + 0.5, 10, 2.0);

        // the last hall: a shielded zombie and a crawler
        m.Block(206, 268, C, ForestAMap.Height);
        m.Back(206, 268, F, C);
        for (int x = 210; x <= 266; x += 14) m.Torch(x, F + 2);
        m.Zombie("Defensive", 232, F, 224, 240, 212);
        m.Zombie("Crawling", 252, F, 246, 258, 238);
        m.CoinRow(174, F + 0.5, 16, 2.0);
        m.CoinRow(214, F + 0.5, 22, 2.0);
        m.LevelEnd(262, F);
        return m;
    }
}
