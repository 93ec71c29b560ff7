using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Microsoft.Data.Sqlite;

namespace Gravewood.Engine.Storage;

/// <summary>
/// The game's persistent key-value store of strings and integers, kept in one SQLite table.
/// Every set is committed at once; reads come from an in-memory copy, so a read each frame costs no SQL.
/// Each key holds one type at a time: reading an integer key as a string (or the reverse) gives the default.
/// A broken file is moved aside (never deleted) and play goes on from defaults; a failed write keeps the
/// value in memory and is retried with the next set. One process holds a file at a time: a second one
/// reads a copy, says so, and saves nothing, so two games never overwrite each other's coins.
/// </summary>
public static class Preferences
{
    const string Table = "preferences";
    const string KindInt = "int";
    const string KindString = "string";
    const int BusyTimeoutSeconds = 1;
    const string BadSuffix = ".bad-";
    const string StampFormat = "yyyyMMdd'T'HHmmss'Z'";
    // the side files SQLite keeps next to a database; a stale journal must follow its database aside
    static readonly string[] SideFiles = { "-journal", "-wal", "-shm" };

    struct Entry
    {
        public bool isInt;
        public int intValue;
        public string stringValue;
    }

    static readonly Dictionary<string, Entry> cache = new(StringComparer.Ordinal);
    // keys whose last write did not reach the file; written again with the next successful set
    static readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    static SqliteConnection? connection;
    static SqliteCommand? upsert;
    static bool writeFailureLogged;
    // held open without sharing for as long as this process uses the file (an advisory lock the system drops when we die)
    static FileStream? hold;
    static int batchDepth;
    const string HoldSuffix = ".lock";

    /// <summary>preferences.db in the player's data folder (see <see cref="UserFolders"/>).</summary>
    public static string DefaultPath => Path.Combine(UserFolders.Data(), "preferences.db");

    /// <summary>The file in use, or null while the store lives in memory only.</summary>
    public static string? CurrentPath { get; private set; }

    /// <summary>True while values are being kept that did not reach the file (an in-memory store has none).</summary>
    public static bool HasUnsavedChanges => unsaved.Count > 0 && CurrentPath != null;

    /// <summary>The keys whose values did not reach the file, sorted.</summary>
    public static List<string> UnsavedKeys
    {
        get
        {
            var keys = CurrentPath == null ? new List<string>() : new List<string>(unsaved);
            keys.Sort(StringComparer.Ordinal);
            return keys;
        }
    }

    /// <summary>True when another process holds the file: this one plays on a copy and saves nothing.</summary>
    public static bool HeldElsewhere { get; private set; }

    /// <summary>
    /// Holds every set until the scope ends and then commits them in one transaction, so a result made of
    /// several keys (stars, progress, coins) is stored whole or not at all. Scopes nest.
    /// </summary>
    public static Scope Batch()
    {
        batchDepth++;
        return new Scope();
    }

    public readonly struct Scope : IDisposable
    {
        public void Dispose()
        {
            if (batchDepth == 0) return;
            if (--batchDepth == 0 && unsaved.Count > 0) Flush();
        }
    }

    /// <summary>Uses <paramref name="path"/> as the store, creating its folder and the file as needed.</summary>
    public static void Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Close();
        string full = Path.GetFullPath(path);
        // a folder, a device or a FIFO is never opened as a store, nor moved aside when it does not read as one
        var kind = FileProbe.Kind(full, followLinks: true);
        if (kind is FileKind.Directory or FileKind.Special)
            throw new IOException($"{full} is {(kind == FileKind.Directory ? "a folder" : "a device or a pipe")}, not a preferences file");
        CurrentPath = full;

        try
        {
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: cannot create the folder of {full} ({e.Message}); settings are kept for this run only");
            return;
        }

        if (!Hold(full))
        {
            HeldElsewhere = true;
            LoadCopy(full);
            return;
        }

        string? problem;
        try
        {
            problem = TryLoad(full);
        }
        catch (SqliteException e)
        {
            // locked, unreadable or similar: the file may be fine, so it is left alone
            DropConnection();
            cache.Clear();
            Log.Error($"Preferences: cannot open {full} ({e.Message}); settings are kept for this run only");
            return;
        }
        if (problem == null)
        {
            UseWriteAheadLog(full);
            return;
        }

        DropConnection();
        cache.Clear();
        string aside = MoveAside(full, out string? moveError);
        if (moveError != null)
        {
            // the bad file stays where it is, untouched; nothing is written over it
            Log.Error($"Preferences: {full} is unusable ({problem}) and could not be moved to {aside} ({moveError}); settings are kept for this run only");
            return;
        }
        Log.Warn($"Preferences: {full} is unusable ({problem}); moved it to {aside} and started from defaults");
        string? again;
        try
        {
            again = TryLoad(full);
        }
        catch (SqliteException e)
        {
            again = e.Message;
        }
        if (again != null)
        {
            DropConnection();
            cache.Clear();
            Log.Error($"Preferences: cannot create a new store at {full} ({again}); settings are kept for this run only");
        }
    }

    /// <summary>Keeps the store in memory only, starting empty (tests, or a run that must leave no trace).</summary>
    public static void UseInMemory()
    {
        Close();
        CurrentPath = null;
    }

    /// <summary>
    /// Lets go of the file and forgets what was read from it (the host calls this on exit). Values that still
    /// cannot be written are named in the log; returns how many were lost.
    /// </summary>
    public static int Close()
    {
        batchDepth = 0;
        if (unsaved.Count > 0 && upsert != null) Flush();
        int lost = CurrentPath != null ? unsaved.Count : 0;
        if (lost > 0)
            Log.Error($"Preferences: {lost} setting(s) never reached {CurrentPath} and are lost: {string.Join(", ", UnsavedKeys)}");
        DropConnection();
        ReleaseHold();
        cache.Clear();
        unsaved.Clear();
        writeFailureLogged = false;
        HeldElsewhere = false;
        return lost;
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return cache.ContainsKey(key);
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return cache.TryGetValue(key, out var e) && e.isInt ? e.intValue : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return cache.TryGetValue(key, out var e) && !e.isInt ? e.stringValue : defaultValue;
    }

    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (cache.TryGetValue(key, out var old) && old.isInt && old.intValue == value && !unsaved.Contains(key)) return;
        cache[key] = new Entry { isInt = true, intValue = value, stringValue = "" };
        Persist(key);
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (cache.TryGetValue(key, out var old) && !old.isInt && old.stringValue == value && !unsaved.Contains(key)) return;
        cache[key] = new Entry { isInt = false, stringValue = value };
        Persist(key);
    }

    /// <summary>Every stored key with its value (a string or a boxed int), sorted by key.</summary>
    public static List<(string key, object value)> Snapshot()
    {
        var list = new List<(string key, object value)>(cache.Count);
        foreach (var (k, e) in cache) list.Add((k, e.isInt ? e.intValue : e.stringValue));
        list.Sort(static (a, b) => string.CompareOrdinal(a.key, b.key));
        return list;
    }

    /// <summary>
    /// A commit in the default rollback journal waits for several disk syncs (15-25 ms here, a visible hitch when a
    /// level's result is stored). A write-ahead log synced at checkpoints commits in well under a millisecond and
    /// stays whole when the game is killed; only a power cut can take back the last commits, never half of one.
    /// </summary>
    static void UseWriteAheadLog(string path)
    {
        try
        {
            using var pragma = connection!.CreateCommand();
            pragma.CommandText = "PRAGMA journal_mode = WAL";
            string mode = pragma.ExecuteScalar() as string ?? "";
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
            {
                // some file systems refuse it; the rollback journal keeps the store safe, only slower
                Log.Warn($"Preferences: {path} keeps its rollback journal ({mode}); commits wait for the disk");
                return;
            }
            pragma.CommandText = "PRAGMA synchronous = NORMAL";
            pragma.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Log.Warn($"Preferences: {path} keeps its rollback journal ({e.Message}); commits wait for the disk");
        }
    }

    /// <summary>Loads the file into memory; returns why the file is unusable, or null when all is well.</summary>
    static string? TryLoad(string path)
    {
        try
        {
            var cs = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // a pooled handle would keep a moved-aside file open
                Pooling = false,
                // a store locked by another process fails the write quickly instead of stalling the game
                DefaultTimeout = BusyTimeoutSeconds,
            }.ToString();
            connection = new SqliteConnection(cs);
            connection.Open();

            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                if (check.ExecuteScalar() is not string ok || ok != "ok") return "the database is damaged";
            }

            string? shape = CheckShape(connection);
            if (shape != null) return shape;

            using (var create = connection.CreateCommand())
            {
                create.CommandText = $"CREATE TABLE IF NOT EXISTS {Table} (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value)";
                create.ExecuteNonQuery();
            }

            int skipped = 0;
            using (var read = connection.CreateCommand())
            {
                read.CommandText = $"SELECT key, kind, value FROM {Table}";
                using var r = read.ExecuteReader();
                while (r.Read())
                {
                    if (r.IsDBNull(0) || r.IsDBNull(2)) { skipped++; continue; }
                    string key = r.GetString(0);
                    string kind = r.IsDBNull(1) ? "" : r.GetString(1);
                    object raw = r.GetValue(2);
                    if (kind == KindInt && raw is long l && l >= int.MinValue && l <= int.MaxValue)
                        cache[key] = new Entry { isInt = true, intValue = (int)l, stringValue = "" };
                    else if (kind == KindString && raw is string s)
                        cache[key] = new Entry { isInt = false, stringValue = s };
                    else
                        skipped++;
                }
            }
            if (skipped > 0)
                Log.Warn($"Preferences: {path}: ignored {skipped} row(s) of table {Table} with an unknown kind or value; the rest loaded");

            upsert = connection.CreateCommand();
            upsert.CommandText =
                $"INSERT INTO {Table} (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            upsert.Parameters.Add("$key", SqliteType.Text);
            upsert.Parameters.Add("$kind", SqliteType.Text);
            upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            return null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 26 or 11) // SQLITE_NOTADB, SQLITE_CORRUPT
        {
            return e.SqliteErrorCode == 26 ? "not a database" : "the database is damaged";
        }
    }

    /// <summary>Null when the file holds our table in our shape (or nothing yet), else what is wrong.</summary>
    static string? CheckShape(SqliteConnection c)
    {
        int tables;
        using (var count = c.CreateCommand())
        {
            count.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table'";
            tables = Convert.ToInt32(count.ExecuteScalar(), CultureInfo.InvariantCulture);
        }

        var columns = new List<string>();
        using (var info = c.CreateCommand())
        {
            info.CommandText = "SELECT name FROM pragma_table_info($table)";
            info.Parameters.AddWithValue("$table", Table);
            using var r = info.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }

        if (columns.Count == 0)
            return tables == 0 ? null : $"it holds other tables but no table {Table}";
        if (columns.Count != 3 || !columns.Contains("key") || !columns.Contains("kind") || !columns.Contains("value"))
            return $"table {Table} has the columns ({string.Join(", ", columns)}) instead of (key, kind, value)";
        return null;
    }

    static void DropConnection()
    {
        upsert?.Dispose();
        upsert = null;
        connection?.Dispose();
        connection = null;
    }

    static void Persist(string key)
    {
        unsaved.Add(key);
        if (batchDepth > 0) return;
        Flush();
    }

    /// <summary>Writes every unsaved key in one transaction; on failure they stay unsaved for the next try.</summary>
    static void Flush()
    {
        if (upsert == null) return;
        try
        {
            using var tx = connection!.BeginTransaction();
            upsert.Transaction = tx;
            foreach (string k in unsaved)
            {
                var e = cache[k];
                upsert.Parameters[0].Value = k;
                upsert.Parameters[1].Value = e.isInt ? KindInt : KindString;
                upsert.Parameters[2].Value = e.isInt ? e.intValue : e.stringValue;
                upsert.ExecuteNonQuery();
            }
            tx.Commit();
            unsaved.Clear();
            if (writeFailureLogged)
            {
                writeFailureLogged = false;
                Log.Info($"Preferences: writing to {CurrentPath} works again; kept settings are saved");
            }
        }
        catch (SqliteException e)
        {
            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                Log.Error($"Preferences: cannot write to {CurrentPath} ({e.Message}); settings are kept in memory and saved when writing works again");
            }
        }
        finally
        {
            upsert.Transaction = null;
        }
    }

    /// <summary>Takes the file for this process; false when another process has it.</summary>
    static bool Hold(string path)
    {
        try
        {
            hold = new FileStream(path + HoldSuffix, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException) when (File.Exists(path + HoldSuffix))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a folder that takes no new file (read-only): nobody can write there, so there is nothing to guard
            return true;
        }
    }

    static void ReleaseHold()
    {
        hold?.Dispose();
        hold = null;
    }

    /// <summary>Reads what the other process has stored, and lets go of the file at once.</summary>
    static void LoadCopy(string path)
    {
        string? problem;
        try { problem = TryLoad(path); }
        catch (SqliteException e) { problem = e.Message; }
        DropConnection();
        if (problem != null)
        {
            cache.Clear();
            Log.Error($"Preferences: {path} is in use by another Gravewood and cannot be read ({problem}); this one starts from defaults and saves nothing");
            return;
        }
        Log.Warn($"Preferences: {path} is in use by another Gravewood; this one plays on a copy and saves nothing");
    }

    /// <summary>Moves a bad file (and its side files) to a free name next to it; returns that name.</summary>
    static string MoveAside(string path, out string? error)
    {
        string stamp = DateTime.UtcNow.ToString(StampFormat, CultureInfo.InvariantCulture);
        string target = path + BadSuffix + stamp;
        for (int n = 2; File.Exists(target); n++) target = path + BadSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            foreach (string side in SideFiles)
                if (FileProbe.Kind(path + side) == FileKind.Regular) File.Move(path + side, target + side);
            error = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        return target;
    }
}
