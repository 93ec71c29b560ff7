using System;
using System.Diagnostics;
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
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
            Log.Info($"open {uri.AbsoluteUri}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"cannot open {uri.AbsoluteUri}: {e.Message}");
        }
    }
}
