/*
 * Builds a pooler from code with MakePool, steps one frame so that it makes its copies, and then
 * spawns by key. The frame has to come between filling the pools and reading poolDictionary.
 * Together the tests pin down a ring of fixed size that reuses its oldest copy.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Gravewood.Engine;

namespace Gravewood.Tests.Players;

public class ObjectPoolerTests : PlayerTestBase
{
    static ObjectPooler MakePool(int size, params string[] keys)
    {
        var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        foreach (var key in keys)
        {
            var template = GameObject.CreateTemplate(key + "Template");
            pooler.pools.Add(new ObjectPooler.Pool { tag = key, template = template, size = size });
        }
        return pooler;
    }

    [Fact]
    public void Copies_are_made_inactive_before_the_first_frame_and_handed_out_in_turn_without_growing()
    {
        var pooler = MakePool(3, "bullet");
        Frames(1);
        Assert.Same(pooler, ObjectPooler.singletonObjectPooler);
        var queue = pooler.poolDictionary["bullet"];
        Assert.Equal(3, queue.Count);
        Assert.All(queue, o => Assert.False(o.activeSelf));

        var handed = new List<GameObject>();
        for (int i = 0; i < 4; i++)
            handed.Add(pooler.SpawnObject("bullet", new Vector3(i, 0, 0), Quaternion.Identity)!);

        // the fourth spawn takes over the first copy, wherever it was, and puts it at the new place
        Assert.Same(handed[0], handed[3]);
        Assert.Equal(3, handed.Distinct().Count());
        Assert.Equal(new Vector3(3, 0, 0), handed[3].transform.position);
        Assert.All(handed, o => Assert.True(o.activeSelf));
        // Still 3 after four spawns: a copy handed out stays counted in the queue, which is what
        // lets the fourth call find the first one again.
        Assert.Equal(3, pooler.poolDictionary["bullet"].Count);
    }

    [Fact]
    public void An_unknown_key_yields_nothing_and_a_second_pool_with_the_same_key_is_refused()
    {
        var pooler = MakePool(2, "bullet", "bullet");
        Frames(1);
        Assert.Null(pooler.SpawnObject("CoinSound", Vector3.Zero, Quaternion.Identity));
        // Two copies and not four show that the second pool was not merged into the first under
        // the shared key.
        Assert.Equal(2, pooler.poolDictionary["bullet"].Count);
        Assert.Contains(Log.Recent, line => line.Contains("\"bullet\""));
    }
}
