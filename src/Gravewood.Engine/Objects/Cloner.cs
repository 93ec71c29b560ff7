using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;

namespace Gravewood.Engine;

/// <summary>
/// Copies an object tree with its components. Each copied component is made with its parameterless
/// constructor and then gets the original's fields; fields marked [NotCopied] keep the fresh
/// instance's values (runtime handles such as physics bodies must be marked so). References to objects
/// and components inside the copied tree point to their copies; references outside stay as they are.
/// Lists and arrays are copied, so copies never share a mutable collection. A template that recycles
/// its copies gets a removed copy back, put back as a new one would be made (see <see cref="Recycled"/>).
/// </summary>
internal static class Cloner
{
    static readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    static bool inPlace;

    internal static GameObject Clone(GameObject original, Scene? target, bool fresh = false)
    {
        map.Clear();
        Lifecycle.Suspend();
        try
        {
            GameObject copy;
            var spare = original.recycleCopies && !fresh ? Recycled.Take(original) : null;
            inPlace = spare != null;
            if (spare != null) copy = spare.Refill(map);
            else
            {
                copy = CopyTree(original, null);
                if (original.recycleCopies) Recycled.Record(original, copy);
            }
            foreach (var pair in map)
                if (pair.Key is Component src && src is not Transform) CopyFields(src, (Component)pair.Value);
            foreach (var pair in map)
                if (pair.Value is Component c && c is not Transform) c.OnCloned();
            if (target != null)
            {
                target.roots.Add(copy);
                SetScene(copy, target);
            }
            return copy;
        }
        finally
        {
            inPlace = false;
            Lifecycle.Resume();
        }
    }

    internal static Component Counterpart(Component original, GameObject copy)
        => map.TryGetValue(original, out var c) ? (Component)c : throw new InvalidOperationException("component not in the copied tree");

    static GameObject CopyTree(GameObject src, Transform? parent)
    {
        var dst = GameObject.CreateTemplate(src.name);
        dst.tag = src.tag;
        dst.layer = src.layer;
        if (!src.activeSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.transform] = dst.transform;
        if (parent != null) dst.transform.SetParent(parent, false);
        dst.transform.CopyLocalFrom(src.transform);
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var nc = (Component)(Activator.CreateInstance(c.GetType(), true)
                ?? throw new InvalidOperationException($"{c.GetType().Name} needs a parameterless constructor to be copied"));
            nc.owner = dst;
            FrameLoop.KnowHooks(nc.GetType());
            dst.components.Add(nc);
            map[c] = nc;
        }
        foreach (var child in src.transform.children) CopyTree(child.gameObject, dst.transform);
        return dst;
    }

    static void SetScene(GameObject obj, Scene scene)
    {
        obj.scene = scene;
        foreach (var c in obj.transform.children) SetScene(c.gameObject, scene);
    }

    static void CopyFields(Component src, Component dst)
    {
        var plan = FieldCopier.For(src.GetType());
        (inPlace ? plan.copyInPlace : plan.copy)(src, dst);
    }

    /// <summary>An object or component of the copied tree becomes its copy; anything else stays.</summary>
    internal static object? Remap(object? item) => item is GameObject or Component && map.TryGetValue(item, out var m) ? m : item;
}
