using System;

namespace Gravewood.Engine.Animation;

/// <summary>
/// One started (or queued) animation on a track. Its callbacks belong to it alone: once it is replaced,
/// cleared or followed by its successor, none of them fires again. Its state reuses it for a later
/// animation once it has ended and no fade draws on it any more, so keep an entry only while it plays.
/// </summary>
public sealed class TrackEntry
{
    public Animation Animation { get; private set; }
    public int TrackIndex { get; private set; }
    public bool Loop;
    /// <summary>Seconds this entry has played (its own time scale applied).</summary>
    public float TrackTime;
    public float TimeScale = 1f;
    /// <summary>Seconds of cross-fade from the entry it replaces.</summary>
    public float MixDuration;
    public float MixTime;
    /// <summary>Seconds still to wait before a queued entry starts.</summary>
    public float Delay;

    /// <summary>Fires at the end of every loop cycle (once at the end for an entry that does not loop).</summary>
    public event Action<TrackEntry>? Complete;
    /// <summary>Fires when the animation passes one of its event keys.</summary>
    public event Action<TrackEntry, AnimationEvent>? Event;
    /// <summary>Fires once when this entry stops being the current one of its track (replaced, cleared or followed).</summary>
    public event Action<TrackEntry>? End;

    internal TrackEntry? next;
    internal TrackEntry? mixingFrom;
    internal bool ended, firstFrame = true;
    internal float queuedAfter; // track time of the previous entry at which this one starts
    internal AnimationState? state;
    internal bool retired; // ended and waiting in its state's list for reuse

    internal TrackEntry(Animation animation, int trackIndex, bool loop, float mixDuration)
    {
        Animation = animation;
        TrackIndex = trackIndex;
        Loop = loop;
        MixDuration = mixDuration;
    }

    /// <summary>Makes a retired entry what a new one for <paramref name="animation"/> would be.</summary>
    internal void Reuse(Animation animation, int trackIndex, bool loop, float mixDuration)
    {
        Animation = animation;
        TrackIndex = trackIndex;
        Loop = loop;
        MixDuration = mixDuration;
        TrackTime = MixTime = Delay = queuedAfter = 0f;
        TimeScale = 1f;
        Complete = null;
        Event = null;
        End = null;
        next = mixingFrom = null;
        ended = retired = false;
        firstFrame = true;
    }

    public TrackEntry? Next => next;
    public TrackEntry? MixingFrom => mixingFrom;
    public bool IsComplete => Animation.Duration <= 0f ? TrackTime > 0f || !firstFrame : TrackTime >= Animation.Duration;

    /// <summary>Time within the animation: wraps when looping, stops at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (d <= 0f) return 0f;
            if (!Loop) return Math.Min(TrackTime, d);
            float t = TrackTime % d;
            // the last frame of a cycle shows the end pose, not the start of the next cycle
            return t == 0f && TrackTime > 0f ? d : t;
        }
    }

    internal void FireComplete() => Complete?.Invoke(this);
    internal void FireEvent(AnimationEvent e)
    {
        Event?.Invoke(this, e);
        state?.FireEvent(this, e);
    }

    internal void FireEnd()
    {
        ended = true;
        End?.Invoke(this);
        Complete = null;
        Event = null;
        End = null;
    }

    public override string ToString() => $"{Animation.name} on track {TrackIndex}{(Loop ? " (loop)" : "")}";
}
