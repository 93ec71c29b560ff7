using System;
using System.IO;
using System.Runtime.InteropServices;

namespace Gravewood.Engine.Storage;

/// <summary>
/// Tells regular files from links, devices and FIFOs: .NET reports a device as a plain file, and a
/// file written "atomically" over /dev/null would replace the device for the whole machine.
/// </summary>
public static class FileProbe
{
    const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100;
    const uint StatxType = 1;
    const int StatxSize = 256, ModeOffset = 28; // struct statx: the same layout on every Linux architecture
    const int TypeMask = 0xF000, Regular = 0x8000, Directory = 0x4000, Link = 0xA000;
    const int NoEntry = 2, NotDirectory = 20;

    static bool statxMissing;

    [DllImport("libc", SetLastError = true, EntryPoint = "realpath")]
    static extern IntPtr RealPathOf([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc", EntryPoint = "free")]
    static extern void Free(IntPtr p);

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    /// <summary>The kind of <paramref name="path"/>; a final link is reported as a link unless <paramref name="followLinks"/>.</summary>
    public static FileKind Kind(string path, bool followLinks = false)
    {
        if (OperatingSystem.IsLinux() && !statxMissing)
        {
            try
            {
                var buffer = new byte[StatxSize];
                if (statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0)
                    return Marshal.GetLastPInvokeError() is NoEntry or NotDirectory ? FileKind.Missing : FileKind.Special;
                int mode = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
                return mode switch
                {
                    Regular => FileKind.Regular,
                    Directory => FileKind.Directory,
                    Link => FileKind.Link,
                    _ => FileKind.Special,
                };
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                statxMissing = true;
            }
        }
        // elsewhere .NET's own view: links and folders it knows, devices it cannot tell from files
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null) return FileKind.Link;
        if (System.IO.Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>
    /// The path with every link along it resolved (folders too), so a check that a file lies inside a folder
    /// cannot be passed by a linked folder pointing out of it. The part that does not exist yet is kept as written.
    /// </summary>
    public static string RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        string? rest = null;
        for (string? at = full; at != null; at = Path.GetDirectoryName(at))
        {
            string? real = Resolve(at);
            if (real != null) return rest == null ? real : Path.Combine(real, rest);
            string name = Path.GetFileName(at);
            rest = rest == null ? name : Path.Combine(name, rest);
        }
        return full;
    }

    static string? Resolve(string existing)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            IntPtr p = RealPathOf(existing, IntPtr.Zero);
            if (p == IntPtr.Zero) return null;
            try { return Marshal.PtrToStringUTF8(p); }
            finally { Free(p); }
        }
        if (!File.Exists(existing) && !System.IO.Directory.Exists(existing)) return null;
        var target = new FileInfo(existing).ResolveLinkTarget(returnFinalTarget: true);
        return target?.FullName ?? existing;
    }
}
