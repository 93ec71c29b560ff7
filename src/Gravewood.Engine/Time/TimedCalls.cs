using System;
using System.Collections.Generic;

namespace Gravewood.Engine;

/// <summary>
/// Calls of a behaviour's operation after a delay of game time. They are named by the operation
/// itself, so cancelling one cannot drift from its name. Due calls fire in the order they fall due.
/// </summary>
internal static class TimedCalls
{
    sealed class Entry
    {
        public Behaviour owner = null!;
        public Action op = null!;
        public double due;
        public float repeat;
        public long seq;
        public bool dead;
    }

    // entries made before play for the calls a level keeps pending at once; more are made if needed
    const int Reserved = 128;
    static readonly List<Entry> entries = new(Reserved);
    static readonly List<Entry> due = new(Reserved);
    static readonly Stack<Entry> spare = Reserve();

    static Stack<Entry> Reserve()
    {
        var s = new Stack<Entry>(Reserved);
        for (int i = 0; i < Reserved; i++) s.Push(new Entry());
        return s;
    }
    static double clock;
    static long nextSeq;
    static readonly Comparison<Entry> ByDue = static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.seq.CompareTo(b.seq);

    internal static void Add(Behaviour owner, Action op, float delay, float repeat)
    {
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.owner = owner; e.op = op; e.due = clock + Math.Max(0f, delay); e.repeat = repeat; e.seq = nextSeq++; e.dead = false;
        entries.Add(e);
    }

    internal static void Cancel(Behaviour owner, Action op)
    {
        foreach (var e in entries)
            if (!e.dead && e.owner == owner && e.op.Equals(op)) e.dead = true;
    }

    internal static void CancelAll(Behaviour owner)
    {
        foreach (var e in entries)
            if (e.owner == owner) e.dead = true;
    }

    internal static bool IsPending(Behaviour owner, Action? op)
    {
        foreach (var e in entries)
            if (!e.dead && e.owner == owner && (op == null || e.op.Equals(op))) return true;
        return false;
    }

    /// <summary>Frame step 4: advance by scaled time and fire what is due (calls added now wait for a later frame).</summary>
    internal static void Tick(float dt)
    {
        clock += dt;
        long seqLimit = nextSeq;
        due.Clear();
        foreach (var e in entries)
            if (!e.dead && e.due <= clock && e.seq < seqLimit) due.Add(e);
        if (due.Count > 1) due.Sort(ByDue);
        foreach (var e in due)
        {
            if (e.dead) continue;
            if (e.owner.IsDestroyed) { e.dead = true; continue; }
            if (e.repeat > 0f) e.due += e.repeat;
            else e.dead = true;
            try { e.op(); }
            catch (Exception ex) { FrameLoop.Report(e.owner, ex); }
        }
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (!entries[i].dead) continue;
            var e = entries[i];
            entries.RemoveAt(i);
            e.owner = null!; e.op = null!;
            spare.Push(e);
        }
    }

    internal static int Count => entries.Count;

    internal static void Reset()
    {
        foreach (var e in entries)
        {
            e.owner = null!; e.op = null!;
            spare.Push(e);
        }
        entries.Clear();
        due.Clear();
        clock = 0;
        nextSeq = 0;
    }
}
