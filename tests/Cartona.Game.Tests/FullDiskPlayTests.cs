/*
 * Plays the game on a real SQLite file store whose table is made to refuse writes, then lets the
 * writes through again. Triggers added over a second connection make inserts and updates fail
 * while three levels are passed, so the progress stays in memory and the note appears. Dropping
 * them lets the timed retry empty the backlog and take the note down, and a fresh store on the
 * same folder shows what reached the disk.
 */
using Cartona.Content.Systems;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;
using Cartona.Engine.UI;
using Microsoft.Data.Sqlite;

namespace Cartona.Game.Tests;

/// <summary>A disk that refuses writes while the player plays, and frees up again.</summary>
public class FullDiskPlayTests
{
    /// <summary>
    /// Pooling is off so that disposing the connection really closes it, leaving no handle on the
    /// file the store is using.
    /// </summary>
    private static void Sql(string path, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void Levels_passed_while_writes_fail_show_the_note_and_are_all_saved_once_the_disk_takes_them()
    {
        using var dir = new TempDir();
        string[] names = Cartona.Content.LevelFormat.LevelLibrary.ShippedLevels.Sequence.SceneNames.ToArray();
        using (var store = SqliteKeyValueStore.Open(dir.Path, new Log()))
        using (var run = new GameRun(store))
        {
            Assert.Null(run.World.FindRoot(UnsavedProgressNote.ObjectName));
            // Both triggers are needed: a key not yet stored is inserted, one already there is
            // updated, and either path must fail.
            Sql(store.DatabasePath!, "CREATE TRIGGER full_i BEFORE INSERT ON key_values BEGIN SELECT RAISE(FAIL, 'database or disk is full'); END;" +
                                     "CREATE TRIGGER full_u BEFORE UPDATE ON key_values BEGIN SELECT RAISE(FAIL, 'database or disk is full'); END;");
            run.Pass();
            run.Pass();
            run.Pass();
            Assert.Equal(names[3], run.Scene);
            var note = run.World.FindRoot(UnsavedProgressNote.ObjectName);
            Assert.NotNull(note);
            Assert.StartsWith(UnsavedProgressNote.Message + ": ", note!.GetComponentInChildren<Text>()!.Value);
            Assert.True(store.UnsavedGroups >= 3);

            Sql(store.DatabasePath!, "DROP TRIGGER full_i; DROP TRIGGER full_u;");
            // One second past the retry interval, so at least one retry falls due without any new
            // change to prompt it.
            run.Seconds(SavingWatch.RetrySeconds + 1f); // no change needed: the watch tries again
            Assert.Equal(0, store.UnsavedGroups);
            run.Frames(2);
            Assert.Null(run.World.FindRoot(UnsavedProgressNote.ObjectName));
        }
        // The first store is disposed by now, so these values can only come from the file.
        using var reopened = SqliteKeyValueStore.Open(dir.Path, new Log());
        Assert.Equal((3, names[3]), (reopened.GetInt("Level"), reopened.GetString("LastLevel")));
    }
}
