using System;
using System.Runtime.InteropServices;
using System.Threading;

namespace Gravewood.Desktop;

/// <summary>
/// Sleeps the thread for a span finer than the millisecond .NET's own sleep rounds to (and the 15.6 ms a
/// Windows sleep can take): the kernel's nanosleep on Linux and macOS, a high-resolution waitable timer on
/// Windows; whole milliseconds where neither is there. The thread sleeps: nothing polls the clock.
/// </summary>
public static class ThreadSleep
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public nint seconds, nanoseconds;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int nanosleep(ref TimeSpec request, IntPtr remaining);

    const uint HighResolution = 0x2; // CREATE_WAITABLE_TIMER_HIGH_RESOLUTION
    const uint TimerAllAccess = 0x1F0003;

    [DllImport("kernel32", SetLastError = true, CharSet = CharSet.Unicode)]
    static extern IntPtr CreateWaitableTimerExW(IntPtr attributes, string? name, uint flags, uint access);

    [DllImport("kernel32", SetLastError = true)]
    static extern bool SetWaitableTimer(IntPtr timer, ref long dueTime, int period, IntPtr completion, IntPtr argument, bool resume);

    [DllImport("kernel32", SetLastError = true)]
    static extern uint WaitForSingleObject(IntPtr handle, uint milliseconds);

    static bool useLibc = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();
    static bool useTimer = OperatingSystem.IsWindows();
    [ThreadStatic] static IntPtr timer;

    public static void For(TimeSpan span)
    {
        if (span <= TimeSpan.Zero) return;
        if (useLibc)
        {
            try
            {
                long ns = span.Ticks * 100;
                var t = new TimeSpec { seconds = (nint)(ns / 1_000_000_000), nanoseconds = (nint)(ns % 1_000_000_000) };
                nanosleep(ref t, IntPtr.Zero);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                useLibc = false;
            }
        }
        if (useTimer && WindowsTimer(span)) return;
        Thread.Sleep(span);
    }

    // a negative due time is relative, in 100 ns units
    static bool WindowsTimer(TimeSpan span)
    {
        try
        {
            if (timer == IntPtr.Zero) timer = CreateWaitableTimerExW(IntPtr.Zero, null, HighResolution, TimerAllAccess);
            if (timer == IntPtr.Zero) { useTimer = false; return false; }
            long due = -span.Ticks;
            if (!SetWaitableTimer(timer, ref due, 0, IntPtr.Zero, IntPtr.Zero, false)) { useTimer = false; return false; }
            WaitForSingleObject(timer, uint.MaxValue);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            useTimer = false;
            return false;
        }
    }
}
