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
        // a bare name would run ./xdg-open from the working directory first: only an absolute path from PATH is started
        string? opener = FindOnPath("xdg-open", Environment.GetEnvironmentVariable("PATH"));
        if (opener == null)
        {
            Log.Warn($"cannot open {uri.AbsoluteUri}: no xdg-open in the folders of PATH");
            return;
        }
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
            Log.Info($"open {uri.AbsoluteUri}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"cannot open {uri.AbsoluteUri}: {e.Message}");
        }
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
