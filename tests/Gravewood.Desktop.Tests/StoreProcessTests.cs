/*
 * Starts the built game headless as child processes that share one preferences file, and checks
 * who may write to it. The first game is left running and holds the lock; the second must play
 * with its own values, report that nothing was saved and exit with 1. The first is then killed,
 * and a third run reads the store to see whose value survived. The coin counts 170 and 126 tell
 * the two writers apart.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Text.Json;
using System.Threading;

namespace Gravewood.Desktop.Tests;

/// <summary>Two real game processes on one store: the second never writes over the first.</summary>
public sealed class StoreProcessTests : IDisposable
{
    /// <summary>
    /// The folder exists as soon as the field is set, so no constructor is needed.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("gw-two-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Starts the game and returns at once, without waiting. The caller owns the process: it must
    /// dispose it, read its pipes and see that it ends.
    /// </summary>
    static Process Runner(params string[] args)
    {
        string dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gravewood.Desktop.dll"));
        start.ArgumentList.Add("--headless");
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    // the lock a running game holds, seen from outside: it cannot be taken
    static bool Held(string lockFile)
    {
        // Opening with FileShare.None fails with an IOException while another process holds the
        // file. A missing file raises a subclass of IOException and would also count as held, so
        // the caller checks File.Exists first.
        try
        {
            using var probe = new FileStream(lockFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (IOException) { return true; }
    }

    [Fact]
    public void A_second_game_on_the_same_saves_plays_a_copy_and_fails_its_run()
    {
        string store = Path.Combine(dir, "preferences.db");
        // The 3600 seconds only keep this game alive for the whole test; the finally block ends
        // it.
        using var first = Runner("--prefs", store, "--set-int", "totalSavedCoins=170", "--seconds", "3600", "--report", Path.Combine(dir, "first.json"));
        try
        {
            var waited = Stopwatch.StartNew();
            // The second game may start only once the lock is really held, or it could win the
            // store itself. The loop polls every 50 ms and fails early if the first game has
            // already exited.
            while (!(File.Exists(store + ".lock") && Held(store + ".lock")))
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60) && !first.HasExited, "the first game never took the store");
                Thread.Sleep(50);
            }

            using var second = Runner("--prefs", store, "--set-int", "totalSavedCoins=126", "--seconds", "0.1", "--report", "-");
            // With "-" as its target the report arrives on stdout. ReadToEnd returns when the
            // child closes the pipe, so both texts are complete before the exit code is checked.
            string report = second.StandardOutput.ReadToEnd();
            string errors = second.StandardError.ReadToEnd();
            Assert.True(second.WaitForExit(60_000));
            Assert.Equal(1, second.ExitCode);
            Assert.Contains("is in use by another Gravewood", errors);
            var r = JsonDocument.Parse(report).RootElement;
            // The second game still plays with its own 126 coins, but only in its copy: the report
            // says they were not saved.
            Assert.False(r.GetProperty("saved").GetBoolean());
            Assert.Equal(126, r.GetProperty("preferences").GetProperty("totalSavedCoins").GetInt32());
        }
        finally
        {
            // The first game must be gone before the store is opened again, since its lock would
            // turn the third run into another copy.
            if (!first.HasExited) first.Kill();
            first.WaitForExit();
        }
        using var after = Runner("--prefs", store, "--seconds", "0.1", "--report", "-");
        string json = after.StandardOutput.ReadToEnd();
        after.WaitForExit();
        // No coins are set in this run, so 170 can only come from the file. The first game was
        // killed, not closed, so it had stored the value while it was running.
        Assert.Equal(170, JsonDocument.Parse(json).RootElement.GetProperty("preferences").GetProperty("totalSavedCoins").GetInt32());
    }
}
