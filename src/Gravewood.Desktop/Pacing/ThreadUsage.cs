using System;
using System.Runtime.InteropServices;

namespace Gravewood.Desktop;

/// <summary>
/// The calling thread's CPU time and how often it left the CPU (Linux: its CPU clock and getrusage), so a
/// long present can be told apart: its own work, a wait on a lock or the driver, or the machine's other
/// work taking the CPU from it. Zeros where it cannot be read.
/// </summary>
public static partial class ThreadUsage
{
    [StructLayout(LayoutKind.Sequential)]
    struct RUsage
    {
        public long userSeconds, userMicros, systemSeconds, systemMicros;
        public long maxResident, sharedText, unsharedData, unsharedStack, minorFaults, majorFaults, swaps,
            blocksIn, blocksOut, messagesSent, messagesReceived, signals, voluntarySwitches, involuntarySwitches;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long seconds, nanoseconds;
    }

    const int OneThread = 1; // RUSAGE_THREAD
    const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [LibraryImport("libc.so.6")]
    private static partial int getrusage(int who, out RUsage usage);

    // getrusage's times lag behind a thread still running (they move at its switches and the timer tick): this clock does not
    [LibraryImport("libc.so.6")]
    private static partial int clock_gettime(int clock, out TimeSpec time);

    static readonly bool available = OperatingSystem.IsLinux();

    /// <summary>CPU milliseconds so far, times the thread waited (gave up the CPU), times it was made to give it up, page faults.</summary>
    public static (double cpuMs, long waits, long preempted, long faults) Now()
    {
        if (!available || getrusage(OneThread, out var u) != 0 || clock_gettime(ThreadCpuClock, out var t) != 0) return default;
        return (t.seconds * 1000.0 + t.nanoseconds / 1e6, u.voluntarySwitches, u.involuntarySwitches, u.minorFaults + u.majorFaults);
    }
}
