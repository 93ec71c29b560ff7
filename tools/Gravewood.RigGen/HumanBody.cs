namespace Gravewood.RigGen;

/// <summary>
/// The side-on body every character shares: the joint spacing of the art (content/art/README.md) and
/// the bone frames the player's aiming relies on. The arms hang in a mirrored shoulder frame and the
/// head in a mirrored neck frame, so a rotation of 135 degrees points an arm (and tips the head) up and
/// forward and 225 down and forward, whichever way the character faces.
/// </summary>
public static class HumanBody
{
    public static readonly string[] Parts =
    {
        "upper_arm_far", "lower_arm_far", "hand_far", "thigh_far", "shin_far", "foot_far", "pelvis", "torso",
        "thigh_near", "shin_near", "foot_near", "head", "upper_arm_near", "lower_arm_near", "hand_near",
    };

    public static readonly string[] ArmBones =
        { "arm_upper_near", "arm_lower_near", "hand_near", "arm_upper_far", "arm_lower_far", "hand_far" };

    const float Px = 1f / 64f;
    /// <summary>The art's joints stand a character 2.55 units tall with the hat; the game wants about 2.2 (and the boss 4).</summary>
    public const float BodyScale = 0.86f;

    /// <summary>Adds the bones; <paramref name="s"/> scales the whole body (the boss is 1.8).</summary>
    public static void AddBones(Rig rig, float s = 1f)
    {
        float hipHeight = (2 + 26 + 25 + 13) * Px * s; // ankle 13 px above the sole
        rig.Bone("root", null, scaleX: BodyScale, scaleY: BodyScale);
        rig.Bone("hip", "root", y: hipHeight, rotation: 90, length: 0.2f * s, forward: -1);
        rig.Bone("torso", "hip", length: 0.8f * s, forward: -1);
        // The shoulders hang on the root, not on the torso: body animations key them to follow the
        // torso (see Rig.shoulderReach), and the gun poses key their turn back to upright, so a gun held
        // level fires level whatever the body leans, rolls or swims.
        rig.Bone("shoulders", "root", y: hipHeight + 38 * Px * s, rotation: 180, scaleY: -1);
        rig.shoulderReach = 38 * Px * s;
        rig.Bone("neck_frame", "torso", x: 42 * Px * s, y: -2 * Px * s, rotation: 180, scaleY: -1);
        rig.Bone("neck", "neck_frame", rotation: 180, length: 0.1f * s, forward: 1);
        rig.Bone("arm_upper_far", "shoulders", x: 2 * Px * s, rotation: -90, length: 22 * Px * s, forward: -1);
        rig.Bone("arm_lower_far", "arm_upper_far", x: 22 * Px * s, length: 21 * Px * s, forward: -1);
        rig.Bone("hand_far", "arm_lower_far", x: 21 * Px * s, length: 12 * Px * s, forward: -1);
        rig.Bone("arm_upper_near", "shoulders", x: -2 * Px * s, rotation: -90, length: 22 * Px * s, forward: -1);
        rig.Bone("arm_lower_near", "arm_upper_near", x: 22 * Px * s, length: 21 * Px * s, forward: -1);
        rig.Bone("hand_near", "arm_lower_near", x: 21 * Px * s, length: 12 * Px * s, forward: -1);
        rig.Bone("thigh_far", "hip", x: -2 * Px * s, y: 3 * Px * s, rotation: -180, length: 26 * Px * s);
        rig.Bone("shin_far", "thigh_far", x: 26 * Px * s, length: 25 * Px * s);
        rig.Bone("foot_far", "shin_far", x: 25 * Px * s);
        rig.Bone("thigh_near", "hip", x: -2 * Px * s, y: -3 * Px * s, rotation: -180, length: 26 * Px * s);
        rig.Bone("shin_near", "thigh_near", x: 26 * Px * s, length: 25 * Px * s);
        rig.Bone("foot_near", "shin_near", x: 25 * Px * s);
    }

    /// <summary>
    /// Adds the body's slots back to front: <paramref name="held"/> go in front of the head and behind the
    /// near arm (a weapon in the near hand), <paramref name="front"/> in front of everything (a shield).
    /// Each extra slot is (slot, bone, attachment shown in the setup pose or null).
    /// </summary>
    public static void AddSlots(Rig rig, (string slot, string bone, string? setup)[] held, (string slot, string bone, string? setup)[]? front = null)
    {
        foreach (var part in Parts)
        {
            if (part == "upper_arm_near")
                foreach (var (slot, bone, setup) in held) rig.Slot(slot, bone, setup);
            rig.Slot(part, BoneOf(part), part);
        }
        foreach (var (slot, bone, setup) in front ?? new (string, string, string?)[0]) rig.Slot(slot, bone, setup);
    }

    public static string BoneOf(string part) => part switch
    {
        "upper_arm_far" => "arm_upper_far",
        "lower_arm_far" => "arm_lower_far",
        "upper_arm_near" => "arm_upper_near",
        "lower_arm_near" => "arm_lower_near",
        "pelvis" => "hip",
        "head" => "neck",
        _ => part,
    };

    /// <summary>Puts the fifteen pictures of <paramref name="regionOf"/> (part -> region) into a skin.</summary>
    public static void Dress(Rig rig, string skin, System.Func<string, string> regionOf, float s = 1f, float headScale = 1f)
    {
        foreach (var part in Parts)
        {
            string region = regionOf(part);
            switch (part)
            {
                case "head": rig.Attach(skin, part, part, region, rotation: 90, scaleX: s * headScale, scaleY: -s * headScale); break;
                case "torso" or "pelvis": rig.Attach(skin, part, part, region, rotation: -90, scaleX: s, scaleY: s); break;
                case var p when p.StartsWith("thigh") || p.StartsWith("shin") || p.StartsWith("foot"):
                    rig.Attach(skin, part, part, region, rotation: 90, scaleX: s, scaleY: s); break;
                default: rig.Attach(skin, part, part, region, rotation: -90, scaleX: s, scaleY: -s); break;
            }
        }
    }
}
