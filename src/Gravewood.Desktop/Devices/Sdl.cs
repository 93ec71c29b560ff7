using System;
using System.Runtime.InteropServices;

namespace Gravewood.Desktop;

/// <summary>
/// The few SDL calls the framework does not pass on: the display's refresh rate and a watch on the
/// event queue (presses that start and end between two frames would otherwise never be seen).
/// SDL is the library the framework itself loaded; a call that cannot be made says so and does nothing.
/// </summary>
static unsafe class Sdl
{
    public const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    public const byte LeftButton = 1;

    [StructLayout(LayoutKind.Sequential)]
    public struct MouseButtonEvent
    {
        public uint type, timestamp, windowID, which;
        public byte button, state, clicks, padding;
        public int x, y;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DisplayMode
    {
        public uint format;
        public int w, h, refreshRate;
        public IntPtr driverData;
    }

    static readonly IntPtr library = Load();
    static readonly delegate* unmanaged<IntPtr, int> getWindowDisplayIndex = (delegate* unmanaged<IntPtr, int>)Export("SDL_GetWindowDisplayIndex");
    static readonly delegate* unmanaged<int, DisplayMode*, int> getCurrentDisplayMode = (delegate* unmanaged<int, DisplayMode*, int>)Export("SDL_GetCurrentDisplayMode");
    static readonly delegate* unmanaged<IntPtr, IntPtr, void> addEventWatch = (delegate* unmanaged<IntPtr, IntPtr, void>)Export("SDL_AddEventWatch");
    static readonly delegate* unmanaged<IntPtr, IntPtr, void> delEventWatch = (delegate* unmanaged<IntPtr, IntPtr, void>)Export("SDL_DelEventWatch");

    static IntPtr Load()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
            : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
        foreach (var n in names)
            if (NativeLibrary.TryLoad(n, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var h)) return h;
        return IntPtr.Zero;
    }

    static IntPtr Export(string name) => library != IntPtr.Zero && NativeLibrary.TryGetExport(library, name, out var f) ? f : IntPtr.Zero;

    /// <summary>The refresh rate of the display the window is on, in Hz; 0 when SDL does not know.</summary>
    public static int RefreshRate(IntPtr window)
    {
        if (getWindowDisplayIndex == null || getCurrentDisplayMode == null) return 0;
        int display = getWindowDisplayIndex(window);
        if (display < 0) return 0;
        DisplayMode mode;
        return getCurrentDisplayMode(display, &mode) == 0 ? mode.refreshRate : 0;
    }

    /// <summary>Calls <paramref name="filter"/> for every event as SDL queues it (on the thread that pumps events).</summary>
    public static bool AddEventWatch(delegate* unmanaged<IntPtr, IntPtr, int> filter)
    {
        if (addEventWatch == null) return false;
        addEventWatch((IntPtr)filter, IntPtr.Zero);
        return true;
    }

    public static void DelEventWatch(delegate* unmanaged<IntPtr, IntPtr, int> filter)
    {
        if (delEventWatch != null) delEventWatch((IntPtr)filter, IntPtr.Zero);
    }
}
