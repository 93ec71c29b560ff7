namespace Gravewood.MapDraw;

/// <summary>
/// Forest 18: the lava fields. A platform over the first lake towards a thrower on the far bank; two long
/// leaps from stone to stone over the second, a thrower on the far stone; a cool spring in a hole in the
/// road whose water runs back into a cave of coins (a swim, and a ledge to climb out by); then the widest
/// lake: a platform to a rock island with a thrower on it, and a second platform to the last thrower.
/// </summary>
static class Forest18
{
    public static MapSketch Make()
    {
        const int F = MapSketch.Floor;
        const int T = F + 3; // the high road past the first lake
        const int P = T - 9; // the spring's floor
        var m = new MapSketch("Forest 18", 250, 40);
        m.Ground(0, 250, F).Wall(0, 2, F, 38).Wall(248, 250, F, 38);
        m.Start(5);
        m.Decor("grass_1", 9).Row(8, F + 0.5f, 8);

        // the first lake: ride the platform and shoot the thrower on the far bank as he fires; every thrower here
        // wakes only once the player is near enough to see him
        m.Dig(24, 52, F).Ground(24, 52, F - 3);
        m.Lava(24, 52, F - 3, F - 1);
        m.Mover(50.5f, F - 0.25f, (25.5f, F - 0.25f), (50.5f, F - 0.25f), 0.06f); // comes over to meet the player
        m.Row(27, F + 1.2f, 23);
        m.Ranged(58, F, 54, 62, 43);
        m.Row(53, F + 0.5f, 4);

        // up onto the high road, and the second lake: two stones a running leap apart, a thrower on the far one
        m.Ground(64, 250, T);
        m.Row(66, T + 0.5f, 5);
        m.Dig(72, 118, T).Ground(72, 118, T - 4);
        m.Lava(72, 118, T - 4, T - 2);
        m.Ground(84, 89, T).Ground(101, 106, T);
        m.Ranged(101.8f, T, 101, 106, 86, 2);
        m.Trail(1f, (72.5f, T + 1.5f), (76, T + 3.6f), (80, T + 4.2f), (84, T + 3.4f), (86.5f, T + 1.5f));
        m.Trail(1f, (89.5f, T + 1.5f), (93, T + 3.6f), (97, T + 4.2f), (101, T + 3.4f));
        m.Trail(1f, (106.5f, T + 1.5f), (110, T + 3.6f), (114, T + 4.2f), (118, T + 3.4f), (120.5f, T + 1.5f));

        // off the road: a spring in a hole, its water running back under the road into a cave of coins; drop in,
        // swim into the cave and out again to the ledge of a low shelf, and leap out from there
        m.Dig(124, 136, T - 3, P).Dig(136, 142, T, P);
        m.Ground(140, 142, P + 6);
        m.Water(124, P, 16, 3.6f);
        // the shelf's ledge reaches down into the water, so a swimmer coming up to it takes hold
        int hang = m.PointNamed("hangPoint", "", 140.8f, P + 6);
        m.Rect("Ledge", 139.2f, P + 3.5f, 0.8f, 2.5f, MapSketch.Link("hangPoint", hang));
        m.Row(122, T + 0.5f, 10);
        m.Trail(1f, (134.5f, T + 1.5f), (136.5f, T - 1), (137.5f, T - 4.6f));
        m.Row(125, P + 3.8f, 10);

        // the widest lake: a platform to a rock island with a thrower on it, a second platform to the last thrower;
        // each starts at its far end, so it is back at the near side soon after the player gets there
        m.Dig(152, 200, T).Ground(152, 200, T - 4);
        m.Lava(152, 200, T - 4, T - 2);
        m.Mover(168.5f, T - 0.25f, (153.5f, T - 0.25f), (168.5f, T - 0.25f), 0.05f);
        m.Ground(170, 174, T);
        m.Ranged(172.5f, T, 170.5f, 176, 158);
        m.Mover(198.5f, T - 0.25f, (175.5f, T - 0.25f), (198.5f, T - 0.25f), 0.05f);
        m.Ranged(206, T, 202, 210, 191, 2);
        m.Row(155, T + 1.2f, 14).Row(177, T + 1.2f, 19);
        m.Row(212, T + 0.5f, 10);
        m.Decor("grass_2", 226, T).Decor("rock_big", 244, T);
        m.End(234, T);
        return m;
    }
}
