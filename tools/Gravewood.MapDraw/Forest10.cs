namespace Gravewood.MapDraw;

/// <summary>
/// Forest 10: the boss. On the way, a stone wall that swallows bullets with a shielded zombie behind it,
/// platforms across a spike pit and up a cliff, and saws on turning chains. The boss waits in a hollow
/// below a ledge: from the ledge his head is in the line of fire and he cannot climb to the player.
/// </summary>
static class Forest10
{
    public static MapSketch Make()
    {
        const int F = MapSketch.Floor;
        var m = new MapSketch("Forest 10", 262, 30);
        m.Ground(0, 262, F).Wall(0, 2, F, 28).Wall(260, 262, F, 28);
        m.Start(5);
        m.Decor("grass_0", 10).Decor("rock_small", 20);
        m.Row(8, F + 0.5f, 8);

        // bullets stop at the stone wall: the shielded zombie behind it is fought from his side
        m.Wall(28, 30, F, F + 5);
        m.BulletWall(28, F, 2, 6);
        m.Trail(1.6f, (23.5f, F + 1.8f), (27.5f, F + 5.6f), (30.5f, F + 8), (34.5f, F + 7.3f), (38, F + 5), (41.5f, F + 1.5f));
        m.Zombie("Defensive", 60, F, 56, 67, 52);
        m.Row(50, F + 0.5f, 6);
        m.Decor("grass_1", 66);

        // a platform carries the player over the spike pit, another lifts him up the cliff
        m.Dig(70, 88, F).Ground(70, 88, F - 3);
        m.Spikes(70, 88, F - 3);
        m.Mover(71.5f, F - 0.25f, (71.5f, F - 0.25f), (86.5f, F - 0.25f), 0.0355f);
        m.Row(73, F + 1.2f, 12);
        m.Ground(98, 160, F + 6);
        m.Mover(96.5f, F - 0.25f, (96.5f, F - 0.25f), (96.5f, F + 5.75f));
        m.Trail(1f, (97.6f, F + 2), (97.6f, F + 6));

        // saws on turning chains over the cliff top, the second turning the other way
        // the chains hang from stone pillars under an overhang
        m.Ground(106, 139, 30, F + 12).Stone(114, 115, F + 9, F + 12).Stone(130, 131, F + 9, F + 12);
        m.Chain(114.5f, F + 9, 3f, "saw", 10f);
        m.Row(118, F + 6.5f, 6);
        m.Chain(130.5f, F + 9, 3f, "saw", 9.43f, isLeft: true);
        m.Zombie("Defensive", 144, F + 6, 139, 150, 135);
        m.Row(136, F + 6.5f, 5).Row(152, F + 6.5f, 5);
        m.Decor("grass_2", 156, F + 6);

        // down to the ledge over the hollow where the boss waits
        m.Ground(160, 200, F + 2);
        m.Decor("rock_big", 170, F + 2).Decor("grass_0", 196, F + 2);
        m.Boss(236, F, 186, 259);
        m.Row(203, F + 0.5f, 10).Row(216, F + 0.5f, 10);
        m.Decor("grass_1", 240).Decor("rock_big", 250);
        m.End(232);
        return m;
    }
}
