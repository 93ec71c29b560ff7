using System;
using System.Diagnostics;

namespace Gravewood.Desktop;

/// <summary>Milliseconds since the process started, for the start-up's marks in the log.</summary>
public static class SinceStart
{
    static readonly DateTime started = StartTime();

    static DateTime StartTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime;
    }

    public static double Ms => (DateTime.Now - started).TotalMilliseconds;
}
