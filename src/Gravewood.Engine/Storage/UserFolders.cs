using System;
using System.IO;

namespace Gravewood.Engine.Storage;

/// <summary>
/// Where a player's files live, the way each system wants it: saves under the data folder (XDG on Linux,
/// %APPDATA% on Windows, Application Support on macOS), the log under the state or logs folder. Never
/// the working directory: with no home to be found the answer is a clear error.
/// </summary>
public static class UserFolders
{
    const string App = "gravewood", AppTitle = "Gravewood";

    /// <summary>Where the saves go.</summary>
    public static string Data(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows()) return Path.Combine(Special(Environment.SpecialFolder.ApplicationData, "APPDATA"), AppTitle);
        if (OperatingSystem.IsMacOS()) return Path.Combine(Home(environment), "Library", "Application Support", AppTitle);
        return Path.Combine(Xdg(environment, "XDG_DATA_HOME", ".local", "share"), App);
    }

    /// <summary>Where the log goes.</summary>
    public static string State(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows()) return Path.Combine(Special(Environment.SpecialFolder.LocalApplicationData, "LOCALAPPDATA"), AppTitle, "Logs");
        if (OperatingSystem.IsMacOS()) return Path.Combine(Home(environment), "Library", "Logs", AppTitle);
        return Path.Combine(Xdg(environment, "XDG_STATE_HOME", ".local", "state"), App);
    }

    // the XDG rules ignore a relative value
    static string Xdg(Func<string, string?> environment, string variable, string first, string second)
    {
        string? value = environment(variable);
        return !string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value) ? value : Path.Combine(Home(environment), first, second);
    }

    /// <summary>HOME, else the system's own record of the user's home; a relative or missing one is an error, not the working directory.</summary>
    public static string Home(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
            throw new UserFolderException($"cannot find the home folder (HOME is {(string.IsNullOrEmpty(environment("HOME")) ? "unset" : $"'{environment("HOME")}', not an absolute path")} and the system names none): set HOME");
        return home;
    }

    static string Special(Environment.SpecialFolder folder, string variable)
    {
        string path = Environment.GetFolderPath(folder);
        if (string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path))
            throw new UserFolderException($"cannot find the {variable} folder: set {variable}");
        return path;
    }
}

/// <summary>No place for a player's files could be found; the message says what to set.</summary>
public sealed class UserFolderException : IOException
{
    public UserFolderException(string message) : base(message) { }
}
