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
        using (var store = SqliteKeyValueStore.Open(dir.Path, new Log()))
        {
            for (int i = 0; i < 400; i++) store.SetString("key" + i, new string('x', 100) + i);
        }
        return File.ReadAllBytes(dir.File("progress.db"));
    }

    private static byte[] ForeignDatabaseBytes()
    {
        using var dir = new TempDir();
        var path = dir.File("other.db");
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE key_values (a INTEGER, b INTEGER); INSERT INTO key_values VALUES (1, 2);";
            cmd.ExecuteNonQuery();
        }
        return File.ReadAllBytes(path);
    }

    public static TheoryData<string> Damages => new() { "random bytes", "text", "truncated", "header only", "foreign layout" };

    private static byte[] Damaged(string damage)
    {
        switch (damage)
        {
            case "random bytes":
                var bytes = new byte[8192];
                new Random(42).NextBytes(bytes);
                return bytes;
            case "text":
                return "this is not a database\n"u8.ToArray();
            case "truncated":
                var healthy = HealthyStoreBytes();
                return healthy[..(healthy.Length / 3)];
            case "header only":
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
            store.SetInt("after", 1);
        }

        var aside = Assert.Single(Directory.GetFiles(dir.Path, "progress.db.corrupt-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.True(captured.Contains(LogLevel.Error, Path.GetFileName(aside)));

        using var reopened = SqliteKeyValueStore.Open(dir.Path, log);
        Assert.Equal(1, reopened.GetInt("after"));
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
            File.Delete(dir.File("progress.db-wal"));
            SqliteKeyValueStore.Open(dir.Path, log).Dispose();
        }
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

        using var store = SqliteKeyValueStore.Open(Path.Combine(blocker, "Cartona"), log);

        Assert.False(store.IsPersistent);
        Assert.Null(store.DatabasePath);
        Assert.Equal(1, log.ErrorCount);
        store.SetInt("coins", 3);
        Assert.Equal(3, store.GetInt("coins"));
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void Reset_deletes_the_files_and_the_next_open_starts_empty()
    {
        using var dir = new TempDir();
        var log = new Log();
        using (var store = SqliteKeyValueStore.Open(dir.Path, log)) store.SetInt("level", 4);

        Assert.True(SqliteKeyValueStore.DeleteFiles(dir.Path, log));

        Assert.Empty(Directory.GetFiles(dir.Path, "progress.db*"));
        using var fresh = SqliteKeyValueStore.Open(dir.Path, log);
        Assert.Empty(fresh.Snapshot());
        Assert.Equal(0, log.ErrorCount);
    }
}
