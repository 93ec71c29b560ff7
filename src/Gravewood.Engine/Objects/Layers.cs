using System;

namespace Gravewood.Engine;

/// <summary>The 32 named layers; each is one collision category bit of the physics world.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Ground = 3;
    public const int Water = 4;
    public const int UI = 5;
    public const int Wall = 6;
    public const int Player = 7;
    public const int Enemy = 8;
    public const int PlayerBullet = 9;
    public const int EnemyBullet = 10;
    public const int Pickup = 11;
    public const int Trigger = 12;
    public const int Hazard = 13;
    public const int Platform = 14;
    public const int EnemyHead = 15;
    public const int EnemyBody = 16;
    public const int EnemyWeapon = 17;
    public const int Shield = 18;
    public const int Ledge = 19;
    public const int Breakable = 20;
    public const int Effects = 21;

    public const int Count = 32;

    // unnamed slots stay empty, as in any editor's layer list
    static readonly string[] names =
    {
        "Default", "TransparentFX", "Ignore Raycast", "Ground", "Water", "UI", "Wall", "Player",
        "Enemy", "PlayerBullet", "EnemyBullet", "Pickup", "Trigger", "Hazard", "Platform", "EnemyHead",
        "EnemyBody", "EnemyWeapon", "Shield", "Ledge", "Breakable", "Effects", "", "",
        "", "", "", "", "", "", "", "",
    };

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
