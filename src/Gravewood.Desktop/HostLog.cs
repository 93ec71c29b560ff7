using System;
using System.IO;
using Gravewood.Engine;
using Gravewood.Engine.Storage;

namespace Gravewood.Desktop;

/// <summary>Sends the engine's log to stderr and to the log file under the user's state directory.</summary>
public static class HostLog
{
    // the previous log is kept once as gravewood.log.1 when the file grows past this
    const long RotateBytes = 1 << 20;

    static RotatingLogFile? file;

    /// <summary>gravewood.log in the player's state folder (see <see cref="UserFolders"/>).</summary>
    public static string DefaultPath() => Path.Combine(UserFolders.State(), "gravewood.log");

    /// <summary>Attaches stderr and the file; a file that cannot be opened leaves stderr alone, with one line saying why.</summary>
    public static string? Start(string? path = null)
    {
        try
        {
            path ??= DefaultPath();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            file = new RotatingLogFile(path, RotateBytes);
            Log.SetSinks(Console.Error, file);
            Log.Info($"Gravewood started; log file {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.SetSinks(Console.Error);
            Log.Warn(path == null ? $"no log file: {e.Message}; logging to stderr only" : $"cannot write the log file {path}: {e.Message}; logging to stderr only");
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
