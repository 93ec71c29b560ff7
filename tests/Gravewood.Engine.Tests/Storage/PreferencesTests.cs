/*
 * Exercises the static Preferences store against real SQLite files: typed values, reopening,
 * damaged or refused paths, blocked writes, a store locked by another process, batches and the
 * default path. Since Preferences and Log are shared static state, the constructor and Dispose put
 * the store in memory around each test. A test then opens DbPath, writes, and often closes and
 * reopens to prove that values came from disk and not from memory. Exec and separate
 * SqliteConnections reach the file behind the store's back, to prepare it, lock it or inspect it.
 */
using System;
using System.IO;
using System.Linq;
using Gravewood.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Gravewood.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// Only a name is made here, not the folder. Tests that call Open straight away also rely on it
    /// to create the missing folders, including "sub".
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-prefs-" + Guid.NewGuid().ToString("N"));
    string DbPath => Path.Combine(dir, "sub", "preferences.db");

    public PreferencesTests()
    {
        Log.ClearRecent();
        Preferences.UseInMemory();
    }

    public void Dispose()
    {
        // Moves the static store off the file before the folder beneath it is deleted.
        Preferences.UseInMemory();
        if (Directory.Exists(dir))
        {
            // Read-only files would make the recursive delete fail on Windows, so attributes are
            // reset first.
            foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories)) File.SetAttributes(f, FileAttributes.Normal);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Each_key_has_one_type_and_absent_keys_give_the_default()
    {
        Assert.Equal(0, Preferences.GetInt("coins"));
        Assert.Equal(7, Preferences.GetInt("coins", 7));
        Assert.Equal("", Preferences.GetString("skin"));
        Assert.False(Preferences.HasKey("coins"));

        Preferences.SetInt("coins", 1200);
        Preferences.SetString("skin", "YoungBuck");
        Assert.True(Preferences.HasKey("coins"));
        // A key read as the other type acts as absent and gives the caller's default. The number
        // 1200 is not turned into text.
        Assert.Equal("fallback", Preferences.GetString("coins", "fallback"));
        Assert.Equal(-1, Preferences.GetInt("skin", -1));

        // writing the other type replaces the key
        Preferences.SetString("coins", "12");
        // The text "12" is not parsed into a number, so the integer read falls back to 0.
        Assert.Equal(0, Preferences.GetInt("coins"));
        Assert.Equal("12", Preferences.GetString("coins"));
    }

    [Fact]
    public void Values_survive_reopening_with_their_types()
    {
        Preferences.Open(DbPath);
        Assert.Equal(Path.GetFullPath(DbPath), Preferences.CurrentPath);
        Preferences.SetInt("totalSavedCoins", 1000);
        Preferences.SetInt("negative", int.MinValue);
        Preferences.SetString("selectedSkin", "PamelaFrost");
        Preferences.SetString("empty", "");
        // Quotes and SQL in a key or value must come back as plain data. Pasted into a statement,
        // this key would end the string literal early.
        Preferences.SetString("quote'; DROP TABLE preferences; --", "ünïcødé 'x'");
        Preferences.SetInt("totalSavedCoins", 900);

        Preferences.Close();
        Preferences.Open(DbPath);

        // The second write to the key replaced 1000, and the later value is the one on disk.
        Assert.Equal(900, Preferences.GetInt("totalSavedCoins"));
        Assert.Equal(int.MinValue, Preferences.GetInt("negative"));
        Assert.Equal("PamelaFrost", Preferences.GetString("selectedSkin"));
        Assert.True(Preferences.HasKey("empty"));
        Assert.Equal("ünïcødé 'x'", Preferences.GetString("quote'; DROP TABLE preferences; --"));
        // The type survives reopening too: a stored integer read as a string still gives the empty
        // default.
        Assert.Equal("", Preferences.GetString("totalSavedCoins"));

        var snap = Preferences.Snapshot();
        // Snapshot returns its entries sorted by key in ordinal order, which does not depend on
        // the culture.
        Assert.Equal(snap.Select(p => p.key).OrderBy(k => k, StringComparer.Ordinal), snap.Select(p => p.key));
        Assert.Equal(900, snap.Single(p => p.key == "totalSavedCoins").value);
        Assert.Equal("PamelaFrost", snap.Single(p => p.key == "selectedSkin").value);
    }

    [Fact]
    public void Every_set_is_on_disk_at_once()
    {
        Preferences.Open(DbPath);
        Preferences.SetString("musicPref", "0");
        // a second reader sees it while the store is still open
        using var c = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // Reads the raw table, so the column names and the kind text "string" are pinned as part
        // of the file format. A change to them would make existing stores unreadable.
        cmd.CommandText = "SELECT kind, value FROM preferences WHERE key = 'musicPref'";
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read());
        Assert.Equal("string", r.GetString(0));
        Assert.Equal("0", r.GetString(1));
    }

    /// <summary>
    /// Pairs a label for the test output with an action that creates an unusable file at the given
    /// path. The truncated case keeps 100 bytes, exactly the length of the SQLite header, so the
    /// file still starts like a database but its pages are cut off.
    /// </summary>
    public static TheoryData<string, Action<string>> BadFiles => new()
    {
        { "not a database", p => File.WriteAllText(p, "this is a text file, not a store\n") },
        { "other tables", p => Exec(p, "CREATE TABLE scores (name TEXT, points INTEGER)") },
        { "wrong columns", p => Exec(p, "CREATE TABLE preferences (k TEXT, v TEXT)") },
        { "truncated", p => { Exec(p, "CREATE TABLE preferences (key TEXT PRIMARY KEY, kind TEXT, value)"); var b = File.ReadAllBytes(p); File.WriteAllBytes(p, b[..100]); } },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_moved_aside_and_a_fresh_store_works(string what, Action<string> spoil)
    {
        // The spoiling actions write directly to the path and do not create its folder.
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);
        spoil(DbPath);
        byte[] original = File.ReadAllBytes(DbPath);
        // Cleared here so that the single line expected below can only come from Open.
        Log.ClearRecent();

        Preferences.Open(DbPath);

        var aside = Directory.GetFiles(Path.GetDirectoryName(DbPath)!, "preferences.db.bad-*");
        Assert.Single(aside);
        // The moved file must match byte for byte, so nothing the player had is altered or lost.
        Assert.Equal(original, File.ReadAllBytes(aside[0]));
        var lines = Log.Recent;
        Assert.Single(lines);
        Assert.Contains(Path.GetFullPath(DbPath), lines[0]);
        Assert.Contains(aside[0], lines[0]);

        Assert.Equal(0, Preferences.GetInt("totalSavedCoins"));
        Preferences.SetInt("totalSavedCoins", 5);
        Preferences.Close();
        Preferences.Open(DbPath);
        Assert.Equal(5, Preferences.GetInt("totalSavedCoins"));
        // Still one file set aside: the fresh store was accepted on the second Open and not taken
        // for a bad one.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(DbPath)!, "preferences.db.bad-*"));
    }

    [Theory]
    [InlineData("folder", "a folder")]
    [InlineData("fifo", "a device or a pipe")]
    public void A_store_path_that_is_not_a_file_is_refused_and_left_where_it_is(string what, string said)
    {
        string path = Path.Combine(dir, "preferences.db");
        Directory.CreateDirectory(dir);
        if (what == "folder") Directory.CreateDirectory(path);
        else using (var p = System.Diagnostics.Process.Start("/usr/bin/mkfifo", path)) p.WaitForExit();
        var kind = FileProbe.Kind(path);

        var e = Assert.Throws<IOException>(() => Preferences.Open(path));
        Assert.Equal($"{path} is {said}, not a preferences file", e.Message);
        // The same kind before and after shows that the path was neither replaced by a store nor
        // moved.
        Assert.Equal(kind, FileProbe.Kind(path));
        Assert.Empty(Directory.GetFiles(dir, "*.bad-*"));
    }

    [Fact]
    public void Rows_of_an_unknown_kind_are_skipped_and_the_rest_loads()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);
        // The table has the expected columns, so the file counts as good. Only row b, of kind
        // 'float', is dropped, and nothing is moved aside.
        Exec(DbPath,
            "CREATE TABLE preferences (key TEXT PRIMARY KEY, kind TEXT, value);" +
            "INSERT INTO preferences VALUES ('a', 'int', 3), ('b', 'float', 1.5), ('c', 'string', 'x')");
        Preferences.Open(DbPath);
        Assert.Equal(3, Preferences.GetInt("a"));
        Assert.False(Preferences.HasKey("b"));
        Assert.Equal("x", Preferences.GetString("c"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(DbPath)!, "*.bad-*"));
    }

    [Fact]
    public void A_failing_write_is_logged_once_kept_in_memory_and_saved_later()
    {
        Preferences.Open(DbPath);
        Preferences.SetInt("first", 1);
        Log.ClearRecent();

        // another connection holding the write lock makes every write fail
        using (var blocker = new SqliteConnection($"Data Source={DbPath};Pooling=False;Default Timeout=0"))
        {
            blocker.Open();
            using var tx = blocker.BeginTransaction();
            // The row makes the transaction a real writer. It is never committed, so it does not
            // end up in the store.
            using (var w = blocker.CreateCommand()) { w.Transaction = tx; w.CommandText = "INSERT INTO preferences VALUES ('lock', 'int', 0)"; w.ExecuteNonQuery(); }

            Preferences.SetInt("second", 2);
            Preferences.SetString("third", "3");
            Assert.Equal(2, Preferences.GetInt("second"));
            Assert.Equal("3", Preferences.GetString("third"));
            Assert.True(Preferences.HasUnsavedChanges);
            // Two writes failed but only one line is logged, so a lasting fault does not flood the
            // log.
            Assert.Single(Log.Recent);
            Assert.Contains(Path.GetFullPath(DbPath), Log.Recent[0]);
            tx.Rollback();
        }

        // With the lock gone, the next set also saves what failed before it. That is why "second"
        // and "third" are found after reopening.
        Preferences.SetInt("fourth", 4);
        Assert.False(Preferences.HasUnsavedChanges);
        Preferences.Close();
        Preferences.Open(DbPath);
        Assert.Equal(2, Preferences.GetInt("second"));
        Assert.Equal("3", Preferences.GetString("third"));
        Assert.Equal(4, Preferences.GetInt("fourth"));
    }

    [Fact]
    public void A_store_held_by_another_game_is_read_as_a_copy_and_never_written()
    {
        // This first session creates the store and also the .lock file, which FileMode.Open below
        // requires to exist even after Close.
        Preferences.Open(DbPath);
        Preferences.SetInt("totalSavedCoins", 170);
        Preferences.Close();

        // what the other process holds for as long as it runs
        using (new FileStream(DbPath + ".lock", FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Log.ClearRecent();
            Preferences.Open(DbPath);
            Assert.True(Preferences.HeldElsewhere);
            Assert.Equal(170, Preferences.GetInt("totalSavedCoins"));
            Assert.Contains(Log.Recent, l => l == $"Preferences: {Path.GetFullPath(DbPath)} is in use by another Gravewood; this one plays on a copy and saves nothing");
            Preferences.SetInt("totalSavedCoins", 126);
            Assert.True(Preferences.HasUnsavedChanges);
            // Close returns how many settings were not saved, here the one key changed on the
            // copy.
            Assert.Equal(1, Preferences.Close());
            Assert.Contains(Log.Recent, l => l.Contains("1 setting(s) never reached") && l.EndsWith("are lost: totalSavedCoins", StringComparison.Ordinal));
        }

        Preferences.Open(DbPath);
        Assert.False(Preferences.HeldElsewhere);
        // 126 lived only in the copy, so the file still holds 170 once the lock is released.
        Assert.Equal(170, Preferences.GetInt("totalSavedCoins"));
    }

    [Fact]
    public void A_batch_reaches_the_file_whole_when_it_ends()
    {
        Preferences.Open(DbPath);
        // Counts rows over a connection of its own, which sees only what has been committed to the
        // file.
        int Rows()
        {
            using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
            c.Open();
            using var q = c.CreateCommand();
            q.CommandText = "SELECT count(*) FROM preferences";
            return Convert.ToInt32(q.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        using (Preferences.Batch())
        {
            Preferences.SetString("00,3", "3");
            // Ending the inner batch writes nothing, as Rows still gives 0 below. Only the end of
            // the outer one saves all three keys.
            using (Preferences.Batch()) Preferences.SetString("lastLevelSaved", "3");
            Preferences.SetInt("totalSavedCoins", 170);
            Assert.Equal(0, Rows());
            // Reads inside a batch already see its pending values.
            Assert.Equal(170, Preferences.GetInt("totalSavedCoins"));
        }
        Assert.Equal(3, Rows());
        Assert.False(Preferences.HasUnsavedChanges);
    }

    [Fact]
    public void Default_path_follows_xdg_data_home()
    {
        // The variable belongs to the whole process, so the finally block restores it even when an
        // assert fails.
        string? old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/data/home");
            Assert.Equal("/data/home/gravewood/preferences.db", Preferences.DefaultPath);
            // A relative path is ignored, just like an unset variable, and the folder under the
            // home directory is used.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith("/.local/share/gravewood/preferences.db", Preferences.DefaultPath);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.EndsWith("/.local/share/gravewood/preferences.db", Preferences.DefaultPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }

    /// <summary>
    /// Runs one statement batch on a file, creating it if absent. Pooling is off so that disposing
    /// really closes the file, which the tests then read, cut short or hand to Preferences.
    /// </summary>
    static void Exec(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
