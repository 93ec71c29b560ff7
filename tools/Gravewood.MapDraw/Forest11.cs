namespace Gravewood.MapDraw;

/// <summary>
/// Forest 11: the climb. A pond to swim, crumbling ground over spikes and the critter lead to a shaft
/// between a stone pillar and a cliff; ledges jut from each side in turn, a saw runs up and down the
/// middle of the shaft, and the view widens while the player climbs. On top, saws run along the cliff's
/// edge, a wall swallows bullets in front of a thrower and the flag waits at the far end.
/// </summary>
static class Forest11
{
    public static MapSketch Make()
    {
        const int F = MapSketch.Floor;
        const int Cliff = F + 24; // the cliff top, under an overhang 6 higher
        const int High = Cliff + 14; // the crown, up the second chimney
        var m = new MapSketch("Forest 11", 280, 60);
        m.Ground(0, 280, F).Wall(0, 2, F, 58).Wall(278, 280, F, 58);
        m.Start(5);

        // a log splits as the level opens
        m.Decor("rock_small", 10);
        m.Thrown(10, F + 1, 80, 45).Thrown(10.5f, F + 1, 120, 40);
        m.Row(7, F + 0.5f, 5);

        // a pond to swim across, its coins on the surface
        m.Dig(14, 24, F).Ground(14, 24, F - 4);
        m.Water(14, F - 4, 10, 3.6f);
        m.Row(15.5f, F - 0.2f, 8);

        // crumbling ground over spikes: keep running
        m.Dig(32, 42, F).Ground(32, 42, F - 3);
        m.Spikes(32, 42, F - 3);
        m.Crumble(32, 42, F, 0.5f);
        m.Row(33, F + 0.7f, 9);

        // the critter walks the meadow before the shaft
        m.Patrol(54, F, 48, 62);
        m.Row(50, F + 0.5f, 10);

        // the chimney: a stone wall hanging from the overhang and the cliff's stone face; kick from one to the other
        // while the view widens to show the way up
        m.Ground(58, 132, 60, Cliff + 6);
        m.Stone(70, 72, F + 3, Cliff + 6);
        m.Wall(76, 78, F, Cliff);
        m.Ground(78, 280, Cliff);
        m.Zoom(60, F, 22, Cliff + 6 - F, 3f, 1f);
        m.Trail(1.5f, (74, F + 9), (74, Cliff + 2));

        // under the overhang: saws across the path to leap and saws dropping from the rock to run under, one after the other
        m.Saw(96, Cliff + 1.2f, (92, Cliff + 1.2f), (102, Cliff + 1.2f));
        m.Trail(1f, (91.6f, Cliff + 2), (95.2f, Cliff + 4.2f), (99, Cliff + 4.9f), (102.4f, Cliff + 4), (106, Cliff + 1.6f));
        m.Saw(108, Cliff + 4, (108, Cliff + 1.2f), (108, Cliff + 4.8f));
        m.Saw(116, Cliff + 2, (116, Cliff + 1.2f), (116, Cliff + 4.8f), 0.08f);
        m.Row(110, Cliff + 0.5f, 5).Row(118, Cliff + 0.5f, 2);
        m.Saw(126, Cliff + 1.2f, (122, Cliff + 1.2f), (130, Cliff + 1.2f), 0.09f);
        m.Trail(1f, (121.4f, Cliff + 2), (125, Cliff + 4.2f), (128.8f, Cliff + 4.9f), (132.2f, Cliff + 4), (135.8f, Cliff + 1.6f));

        // out in the open: a thrower behind a stone wall that swallows bullets
        m.Wall(144, 146, Cliff, Cliff + 4);
        m.BulletWall(144, Cliff, 2, 5);
        m.Trail(1.3f, (140, Cliff + 2.5f), (143, Cliff + 4.4f), (146, Cliff + 8), (149, Cliff + 8.7f), (152.5f, Cliff + 7.4f), (156, Cliff + 4.4f), (159, Cliff + 1.2f));
        m.Ranged(176, Cliff, 170, 182, 166);
        m.Row(168, Cliff + 0.5f, 8);
        m.Decor("grass_1", 160, Cliff);

        // the second chimney, up to the crown of the cliff
        m.Ground(182, 204, 60, High + 6);
        m.Stone(186, 188, Cliff + 3, High + 6);
        m.Wall(192, 194, Cliff, High);
        m.Ground(194, 280, High);
        m.Zoom(180, Cliff, 16, High + 6 - Cliff, 3f, 1f);
        m.Trail(1.5f, (190, Cliff + 9), (190, High));

        // on the crown: crumbling ground over a drop and the critter
        m.Dig(206, 214, High, High - 3);
        m.Crumble(206, 214, High, 0.5f);
        m.Row(206.5f, High + 0.7f, 8);
        m.Row(217, High + 0.5f, 5);
        m.Patrol(226, High, 223, 229);
        m.Decor("grass_2", 214, High);

        // the last stretch: a fast saw to leap, then crumbling ground over spikes
        m.Saw(242, High + 1.2f, (237, High + 1.2f), (247, High + 1.2f), 0.1f);
        m.Trail(1f, (236.4f, High + 2), (240, High + 4.2f), (243.8f, High + 4.9f), (247.2f, High + 4), (250.8f, High + 1.6f));
        m.Dig(254, 264, High, High - 3);
        m.Spikes(254, 264, High - 3);
        m.Crumble(254, 264, High, 0.5f);
        m.Row(255, High + 0.7f, 9);
        m.Decor("grass_0", 268, High).Decor("rock_big", 276, High);
        m.End(270, High);
        return m;
    }
}
