/*
 * Keeps the world-space boxes of collider shapes in a dynamic tree, one per fixture child. The
 * caller holds each collider's list of proxy ids: Add appends to it, Move reads it by position and
 * Remove empties it. Move therefore needs the fixtures and their children in the order Add saw.
 */
using System.Collections.Generic;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Gravewood.Engine.Physics;

/// <summary>The bodiless trigger shapes, one box per shape piece, for the trigger pass.</summary>
internal sealed class TriggerTree
{
    internal readonly DynamicTree<Fixture> tree = new();
    int count;

    internal int ProxyCountForUs => count;

    internal void Add(Collider2D c, List<int> into)
    {
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            f.Body.GetTransform(out ATransform xf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                f.Shape.ComputeAABB(out var box, ref xf, child);
                int id = tree.AddProxy(ref box);
                // Children of one fixture share this user data, so a query can report the same
                // fixture more than once.
                tree.SetUserData(id, f);
                into.Add(id);
                count++;
            }
        }
    }

    /// <summary>The collider's body moved: its boxes follow (same order as they were added).</summary>
    internal void Move(Collider2D c, List<int> proxies)
    {
        // Runs on across fixtures: with child counts 1 and 3, the second fixture uses proxies[1]
        // to proxies[3].
        int k = 0;
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            f.Body.GetTransform(out ATransform xf);
            for (int child = 0; child < f.Shape.ChildCount && k < proxies.Count; child++, k++)
            {
                f.Shape.ComputeAABB(out var box, ref xf, child);
                tree.MoveProxy(proxies[k], ref box, AVec.Zero);
            }
        }
    }

    internal void Remove(List<int> proxies)
    {
        for (int i = 0; i < proxies.Count; i++) tree.RemoveProxy(proxies[i]);
        // Must come before Clear, or it would subtract zero.
        count -= proxies.Count;
        proxies.Clear();
    }
}
