using System;
using System.Diagnostics;
using System.IO;
using Gravewood.Engine;

namespace Gravewood.Desktop;

/// <summary>What the desktop offers the engine's Platform: the browser.</summary>
public static class HostPlatform
{
    public static void Install(Action quit)
    {
        Platform.Quit = quit;
        Platform.OpenURL = OpenURL;
    }

    /// <summary>Only web addresses go to the system opener, as one argument: never through a shell.</summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warn($"not opening '{url}': only http and https addresses are opened");
            return;
        }
        var start = OpenerFor(uri, Environment.GetEnvironmentVariable("PATH"), out string? missing);
        if (start == null)
        {
            Log.Warn($"cannot open {uri.AbsoluteUri}: no {missing} in the folders of PATH");
            return;
        }
        try
        {
            Process.Start(start)?.Dispose();
            Log.Info($"open {uri.AbsoluteUri}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"cannot open {uri.AbsoluteUri}: {e.Message}");
        }
    }

    /// <summary>
    /// Each system's own opener: the shell's default browser on Windows, open on macOS, xdg-open
    /// elsewhere. A bare name would run ./xdg-open from the working directory first: only an absolute path
    /// found in PATH is started, with the address as its one argument.
    /// </summary>
    public static ProcessStartInfo? OpenerFor(Uri uri, string? path, out string? missing)
    {
        missing = null;
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        string name = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        string? opener = FindOnPath(name, path);
        if (opener == null)
        {
            missing = name;
            return null;
        }
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }

    /// <summary>The executable <paramref name="name"/> in the absolute folders of <paramref name="path"/>; empty and relative entries are skipped.</summary>
    public static string? FindOnPath(string name, string? path)
    {
        foreach (string folder in (path ?? "").Split(Path.PathSeparator))
        {
            if (!Path.IsPathFullyQualified(folder)) continue;
            string file = Path.Combine(folder, name);
            if (!File.Exists(file)) continue;
            if (OperatingSystem.IsWindows() || (File.GetUnixFileMode(file) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0)
                return file;
        }
        return null;
    }
}
