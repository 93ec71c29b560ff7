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
/// Lists and arrays are copied, so copies never share a mutable collection.
/// </summary>
internal static class Cloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    static readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal static GameObject Clone(GameObject original, Scene? target)
    {
        map.Clear();
        Lifecycle.Suspend();
        try
        {
            var copy = CopyTree(original, null);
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
        foreach (var f in FieldsOf(src.GetType())) f.SetValue(dst, CopyValue(f.GetValue(src)));
    }

    static object? CopyValue(object? v)
    {
        switch (v)
        {
            case null: return null;
            case GameObject or Component: return map.TryGetValue(v, out var m) ? m : v;
            case string: return v;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i)), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item));
                return copy;
            }
            default: return v;
        }
    }

    static object? Remap(object? item) => item is GameObject or Component && map.TryGetValue(item, out var m) ? m : item;

    static FieldInfo[] FieldsOf(Type t) => fieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var k = type; k != null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NotCopiedAttribute), false)) list.Add(f);
        return list.ToArray();
    });
}
