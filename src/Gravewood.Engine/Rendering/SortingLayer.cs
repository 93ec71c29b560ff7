using System;
using System.Collections.Generic;

namespace Gravewood.Engine;

/// <summary>
/// Named sorting layers, drawn back to front in the order they are defined. A name never defined
/// before is appended at the front-most place the first time it is used, so nothing is lost.
/// </summary>
public static class SortingLayer
{
    static readonly List<string> names = new();
    static readonly Dictionary<string, int> order = new(StringComparer.Ordinal);

    static SortingLayer() => Reset();

    /// <summary>Replaces the layer order, back-most first.</summary>
    public static void SetLayers(params string[] backToFront)
    {
        names.Clear();
        order.Clear();
        foreach (var n in backToFront) GetLayerValueFromName(n);
        if (!order.ContainsKey("Default")) GetLayerValueFromName("Default");
    }

    public static IReadOnlyList<string> layers => names;

    /// <summary>The draw order of the layer (0 is drawn first).</summary>
    public static int GetLayerValueFromName(string name)
    {
        if (order.TryGetValue(name, out int v)) return v;
        v = names.Count;
        names.Add(name);
        order[name] = v;
        return v;
    }

    internal static void Reset() => SetLayers("Background", "Default", "Foreground", "Effects");
}
