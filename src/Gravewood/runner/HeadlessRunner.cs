using System.IO;
using Gravewood.Engine.Rendering;
using Gravewood.Engine.Storage;

namespace Gravewood;

/// <summary>
/// Runs the game without a window, sound or real clock: fixed frames of 1/64 s, input from a script,
/// a JSON report at the end. Exit status 0 ok, 1 the run failed, 2 bad options or script.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 64f; // seconds
    // a run without a duration or an "end" keeps going this long after the last event
    const float Tail = 1f; // seconds
    // hears the bytes each frame allocated (the allocation test counts them), the runtime's cast cache left out
    internal static Action<int, long>? frameBytes;
    /// <summary>Frames in which the runtime's own cast cache grew, and its bytes, left out of <see cref="frameBytes"/>.</summary>
    internal static int castCacheGrowths;
    internal static long castCacheBytes;
    /// <summary>Frames left out because a collection ran in them while this thread allocated under a block, and their bytes.</summary>
    internal static int collectedFrames;
    internal static long collectedBytes;

    // the most a thread takes from the collector at a time: a frame that allocates under it cannot have brought
    // a collection on itself, so one that ran meanwhile was another thread's (a test's worker, the host), and
    // the thread's own count is not exact across it
    const long AllocationBlock = 8 * 1024;

    // The runtime remembers the type casts it has checked in a table of its own that a collection empties and
    // the next casts grow again, to 49 KB, at a frame that differs from run to run (the table is hashed by type
    // addresses): no code of the game's makes it, so the counts leave it out. Read by reflection: where the
    // runtime keeps it elsewhere, nothing is left out.
    static readonly System.Reflection.FieldInfo? castTable = typeof(object).Assembly
        .GetType("System.Runtime.CompilerServices.CastHelpers")?
        .GetField("s_table", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic);

    // read without a cast of its own, which could grow the table while it is read
    static object? CastTable() => castTable?.GetValue(null);

    static void CountFrame(int k)
    {
        var tableBefore = CastTable();
        int collections = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        FrameLoop.Frame(FrameTime);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (bytes > 0 && bytes < AllocationBlock && GC.CollectionCount(0) != collections)
        {
            collectedFrames++;
            collectedBytes += bytes;
            frameBytes!(k, 0);
            return;
        }
        var table = CastTable();
        // the array header and its ints, as the runtime lays an int array out
        long tableBytes = table == null || ReferenceEquals(table, tableBefore) ? 0
            : (IntPtr.Size * 3 + 4L * System.Runtime.CompilerServices.Unsafe.As<int[]>(table).Length + 7) & ~7L;
        // any thread may grow it: only a growth this thread paid for is taken off
        if (tableBytes > 0 && bytes >= tableBytes)
        {
            castCacheGrowths++;
            castCacheBytes += tableBytes;
            bytes -= tableBytes;
        }
        frameBytes!(k, bytes);
    }

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        RunOptions options;
        try
        {
            options = RunOptions.Parse(args);
            if (options.help)
            {
                stdout.WriteLine(RunOptions.Usage);
                return 0;
            }
            options.Check();
        }
        catch (RunnerError e)
        {
            stderr.WriteLine($"gravewood: {e.Message}");
            stderr.WriteLine(RunOptions.Usage);
            return e.exitCode;
        }
        Log.debugEnabled = options.debugLog;

        // nothing draws a headless run's frames: they build no world picture (what cameras see is still known)
        DrawList.WorldWanted = false;
        try
        {
            return Play(options, stdout, stderr);
        }
        catch (RunnerError e)
        {
            stderr.WriteLine($"gravewood: {e.Message}");
            return e.exitCode;
        }
        catch (Exception e)
        {
            // a scene that cannot be built (a broken level file, a missing asset) ends the run, said plainly
            Log.Error($"the run failed: {e}");
            stderr.WriteLine($"gravewood: the run failed: {e.Message}");
            return 1;
        }
        finally
        {
            DrawList.WorldWanted = true;
        }
    }

    static int Play(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var script = options.script;
        // opened first, so a trace that cannot be written fails the run before anything is stored
        using var trace = options.trace != null ? PlayerTrace.Open(options.trace, stderr) : null;
        FrameLoop.ResetAll(options.seed ?? RunOptions.DefaultSeed);
        RunStore.Reset();
        AdStandIn.Reset();
        bool quit = false;
        Platform.Quit = () => quit = true;

        try
        {
            // a run never touches the player's saves unless it is given a file
            if (options.prefsFile != null) RunStore.Open(options.prefsFile);
            else RunStore.UseInMemory();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new RunnerError($"{options.prefsFile}: cannot open the preferences store: {e.Message}");
        }
        foreach (var (key, text, number) in options.sets)
        {
            if (text != null) RunStore.SetString(key, text);
            else RunStore.SetInt(key, number);
        }
        if (options.level is { } level) RunStore.SelectLevel(level);
        if (options.world is { } world) RunStore.SelectWorld(world);

        GameSetup.Install();
        SceneLoader.LoadSceneNow(options.scene);

        float duration = options.seconds ?? script?.endTime ?? (script?.lastEventTime ?? 0f) + Tail;
        int frames = (int)MathF.Ceiling(duration / FrameTime - 1e-3f);
        var input = script != null ? new ScriptedInput(script) : null;
        RunnerError? failure = null;
        for (int k = 0; k < frames && !quit; k++)
        {
            try { input?.Apply(k * FrameTime); }
            catch (RunnerError e)
            {
                failure = e;
                break;
            }
            if (input is { ended: true } && options.seconds == null) break;
            if (frameBytes != null) CountFrame(k);
            else FrameLoop.Frame(FrameTime);
            trace?.Frame(Time.frameCount, Time.unscaledTime);
        }

        var report = RunReport.Collect();
        report.quit = quit;
        report.unsaved = RunStore.UnsavedKeys;
        RunStore.Close();
        WriteReport(report, options.report, stdout);
        if (failure != null) throw failure;
        if (report.unsaved.Count > 0)
        {
            // a run that played but could not keep what it won must not look like a success
            stderr.WriteLine($"gravewood: {options.prefsFile}: {report.unsaved.Count} stored value(s) did not reach the file: {string.Join(", ", report.unsaved)}");
            return 1;
        }
        return 0;
    }

    static void WriteReport(RunReport report, string target, TextWriter stdout)
    {
        if (target == "-")
        {
            stdout.WriteLine(report.ToJson());
            stdout.Flush();
            return;
        }
        try
        {
            // a reader never sees half a report, and a device or link named here is written into, not replaced
            AtomicFile.Write(target, report.Write);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RunnerError($"{target}: cannot write the report: {e.Message}", 1);
        }
    }
}
