/*
 * Checks that SqliteKeyValueStore always opens to something usable, whatever state its file is in.
 * A file that is no usable store is moved aside and replaced, a bad row is kept but reads as the
 * default, and a folder that cannot be made leads to a store in memory. Tests plant a file in a
 * temporary folder, open the store on it, then inspect values, log entries and the files left
 * behind. Many open it a second time, to prove that the result reached the disk.
 */
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Cartona.Engine.Tests.Storage;

public class DamagedStoreTests
{
    /// <summary>Writes a real store with enough keys to span many pages and returns its bytes.</summary>
    private static byte[] HealthyStoreBytes()
    {
        using var dir = new TempDir();
        // The store is closed before the file is read, since recent writes may sit in SQLite's
        // write-ahead log until then.
        using (var store = SqliteKeyValueStore.Open(dir.Path, new Log()))
        {
            // 400 values of just over 100 characters come to more than 40,000 characters, so
            // cutting the file later really loses pages.
            for (int i = 0; i < 400; i++) store.SetString("key" + i, new string('x', 100) + i);
        }
        return File.ReadAllBytes(dir.File("progress.db"));
    }

    /// <summary>
    /// A valid SQLite database whose table has the expected name but other columns, so the problem
    /// lies only in the layout and not in the file format.
    /// </summary>
    private static byte[] ForeignDatabaseBytes()
    {
        using var dir = new TempDir();
        var path = dir.File("other.db");
        // Without pooling, disposing the connection really closes the file, so it can be read and
        // its folder removed.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE key_values (a INTEGER, b INTEGER); INSERT INTO key_values VALUES (1, 2);";
            cmd.ExecuteNonQuery();
        }
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Rows carry a name, not the bytes, which keeps test names readable; Damaged builds the bytes
    /// when the test runs.
    /// </summary>
    public static TheoryData<string> Damages => new() { "random bytes", "text", "truncated", "header only", "foreign layout" };

    private static byte[] Damaged(string damage)
    {
        switch (damage)
        {
            case "random bytes":
                var bytes = new byte[8192];
                // The fixed seed makes the same bytes on each run, so a failure can be repeated.
                new Random(42).NextBytes(bytes);
                return bytes;
            case "text":
                return "this is not a database\n"u8.ToArray();
            case "truncated":
                var healthy = HealthyStoreBytes();
                // The header at the start survives and still describes a file three times as long.
                return healthy[..(healthy.Length / 3)];
            case "header only":
                // 100 bytes is exactly the SQLite file header, with none of the content that
                // should follow it.
                return HealthyStoreBytes()[..100];
            case "foreign layout":
                return ForeignDatabaseBytes();
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_with_an_error_and_a_fresh_store_starts(string damage)
    {
        using var dir = new TempDir();
        var original = Damaged(damage);
        File.WriteAllBytes(dir.File("progress.db"), original);
        var log = new Log();
        var captured = new CapturingLogSink();
        log.AddSink(captured);

        using (var store = SqliteKeyValueStore.Open(dir.Path, log))
        {
            Assert.Equal(1, log.ErrorCount);
            Assert.True(captured.Contains(LogLevel.Error, "damaged"), string.Join("\n", captured.Lines));
            Assert.True(store.IsPersistent);
            Assert.Empty(store.Snapshot());
            // Written to the replacement store, so that reopening can show it was saved to disk
            // and not just held in memory.
            store.SetInt("after", 1);
        }

        var aside = Assert.Single(Directory.GetFiles(dir.Path, "progress.db.corrupt-*"));
        // The damaged file must survive byte for byte, as it may be all that is left of the
        // player's progress.
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.True(captured.Contains(LogLevel.Error, Path.GetFileName(aside)));

        using var reopened = SqliteKeyValueStore.Open(dir.Path, log);
        Assert.Equal(1, reopened.GetInt("after"));
        // The log is shared by both opens, so a count still at 1 means the second open found a
        // healthy file.
        Assert.Equal(1, log.ErrorCount);
    }

    [Fact]
    public void A_second_damaged_file_is_moved_aside_without_overwriting_the_first()
    {
        using var dir = new TempDir();
        var log = new Log();
        for (int round = 0; round < 2; round++)
        {
            File.WriteAllBytes(dir.File("progress.db"), "garbage"u8.ToArray());
            // Removes any write-ahead log left from the previous round, so it is not paired with
            // the newly planted garbage. File.Delete does nothing if the file is absent.
            File.Delete(dir.File("progress.db-wal"));
            SqliteKeyValueStore.Open(dir.Path, log).Dispose();
        }
        // Both rounds run within moments of each other, so the names given to moved files must
        // differ even then.
        Assert.Equal(2, Directory.GetFiles(dir.Path, "progress.db.corrupt-*").Length);
        Assert.Equal(2, log.ErrorCount);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_leaves_a_working_memory_store_and_an_error()
    {
        using var dir = new TempDir();
        var blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var log = new Log();

        // The parent of the requested folder is an ordinary file, so creating the folder fails on
        // any system and needs no special permissions.
        using var store = SqliteKeyValueStore.Open(Path.Combine(blocker, "Cartona"), log);

        Assert.False(store.IsPersistent);
        Assert.Null(store.DatabasePath);
        Assert.Equal(1, log.ErrorCount);
        store.SetInt("coins", 3);
        Assert.Equal(3, store.GetInt("coins"));
        // The fallback must not clear the obstacle away: the file in the way keeps its content.
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void Reset_deletes_the_files_and_the_next_open_starts_empty()
    {
        using var dir = new TempDir();
        var log = new Log();
        using (var store = SqliteKeyValueStore.Open(dir.Path, log)) store.SetInt("level", 4);

        // Called only after the store is disposed, as an open database file cannot be deleted on
        // Windows.
        Assert.True(SqliteKeyValueStore.DeleteFiles(dir.Path, log));

        // The pattern also matches SQLite's side files; a leftover log beside a new database could
        // otherwise cause trouble.
        Assert.Empty(Directory.GetFiles(dir.Path, "progress.db*"));
        using var fresh = SqliteKeyValueStore.Open(dir.Path, log);
        Assert.Empty(fresh.Snapshot());
        Assert.Equal(0, log.ErrorCount);
    }

    /// <summary>A store file whose key table was written by someone else, with any columns allowed to hold anything.</summary>
    private static void WriteRows(string path, string rowsSql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        // The columns have no declared types, so SQLite keeps each value as given and does not
        // convert or refuse it. The good row is there to show that a bad neighbour does not stop
        // it from loading.
        cmd.CommandText = "CREATE TABLE key_values (key PRIMARY KEY, kind, value); INSERT INTO key_values VALUES ('good', 0, 7); " + rowsSql;
        cmd.ExecuteNonQuery();
    }

    // A row as someone left it, whether it reads at all, and whether a copy of the file is kept aside.
    public static TheoryData<string, string, bool> BadRows => new()
    {
        { "text in a whole-number key", "INSERT INTO key_values VALUES ('bad', 0, 'abc');", false },
        { "a whole number too large", "INSERT INTO key_values VALUES ('bad', 0, 9999999999);", false },
        { "a fraction in a whole-number key", "INSERT INTO key_values VALUES ('bad', 0, 2.5);", false },
        { "binary data in a text key", "INSERT INTO key_values VALUES ('bad', 2, x'00ff');", false },
        { "text in a number key", "INSERT INTO key_values VALUES ('bad', 1, 'fast');", false },
        { "no kind", "INSERT INTO key_values VALUES ('bad', NULL, 3);", true },
        { "an unknown kind", "INSERT INTO key_values VALUES ('bad', 7, 3);", true },
        { "a kind written as text", "INSERT INTO key_values VALUES ('bad', 'int', 3);", true },
    };

    /// <summary>
    /// The flag follows the kind: rows with a known kind (0, 1 or 2) and a value that does not fit
    /// it need no copy, while a missing or unknown kind makes the store copy the file first.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRows))]
    public void An_unreadable_row_is_kept_reads_as_the_default_with_one_warning_and_the_rest_loads(string what, string row, bool copied)
    {
        using var dir = new TempDir();
        var path = dir.File("progress.db");
        WriteRows(path, row);
        var log = new Log();
        var captured = new CapturingLogSink();
        log.AddSink(captured);

        using (var store = SqliteKeyValueStore.Open(dir.Path, log))
        {
            Assert.True(store.IsPersistent, what);
            Assert.Null(store.SaveProblem);
            Assert.Equal(7, store.GetInt("good"));
            Assert.True(store.HasKey("bad"));
            // The key counts as present, yet no kind can be given for it, so callers must not
            // assume that HasKey means a readable value.
            Assert.False(store.TryGetKind("bad", out _));
            Assert.Equal((-1, 4f, "d"), (store.GetInt("bad", -1), store.GetFloat("bad", 4f), store.GetString("bad", "d")));
            Assert.DoesNotContain(store.Snapshot(), e => e.Key == "bad");
            // One warning covers the row, although it has just been read three times and left out
            // of a snapshot.
            Assert.Equal(1, captured.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("\"bad\"")));
            Assert.Equal(0, log.ErrorCount);
        }
        // A copy may have its own write-ahead log beside it, which is not counted as a second
        // copy.
        Assert.Equal(copied, Directory.GetFiles(dir.Path, "progress.db.damaged-*").Count(f => !f.EndsWith("-wal")) == 1);

        // Kept in the file: the next run meets the same row, and a set then replaces it.
        using (var again = SqliteKeyValueStore.Open(dir.Path, log))
        {
            Assert.True(again.HasKey("bad"));
            again.SetInt("bad", 5);
        }
        using var fixedUp = SqliteKeyValueStore.Open(dir.Path, log);
        Assert.Equal(5, fixedUp.GetInt("bad"));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_damaged_row_met_at_every_launch_keeps_only_the_newest_few_copies()
    {
        using var dir = new TempDir();
        WriteRows(dir.File("progress.db"), "INSERT INTO key_values VALUES ('bad', NULL, 3);");
        // The bad row stays in the file, so each of the six opens meets it again; old copies are
        // removed so that only three remain.
        for (int i = 0; i < 6; i++) SqliteKeyValueStore.Open(dir.Path, new Log()).Dispose();
        Assert.Equal(3, Directory.GetFiles(dir.Path, "progress.db.damaged-*").Count(f => !f.EndsWith("-wal")));
    }

    [Fact]
    public void A_row_without_a_key_is_skipped_and_the_file_copied_aside()
    {
        using var dir = new TempDir();
        // SQLite accepts NULL in a primary key that is not an integer one, so such a row can
        // exist, but no lookup could ever ask for it.
        WriteRows(dir.File("progress.db"), "INSERT INTO key_values VALUES (NULL, 0, 3);");
        var log = new Log();
        using var store = SqliteKeyValueStore.Open(dir.Path, log);
        Assert.Equal(new[] { new StoredEntry("good", StoredKind.Int, 7) }, store.Snapshot());
        Assert.Single(Directory.GetFiles(dir.Path, "progress.db.damaged-*").Where(f => !f.EndsWith("-wal")));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_read_only_file_is_read_says_why_nothing_is_saved_and_is_left_as_it_was()
    {
        using var dir = new TempDir();
        // The writer is disposed at the end of this statement, so the bytes read next are the
        // finished file.
        using (var writer = SqliteKeyValueStore.Open(dir.Path, new Log())) writer.SetInt("Level", 4);
        var before = File.ReadAllBytes(dir.File("progress.db"));
        var log = new Log();

        // The system opens a write-protected file read-only without a word; this opens it that way.
        using (var store = SqliteKeyValueStore.Open(dir.Path, log, readOnly: true))
        {
            Assert.True(store.IsPersistent);
            // The reason is exposed as text for a caller to show; on a store that can save,
            // SaveProblem is null.
            Assert.Contains("read-only", store.SaveProblem);
            Assert.Equal(4, store.GetInt("Level"));
            // Batch still runs its action on a read-only store, and the change is visible to later
            // reads in this session.
            store.Batch(() => store.SetInt("Level", 5));
            store.SetInt("Cash", 1);
            Assert.Equal(5, store.GetInt("Level")); // the session goes on in memory
            // Work on a table has no in-memory counterpart, so the call is refused with false.
            Assert.False(store.WriteTable("an event", _ => throw new InvalidOperationException("never run")));
        }
        Assert.Equal(0, log.ErrorCount); // said once, by whoever shows it; not once per set
        Assert.Equal(before, File.ReadAllBytes(dir.File("progress.db")));
    }
}
