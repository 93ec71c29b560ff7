using System;
using System.IO;
using Gravewood.Engine;

namespace Gravewood.Desktop;

/// <summary>Sends the engine's log to stderr and to the log file under the user's state directory.</summary>
public static class HostLog
{
    // the previous log is kept once as gravewood.log.1 when the file grows past this
    const long RotateBytes = 1 << 20;

    static FileSink? file;

    /// <summary>$XDG_STATE_HOME/gravewood/gravewood.log, else ~/.local/state/gravewood/gravewood.log.</summary>
    public static string DefaultPath()
    {
        string? state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        // the XDG rules say a relative value is to be ignored
        if (string.IsNullOrEmpty(state) || !Path.IsPathRooted(state))
            state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(state, "gravewood", "gravewood.log");
    }

    /// <summary>Attaches stderr and the file; a file that cannot be opened leaves stderr alone, with one line saying why.</summary>
    public static string? Start(string? path = null)
    {
        path ??= DefaultPath();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RotateBytes) File.Move(path, path + ".1", overwrite: true);
            file = new FileSink(path, new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true });
            Log.SetSinks(Console.Error, file);
            Log.Info($"Gravewood started; log file {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.SetSinks(Console.Error);
            Log.Warn($"cannot write the log file {path}: {e.Message}; logging to stderr only");
            return null;
        }
    }

    public static void Stop()
    {
        Log.SetSinks(Console.Error);
        file?.Dispose();
        file = null;
    }

    /// <summary>The log file as a sink that gives up on the first failed write (a full disk) with one line on stderr, and never throws.</summary>
    sealed class FileSink : TextWriter
    {
        readonly string path;
        StreamWriter? writer;

        public FileSink(string path, StreamWriter writer)
        {
            this.path = path;
            this.writer = writer;
        }

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => Guard(w => w.Write(value));
        public override void Write(string? value) => Guard(w => w.Write(value));
        public override void WriteLine(string? value) => Guard(w => w.WriteLine(value));
        public override void Flush() => Guard(w => w.Flush());

        void Guard(Action<StreamWriter> write)
        {
            if (writer == null) return;
            try { write(writer); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { Drop(e); }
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
}
