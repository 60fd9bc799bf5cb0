/*
 * Checks that writes made inside a group reach a store together or not at all, with the same
 * expectations for MemoryKeyValueStore and SqliteKeyValueStore. The nested Stores fixture picks
 * the store by kind, and its Reopened method plays the part of a later run. The main theory seeds
 * three keys, ends a group in one of five ways, then compares what the used store and the reopened
 * one hold. The remaining tests cover a second Commit, table rows written within a group, and the
 * names SideTable refuses.
 */
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;

namespace Cartona.Engine.Tests.Storage;

/// <summary>Groups of changes: one commit, all or nothing, for the memory store and the SQLite store alike.</summary>
public class StoreGroupTests
{
    private sealed class Stores : IDisposable
    {
        private readonly TempDir _dir = new();
        private readonly string _kind;
        public readonly Log Log = new();

        /// <summary>
        /// "memory" gives the memory store; any other kind opens SQLite in the temp folder.
        /// </summary>
        public Stores(string kind)
        {
            _kind = kind;
            Store = kind == "memory" ? new MemoryKeyValueStore() : SqliteKeyValueStore.Open(_dir.Path, Log);
        }

        public IKeyValueStore Store { get; private set; }

        /// <summary>What a later run sees: the same memory store, or the file opened again.</summary>
        public IKeyValueStore Reopened()
        {
            if (_kind == "memory") return Store;
            ((SqliteKeyValueStore)Store).Dispose();
            // The old store is closed first, so the new one can only know what reached the file.
            // Store is replaced as well, so that Dispose closes the one now open.
            Store = SqliteKeyValueStore.Open(_dir.Path, Log);
            return Store;
        }

        /// <summary>
        /// The store goes before the folder: a database file still open can block the deletion, and
        /// TempDir would swallow that error and leave the folder behind.
        /// </summary>
        public void Dispose()
        {
            (Store as IDisposable)?.Dispose();
            _dir.Dispose();
        }
    }

    private static void Seed(IKeyValueStore s)
    {
        s.SetInt("Level", 2);
        s.SetString("LastLevel", "two");
        s.SetString("Mark", "x");
    }

    // Each case changes a seeded store inside groups and gives what must be stored afterwards.
    public static TheoryData<string, string> Cases => new()
    {
        { "memory", "committed" }, { "sqlite", "committed" },
        { "memory", "abandoned" }, { "sqlite", "abandoned" },
        { "memory", "thrown" }, { "sqlite", "thrown" },
        { "memory", "inner abandoned" }, { "sqlite", "inner abandoned" },
        { "memory", "nested committed" }, { "sqlite", "nested committed" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_group_is_kept_whole_or_undone_whole(string kind, string how)
    {
        using var stores = new Stores(kind);
        var s = stores.Store;
        Seed(s);

        // Overwrites two seeded keys, deletes one and adds one, so an undo has to restore old
        // values, bring back a lost key and remove a new one.
        void Change()
        {
            s.SetInt("Level", 3);
            s.SetString("LastLevel", "three");
            s.DeleteKey("Mark");
            s.SetFloat("New", 1.5f);
            Assert.Equal(3, s.GetInt("Level")); // a group reads its own changes
        }

        switch (how)
        {
            case "committed":
                using (var b = s.BeginBatch()) { Change(); b.Commit(); }
                break;
            case "abandoned":
                // Leaving the using block without Commit is what abandons the group.
                using (s.BeginBatch()) Change();
                break;
            case "thrown":
                // Batch has to let the exception out to its caller as well as undo the changes.
                Assert.Throws<InvalidOperationException>(() => s.Batch(() => { Change(); throw new InvalidOperationException("boom"); }));
                break;
            case "inner abandoned":
                using (var outer = s.BeginBatch())
                {
                    // The inner group is dropped, yet the outer one goes on and commits. The whole
                    // must still be undone: Level stays 2 and After, written later, is missing
                    // too.
                    using (s.BeginBatch()) Change();
                    s.SetInt("After", 1);
                    outer.Commit();
                }
                break;
            case "nested committed":
                s.Batch(() =>
                {
                    s.Batch(() => s.SetInt("Level", 3));
                    s.SetString("LastLevel", "three");
                    s.Batch(() => { s.DeleteKey("Mark"); s.SetFloat("New", 1.5f); });
                });
                break;
        }

        bool kept = how is "committed" or "nested committed";
        // Both elements are evaluated before the first pass, so Reopened has already closed the
        // SQLite store when s is read. The test relies on its getters still answering then.
        foreach (var store in new[] { s, stores.Reopened() })
        {
            Assert.Equal(kept ? 3 : 2, store.GetInt("Level"));
            Assert.Equal(kept ? "three" : "two", store.GetString("LastLevel"));
            Assert.Equal(!kept, store.HasKey("Mark"));
            Assert.Equal(kept, store.HasKey("New"));
            Assert.False(store.HasKey("After"));
        }
        // An abandoned or thrown group is an ordinary ending, not an error to log. Only the SQLite
        // store is given this log.
        Assert.Equal(0, stores.Log.ErrorCount);

        // The store goes on working after any ending.
        s = stores.Store;
        // Written through the store fetched again above, since Reopened replaced the SQLite one
        // that s referred to.
        s.SetInt("Level", 9);
        Assert.Equal(9, stores.Reopened().GetInt("Level"));
    }

    [Fact]
    public void A_group_commits_once_and_a_second_commit_is_refused()
    {
        var s = new MemoryKeyValueStore();
        var b = s.BeginBatch();
        b.Commit();
        Assert.Throws<InvalidOperationException>(() => b.Commit());
        // Disposing after a commit, and after a refused second one, must not throw.
        b.Dispose();
    }

    [Fact]
    public void Rows_of_another_table_commit_with_the_group_and_a_failed_row_costs_the_keys_nothing()
    {
        using var dir = new TempDir();
        var log = new Log();
        using (var store = SqliteKeyValueStore.Open(dir.Path, log))
        {
            Assert.True(store.WriteTable("a table", c => { c.CommandText = "CREATE TABLE events (name TEXT NOT NULL)"; c.ExecuteNonQuery(); }));
            // No Commit follows, so the key and the row must both vanish, although WriteTable
            // reports true for the row when it is written.
            using (store.BeginBatch())
            {
                store.SetInt("pick", 2);
                Assert.True(store.WriteTable("an event", c => { c.CommandText = "INSERT INTO events VALUES ('abandoned')"; c.ExecuteNonQuery(); }));
            }
            store.Batch(() =>
            {
                store.SetInt("pick", 3);
                Assert.True(store.WriteTable("an event", c => { c.CommandText = "INSERT INTO events VALUES ('kept')"; c.ExecuteNonQuery(); }));
                // NULL breaks the NOT NULL rule. WriteTable answers false and logs instead of
                // throwing, so the group runs on to "deco" and commits.
                Assert.False(store.WriteTable("an event", c => { c.CommandText = "INSERT INTO events VALUES (NULL)"; c.ExecuteNonQuery(); }));
                store.SetInt("deco", 2);
            });
        }
        Assert.Equal(1, log.ErrorCount); // the failed row, named

        using var reopened = SqliteKeyValueStore.Open(dir.Path, log);
        Assert.Equal((3, 2), (reopened.GetInt("pick"), reopened.GetInt("deco")));
        using var c = reopened.OpenSiblingConnection()!;
        using var q = c.CreateCommand();
        // group_concat joins the names with commas, so one comparison covers all rows: a surviving
        // abandoned row would give "abandoned,kept".
        q.CommandText = "SELECT group_concat(name) FROM events";
        Assert.Equal("kept", q.ExecuteScalar());
    }

    [Theory]
    [InlineData("events; DROP TABLE key_values", "name")]
    [InlineData("2events", "name")]
    [InlineData("events", "na me")]
    [InlineData("events", "id")]
    public void A_side_table_whose_names_are_not_plain_is_refused(string table, string column) =>
        Assert.Throws<ArgumentException>(() => new SideTable(table, "Test", "a row", new[] { new SideColumn(column, SideColumnKind.Text) }, keep: 10));
}
