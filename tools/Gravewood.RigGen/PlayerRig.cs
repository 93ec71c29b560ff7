using System;
using System.Globalization;

namespace Gravewood.RigGen;

/// <summary>
/// The player's skeleton: the shared body, a weapon slot in the near hand with the three guns, the
/// sword and the fist, muzzle bones the bullets leave from, the 27 skins and every body (track 0) and
/// arm (track 1) animation the game starts by name.
/// </summary>
public static class PlayerRig
{
    public static readonly string[] SkinNames =
    {
        "StumpyPete", "Assassin", "PamelaFrost-05", "BuckMatthews", "Commander-Darkstrike", "ChuckMatthews",
        "TurboTed-Blue", "Commander-Icestrike", "MetalMan-Green", "PamelaFrost-04", "Commander-Stonestrike",
        "DuckMatthews", "Dummy", "Fletch", "GabrielCaine", "MetalMan", "PamelaFrost", "PamelaFrost-02",
        "TurboTed-Green", "MetalMan-Blue", "PamelaFrost-03", "BeardyBuck", "TruckMatthews", "TurboTed",
        "Commander-Firestrike", "MetalMan-Red", "YoungBuck",
    };

    /// <summary>The looks drawn in the atlas: the thirteen characters of the roster.</summary>
    public static readonly string[] DrawnLooks =
    {
        "BeardyBuck", "BuckMatthews", "ChuckMatthews", "DuckMatthews", "GabrielCaine", "PamelaFrost",
        "PamelaFrost-02", "PamelaFrost-03", "PamelaFrost-04", "PamelaFrost-05", "TruckMatthews",
        "TurboTed-Green", "YoungBuck",
    };

    /// <summary>The other skins put together from drawn parts: head, body (torso, pelvis, arms), legs, head size.</summary>
    static readonly (string skin, string head, string body, string legs, float headScale)[] Composed =
    {
        ("StumpyPete", "BeardyBuck", "TruckMatthews", "DuckMatthews", 1.12f),
        ("Assassin", "PamelaFrost-02", "GabrielCaine", "PamelaFrost-03", 1f),
        ("Commander-Darkstrike", "TruckMatthews", "PamelaFrost-03", "GabrielCaine", 1f),
        ("Commander-Icestrike", "TruckMatthews", "PamelaFrost", "PamelaFrost-05", 1f),
        ("Commander-Stonestrike", "TruckMatthews", "BuckMatthews", "BeardyBuck", 1f),
        ("Commander-Firestrike", "TruckMatthews", "ChuckMatthews", "PamelaFrost-04", 1f),
        ("TurboTed", "TurboTed-Green", "DuckMatthews", "TruckMatthews", 1f),
        ("TurboTed-Blue", "TurboTed-Green", "PamelaFrost-05", "YoungBuck", 1f),
        ("MetalMan", "GabrielCaine", "TurboTed-Green", "TurboTed-Green", 1f),
        ("MetalMan-Green", "TurboTed-Green", "TurboTed-Green", "GabrielCaine", 1.05f),
        ("MetalMan-Blue", "GabrielCaine", "PamelaFrost-05", "TurboTed-Green", 1f),
        ("MetalMan-Red", "GabrielCaine", "ChuckMatthews", "TurboTed-Green", 1f),
        ("Dummy", "DuckMatthews", "YoungBuck", "BuckMatthews", 0.95f),
        ("Fletch", "BuckMatthews", "YoungBuck", "ChuckMatthews", 1f),
    };

    const float Px = 1f / 64f;
    const float Grip = 9 * Px; // the grip sits in the palm, this far past the wrist
    // muzzles from the weapon pivots (content/art/README.md), in the hand's frame (its y points below the barrel)
    static readonly (string bone, float x, float y)[] Muzzles =
    {
        ("muzzle_pistol", Grip + 37 * Px, -12 * Px),
        ("muzzle_machinegun", Grip + 38 * Px, -12 * Px),
        ("muzzle_gun", Grip + 61 * Px, -17 * Px),
    };

    public static Rig Build()
    {
        var rig = new Rig("player", "player");
        HumanBody.AddBones(rig);
        foreach (var (bone, x, y) in Muzzles) rig.Bone(bone, "hand_near", x, y);
        // along the blade from the grip: the melee hit box rides on it
        rig.Bone("sword", "hand_near", Grip, rotation: -90, length: 89 * Px);
        HumanBody.AddSlots(rig, new (string, string, string?)[] { ("weapon", "hand_near", null), ("flash", "hand_near", null) });

        rig.Attach("default", "weapon", "pistol", "weapon/pistol", x: Grip, scaleY: -1);
        rig.Attach("default", "weapon", "machinegun", "weapon/machinegun", x: Grip, scaleY: -1);
        rig.Attach("default", "weapon", "biggun", "weapon/biggun", x: Grip, scaleY: -1);
        // the blade stands across the fist: up when the forearm points forward
        rig.Attach("default", "weapon", "sword", "weapon/sword", x: Grip, rotation: -90, scaleY: -1);
        rig.Attach("default", "weapon", "fist", "weapon/fist", x: 4 * Px, scaleY: -1);
        foreach (var (bone, x, y) in Muzzles)
            rig.Attach("default", "flash", "flash_" + bone["muzzle_".Length..], "weapon/muzzle_flash", x, y, scaleY: -1);

        foreach (var look in DrawnLooks) HumanBody.Dress(rig, look, part => $"player/{look}/{part}");
        // the default skin wears the first character, so a skeleton shown without a skin is dressed
        HumanBody.Dress(rig, "default", part => $"player/YoungBuck/{part}");
        foreach (var (skin, head, body, legs, headScale) in Composed)
            HumanBody.Dress(rig, skin, part => $"player/{(part == "head" ? head : IsLeg(part) ? legs : body)}/{part}", headScale: headScale);
        foreach (var s in SkinNames)
            if (Array.IndexOf(DrawnLooks, s) < 0 && Array.FindIndex(Composed, c => c.skin == s) < 0)
                throw new InvalidOperationException($"skin {s} has no look");

        rig.Event("footstep", "left");
        PlayerBodyAnimations.Add(rig);
        PlayerArmAnimations.Add(rig);
        return rig;
    }

    static bool IsLeg(string part) => part.StartsWith("thigh") || part.StartsWith("shin") || part.StartsWith("foot");

    /// <summary>Both knees bent by <paramref name="degrees"/> with the feet kept under the hip: the hip drops to match.</summary>
    public static string Knees(float degrees, float footBack = 0)
    {
        float r = degrees * MathF.PI / 180f;
        float drop = (26 + 25) * Px * (1 - MathF.Cos(r));
        return F($"tn={degrees} sn={-2 * degrees} fn={degrees - footBack} tf={degrees} sf={-2 * degrees} ff={degrees - footBack} hy={-drop}");
    }

    public static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
