using System;
using System.IO;
using System.Text;

namespace Gravewood.Desktop;

/// <summary>
/// The log file as a sink: when it passes its size limit (at start or while the game runs) it is kept
/// once as NAME.1 and a new one begins. A write that fails (a full disk) drops the file with one line on
/// stderr; it never throws into the game.
/// </summary>
public sealed class RotatingLogFile : TextWriter
{
    readonly string path;
    readonly long limit;
    StreamWriter? writer;
    long length;

    public RotatingLogFile(string path, long limit)
    {
        this.path = path;
        this.limit = limit;
        var info = new FileInfo(path);
        if (info.Exists && info.Length > limit) File.Move(path, path + ".1", overwrite: true);
        Open();
    }

    public override Encoding Encoding => Encoding.UTF8;

    void Open()
    {
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
        length = writer.BaseStream.Length;
    }

    public override void Write(char value) => Guard(value.ToString());
    public override void Write(string? value) => Guard(value);
    public override void WriteLine(string? value) => Guard(value + Environment.NewLine);
    public override void Flush() { }

    void Guard(string? text)
    {
        if (writer == null || string.IsNullOrEmpty(text)) return;
        try
        {
            if (length > limit) Rotate();
            writer!.Write(text);
            length += Encoding.GetByteCount(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Drop(e);
        }
    }

    void Rotate()
    {
        writer!.Dispose();
        writer = null;
        File.Move(path, path + ".1", overwrite: true);
        Open();
    }

    void Drop(Exception e)
    {
        var w = writer;
        writer = null;
        Console.Error.WriteLine($"gravewood: cannot write the log file {path} ({e.Message}); logging to stderr only");
        // what could not be written is let go: disposing would only try to write it again
        try { w?.BaseStream.Dispose(); }
        catch (IOException) { }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && writer != null)
        {
            try { writer.Dispose(); }
            catch (IOException e) { Drop(e); }
            writer = null;
        }
        base.Dispose(disposing);
    }
}
