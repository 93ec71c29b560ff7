using System;
using System.Collections.Generic;

namespace Gravewood.Engine.Animation;

/// <summary>
/// Plays animations on numbered tracks (0 the body, 1 the arms and weapon above it). A higher track's
/// keys override the lower track's for the bone properties they key. Replacing an animation on a track
/// cross-fades from the old one for <see cref="DefaultMix"/> seconds.
/// </summary>
public sealed class AnimationState
{
    /// <summary>Every entry's events, on any track: for listeners that outlive single entries (footsteps).</summary>
    public event Action<TrackEntry, AnimationEvent>? Event;

    internal void FireEvent(TrackEntry entry, AnimationEvent e) => Event?.Invoke(entry, e);

    public const float DefaultMixSeconds = 0.1f;
    const int MaxMixChain = 4; // older fading entries beyond this are dropped

    public readonly SkeletonData data;
    readonly List<TrackEntry?> tracks = new();
    public float TimeScale = 1f;
    public float DefaultMix = DefaultMixSeconds;

    // reused by cross-fades: the pose under the track, and which properties any fading entry keys
    readonly float[] baseX, baseY, baseR, baseSX, baseSY;
    readonly Color[] baseColor;
    readonly bool[] anyRotate, anyTranslate, anyScale, anyColor;
    readonly TrackEntry[] chain = new TrackEntry[MaxMixChain + 1];
    // ended entries, reused once no track's fade reaches them: a change of animation allocates nothing
    readonly List<TrackEntry> retired = new();
    bool[] keyedBefore;

    public AnimationState(SkeletonData data)
    {
        this.data = data;
        int n = data.bones.Length, m = data.slots.Length;
        baseX = new float[n]; baseY = new float[n]; baseR = new float[n]; baseSX = new float[n]; baseSY = new float[n];
        anyRotate = new bool[n]; anyTranslate = new bool[n]; anyScale = new bool[n];
        baseColor = new Color[m]; anyColor = new bool[m];
        keyedBefore = new bool[m];
        // entries for the first changes of animation, made with the state rather than in play
        ReserveEntries(EntriesPerTrack + 1);
    }

    // a track holds its current entry and up to MaxMixChain fading under it
    const int EntriesPerTrack = MaxMixChain + 1;

    void ReserveEntries(int count)
    {
        for (int i = 0; i < count; i++) retired.Add(new TrackEntry(null!, 0, false, 0f) { state = this, ended = true, retired = true });
    }

    public int TrackCount => tracks.Count;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    /// <summary>Starts an animation on a track at once, replacing what plays there and anything queued.</summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop) => SetAnimation(trackIndex, Find(animationName), loop);

    public TrackEntry SetAnimation(int trackIndex, Animation animation, bool loop)
    {
        var current = Expand(trackIndex);
        var entry = NewEntry(animation, trackIndex, loop, current == null ? 0f : DefaultMix);
        if (current != null) DropQueue(current);
        SetCurrent(trackIndex, entry, current);
        return entry;
    }

    /// <summary>
    /// Queues an animation after the last one on the track. A delay above 0 counts seconds from the start
    /// of the entry before it; 0 or less starts it when that entry ends (a looping one: at the end of its
    /// current cycle), earlier by the amount given. On an empty track it starts after the delay.
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay) => AddAnimation(trackIndex, Find(animationName), loop, delay);

    public TrackEntry AddAnimation(int trackIndex, Animation animation, bool loop, float delay)
    {
        var last = Expand(trackIndex);
        if (last == null)
        {
            var first = NewEntry(animation, trackIndex, loop, 0f);
            first.Delay = Math.Max(0f, delay);
            SetCurrent(trackIndex, first, null);
            return first;
        }
        while (last.next != null) last = last.next;
        var entry = NewEntry(animation, trackIndex, loop, DefaultMix);
        if (delay <= 0f)
        {
            float d = last.Animation.Duration;
            float end = d <= 0f ? last.TrackTime
                : last.Loop ? d * (1f + MathF.Floor(last.TrackTime / d))
                : Math.Max(d, last.TrackTime);
            entry.queuedAfter = Math.Max(0f, end + delay);
        }
        else entry.queuedAfter = delay;
        last.next = entry;
        return entry;
    }

    /// <summary>Stops the track at once; its entry's End fires and nothing queued there will start.</summary>
    public void ClearTrack(int trackIndex)
    {
        var current = GetCurrent(trackIndex);
        if (current == null) return;
        DropQueue(current);
        tracks[trackIndex] = null;
        current.mixingFrom = null;
        current.FireEnd();
        Retire(current);
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds and fires the callbacks that fall due.</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (int i = 0; i < tracks.Count; i++)
        {
            var e = tracks[i];
            if (e == null) continue;
            AdvanceMix(e, delta);
            float d = delta * e.TimeScale;
            if (e.Delay > 0f)
            {
                e.Delay -= d;
                if (e.Delay > 0f) continue;
                d = -e.Delay;
                e.Delay = 0f;
            }
            float prev = e.TrackTime;
            e.TrackTime = prev + d;
            Fire(e, prev, e.TrackTime);
            e.firstFrame = false;

            // hand over to queued entries that fall due, several in one frame if they are short
            while (tracks[i] == e && e.next != null && e.TrackTime >= e.next.queuedAfter)
            {
                var n = e.next;
                float over = e.TrackTime - n.queuedAfter;
                if (e.TimeScale != 0f) over = over / e.TimeScale * n.TimeScale;
                e.next = null;
                SetCurrent(i, n, e);
                if (tracks[i] != n) break;
                n.TrackTime = over;
                Fire(n, 0f, over);
                n.firstFrame = false;
                e = n;
            }
        }
    }

    /// <summary>Poses the skeleton: setup pose, then each track in order over the one below.</summary>
    public void Apply(Skeleton skeleton)
    {
        if (skeleton.data != data) throw new ArgumentException("the skeleton is not made from this state's skeleton data");
        var slots = skeleton.slots;
        skeleton.SetBonesToSetupPose();
        for (int s = 0; s < slots.Length; s++)
        {
            var slot = slots[s];
            keyedBefore[s] = slot.keyedByAnimation;
            slot.keyedByAnimation = false;
            // colours an animation keyed start again from the setup colour; one set by code stays
            if (slot.colorKeyed) slot.color = slot.data.color;
            slot.colorKeyed = false;
        }
        for (int i = 0; i < tracks.Count; i++)
        {
            var e = tracks[i];
            if (e == null || e.Delay > 0f) continue;
            if (e.mixingFrom == null) e.Animation.Apply(skeleton, e.AnimationTime, 1f);
            else ApplyMixed(skeleton, e);
        }
        // a slot no animation keys any more goes back to its setup attachment (and colour, above)
        for (int s = 0; s < slots.Length; s++)
            if (keyedBefore[s] && !slots[s].keyedByAnimation) slots[s].SetAttachment(slots[s].data.attachmentName);
    }

    void ApplyMixed(Skeleton skeleton, TrackEntry newest)
    {
        int count = 0;
        for (var f = newest; f != null && count < chain.Length; f = f.mixingFrom) chain[count++] = f;
        var bones = skeleton.bones;
        var slots = skeleton.slots;
        Array.Clear(anyRotate); Array.Clear(anyTranslate); Array.Clear(anyScale); Array.Clear(anyColor);
        for (int j = 0; j < count; j++)
        {
            var a = chain[j].Animation;
            for (int b = 0; b < bones.Length; b++)
            {
                anyRotate[b] |= a.rotates[b];
                anyTranslate[b] |= a.translates[b];
                anyScale[b] |= a.scales[b];
            }
            for (int s = 0; s < slots.Length; s++) anyColor[s] |= a.colors[s];
        }
        for (int b = 0; b < bones.Length; b++) bones[b].CopyLocal(out baseX[b], out baseY[b], out baseR[b], out baseSX[b], out baseSY[b]);
        for (int s = 0; s < slots.Length; s++) baseColor[s] = slots[s].color;

        // oldest first at full weight; each newer entry fades in over it, and pulls what it does not key back to the pose below
        for (int j = count - 1; j >= 0; j--)
        {
            var e = chain[j];
            float alpha = j == count - 1 ? 1f : e.MixDuration <= 0f ? 1f : Math.Min(1f, e.MixTime / e.MixDuration);
            var a = e.Animation;
            a.Apply(skeleton, e.AnimationTime, alpha);
            if (j == count - 1) continue;
            for (int b = 0; b < bones.Length; b++)
            {
                var bone = bones[b];
                if (anyRotate[b] && !a.rotates[b]) bone.SetRotationBlended(baseR[b], alpha);
                if (anyTranslate[b] && !a.translates[b]) bone.SetPositionBlended(baseX[b], baseY[b], alpha);
                if (anyScale[b] && !a.scales[b]) bone.SetScaleBlended(baseSX[b], baseSY[b], alpha);
            }
            for (int s = 0; s < slots.Length; s++)
                if (anyColor[s] && !a.colors[s]) slots[s].color = Color.Lerp(slots[s].color, baseColor[s], alpha);
        }
        Array.Clear(chain);
    }

    static void AdvanceMix(TrackEntry to, float delta)
    {
        for (var e = to; e.mixingFrom != null; e = e.mixingFrom)
        {
            e.MixTime += delta;
            if (e.MixTime >= e.MixDuration)
            {
                e.mixingFrom = null;
                return;
            }
            var from = e.mixingFrom;
            from.TrackTime += delta * from.TimeScale;
        }
    }

    /// <summary>Fires the event keys passed between two track times, and Complete at each cycle end passed.</summary>
    static void Fire(TrackEntry e, float from, float to)
    {
        float dur = e.Animation.Duration;
        if (dur <= 0f)
        {
            if (!e.firstFrame && !e.Loop) return;
            if (e.firstFrame) FireEvents(e, -1f, 0f);
            if (!e.ended) e.FireComplete();
            return;
        }
        if (to <= from) return;
        if (!e.Loop)
        {
            if (from >= dur) return;
            FireEvents(e, from <= 0f ? -1f : from, Math.Min(to, dur));
            if (!e.ended && to >= dur) e.FireComplete();
            return;
        }
        float cycle = MathF.Floor(from / dur);
        float start = from;
        while (!e.ended)
        {
            float cs = cycle * dur, ce = cs + dur;
            float local = Math.Max(0f, start - cs);
            FireEvents(e, local <= 0f ? -1f : local, Math.Min(to, ce) - cs);
            if (e.ended || to < ce) return;
            e.FireComplete();
            if (to <= ce) return;
            cycle++;
            start = ce;
        }
    }

    static void FireEvents(TrackEntry e, float after, float upTo)
    {
        var events = e.Animation.events;
        for (int k = 0; k < events.Length && !e.ended; k++)
        {
            float t = events[k].time;
            if (t > upTo) break;
            if (t > after) e.FireEvent(events[k]);
        }
    }

    void SetCurrent(int trackIndex, TrackEntry entry, TrackEntry? old)
    {
        tracks[trackIndex] = entry;
        if (old == null) return;
        // an entry that was never shown is skipped in the fade
        var from = old.firstFrame ? old.mixingFrom : old;
        entry.mixingFrom = entry.MixDuration > 0f ? from : null;
        int depth = 0;
        for (var f = entry; f != null; f = f.mixingFrom)
            if (++depth >= MaxMixChain) { f.mixingFrom = null; break; }
        old.next = null;
        old.FireEnd();
        Retire(old);
    }

    void DropQueue(TrackEntry current)
    {
        for (var q = current.next; q != null;)
        {
            var after = q.next;
            q.ended = true;
            Retire(q);
            q = after;
        }
        current.next = null;
    }

    void Retire(TrackEntry e)
    {
        if (e.retired) return;
        e.retired = true;
        retired.Add(e);
    }

    TrackEntry NewEntry(Animation animation, int trackIndex, bool loop, float mixDuration)
    {
        for (int i = retired.Count - 1; i >= 0; i--)
        {
            var e = retired[i];
            if (InSomeFade(e)) continue;
            retired[i] = retired[^1];
            retired.RemoveAt(retired.Count - 1);
            e.Reuse(animation, trackIndex, loop, mixDuration);
            return e;
        }
        return new TrackEntry(animation, trackIndex, loop, mixDuration) { state = this };
    }

    // an ended entry still fading out under a track's current one is drawn from: not free yet
    bool InSomeFade(TrackEntry e)
    {
        for (int t = 0; t < tracks.Count; t++)
            for (var f = tracks[t]; f != null; f = f.mixingFrom)
                if (f == e) return true;
        return false;
    }

    TrackEntry? Expand(int trackIndex)
    {
        if (trackIndex < 0) throw new ArgumentOutOfRangeException(nameof(trackIndex), trackIndex, "a track index cannot be negative");
        while (tracks.Count <= trackIndex)
        {
            // a second track's entries, made when it first plays (a rig's set-up) rather than at its busiest
            if (tracks.Count > 0) ReserveEntries(EntriesPerTrack);
            tracks.Add(null);
        }
        return tracks[trackIndex];
    }

    Animation Find(string animationName)
        => data.FindAnimation(animationName) ?? throw new ArgumentException($"skeleton '{data.name}' has no animation named '{animationName}'", nameof(animationName));
}
