/*
 * Checks that AtomicFile.Write leaves the target untouched when its writer callback throws, and
 * that FileProbe.Kind tells regular files from other paths. Each test works in its own temporary
 * folder, removed by Dispose.
 */
using System;
using System.IO;
using Gravewood.Engine.Storage;

namespace Gravewood.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gw-atomic-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_leaves_no_temporary_file()
    {
        string path = Path.Combine(dir, "report.json");
        File.WriteAllText(path, "old");
        Assert.Throws<IOException>(() => AtomicFile.Write(path, s =>
        {
            // One byte goes out first, so the failure comes in the middle of a write.
            s.WriteByte(1);
            throw new IOException("No space left on device");
        }));
        Assert.Equal("old", File.ReadAllText(path));
        // The exact listing also catches a leftover temporary file under whatever name.
        Assert.Equal(new[] { path }, Directory.GetFiles(dir));
    }

    [Theory]
    [InlineData("/dev/zero", FileKind.Special)]
    [InlineData("/dev/stdout", FileKind.Link)]
    [InlineData("/proc", FileKind.Directory)]
    [InlineData("/no/such/file", FileKind.Missing)]
    public void Devices_links_and_folders_are_told_from_files(string path, FileKind kind)
    {
        // /dev/stdout is a symbolic link on Linux, and the link itself is reported, not its
        // target.
        Assert.Equal(kind, FileProbe.Kind(path));
        string file = Path.Combine(dir, "plain");
        File.WriteAllText(file, "");
        Assert.Equal(FileKind.Regular, FileProbe.Kind(file));
    }
}
