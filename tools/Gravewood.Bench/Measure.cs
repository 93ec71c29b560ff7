using System;
using System.Collections.Generic;
using System.Diagnostics;

namespace Gravewood.Bench;

/// <summary>Times a step many times and reports the median and the bytes allocated per step once warm.</summary>
public static class Measure
{
    public static (double medianMs, double p95Ms, long bytesPerStep) Steps(Action step, int warmup = 200, int samples = 1000)
    {
        for (int i = 0; i < warmup; i++) step();
        var times = new double[samples];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            step();
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        long total = GC.GetAllocatedBytesForCurrentThread() - before;
        // rounded up: a figure of 0 means nothing at all was allocated, not less than a byte a step
        long bytes = (total + samples - 1) / samples;
        Array.Sort(times);
        return (times[samples / 2], times[(int)(samples * 0.95)], bytes);
    }

    public static void Print(string what, (double medianMs, double p95Ms, long bytesPerStep) r)
        => Console.WriteLine($"{what}: median {r.medianMs:0.000} ms, p95 {r.p95Ms:0.000} ms, {r.bytesPerStep} bytes allocated per step");
}
