using System;

namespace Gravewood.Desktop;

/// <summary>
/// The window's clock. The game logic runs in fixed frames of 1/64 s, exactly as headless; the window
/// presents whenever the display is ready and asks here how many logic frames fell due, and how far
/// past the newest one the picture is. Where the display gives no vertical sync (or a frame cap is set)
/// a limiter sleeps until the next present is due: it never polls the clock in a loop.
/// </summary>
public sealed class FramePacer
{
    public const double LogicStep = 1.0 / 64; // seconds
    // after a stall (a dragged window, a debugger) at most this many frames catch up; the rest is dropped
    public const int MaxCatchUp = 8;
    // presents watched at a time to tell whether vertical sync really holds them to the refresh
    const int ProbePresents = 31;
    // intervals this much shorter than the refresh mean the driver ignored the sync
    const double NoSyncFraction = 0.6;
    // synced presents land on whole refreshes (one, or two when a frame ran long): within this of one
    const double OnRefresh = 0.0015; // seconds
    // fewer of the watched intervals than this on whole refreshes: the presents run free, only slowly
    const double SyncedShare = 0.6;

    readonly Func<long> clock;
    readonly Action<TimeSpan> sleep;
    readonly double ticksPerSecond;
    long lastTicks = -1;
    long nextPresent = -1;
    long lastPresent = -1;
    readonly double[] probe = new double[ProbePresents], sorted = new double[ProbePresents];
    int probed;

    /// <param name="clock">Ticks now, <paramref name="ticksPerSecond"/> of them a second.</param>
    /// <param name="sleep">Sleeps the thread (a simulated clock advances instead).</param>
    public FramePacer(Func<long> clock, double ticksPerSecond, Action<TimeSpan> sleep)
    {
        this.clock = clock;
        this.ticksPerSecond = ticksPerSecond;
        this.sleep = sleep;
    }

    /// <summary>Real seconds since the newest logic frame was due (0 up to one logic step).</summary>
    public double sinceLastFrame { get; private set; }

    /// <summary>Seconds between presents the limiter holds to; 0 leaves presents to the display.</summary>
    public double limitInterval { get; private set; }

    /// <summary>The display's refresh interval while vertical sync is asked for and still being checked; 0 otherwise.</summary>
    double probeInterval;

    /// <summary>
    /// Vertical sync on or off, and a cap on presents a second (0: none). With sync on the presents keep
    /// being watched, and the limiter takes over at the refresh rate once they run free (a slow start, with
    /// loading and a busy machine, can look synced for a while).
    /// </summary>
    public void Configure(bool vsync, double refreshHz, int cap)
    {
        limitInterval = cap > 0 ? 1.0 / cap : 0;
        probeInterval = vsync ? 1.0 / refreshHz : 0;
        probed = 0;
        lastPresent = -1;
        nextPresent = -1;
        vsyncMissing = false;
    }

    /// <summary>True once the limiter took over from a vertical sync that did not hold.</summary>
    public bool vsyncMissing { get; private set; }

    /// <summary>
    /// Call once before each present's work: returns the logic frames due by the time the picture will be
    /// shown (the limiter's next slot, or now), the first call one, so there is a picture at once.
    /// </summary>
    public int BeginPresent()
    {
        long now = clock();
        long shownAt = now;
        if (limitInterval > 0)
        {
            if (nextPresent < 0) nextPresent = now;
            // a present that fell more than a frame behind starts a new schedule rather than rushing
            if (nextPresent < now - (long)(limitInterval * ticksPerSecond)) nextPresent = now;
            shownAt = Math.Max(now, nextPresent);
        }

        if (lastTicks < 0)
        {
            lastTicks = shownAt;
            sinceLastFrame = 0;
            return 1;
        }
        double accumulated = sinceLastFrame + (shownAt - lastTicks) / ticksPerSecond;
        lastTicks = shownAt;
        int due = (int)(accumulated / LogicStep);
        if (due > MaxCatchUp)
        {
            due = MaxCatchUp;
            accumulated = due * LogicStep;
        }
        sinceLastFrame = accumulated - due * LogicStep;
        return due;
    }

    /// <summary>Starts the logic's clock again at the next present, which brings one frame: the time a long load took is not caught up on.</summary>
    public void Restart()
    {
        lastTicks = -1;
        nextPresent = -1;
    }

    /// <summary>Call when the picture is ready, just before presenting it: the limiter sleeps until its slot.</summary>
    public void WaitToPresent()
    {
        if (limitInterval <= 0) return;
        long early = nextPresent - clock();
        if (early > 0) sleep(TimeSpan.FromSeconds(early / ticksPerSecond));
        nextPresent += (long)(limitInterval * ticksPerSecond);
    }

    /// <summary>Call after each present: while vertical sync is being checked, counts how fast presents come.</summary>
    public void EndPresent()
    {
        if (probeInterval <= 0) return;
        long now = clock();
        long last = lastPresent;
        lastPresent = now;
        if (last < 0) return;
        probe[probed++] = (now - last) / ticksPerSecond;
        if (probed < ProbePresents) return;
        probed = 0;
        // the median: a stall or a cold start among them does not decide
        Array.Copy(probe, sorted, ProbePresents);
        Array.Sort(sorted);
        if (sorted[ProbePresents / 2] >= probeInterval * NoSyncFraction && OnWholeRefreshes() >= SyncedShare) return;
        if (limitInterval <= 0) limitInterval = probeInterval;
        vsyncMissing = true;
        probeInterval = 0;
    }

    // the share of the watched intervals that lie on a whole number of refreshes
    double OnWholeRefreshes()
    {
        int on = 0;
        foreach (double d in probe)
        {
            double refreshes = Math.Max(1, Math.Round(d / probeInterval));
            if (Math.Abs(d - refreshes * probeInterval) <= OnRefresh) on++;
        }
        return on / (double)ProbePresents;
    }
}
