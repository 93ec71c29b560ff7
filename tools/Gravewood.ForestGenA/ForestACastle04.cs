namespace Gravewood.ForestGenA;

static partial class ForestALevels
{
    /// <summary>Castle 4: up and down the keep's floors; acid and a turning saw in the first hall, a lift to
    /// an upper hall whose floor crumbles over a shaft and whose ranged zombie stands behind a bullet wall,
    /// a ledge up the next wall to a shielded zombie, and two zombies in the last hall.</summary>
    static ForestAMap Castle04()
    {
        const int F = ForestAMap.FloorY;
        const int C = F + 6;
        const int U = F + 8;
        var m = new ForestAMap("Castle 4", 290, "castle");
        m.Ground(0, 289, F);
        m.Bounds(17, 272);

        // the first hall
        m.Block(19, 58, C, ForestAMap.Height);
        m.Back(19, 58, F, C);
        m.Start(21.5, F);
        for (int x = 26; x <= 56; x += 10) m.Torch(x, F + 2);
        m.CoinRow(25, F + 0.5, 8);
        m.Acid(38, C, F, 1.5);
        m.Block(50, 50, 15, 16);
        m.SpinningChain(50.5, 15.5, 1.5, "saw", 10);
        m.CoinRow(41, F + 0.5, 8, 2.0);

        // the lift up the tower to the upper hall
        m.Back(59, 70, F, ForestAMap.Height);
        m.Clear(62, 64, 8, F);
        m.MovingPlatform(63.5, U, (63.5, F - 1), (63.5, U), 0.0611);
        m.CoinTrail(1.5, (63.5, 13), (63.5, 19.5));
        m.Ground(65, 132, U);
        m.Block(65, 132, 25, ForestAMap.Height);
        m.Back(65, 132, U, 25);
        for (int x = 72; x <= 130; x += 12) m.Torch(x, U + 2);
        // a shaft down through the floor, bridged by crumbling stones
        m.Clear(95, 106, 0, U);
        m.Back(95, 106, 0, U);
        m.Pit(95, 106);
        m.StopRecord(93, F, 16, 14);
        for (int x = 95; x < 107; x += 4) m.Crumbling(x, System.Math.Min(x + 4, 107), U);
        m.BulletWall(111, U, 1, 6);
        m.Ranged(124, U, 118, 130, 113);
        m.CoinRow(96, U + 0.5, 6, 2.0);
        m.CoinRow(114, U + 0.5, 9, 2.0);

        // down to the floor, then up a wall by its ledge to a shielded zombie
        m.CoinRow(146, F + 0.5, 5);
        m.Ground(152, 190, U);
        m.Ledge(151.2, F + 6.5, 0.8, 1.5, 152.8, U);
        m.Zombie("Defensive", 178, U, 170, 188, 156);
        m.CoinRow(155, U + 0.5, 17, 2.0);

        // the last hall
        m.Block(200, 268, C, ForestAMap.Height);
        m.Back(200, 268, F, C);
        for (int x = 204; x <= 266; x += 12) m.Torch(x, F + 2);
        m.Zombie("Melee", 230, F, 222, 238, 210);
        m.Zombie("Unarmed", 248, F, 242, 256, 232);
        m.CoinRow(204, F + 0.5, 24, 2.0);
        m.LevelEnd(262, F);
        return m;
    }
}
