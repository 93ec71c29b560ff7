namespace Gravewood.ForestGenA;

static partial class ForestALevels
{
    /// <summary>Forest 8: maces that swing and chains that spin, and the patrol critter; first each on its
    /// own over the floor, then a mace over a pool to swim under, saws both ways by a crumbling bridge, and a
    /// spinning mace over a platform's ride.</summary>
    static ForestAMap Forest08()
    {
        const int F = ForestAMap.FloorY;
        var m = new ForestAMap("Forest 8", 300);
        m.Ground(0, 299, F);
        m.Bounds(17, 282);
        m.Start(21.5, F);
        m.Decor("forest/decor/grass_2", 24, F);
        m.CoinRow(26, F + 0.5, 6);
        m.CoinRow(32, F + 0.5, 3);

        // a mace swinging from a rock over the floor: follow it as it swings away
        m.Block(44, 46, 17, 19);
        m.Mace(45, 17, 4, 60);
        m.CoinRow(49, F + 0.5, 6);

        // the patrol critter: it only walks
        m.Patrol(62, F, 56, 70);
        m.CoinRow(58, F + 0.5, 6, 2.0);

        // a chain turning a saw round a post
        m.Block(85, 85, 14, 15);
        m.SpinningChain(85.5, 14.5, 3, "saw", 10);
        m.CoinRow(75, F + 0.5, 5);
        m.CoinRow(90, F + 0.5, 7);

        // a pool under a mace: swim beneath it
        m.Clear(100, 115, 5, F);
        m.Water(100, 115, 5, F);
        m.Block(106, 108, 18, 20);
        m.Mace(107, 18, 4.5, 50);
        m.CoinRow(103, F + 0.2, 6, 2.0);
        m.CoinRow(119, F + 0.5, 5);

        // a crumbling bridge under a saw going side to side, then a saw going up and down on firm ground
        m.Clear(125, 144, 0, F);
        m.Pit(125, 144);
        m.StopRecord(123, F, 24, 12);
        for (int x = 125; x < 145; x += 4) m.Crumbling(x, x + 4, F);
        m.CoinRow(126, F + 0.5, 9, 2.0);
        m.Saw(128, F + 4, (127, F + 4), (143, F + 4));
        m.Saw(152, F + 1, (152, F + 1), (152, F + 6));
        m.CoinRow(154, F + 0.5, 7);

        // a platform over a pit with a mace turning above its ride
        m.Clear(162, 189, 0, F);
        m.Pit(162, 189);
        m.StopRecord(160, F, 32, 12);
        m.MovingPlatform(188.4, F - 0.25, (163.6, F - 0.25), (188.4, F - 0.25), 0.0726);
        m.CoinRow(166, F + 1.2, 11, 2.0);
        m.CoinTrail(1.4, (189.07, 12.79), (190.19, 13.69), (191.03, 14.27), (192.45, 15.03), (193.41, 15.46), (194.69, 15.74), (195.75, 15.86), (196.93, 15.82), (198.07, 15.62), (199.15, 15.27), (200.05, 14.91), (201.13, 14.28), (202.63, 13.28));
        m.Block(175, 175, 18, 19);
        m.SpinningChain(175.5, 18.5, 3, "mace", 8, true);

        m.Zombie("Melee", 218, F, 212, 226, 204);
        m.Zombie("Crawling", 230, F, 226, 236, 212);
        m.Patrol(240, F, 236, 244);
        m.Ranged(258, F, 252, 266, 246);
        m.CoinRow(206, F + 0.5, 16, 2.0);
        // the last stretch: a turning saw, then a step up to the flag by its ledge
        m.Block(245, 245, 14, 15);
        m.SpinningChain(245.5, 14.5, 3, "saw", 12, true);
        m.CoinRow(250, F + 0.5, 10, 2.0);
        // the flag stands up a step that only a ledge gets the player onto
        m.Ground(270, 281, F + 8);
        m.Ledge(269.2, F + 6.5, 0.8, 1.5, 270.8, F + 8);
        m.LevelEnd(276, F + 8);
        return m;
    }
}
