/*
 * Checks how UserFolders picks the data and state folders from environment variables. The
 * variables are passed in as a lookup function built by Env, so the process's real environment is
 * not changed.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Gravewood.Engine.Storage;

namespace Gravewood.Engine.Tests.Storage;

public sealed class UserFoldersTests
{
    /// <summary>
    /// A name that was not passed gives null, like an unset variable, while one passed as "" stays
    /// empty. The theory cases rely on empty being treated as unset.
    /// </summary>
    static Func<string, string?> Env(params (string name, string value)[] values)
    {
        var d = new Dictionary<string, string>();
        foreach (var (n, v) in values) d[n] = v;
        return n => d.TryGetValue(n, out var v) ? v : null;
    }

    /// <summary>
    /// Replaces "~" in the expected paths, as this home differs from machine to machine.
    /// </summary>
    static readonly string SystemHome = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    [Theory]
    [InlineData("/data", "/state", "/home/pat", "/data/gravewood", "/state/gravewood")]
    [InlineData("", "", "/home/pat", "/home/pat/.local/share/gravewood", "/home/pat/.local/state/gravewood")]
    [InlineData("rel/data", "rel/state", "/home/pat", "/home/pat/.local/share/gravewood", "/home/pat/.local/state/gravewood")]
    // no HOME: the system's own record of the user's home, never the working directory
    [InlineData("", "", "", "~/.local/share/gravewood", "~/.local/state/gravewood")]
    public void Linux_folders_follow_the_XDG_rules(string data, string state, string home, string expectData, string expectState)
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var env = Env(("XDG_DATA_HOME", data), ("XDG_STATE_HOME", state), ("HOME", home));
        Assert.Equal(expectData.Replace("~", SystemHome), UserFolders.Data(env));
        Assert.Equal(expectState.Replace("~", SystemHome), UserFolders.State(env));
    }

    [Fact]
    public void A_relative_home_is_an_error_not_the_working_directory()
    {
        if (OperatingSystem.IsWindows()) return;
        var e = Assert.Throws<UserFolderException>(() => UserFolders.Data(Env(("HOME", "relative/home"))));
        // The message must name both the remedy and the rejected value.
        Assert.Contains("set HOME", e.Message);
        Assert.Contains("'relative/home'", e.Message);
    }
}
