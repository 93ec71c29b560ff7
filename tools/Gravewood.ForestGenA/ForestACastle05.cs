namespace Gravewood.ForestGenA;

static partial class ForestALevels
{
    /// <summary>Castle 5: the way to the throne hall and the boss in it; a hall of short maces and acid, a
    /// crumbling floor over a pit under a turning saw, a shielded zombie behind a bullet wall, and the boss,
    /// shot from the dais at the hall's door until he falls.</summary>
    static ForestAMap Castle05()
    {
        const int F = ForestAMap.FloorY;
        const int C = F + 6;
        var m = new ForestAMap("Castle 5", 290, "castle");
        m.Ground(0, 289, F);
        m.Bounds(17, 272);

        // the first hall: maces to walk under and a stream of acid
        m.Block(19, 80, C, ForestAMap.Height);
        m.Back(19, 80, F, C);
        m.Start(21.5, F);
        for (int x = 26; x <= 78; x += 13) m.Torch(x, F + 2);
        m.CoinRow(25, F + 0.5, 8);
        foreach (int x in new[] { 38, 66 })
        {
            m.Block(x, x, C - 1, C);
            m.Mace(x + 0.5, C - 1, 2.4, 60);
        }
        m.Acid(52, C, F, 1.5);
        m.CoinRow(36, F + 0.5, 12, 3.0);

        // a crumbling floor over a pit under a turning saw
        m.Clear(90, 109, 0, F);
        m.Pit(90, 109);
        m.StopRecord(88, F, 24, 12);
        for (int x = 90; x < 110; x += 4) m.Crumbling(x, x + 4, F);
        m.Block(100, 100, 16, 17);
        m.SpinningChain(100.5, 16.5, 2.5, "saw", 8);
        m.CoinRow(84, F + 0.5, 3);
        m.CoinRow(91, F + 0.5, 10, 2.0);

        // a shielded zombie behind a bullet wall
        m.Block(118, 160, C, ForestAMap.Height);
        m.Back(118, 160, F, C);
        for (int x = 122; x <= 158; x += 12) m.Torch(x, F + 2);
        m.BulletWall(128, F, 1, C - F);
        m.Zombie("Defensive", 145, F, 138, 154, 130);
        m.CoinRow(120, F + 0.5, 20, 2.0);

        // the throne hall: the dais at its door, the boss in the hall, the door beyond him
        m.Back(162, 268, F, 24);
        for (int x = 166; x <= 266; x += 10) m.Torch(x, F + 4);
        m.Ground(175, 201, F + 2);
        // a wide view of the hall, so the boss stands in sight of the dais
        m.ZoomZone(170, F, 98, 13, 6);
        m.CoinRow(165, F + 0.5, 9);
        m.CoinRow(184, F + 2.5, 3, 2.0);
        int entrance = m.Point("playerEntrance", "", 186, F);
        int b = m.Point("pointB", "", 259, F);
        int boss = m.Point("Boss", "Boss", 236, F);
        m.Link(boss, "playerEntrance", entrance);
        m.Link(boss, "pointB", b);
        m.Prop(boss, "moveSpeed", "float", 2.0);
        m.CoinRow(206, F + 0.5, 23, 2.0);
        m.LevelEnd(252, F);
        return m;
    }
}
