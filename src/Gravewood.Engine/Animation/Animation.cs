using System;

namespace Gravewood.Engine.Animation;

/// <summary>
/// A named animation of a skeleton: key-framed timelines and a duration in seconds. Bone keys are
/// offsets from the setup pose; slot keys are absolute.
/// </summary>
public sealed class Animation
{
    public readonly string name;
    public readonly float Duration;
    internal readonly BoneTimeline[] boneTimelines;
    internal readonly SlotTimeline[] slotTimelines;
    internal readonly AnimationEvent[] events; // sorted by time

    // which bone properties and slots this animation keys, for layering and cross-fades
    internal readonly bool[] rotates, translates, scales, colors, attachments;

    public Animation(string name, float duration, BoneTimeline[] boneTimelines, SlotTimeline[] slotTimelines,
        AnimationEvent[] events, int boneCount, int slotCount)
    {
        this.name = name;
        Duration = duration;
        this.boneTimelines = boneTimelines;
        this.slotTimelines = slotTimelines;
        this.events = events;
        Array.Sort(this.events, static (p, q) => p.time.CompareTo(q.time));
        rotates = new bool[boneCount];
        translates = new bool[boneCount];
        scales = new bool[boneCount];
        colors = new bool[slotCount];
        attachments = new bool[slotCount];
        foreach (var t in boneTimelines)
        {
            var mask = t.property switch { BoneProperty.rotate => rotates, BoneProperty.translate => translates, _ => scales };
            mask[t.boneIndex] = true;
        }
        foreach (var t in slotTimelines) (t.color != null ? colors : attachments)[t.slotIndex] = true;
    }

    public string Name => name;

    /// <summary>True when this animation keys anything of bone <paramref name="boneIndex"/>.</summary>
    public bool KeysBone(int boneIndex) => rotates[boneIndex] || translates[boneIndex] || scales[boneIndex];

    /// <summary>Poses <paramref name="skeleton"/> at <paramref name="time"/> (seconds into the animation), blended by <paramref name="alpha"/>.</summary>
    public void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bones = skeleton.bones;
        foreach (var t in boneTimelines) t.Apply(bones[t.boneIndex], time, alpha);
        var slots = skeleton.slots;
        foreach (var t in slotTimelines) t.Apply(slots[t.slotIndex], time, alpha);
    }

    public override string ToString() => $"{name} ({Duration:0.###} s)";
}

public enum BoneProperty { rotate, translate, scale }

/// <summary>Rotation (one value) or translation/scale (two values) keys of one bone.</summary>
public sealed class BoneTimeline
{
    public readonly int boneIndex;
    public readonly BoneProperty property;
    internal readonly float[] times;
    internal readonly float[] values; // 1 value a key for rotate, 2 for translate and scale
    internal readonly bool[] stepped; // stepped[i]: hold key i's value until key i+1

    public BoneTimeline(int boneIndex, BoneProperty property, float[] times, float[] values, bool[] stepped)
    {
        this.boneIndex = boneIndex;
        this.property = property;
        this.times = times;
        this.values = values;
        this.stepped = stepped;
    }

    internal void Apply(Bone bone, float time, float alpha)
    {
        int i = KeyIndex.At(times, time);
        float t = KeyIndex.Fraction(times, stepped, i, time);
        var d = bone.data;
        if (property == BoneProperty.rotate)
        {
            float r = values[i];
            if (t > 0f) r += Mathf.DeltaAngle(r, values[i + 1]) * t;
            bone.SetRotationBlended(d.rotation + r, alpha);
            return;
        }
        float x = values[2 * i], y = values[2 * i + 1];
        if (t > 0f)
        {
            x += (values[2 * i + 2] - x) * t;
            y += (values[2 * i + 3] - y) * t;
        }
        if (property == BoneProperty.translate) bone.SetPositionBlended(d.x + x, d.y + y, alpha);
        else bone.SetScaleBlended(d.scaleX * x, d.scaleY * y, alpha);
    }
}

/// <summary>Colour or attachment keys of one slot.</summary>
public sealed class SlotTimeline
{
    public readonly int slotIndex;
    internal readonly float[] times;
    internal readonly Color[]? color;
    internal readonly string?[]? attachmentNames; // null entry: no attachment
    internal readonly bool[] stepped;

    public SlotTimeline(int slotIndex, float[] times, Color[]? color, string?[]? attachmentNames, bool[] stepped)
    {
        this.slotIndex = slotIndex;
        this.times = times;
        this.color = color;
        this.attachmentNames = attachmentNames;
        this.stepped = stepped;
    }

    internal void Apply(Slot slot, float time, float alpha)
    {
        int i = KeyIndex.At(times, time);
        if (color != null)
        {
            float t = KeyIndex.Fraction(times, stepped, i, time);
            var c = t > 0f ? Color.Lerp(color[i], color[i + 1], t) : color[i];
            slot.colorKeyed = true;
            slot.color = alpha >= 1f ? c : Color.Lerp(slot.color, c, alpha);
            return;
        }
        // attachments cannot blend: the newer animation takes over halfway through a cross-fade
        if (alpha >= 0.5f) slot.SetAttachmentFromAnimation(attachmentNames![i]);
    }
}

internal static class KeyIndex
{
    /// <summary>The last key at or before <paramref name="time"/> (the first key before it starts).</summary>
    internal static int At(float[] times, float time)
    {
        int lo = 0, hi = times.Length - 1;
        if (time >= times[hi]) return hi;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>How far from key i to key i+1 (0 when stepped, past the last key or before the first).</summary>
    internal static float Fraction(float[] times, bool[] stepped, int i, float time)
    {
        if (i >= times.Length - 1 || stepped[i] || time <= times[i]) return 0f;
        float span = times[i + 1] - times[i];
        return span <= 0f ? 1f : Math.Min(1f, (time - times[i]) / span);
    }
}
