namespace Gravewood.MapDraw;

/// <summary>
/// Forest 17: the climb. A pair at the foot of the mountain, a chimney up to the first shelf, a gallery
/// of maces on long chains under the rock with a secret shaft kicking up into its roof, a ledge to catch up to the
/// second shelf and a shield with a blade on it, a second, taller chimney to the summit, and a chasm
/// under a swinging mace before the thrower at the flag. The view widens on every climb.
/// </summary>
static class Forest17
{
    public static MapSketch Make()
    {
        const int F = MapSketch.Floor;
        const int S1 = F + 14; // the first shelf, under the gallery's roof 8 higher
        const int S2 = S1 + 8; // the second shelf, up the ledge
        const int S3 = S2 + 16; // the summit, up the second chimney
        const int H = 64;
        var m = new MapSketch("Forest 17", 220, H);
        m.Ground(0, 220, F).Wall(0, 2, F, H - 2).Wall(218, 220, F, H - 2);
        m.Start(5);
        m.Decor("grass_0", 9).Row(8, F + 0.5f, 6);

        // a pair at the foot of the mountain: the crawler in front, the blade behind
        m.Zombie("Crawling", 30, F, 26, 36, 20);
        m.Zombie("Melee", 38, F, 34, 42, 20);
        m.Row(18, F + 0.5f, 6).Row(30, F + 0.5f, 10);

        // the first chimney: a stone wall hanging from the gallery's roof and the cliff's face; kick between them
        m.Ground(44, 98, H, S1 + 8);
        m.Stone(48, 50, F + 3, S1 + 8);
        m.Wall(54, 56, F, S1);
        m.Ground(56, 106, S1);
        m.Zoom(42, F, 32, S1 + 18 - F, 3f, 1f);
        m.Trail(1.5f, (52, F + 10), (52, S1 + 2));

        // off the route: a shaft up into the gallery's roof, coins up its middle; kick up and drop back
        m.Dig(60, 68, S1 + 18, S1 + 8);
        m.Stone(60, 62, S1 + 3, S1 + 18).Stone(66, 68, S1 + 3, S1 + 18);
        m.Coin(64, S1 + 4.5f);
        m.Trail(1.5f, (64, S1 + 9), (64, S1 + 15));

        // the gallery: two maces on long chains swinging in turn, a safe spot between them; run under each as it
        // swings away (long chains: a mace that knocks him down is not back before he is up again)
        m.Mace(76, S1 + 8, 6.3f, 45f).Mace(92, S1 + 8, 6.3f, -45f);
        m.Row(70, S1 + 0.5f, 4).Row(82, S1 + 0.5f, 4).Row(98, S1 + 0.5f, 4);

        // a cliff too tall to jump: catch the ledge; a shield and a blade wait on the shelf
        m.Ground(106, 150, S2);
        m.Ledge(106, S2);
        m.Row(109, S2 + 0.5f, 4);
        m.Zombie("Defensive", 124, S2, 118, 130, 112);
        m.Zombie("Melee", 132, S2, 126, 138, 113);
        m.Row(116, S2 + 0.5f, 8).Row(130, S2 + 0.5f, 8);

        // the second chimney, up to the summit
        m.Ground(140, 156, H, S3 + 8);
        m.Stone(144, 146, S2 + 3, S3 + 8);
        m.Wall(150, 152, S2, S3);
        m.Ground(152, 220, S3);
        m.Zoom(138, S2, 18, S3 + 8 - S2, 3f, 1f);
        m.Trail(1.5f, (148, S2 + 10), (148, S3 + 2));

        // the summit: a chasm over spikes with a mace swinging over the jump from a rock arch
        m.Dig(168, 176, S3, S3 - 5);
        m.Spikes(168, 176, S3 - 5);
        m.Ground(166, 178, H, S3 + 12);
        m.Mace(172, S3 + 12, 6.5f, 45f);
        m.Row(161, S3 + 0.5f, 4);
        m.Trail(1f, (165.5f, S3 + 1.5f), (168.5f, S3 + 3.6f), (172, S3 + 4.3f), (175.5f, S3 + 3.6f), (178.5f, S3 + 1.5f));

        // a thrower guards the flag
        m.Ranged(198, S3, 192, 204, 184);
        m.Row(182, S3 + 0.5f, 8);
        m.Decor("grass_2", 206, S3).Decor("rock_big", 215, S3);
        m.End(208, S3);
        return m;
    }
}
