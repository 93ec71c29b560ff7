using System;
using System.Runtime.InteropServices;

namespace Gravewood.Desktop;

/// <summary>
/// Where the picture is drawn by Mesa's software rasterizer (no GPU driver), its thread count: it starts one
/// thread per core and the main thread wakes every one of them at each present, a cost that grows with the
/// count (about 0.2 ms a present with 15 on a 15-core machine). Eight shade this game's 1280x720 picture in a
/// few milliseconds. A count the player set is kept; a GPU driver never reads it.
/// </summary>
public static class RasterizerThreads
{
    public const string Variable = "LP_NUM_THREADS";
    public const int Count = 8;

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    /// <summary>Sets the count before the first GL call (the driver reads it once, when it starts); Linux only.</summary>
    public static void Limit(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() || environment(Variable) is { Length: > 0 }) return;
        // the driver reads the C environment, which .NET's own setter does not reach
        try { SetNativeEnvironment(Variable, Math.Min(Count, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture), 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
