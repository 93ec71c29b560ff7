using System;
using System.IO;

namespace Gravewood.Engine;

/// <summary>
/// The engine's log. Lines go to every attached sink (the host attaches stderr and the log file);
/// tests read <see cref="Recent"/> to see what was said.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static TextWriter[] sinks = { Console.Error };
    static readonly string[] recent = new string[64];
    static int recentCount;

    public static void SetSinks(params TextWriter[] writers)
    {
        lock (Gate) sinks = writers;
    }

    /// <summary>Chatter for the one chasing a fault (what a trigger met, which branch ran): off unless asked for.</summary>
    public static bool debugEnabled;

    public static void Debug(string message)
    {
        if (debugEnabled) Write("debug", message);
    }

    public static void Info(string message) => Write("info", message);
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);

    /// <summary>The newest lines, oldest first (at most 64).</summary>
    public static string[] Recent
    {
        get
        {
            lock (Gate)
            {
                int n = Math.Min(recentCount, recent.Length);
                var copy = new string[n];
                for (int i = 0; i < n; i++) copy[i] = recent[(recentCount - n + i) % recent.Length];
                return copy;
            }
        }
    }

    public static void ClearRecent()
    {
        lock (Gate) recentCount = 0;
    }

    static void Write(string level, string message)
    {
        lock (Gate)
        {
            recent[recentCount % recent.Length] = message;
            recentCount++;
            string line = $"{DateTime.Now:HH:mm:ss.fff} {level}: {message}";
            foreach (var s in sinks)
            {
                try { s.WriteLine(line); s.Flush(); }
                catch (IOException) { /* a closed sink must not take the game down */ }
                catch (ObjectDisposedException) { }
            }
        }
    }
}
