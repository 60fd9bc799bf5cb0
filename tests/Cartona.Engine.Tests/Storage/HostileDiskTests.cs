/*
 * Puts SqliteKeyValueStore through failing writes, a read-only or full disk, and databases it did
 * not create. Most failures come from SQL triggers that a second connection adds to the store's
 * own file; a small Linux tmpfs supplies real ones where mounting is allowed. The tests share one
 * expectation: the session goes on from memory, SaveProblem tells of the trouble, and what waited
 * reaches the disk whole or not at all. What is on disk is checked by opening another store on the
 * same folder.
 */
using System.Diagnostics;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Cartona.Engine.Tests.Storage;

/// <summary>
/// A file system that turns against the store: writes that fail mid-session, a folder that is read-only
/// or a disk that is full when the game starts, and files other programs left.
/// </summary>
public class HostileDiskTests
{
    /// <summary>
    /// Returns an open connection that the caller must dispose. Pooling is off so that disposing
    /// closes the file, where a pooled connection would keep it open behind the test's back.
    /// </summary>
    private static SqliteConnection Connect(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    private static void Sql(string path, string sql)
    {
        using var c = Connect(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // Every write to the key table fails, as on a full disk, until the triggers are dropped.
    private static void FailWrites(string path) => Sql(path,
        "CREATE TRIGGER full_i BEFORE INSERT ON key_values BEGIN SELECT RAISE(FAIL, 'database or disk is full'); END;" +
        "CREATE TRIGGER full_u BEFORE UPDATE ON key_values BEGIN SELECT RAISE(FAIL, 'database or disk is full'); END;" +
        "CREATE TRIGGER full_d BEFORE DELETE ON key_values BEGIN SELECT RAISE(FAIL, 'database or disk is full'); END;");

    /// <summary>
    /// Expects all three triggers to exist, since DROP TRIGGER fails on a missing one; call it once
    /// after each FailWrites.
    /// </summary>
    private static void HealWrites(string path) => Sql(path, "DROP TRIGGER full_i; DROP TRIGGER full_u; DROP TRIGGER full_d;");

    /// <summary>
    /// Reads through a second store, so the answer comes from the file and not from the memory of
    /// the store under test. A missing key gives -1.
    /// </summary>
    private static int StoredLevel(string dir)
    {
        using var store = SqliteKeyValueStore.Open(dir, new Log());
        return store.GetInt("Level", -1);
    }

    [Fact]
    public void Changes_made_while_writes_fail_are_kept_said_and_saved_as_one_group_once_a_write_works()
    {
        using var dir = new TempDir();
        var log = new Log();
        using (var store = SqliteKeyValueStore.Open(dir.Path, log))
        {
            store.SetInt("Level", 1);
            FailWrites(store.DatabasePath!);

            // The two sets in this batch count as one unsaved group.
            store.Batch(() =>
            {
                store.SetInt("Level", 2);
                store.SetString("LastLevel", "Picking Level 2");
            });
            store.SetInt("Cash", 5);
            store.DeleteKey("Level"); // a delete waits too, and the later change wins
            store.SetInt("Level", 3);

            Assert.Contains("database or disk is full", store.SaveProblem);
            // The batch, the Cash change, the delete and the last Level change make four groups.
            // The delete is not merged with the set that follows it.
            Assert.Equal(4, store.UnsavedGroups);
            Assert.Equal(3, store.GetInt("Level")); // the session plays on from memory
            Assert.Equal(1, StoredLevel(dir.Path));

            HealWrites(store.DatabasePath!);
            store.SetInt("Sound", 1); // the next change carries everything that waited

            Assert.Null(store.SaveProblem);
            Assert.Equal(0, store.UnsavedGroups);
            Assert.Equal(3, StoredLevel(dir.Path));
        }
        // Opened after the first store has closed, to show that the values, including the batch's
        // text, survive a restart.
        using var reopened = SqliteKeyValueStore.Open(dir.Path, log);
        Assert.Equal((3, "Picking Level 2", 5, 1),
            (reopened.GetInt("Level"), reopened.GetString("LastLevel"), reopened.GetInt("Cash"), reopened.GetInt("Sound")));
    }

    [Fact]
    public void A_retry_saves_what_waited_without_a_new_change_and_the_close_tries_once_more()
    {
        using var dir = new TempDir();
        var log = new Log();
        // Has no using because the test disposes it by hand further down, as the step being
        // tested.
        var store = SqliteKeyValueStore.Open(dir.Path, log);
        store.SetInt("Level", 1);
        FailWrites(store.DatabasePath!);
        store.SetInt("Level", 2);
        // False means the write failed again; the group must stay queued for a later try.
        Assert.False(store.RetryUnsaved());
        Assert.Equal(1, store.UnsavedGroups);

        HealWrites(store.DatabasePath!);
        Assert.True(store.RetryUnsaved());
        Assert.Equal(2, StoredLevel(dir.Path));

        FailWrites(store.DatabasePath!);
        store.SetInt("Level", 3);
        HealWrites(store.DatabasePath!);
        store.Dispose(); // no change and no retry came: the close writes it
        Assert.Equal(3, StoredLevel(dir.Path));
    }

    [Fact]
    public void A_group_that_fails_halfway_leaves_the_disk_without_any_of_it_until_all_of_it_is_saved()
    {
        using var dir = new TempDir();
        using var store = SqliteKeyValueStore.Open(dir.Path, new Log());
        store.SetInt("Level", 1);
        store.SetInt("Cash", 1);
        // Only updates fail: the group's first set (a new key) would land, its second not.
        Sql(store.DatabasePath!, "CREATE TRIGGER full_u BEFORE UPDATE ON key_values BEGIN SELECT RAISE(FAIL, 'database or disk is full'); END;");
        // New is inserted and passes, then Level is already there and its update fails. Without a
        // transaction around the group, New alone would be left on disk.
        store.Batch(() =>
        {
            store.SetInt("New", 1);
            store.SetInt("Level", 2);
        });
        // The old Level and no New show that the half-written group was rolled back.
        using (var peek = SqliteKeyValueStore.Open(dir.Path, new Log()))
            Assert.Equal((1, false), (peek.GetInt("Level"), peek.HasKey("New")));

        Sql(store.DatabasePath!, "DROP TRIGGER full_u;");
        Assert.True(store.RetryUnsaved());
        using var after = SqliteKeyValueStore.Open(dir.Path, new Log());
        Assert.Equal((2, 1), (after.GetInt("Level"), after.GetInt("New")));
    }

    [Fact]
    public void A_foreign_database_without_the_games_tables_is_moved_aside_not_taken_over()
    {
        using var dir = new TempDir();
        var path = dir.File("progress.db");
        Sql(path, "CREATE TABLE invoices (id INTEGER PRIMARY KEY, total REAL); INSERT INTO invoices VALUES (1, 9.5);");
        // Kept to prove later that the foreign file was moved byte for byte, with nothing written
        // into it first.
        var before = File.ReadAllBytes(path);
        var log = new Log();
        var captured = new CapturingLogSink();
        log.AddSink(captured);

        using (var store = SqliteKeyValueStore.Open(dir.Path, log))
        {
            // The store has started a fresh database in place of the foreign one, so saving works
            // from the start.
            Assert.Null(store.SaveProblem);
            store.SetInt("Level", 2);
        }
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "progress.db.corrupt-*"));
        Assert.Equal(before, File.ReadAllBytes(aside));
        Assert.True(captured.Contains(LogLevel.Error, "another program"), string.Join("\n", captured.Lines));
        Assert.Equal(2, StoredLevel(dir.Path));
    }

    /// <summary>
    /// SQLite can read a view but refuses writes to one that has no INSTEAD OF trigger. The stored
    /// level must still load, SaveProblem must be set before any change is made, and later changes
    /// live in memory.
    /// </summary>
    [Fact]
    public void A_key_table_written_as_a_view_is_read_as_it_is()
    {
        using var dir = new TempDir();
        var path = dir.File("progress.db");
        Sql(path, "CREATE TABLE kv (key TEXT PRIMARY KEY, kind INTEGER, value); INSERT INTO kv VALUES ('Level', 0, 6);" +
                  "CREATE VIEW key_values AS SELECT key, kind, value FROM kv;");
        using var store = SqliteKeyValueStore.Open(dir.Path, new Log());
        Assert.Equal(6, store.GetInt("Level"));
        Assert.NotNull(store.SaveProblem);
        store.SetInt("Level", 7);
        Assert.Equal(7, store.GetInt("Level"));
    }

    // ---------------------------------------------------------------- a real small file system

    /// <summary>A tmpfs of <paramref name="kilobytes"/>, or null where this machine cannot mount one (no rights).</summary>
    private sealed class SmallDisk : IDisposable
    {
        /// <summary>
        /// Private so that an instance exists only once the mount has succeeded, which Dispose
        /// relies on when it unmounts.
        /// </summary>
        private SmallDisk(string path) => Path = path;

        public string Path { get; }

        /// <summary>
        /// The GUID in the path keeps runs apart. When the mount fails the empty folder is removed
        /// again before null is returned.
        /// </summary>
        public static SmallDisk? TryMount(int kilobytes)
        {
            if (!OperatingSystem.IsLinux()) return null;
            var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cartona-tests", "disk-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(path);
            if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path)) return new SmallDisk(path);
            Directory.Delete(path);
            return null;
        }

        /// <summary>
        /// The first argument is the program and the rest are passed one by one, so paths need no
        /// quoting. A program that cannot be started counts as a failure, just like a non-zero exit
        /// code.
        /// </summary>
        public static bool Run(params string[] args)
        {
            try
            {
                var info = new ProcessStartInfo(args[0]) { RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in args[1..]) info.ArgumentList.Add(a);
                using var p = Process.Start(info)!;
                p.WaitForExit();
                return p.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return false;
            }
        }

        /// <summary>Fills what is left with a file (deleted to free the space again).</summary>
        public string Fill()
        {
            var filler = System.IO.Path.Combine(Path, "filler");
            using var f = new FileStream(filler, FileMode.Create);
            var block = new byte[4096];
            // The loop has no other end than the IOException of the full disk.
            try { while (true) f.Write(block); }
            catch (IOException) { }
            // Bytes still in the stream's buffer can meet the same full disk, so the flush may
            // fail too.
            try { f.Flush(); }
            catch (IOException) { }
            return filler;
        }

        /// <summary>
        /// Asserts that the remount worked, since otherwise a test would go on with the disk in the
        /// wrong state.
        /// </summary>
        public void ReadOnly(bool on) => Assert.True(Run("mount", "-o", on ? "remount,ro" : "remount,rw", Path));

        public void Dispose()
        {
            // The lazy unmount detaches the folder even if something still has a file open there;
            // the empty mount point is deleted afterwards.
            Run("umount", "-l", Path);
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void On_a_real_disk_that_fills_during_play_nothing_is_lost_once_space_is_freed()
    {
        using var disk = SmallDisk.TryMount(512);
        if (disk == null) return; // no rights to mount here; the trigger-made failures above still run
        var dataDir = System.IO.Path.Combine(disk.Path, "data");
        using (var store = SqliteKeyValueStore.Open(dataDir, new Log()))
        {
            store.SetInt("Level", 1);
            var filler = disk.Fill();
            // Levels 2 to 40 make 39 groups of about 2000 characters each, some 78,000 in all,
            // written after the filler has taken the free space.
            for (int level = 2; level <= 40; level++)
                store.Batch(() =>
                {
                    store.SetInt("Level", level);
                    store.SetString("Note" + level, new string('n', 2000));
                });
            Assert.NotNull(store.SaveProblem);
            Assert.True(store.UnsavedGroups > 0);
            // Deleting the filler saves nothing by itself; the Sound change that follows carries
            // the waiting groups to disk.
            File.Delete(filler);
            store.SetInt("Sound", 1);
            Assert.Null(store.SaveProblem);
        }
        using var reopened = SqliteKeyValueStore.Open(dataDir, new Log());
        Assert.Equal(40, reopened.GetInt("Level"));
        // One note for each level from 2 to 40, so a single lost group would show in the count.
        Assert.Equal(39, reopened.Snapshot().Count(e => e.Key.StartsWith("Note", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("read-only")]
    [InlineData("full")]
    public void A_folder_that_is_read_only_or_full_at_start_still_gives_the_stored_progress(string how)
    {
        using var disk = SmallDisk.TryMount(512);
        if (disk == null) return;
        var dataDir = System.IO.Path.Combine(disk.Path, "data");
        // This store is closed before the disk turns bad, so level 5 is stored and the next open
        // is a true fresh start.
        using (var store = SqliteKeyValueStore.Open(dataDir, new Log()))
        {
            store.Batch(() =>
            {
                store.SetInt("Level", 5);
                store.SetString("LastLevel", "Picking Level 3");
            });
        }
        if (how == "read-only") disk.ReadOnly(true);
        else disk.Fill();
        try
        {
            var log = new Log();
            using var store = SqliteKeyValueStore.Open(dataDir, log);
            Assert.Equal((5, "Picking Level 3"), (store.GetInt("Level"), store.GetString("LastLevel")));
            Assert.NotNull(store.SaveProblem);
            store.SetInt("Level", 6);
            Assert.Equal(6, store.GetInt("Level"));
        }
        finally
        {
            // By now the inner store has been disposed on the read-only disk. Write access returns
            // before the last check opens the folder again.
            if (how == "read-only") disk.ReadOnly(false);
        }
        // Level 6 existed only in memory, because the disk was still read-only or full when its
        // store closed; the earlier progress must be unharmed.
        Assert.Equal(5, StoredLevel(dataDir));
    }
}
