using System;
using System.Collections.Generic;

namespace Gravewood.Engine;

/// <summary>
/// The 32 layers; each is one collision category bit of the physics world. The engine names only the
/// slots every project has; the game names the rest at start-up with <see cref="Name"/>.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    public const int Count = 32;

    static readonly string[] builtIn = { "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI" };

    // unnamed slots stay empty, as in any editor's layer list
    static readonly string[] names = NewTable();

    static string[] NewTable()
    {
        var t = new string[Count];
        for (int i = 0; i < Count; i++) t[i] = i < builtIn.Length ? builtIn[i] : "";
        return t;
    }

    /// <summary>Names the layers by slot (index = layer); empty entries leave a slot as it is. A built-in
    /// slot keeps its name, and one name may not stand for two layers.</summary>
    public static void Name(IReadOnlyList<string> table)
    {
        if (table.Count > Count) throw new ArgumentException($"Layers.Name: {table.Count} names for {Count} layers", nameof(table));
        var next = NewTable();
        for (int i = 0; i < table.Count; i++)
        {
            if (string.IsNullOrEmpty(table[i])) continue;
            if (i < builtIn.Length && builtIn[i] != "" && builtIn[i] != table[i])
                throw new ArgumentException($"Layers.Name: layer {i} is \"{builtIn[i]}\", not \"{table[i]}\"", nameof(table));
            if (Array.IndexOf(next, table[i]) is int other and >= 0 && other != i)
                throw new ArgumentException($"Layers.Name: \"{table[i]}\" names both layer {other} and layer {i}", nameof(table));
            next[i] = table[i];
        }
        Array.Copy(next, names, Count);
    }

    internal static string NameOf(int layer) => layer is >= 0 and < Count ? names[layer] : "";

    internal static int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (names[i] == name) return i;
        return -1;
    }
}

/// <summary>A set of layers as a bit mask (bit n = layer n), as the physics queries take it.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>Every layer; queries default to it.</summary>
    public const int Everything = -1;

    /// <summary>The mask of the named layers; an unknown name is an error, not a silently empty mask.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int i = Layers.IndexOf(n);
            if (i < 0) throw new ArgumentException($"LayerMask.GetMask: no layer named \"{n}\"", nameof(layerNames));
            mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>The index of the named layer, or -1.</summary>
    public static int NameToLayer(string layerName) => Layers.IndexOf(layerName);

    /// <summary>The name of a layer ("" for an unnamed or out-of-range one).</summary>
    public static string LayerToName(int layer) => Layers.NameOf(layer);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    public bool Equals(LayerMask o) => value == o.value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override int GetHashCode() => value;
    public override string ToString() => $"LayerMask(0x{value:X8})";
}
