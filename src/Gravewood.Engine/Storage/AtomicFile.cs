using System;
using System.IO;

namespace Gravewood.Engine.Storage;

/// <summary>Writes a whole file so that a reader never sees half of it, without ever replacing what is not a plain file.</summary>
public static class AtomicFile
{
    /// <summary>
    /// A regular or absent file is written to a new temporary file beside it and moved in; anything else
    /// (a link, a device, a FIFO, /dev/stdout) is written straight into, as the user named it.
    /// A failed write leaves no temporary file behind.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        string full = Path.GetFullPath(path);
        var kind = FileProbe.Kind(full);
        if (kind is not (FileKind.Regular or FileKind.Missing))
        {
            using var straight = new FileStream(full, kind == FileKind.Special ? FileMode.Open : FileMode.Create, FileAccess.Write);
            write(straight);
            return;
        }

        string folder = Path.GetDirectoryName(full)!;
        // a fresh name, created exclusively: a planted file or link of that name is never followed
        string temp = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(f);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
