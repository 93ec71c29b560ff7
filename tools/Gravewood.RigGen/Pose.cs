using System;
using System.Collections.Generic;
using System.Globalization;

namespace Gravewood.RigGen;

/// <summary>
/// A body pose written the way an animator thinks of it: every angle is degrees *forward* from the
/// setup pose (a limb's far end swings towards the way the character faces; torso, neck and hip pitch
/// forward), so one pose reads the same whatever mirrored bone frames the rig uses underneath.
/// Written as "tn=35 sn=-20 hy=0.05": see <see cref="Aliases"/> for the short names.
/// </summary>
public sealed class Pose
{
    public static readonly IReadOnlyDictionary<string, string> Aliases = new Dictionary<string, string>
    {
        ["hr"] = "hip", ["to"] = "torso", ["ne"] = "neck", ["sh"] = "shoulders",
        ["uan"] = "arm_upper_near", ["lan"] = "arm_lower_near", ["hn"] = "hand_near",
        ["uaf"] = "arm_upper_far", ["laf"] = "arm_lower_far", ["hf"] = "hand_far",
        ["tn"] = "thigh_near", ["sn"] = "shin_near", ["fn"] = "foot_near",
        ["tf"] = "thigh_far", ["sf"] = "shin_far", ["ff"] = "foot_far",
    };

    public readonly Dictionary<string, float> forward = new();
    /// <summary>Hip offset in world units (x forward, y up).</summary>
    public float hipX, hipY;
    public bool movesHip;
    bool givesX, givesY; // which of the two this pose's text set, so an overlay keeps the other
    /// <summary>Hip scale (1 = none) for squash and stretch.</summary>
    public float hipScaleX = 1, hipScaleY = 1;
    public bool scalesHip;

    public static Pose Of(string spec)
    {
        var p = new Pose();
        foreach (var item in spec.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = item.IndexOf('=');
            if (eq <= 0) throw new FormatException($"pose item '{item}' is not name=value");
            string key = item[..eq];
            float v = float.Parse(item[(eq + 1)..], CultureInfo.InvariantCulture);
            switch (key)
            {
                case "hx": p.hipX = v; p.movesHip = p.givesX = true; break;
                case "hy": p.hipY = v; p.movesHip = p.givesY = true; break;
                case "sx": p.hipScaleX = v; p.scalesHip = true; break;
                case "sy": p.hipScaleY = v; p.scalesHip = true; break;
                default:
                    if (!Aliases.TryGetValue(key, out var bone)) throw new FormatException($"pose item '{item}': no bone alias '{key}'");
                    p.forward[bone] = v;
                    break;
            }
        }
        return p;
    }

    /// <summary>This pose with <paramref name="over"/> laid on top (its values win).</summary>
    public Pose With(string over)
    {
        var o = Of(over);
        var p = new Pose { hipX = hipX, hipY = hipY, movesHip = movesHip, hipScaleX = hipScaleX, hipScaleY = hipScaleY, scalesHip = scalesHip };
        foreach (var kv in forward) p.forward[kv.Key] = kv.Value;
        foreach (var kv in o.forward) p.forward[kv.Key] = kv.Value;
        if (o.givesX) { p.hipX = o.hipX; p.movesHip = true; }
        if (o.givesY) { p.hipY = o.hipY; p.movesHip = true; }
        if (o.scalesHip) { p.hipScaleX = o.hipScaleX; p.hipScaleY = o.hipScaleY; p.scalesHip = true; }
        return p;
    }

    /// <summary>The same pose with near and far limbs swapped (the other half of a stride).</summary>
    public Pose Mirrored()
    {
        var p = new Pose { hipX = hipX, hipY = hipY, movesHip = movesHip, hipScaleX = hipScaleX, hipScaleY = hipScaleY, scalesHip = scalesHip };
        foreach (var kv in forward)
        {
            string k = kv.Key.EndsWith("_near") ? kv.Key[..^5] + "_far" : kv.Key.EndsWith("_far") ? kv.Key[..^4] + "_near" : kv.Key;
            p.forward[k] = kv.Value;
        }
        return p;
    }
}
