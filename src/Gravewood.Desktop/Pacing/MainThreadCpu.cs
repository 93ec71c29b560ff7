using System;
using System.Globalization;
using System.IO;

namespace Gravewood.Desktop;

/// <summary>CPU seconds the process's main thread has used (Linux's per-thread accounting); -1 where it cannot be read.</summary>
public static class MainThreadCpu
{
    // the kernel counts in clock ticks of 1/100 s on every Linux of this decade
    const double TicksPerSecond = 100;

    public static double Seconds()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        try
        {
            string stat = File.ReadAllText($"/proc/self/task/{Environment.ProcessId}/stat");
            // the name in brackets may hold spaces: fields are counted after it
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return -1;
        }
    }
}
