using System;
using System.Collections;
using System.Collections.Generic;

namespace Gravewood.Engine;

/// <summary>What a stepwise routine waits for between steps.</summary>
public abstract class WaitInstruction
{
    /// <summary>Advances by one frame; true when the wait is over.</summary>
    internal abstract bool Tick(float scaledDt, float unscaledDt);
    internal virtual void Begin() { }
}

/// <summary>Waits used by stepwise routines: <c>yield return Wait.Seconds(0.2f)</c>; <c>yield return null</c> waits one frame.</summary>
public static class Wait
{
    /// <summary>Seconds of scaled game time: stands still while the game is paused.</summary>
    public static WaitInstruction Seconds(float seconds) => new WaitSeconds(seconds, false);

    /// <summary>Seconds of real time: runs on while the game is paused.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new WaitSeconds(seconds, true);

    public static WaitInstruction Until(Func<bool> condition) => new WaitUntil(condition);

    sealed class WaitSeconds : WaitInstruction
    {
        readonly float seconds;
        readonly bool real;
        float left;
        public WaitSeconds(float s, bool real) { seconds = s; this.real = real; }
        internal override void Begin() => left = seconds;
        internal override bool Tick(float scaledDt, float unscaledDt)
        {
            left -= real ? unscaledDt : scaledDt;
            return left <= 0f;
        }
    }

    sealed class WaitUntil : WaitInstruction
    {
        readonly Func<bool> condition;
        public WaitUntil(Func<bool> c) => condition = c;
        internal override bool Tick(float scaledDt, float unscaledDt) => condition();
    }
}

/// <summary>A running stepwise routine; pass it to StopCoroutine, or yield it to wait for its end.</summary>
public sealed class Routine
{
    internal Behaviour owner = null!;
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitInstruction? waiting;
    internal Routine? waitingFor;
    internal int startFrame = -1;
    public bool isDone { get; internal set; }
}

internal static class Routines
{
    static readonly List<Routine> running = new();

    internal static Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine { owner = owner };
        r.stack.Push(body);
        running.Add(r);
        // the first step runs at once, up to the first yield
        r.startFrame = FrameLoop.InFrame ? Time.frameCount : -1;
        Step(r);
        return r;
    }

    internal static void Stop(Routine? r)
    {
        if (r != null) r.isDone = true;
    }

    internal static void StopAll(Behaviour owner)
    {
        foreach (var r in running)
            if (r.owner == owner) r.isDone = true;
    }

    /// <summary>Frame step 4: every routine whose wait is over takes its next step.</summary>
    internal static void Tick(float scaledDt, float unscaledDt)
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.isDone) continue;
            // a routine started this frame already took its first step
            if (r.startFrame == Time.frameCount) continue;
            if (r.waitingFor != null)
            {
                if (!r.waitingFor.isDone) continue;
                r.waitingFor = null;
            }
            else if (r.waiting != null)
            {
                if (!r.waiting.Tick(scaledDt, unscaledDt)) continue;
                r.waiting = null;
            }
            Step(r);
        }
        running.RemoveAll(static r => r.isDone);
    }

    static void Step(Routine r)
    {
        while (!r.isDone)
        {
            if (r.owner.IsDestroyed) { r.isDone = true; return; }
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                r.isDone = true;
                FrameLoop.Report(r.owner, e);
                return;
            }
            if (!more)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.isDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return; // one frame
                case WaitInstruction w:
                    w.Begin();
                    r.waiting = w;
                    return;
                case Routine other:
                    r.waitingFor = other;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    return; // anything else counts as one frame
            }
        }
    }

    internal static int Count => running.Count;

    internal static void Reset() => running.Clear();
}
