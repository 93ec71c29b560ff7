/*
 * Runs a copy of the test build's output folder as a separate game process and checks that it can
 * win a level by itself. The single test copies the folder to a temporary place, checks which
 * content came along, then starts the copied program from an empty working directory. Its level
 * solution comes from the repository, found by walking up from the test binaries. Success is read
 * from the exit code and from the JSON report the child prints to its standard output.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Text.Json;

namespace Gravewood.Desktop.Tests;

/// <summary>
/// The program's folder carries what the game loads, so a copy of it runs from anywhere. The build output
/// stands in for the published folder (same content/ beside the same files; publishing in every test run
/// would download a runtime per platform).
/// </summary>
public sealed class ShippedFolderTests : IDisposable
{
    /// <summary>
    /// The random part keeps test runs that share the temp folder apart. The constructor must
    /// create the folder before the test uses it, and Dispose removes it with the copy inside.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-shipped-" + Guid.NewGuid().ToString("N"));

    public ShippedFolderTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Starts at the folder of the test binaries and climbs until a folder holds the solution file.
    /// The loop ends when Parent is null, at the root of the drive, and then the method throws.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Gravewood.slnx"))) return d.FullName;
        throw new InvalidOperationException("no Gravewood.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Copies the files of one level, then calls itself for each subfolder. File.Copy without an
    /// overwrite flag throws on an existing file, so the target must be new or empty.
    /// </summary>
    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    static (int code, string stdout, string stderr) Run(ProcessStartInfo start)
    {
        using var proc = Process.Start(start)!;
        // Both pipes must be drained while the child runs: a full stderr pipe would block it
        // before it closes stdout, and the read below would never return.
        var stderr = proc.StandardError.ReadToEndAsync();
        string stdout = proc.StandardOutput.ReadToEnd();
        if (!proc.WaitForExit(60_000))
        {
            proc.Kill(entireProcessTree: true);
            throw new TimeoutException("the run did not end within 60 s");
        }
        return (proc.ExitCode, stdout, stderr.GetAwaiter().GetResult());
    }

    [Fact]
    public void A_copy_of_the_program_folder_started_elsewhere_wins_a_level_headless()
    {
        string app = Path.Combine(dir, "Gravewood");
        CopyTree(AppContext.BaseDirectory, app);
        string content = Path.Combine(app, "content");
        // These two come first because the absence checks below would also pass for a folder with
        // no content at all.
        Assert.True(File.Exists(Path.Combine(content, "art", "forest_bg.png")));
        Assert.True(Directory.Exists(Path.Combine(content, "levels")));
        // what only the repository needs stays there
        Assert.False(Directory.Exists(Path.Combine(content, "art-src")));
        Assert.False(Directory.Exists(Path.Combine(content, "solutions")));
        Assert.Empty(Directory.GetFiles(content, "*.md", SearchOption.AllDirectories));

        // An empty working directory makes a path that is relative to the current folder fail, and
        // shows at the end whether the run left files there.
        string elsewhere = Path.Combine(dir, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        string solution = Path.Combine(RepoRoot(), "content", "solutions", "forest-01.script");
        // Uses the dotnet that hosts the tests when there is one; under another host it relies on
        // the PATH.
        string dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(dotnet) { WorkingDirectory = elsewhere, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(app, "Gravewood.Desktop.dll"), "--headless", "--seed", "1", "--scene", "2", "--level", "0",
                     "--set", Constants.TUTORIAL_COMPLETE_PREF + "=1", "--script", solution, "--report", "-" })
            start.ArgumentList.Add(a);
        // Log and saves go below the test's folder, so the run neither reads nor changes those of
        // the user.
        start.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        var (code, stdout, stderr) = Run(start);
        // Checked before the report is parsed, so a failed run shows its stderr and not a JSON
        // error.
        Assert.True(code == 0, $"exit {code}:\n{stderr}");

        var report = JsonDocument.Parse(stdout).RootElement;
        Assert.Equal("gameWin", report.GetProperty("gameState").GetString());
        Assert.Equal(3, report.GetProperty("starsToshow").GetInt32());
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
    }
}
