/*
 * Reads the peak from the kernel's process status on Linux, and falls through to the Process class
 * when that file cannot be read or parsed, or has no matching line.
 */
using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;

namespace Gravewood.Desktop;

/// <summary>The process's peak resident memory in MB (Linux's high-water mark, else the runtime's peak working set).</summary>
public static class PeakMemory
{
    public static double Megabytes()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                // A line "VmHWM: 204800 kB" gives 204800 / 1024 = 200: Trim drops the padding,
                // Split the unit.
                foreach (var line in File.ReadLines("/proc/self/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        }
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }
}
