namespace Gravewood.ForestGenA;

static partial class ForestALevels
{
    /// <summary>Castle 2: up through the keep and down again; two streams of acid in the first hall, a lift
    /// up a tower to an upper hall with a shielded zombie and a floor that crumbles, back down to a pit
    /// floored with crumbling stones under a turning saw, and a ranged zombie behind a bullet wall.</summary>
    static ForestAMap Castle02()
    {
        const int F = ForestAMap.FloorY;
        const int C = F + 6;      // the low halls' ceiling
        const int U = F + 8;      // the upper hall's floor
        var m = new ForestAMap("Castle 2", 290, "castle");
        m.Ground(0, 289, F);
        m.Bounds(17, 272);

        // the first hall: two streams to time
        m.Block(19, 76, C, ForestAMap.Height);
        m.Back(19, 76, F, C);
        m.Start(21.5, F);
        for (int x = 26; x <= 74; x += 12) m.Torch(x, F + 2);
        m.CoinRow(25, F + 0.5, 10);
        m.Acid(48, C, F, 1.5);
        m.Acid(62, C, F, 1.5, 2.0);
        m.CoinRow(52, F + 0.5, 6);

        // the tower: a lift up to the upper hall
        m.Back(77, 88, F, ForestAMap.Height);
        m.Clear(80, 82, 8, F);
        m.MovingPlatform(81.5, U, (81.5, F - 1), (81.5, U));
        m.CoinTrail(1.5, (81.5, 13), (81.5, 19.5));
        m.Ground(83, 150, U);
        m.Block(83, 150, 25, ForestAMap.Height);
        m.Back(83, 150, U, 25);
        for (int x = 90; x <= 146; x += 14) m.Torch(x, U + 2);
        m.Zombie("Defensive", 125, U, 116, 134, 100);
        m.CoinTrail(1.4, (82.76, 20.83), (84.00, 21.65), (84.66, 22.17), (85.90, 22.72), (86.90, 23.11), (88.04, 23.35), (89.12, 23.43), (90.16, 23.36), (91.62, 23.04), (92.64, 22.61), (93.54, 22.18), (94.56, 21.48));
        m.CoinRow(96, U + 0.5, 9, 2.0);
        m.CoinRow(122, U + 0.5, 10, 2.0);

        // back down to the floor; a pit floored with crumbling stones under a turning saw
        m.Clear(175, 194, 0, F);
        m.Pit(175, 194);
        m.StopRecord(173, F, 24, 12);
        for (int x = 175; x < 195; x += 4) m.Crumbling(x, x + 4, F);
        m.Block(185, 185, 16, 17);
        m.SpinningChain(185.5, 16.5, 2.5, "saw", 8);
        m.CoinRow(164, F + 0.5, 9);
        m.CoinRow(176, F + 0.5, 10, 2.0);

        // the last hall: a wall that swallows bullets before a ranged zombie, and a melee one after
        m.Block(200, 268, C, ForestAMap.Height);
        m.Back(200, 268, F, C);
        for (int x = 204; x <= 264; x += 12) m.Torch(x, F + 2);
        m.BulletWall(215, F, 1, C - F);
        m.Ranged(230, F, 224, 238, 217);
        m.Zombie("Melee", 250, F, 244, 256, 236);
        m.CoinRow(202, F + 0.5, 6, 2.0);
        m.CoinRow(218, F + 0.5, 20, 2.0);
        m.LevelEnd(262, F);
        return m;
    }
}
