using System;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Gravewood.Engine;

namespace Gravewood.Desktop;

/// <summary>
/// Gives memory back when a scene has been switched to. Building a level leaves megabytes of garbage and of
/// freed C heap (image decoding, the old scene) that would otherwise stay resident for the whole level: one
/// collection that compacts and decommits, then glibc's free pages handed back. It runs in the frame that
/// switches, which is a long frame anyway. On glibc, the C heap is also kept to two arenas (every thread
/// that allocates, decoders and the rasterizer's, would otherwise keep a heap of its own). The mapping
/// threshold is left to glibc: fixed at a megabyte it made the driver map and unmap its big buffers every
/// frame (0.3 ms of the main thread a present) for no memory saved.
/// </summary>
public static partial class MemoryReturn
{
    const int M_ARENA_MAX = -8;
    static bool glibc = OperatingSystem.IsLinux();

    /// <summary>Once, before the window opens.</summary>
    public static void Install()
    {
        if (glibc) Native(() => mallopt(M_ARENA_MAX, 2));
        SceneLoader.sceneLoaded += _ => Return();
    }

    /// <summary>Collects, decommits and trims now; the milliseconds it took.</summary>
    public static double Return()
    {
        long began = Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (glibc) Native(() => malloc_trim(0));
        double ms = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        Log.Debug($"memory returned after the scene switch in {ms:0.0} ms");
        return ms;
    }

    // a libc without these (musl) keeps its own ways: nothing to tune then
    static void Native(Func<int> call)
    {
        try { call(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { glibc = false; }
    }

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc.so.6")]
    private static partial int malloc_trim(nuint pad);
}
