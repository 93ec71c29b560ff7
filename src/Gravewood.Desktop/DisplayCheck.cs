using System;
using System.Runtime.InteropServices;

namespace Gravewood.Desktop;

/// <summary>
/// Whether a window can open here, decided before the framework tries: without a display SDL would fall
/// back to an invisible offscreen window, or fail deep inside with a stack trace.
/// </summary>
public static class DisplayCheck
{
    public const string Missing = "cannot open a display: set DISPLAY or use --headless";

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    /// <summary>Null when a window may open; else what to tell the player. Pins SDL to the display found, so a dead one fails loudly.</summary>
    public static string? Check(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? driver = Value(environment, "SDL_VIDEODRIVER");
        // a driver asked for by name (offscreen, kmsdrm, ...) is the player's choice
        if (driver != null && driver != "x11" && driver != "wayland") return null;
        bool x11 = Value(environment, "DISPLAY") != null, wayland = Value(environment, "WAYLAND_DISPLAY") != null;
        if (!x11 && !wayland) return Missing;
        // SDL reads the C environment, which .NET's own setter does not reach
        if (driver == null && environment == Environment.GetEnvironmentVariable)
        {
            try { SetNativeEnvironment("SDL_VIDEODRIVER", x11 ? "x11" : "wayland", 0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return null;
    }

    static string? Value(Func<string, string?> environment, string name) => environment(name) is { Length: > 0 } v ? v : null;
}
