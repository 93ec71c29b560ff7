/*
 * Runs the formatter over the solution in a child process and fails with its output when the exit
 * code is not 0. The search for the dotnet executable serves twice: the attribute uses it to skip
 * the test where there is none, and the test uses it to start the process.
 */
using System;
using System.Diagnostics;
using System.IO;

namespace Gravewood.Tools.Tests;

/// <summary>The tree keeps the layout .editorconfig sets: `dotnet format whitespace --verify-no-changes` finds nothing.</summary>
public sealed class FormatTests
{
    const int TimeoutMs = 10 * 60 * 1000; // loading the solution is slow on a busy machine

    /// <summary>
    /// The solution is passed below by bare file name, so the child has to start in this folder.
    /// </summary>
    static string Repo => Path.GetDirectoryName(Gravewood.Engine.Content.Root)!;

    /// <summary>The dotnet that runs the tests, else the first on PATH, else null.</summary>
    static string? Dotnet()
    {
        if (Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet") return p;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // Combining an empty entry with the name would look in the current directory.
            if (dir.Length == 0) continue;
            foreach (var name in new[] { "dotnet", "dotnet.exe" })
                if (File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        }
        return null;
    }

    sealed class FormatFactAttribute : FactAttribute
    {
        public FormatFactAttribute()
        {
            if (Dotnet() == null) Skip = "no dotnet on PATH: the format check needs the .NET SDK";
        }
    }

    [FormatFact]
    public void The_tree_is_formatted_as_editorconfig_says()
    {
        var start = new ProcessStartInfo(Dotnet()!)
        {
            WorkingDirectory = Repo,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "format", "whitespace", "Gravewood.slnx", "--verify-no-changes" }) start.ArgumentList.Add(a);
        using var run = Process.Start(start)!;
        // Both pipes are drained while the child runs: if one filled up unread, the child would
        // block and never exit.
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        if (!run.WaitForExit(TimeoutMs))
        {
            // True ends the processes it started as well.
            run.Kill(true);
            Assert.Fail($"dotnet format did not finish within {TimeoutMs / 60000} minutes");
        }
        Assert.True(run.ExitCode == 0,
            $"dotnet format found files to format (run `dotnet format whitespace Gravewood.slnx` in {Repo}):\n{output.Result}{errors.Result}");
    }
}
