namespace Gravewood.ForestGenA;

static partial class ForestALevels
{
    /// <summary>Castle 1: the first halls of the castle, under low stone ceilings lit by torches; a mace hung
    /// from the ceiling, crumbling floor over a pit, a turning saw in the yard, acid from the ceiling, two
    /// zombies, and a ranged one behind a wall that swallows bullets.</summary>
    static ForestAMap Castle01()
    {
        const int F = ForestAMap.FloorY;
        const int C = F + 6; // the halls' ceiling: room for a jump, none for a double jump
        var m = new ForestAMap("Castle 1", 280, "castle");
        m.Ground(0, 279, F);
        m.Bounds(17, 262);

        // the first hall
        m.Block(19, 86, C, ForestAMap.Height);
        m.Back(19, 86, F, C);
        m.Start(21.5, F);
        for (int x = 26; x <= 82; x += 14) m.Torch(x, F + 2);
        m.CoinRow(25, F + 0.5, 8);
        m.Block(70, 70, C - 1, C);
        // short enough that it passes over a walker's head: under a low ceiling it only punishes a jump
        m.Mace(70.5, C - 1, 2.4, 60);
        m.CoinRow(76, F + 0.5, 6);

        // a pit floored with crumbling stones
        m.Clear(92, 111, 0, F);
        m.Pit(92, 111);
        m.StopRecord(90, F, 24, 12);
        for (int x = 92; x < 112; x += 4) m.Crumbling(x, x + 4, F);
        m.CoinRow(93, F + 0.5, 10, 2.0);

        // the yard: a saw turning round a post
        m.Block(130, 130, 14, 15);
        m.SpinningChain(130.5, 14.5, 3, "saw", 10);
        m.CoinRow(116, F + 0.5, 8);

        // the second hall: acid from the ceiling, zombies, a wall that swallows bullets before the ranged one
        m.Block(150, 258, C, ForestAMap.Height);
        m.Back(150, 258, F, C);
        for (int x = 154; x <= 254; x += 14) m.Torch(x, F + 2);
        m.Acid(165, C, F, 1.5);
        m.CoinRow(158, F + 0.5, 5);
        m.Zombie("Melee", 190, F, 182, 198, 174);
        m.Zombie("Unarmed", 208, F, 202, 214, 192);
        m.CoinRow(176, F + 0.5, 16, 2.0);
        m.BulletWall(220, F, 1, C - F);
        m.Ranged(236, F, 230, 244, 222);
        m.CoinRow(224, F + 0.5, 12, 2.0);
        m.LevelEnd(252, F);
        return m;
    }
}
