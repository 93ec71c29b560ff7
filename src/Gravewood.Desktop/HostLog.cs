using System;
using System.IO;
using Gravewood.Engine;

namespace Gravewood.Desktop;

/// <summary>Sends the engine's log to stderr and to the log file under the user's state directory.</summary>
public static class HostLog
{
    // the previous log is kept once as gravewood.log.1 when the file grows past this
    const long RotateBytes = 1 << 20;

    static StreamWriter? file;

    /// <summary>$XDG_STATE_HOME/gravewood/gravewood.log, else ~/.local/state/gravewood/gravewood.log.</summary>
    public static string DefaultPath()
    {
        string? state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        // the XDG rules say a relative value is to be ignored
        if (string.IsNullOrEmpty(state) || !Path.IsPathRooted(state))
            state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(state, "gravewood", "gravewood.log");
    }

    /// <summary>Attaches stderr and the file; a file that cannot be opened leaves stderr alone, with one line saying why.</summary>
    public static string? Start(string? path = null)
    {
        path ??= DefaultPath();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RotateBytes) File.Move(path, path + ".1", overwrite: true);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            Log.SetSinks(Console.Error, file);
            Log.Info($"Gravewood started; log file {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.SetSinks(Console.Error);
            Log.Warn($"cannot write the log file {path}: {e.Message}; logging to stderr only");
            return null;
        }
    }

    public static void Stop()
    {
        Log.SetSinks(Console.Error);
        file?.Dispose();
        file = null;
    }
}
