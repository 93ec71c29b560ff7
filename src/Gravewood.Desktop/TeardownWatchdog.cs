using System;
using System.Runtime.InteropServices;
using System.Threading;
using Gravewood.Engine;

namespace Gravewood.Desktop;

/// <summary>
/// Ends the process if the window's teardown (the GL context, SDL, the driver's threads at exit) is not over a
/// few seconds after the game closed: the store and the log are written by then, and the software driver's
/// threads have been seen to keep a closed window's process alive under load.
/// </summary>
public static class TeardownWatchdog
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(3);

    // the C library's own exit: no handlers run, so none can hang it again
    [DllImport("libc", EntryPoint = "_exit")]
    static extern void ExitNow(int status);

    /// <summary>Starts the count once the game has closed; the process ends with <paramref name="exitCode"/> if it is still there at the limit.</summary>
    public static void Arm(int exitCode)
    {
        var watch = new Thread(() =>
        {
            Thread.Sleep(Limit);
            Log.Error($"the window's teardown did not end within {Limit.TotalSeconds:0} s of closing; the process ends now (exit {exitCode})");
            if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            {
                try { ExitNow(exitCode); }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            }
            Environment.Exit(exitCode);
        })
        { IsBackground = true, Name = "teardown watchdog" };
        watch.Start();
    }
}
