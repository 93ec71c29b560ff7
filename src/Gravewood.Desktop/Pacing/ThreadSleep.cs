using System;
using System.Runtime.InteropServices;
using System.Threading;

namespace Gravewood.Desktop;

/// <summary>
/// Sleeps the thread for a span finer than the millisecond .NET's own sleep rounds to: the kernel's
/// nanosleep where there is one (it wakes within a few tens of microseconds), whole milliseconds elsewhere.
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

    static bool useLibc = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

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
        Thread.Sleep(span);
    }
}
