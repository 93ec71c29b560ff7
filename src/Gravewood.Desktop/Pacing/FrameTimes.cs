using System;

namespace Gravewood.Desktop;

/// <summary>
/// The main thread's work for each present (update and draw; the pacer's wait and the buffer swap, where
/// the software rasterizer finishes the picture, left out),
/// kept in a buffer made once, so a run's hitches can be read from its log: median, p99 and the worst.
/// </summary>
public sealed class FrameTimes
{
    // about seventeen minutes at 64 presents a second; later presents are not counted
    const int Capacity = 1 << 16;

    readonly float[] work = new float[Capacity];
    int count;

    public int Count => count;

    public void Add(double milliseconds)
    {
        if (count < Capacity) work[count++] = (float)milliseconds;
    }

    /// <summary>(median, p99, max, index of the max) of the presents after the first (the first is start-up's); null with fewer than two.</summary>
    public (float p50, float p99, float max, int maxAt)? Summary()
    {
        if (count < 2) return null;
        int maxAt = 1;
        for (int i = 1; i < count; i++) if (work[i] > work[maxAt]) maxAt = i;
        var sorted = work[1..count];
        Array.Sort(sorted);
        return (sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))], work[maxAt], maxAt);
    }
}
