/*
 * Runs one table of cases against both kinds of store. Each case arranges an empty store and then
 * checks it by reading alone, so the same check can run a second time once the SQLite file has
 * been closed and opened again. Two further tests open a second store or a raw connection on the
 * same file, to show that writes are visible at once and that foreign tables stay out of the key
 * data.
 */
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;
using Xunit.Sdk;

namespace Cartona.Engine.Tests.Storage;

/// <summary>The store contract, held by the memory store and the SQLite store alike (the latter also after a reopen).</summary>
public class KeyValueStoreTests
{
    /// <summary>
    /// Check must not change the store: for SQLite it runs twice, and the second run has to find
    /// what Arrange left.
    /// </summary>
    private sealed record Case(string Name, Action<IKeyValueStore> Arrange, Action<IKeyValueStore> Check);

    /// <summary>
    /// Defaults passed to the getters differ from the stored values wherever a lost key could
    /// otherwise go unnoticed. The last case relies on ordinal order by character code: the empty
    /// key, then "B" (66), "a" (97), "a2", which is longer than its prefix "a", and "b" (98). A
    /// culture-aware sort would place "B" beside "b".
    /// </summary>
    private static readonly Case[] Cases =
    {
        new("a missing key reads as the caller's default",
            _ => { },
            s =>
            {
                Assert.False(s.HasKey("x"));
                Assert.Equal(7, s.GetInt("x", 7));
                Assert.Equal(1.5f, s.GetFloat("x", 1.5f));
                Assert.Equal("d", s.GetString("x", "d"));
                // Without a caller's default the getters fall back to 0, 0f and the empty string,
                // not null.
                Assert.Equal((0, 0f, ""), (s.GetInt("x"), s.GetFloat("x"), s.GetString("x")));
            }),
        new("integers round-trip, extremes included",
            s => { s.SetInt("min", int.MinValue); s.SetInt("max", int.MaxValue); s.SetInt("zero", 0); },
            s =>
            {
                Assert.Equal(int.MinValue, s.GetInt("min", 1));
                Assert.Equal(int.MaxValue, s.GetInt("max", 1));
                // A stored zero must differ from a missing key, hence the default of 1.
                Assert.Equal(0, s.GetInt("zero", 1));
                Assert.True(s.HasKey("zero"));
            }),
        new("floats round-trip exactly, NaN and infinities included",
            s =>
            {
                // float.Epsilon is the smallest positive float, so any rounding on the way to the
                // file would turn it into zero or another value.
                s.SetFloat("tenth", 0.1f); s.SetFloat("big", float.MaxValue); s.SetFloat("tiny", float.Epsilon);
                // SQLite itself turns a NaN into NULL, so this value needs its own proof that it
                // survives the file.
                s.SetFloat("three", 3f); s.SetFloat("nan", float.NaN);
                s.SetFloat("inf", float.PositiveInfinity); s.SetFloat("-inf", float.NegativeInfinity);
            },
            s =>
            {
                Assert.Equal(0.1f, s.GetFloat("tenth"));
                Assert.Equal(float.MaxValue, s.GetFloat("big"));
                Assert.Equal(float.Epsilon, s.GetFloat("tiny"));
                Assert.Equal(3f, s.GetFloat("three"));
                Assert.Equal(-1, s.GetInt("three", -1)); // a whole-number float is still a float
                // NaN never equals itself under ==, so it is tested by kind; the default of 1
                // makes a missing key fail here.
                Assert.True(float.IsNaN(s.GetFloat("nan", 1f)));
                Assert.Equal(float.PositiveInfinity, s.GetFloat("inf"));
                Assert.Equal(float.NegativeInfinity, s.GetFloat("-inf"));
            }),
        new("strings round-trip; SQL in a key or value is only text; null is stored as empty",
            s =>
            {
                // The second set has to overwrite "x" with an empty string, not remove the key or
                // be ignored.
                s.SetString("empty", "x"); s.SetString("empty", "");
                s.SetString("unicode", "héllo ✓ 🎁");
                s.SetString("'; DROP TABLE key_values; --", "'); DELETE FROM key_values; --");
                s.SetString("multi", "line\nbreak\ttab");
                s.SetString("null", null!);
            },
            s =>
            {
                Assert.Equal("", s.GetString("empty", "d"));
                Assert.Equal("héllo ✓ 🎁", s.GetString("unicode"));
                Assert.Equal("'); DELETE FROM key_values; --", s.GetString("'; DROP TABLE key_values; --"));
                Assert.Equal("line\nbreak\ttab", s.GetString("multi"));
                Assert.Equal("", s.GetString("null", "d"));
                // Five distinct keys were set, "empty" twice but counted once. The count also
                // shows that neither piece of SQL text ran.
                Assert.Equal(5, s.Snapshot().Count);
            }),
        new("a key of another kind reads as the caller's default",
            s => { s.SetInt("i", 5); s.SetFloat("f", 2f); s.SetString("s", "5"); },
            s =>
            {
                Assert.Equal((2f, "d"), (s.GetFloat("i", 2f), s.GetString("i", "d")));
                Assert.Equal((-1, "d"), (s.GetInt("f", -1), s.GetString("f", "d")));
                // The string "5" looks like a number but is not parsed: the kind must match, or
                // the default is returned.
                Assert.Equal((-1, 9f), (s.GetInt("s", -1), s.GetFloat("s", 9f)));
            }),
        new("a later set of another kind replaces the value",
            s => { s.SetInt("k", 1); s.SetString("k", "one"); s.SetFloat("k2", 1f); s.SetInt("k2", 2); },
            s =>
            {
                Assert.Equal(-1, s.GetInt("k", -1));
                Assert.Equal("one", s.GetString("k"));
                Assert.Equal(2, s.GetInt("k2"));
                // A key has one entry whatever kinds it has held, so the integer once stored under
                // "k" leaves no second row.
                Assert.Equal(new[] { new StoredEntry("k", StoredKind.String, "one"), new StoredEntry("k2", StoredKind.Int, 2) }, s.Snapshot());
            }),
        new("deleting removes one key; deleting a missing key is harmless",
            s => { s.SetInt("a", 1); s.SetInt("b", 2); s.DeleteKey("a"); s.DeleteKey("missing"); },
            s =>
            {
                Assert.False(s.HasKey("a"));
                Assert.Equal(-1, s.GetInt("a", -1));
                Assert.Equal(2, s.GetInt("b"));
            }),
        new("delete all empties the store, which keeps working",
            s => { s.SetInt("a", 1); s.SetString("b", "x"); s.DeleteAll(); s.SetFloat("c", 0.5f); },
            s => Assert.Equal(new[] { new StoredEntry("c", StoredKind.Float, 0.5f) }, s.Snapshot())),
        new("the snapshot is ordered by key, ordinally",
            s => { s.SetInt("b", 1); s.SetString("a", "x"); s.SetFloat("B", 2f); s.SetInt("a2", 3); s.SetInt("", 4); },
            s => Assert.Equal(
                new[]
                {
                    new StoredEntry("", StoredKind.Int, 4), new StoredEntry("B", StoredKind.Float, 2f), new StoredEntry("a", StoredKind.String, "x"),
                    new StoredEntry("a2", StoredKind.Int, 3), new StoredEntry("b", StoredKind.Int, 1),
                },
                s.Snapshot())),
    };

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Every_store_keeps_the_contract(string kind)
    {
        foreach (var c in Cases)
        {
            // Declared inside the loop, so each case gets an empty folder, removed only after the
            // finally block has closed the store.
            using var dir = new TempDir();
            var log = new Log();
            IKeyValueStore store = kind == "memory" ? new MemoryKeyValueStore() : SqliteKeyValueStore.Open(dir.Path, log);
            try
            {
                c.Arrange(store);
                Run(c, kind, store);
                // The memory store has no file behind it, so only SQLite gets the second check.
                if (store is SqliteKeyValueStore sqlite)
                {
                    // The finally block disposes this store again, so a second Dispose must be
                    // harmless. Closing here first makes the reopened store read from the file.
                    sqlite.Dispose();
                    using var reopened = SqliteKeyValueStore.Open(dir.Path, log);
                    Run(c, "sqlite after reopen", reopened);
                }
                // Warnings count too, so a store that recovers from a problem and still returns
                // the right values fails the case.
                Assert.Equal(0, log.ErrorCount + log.WarningCount);
            }
            finally
            {
                (store as IDisposable)?.Dispose();
            }
        }
    }

    private static void Run(Case c, string phase, IKeyValueStore store)
    {
        // One theory row runs the whole table, so a bare assertion message would not tell which
        // case broke or whether it broke after the reopen. Exceptions other than assertion
        // failures pass through unchanged.
        try { c.Check(store); }
        catch (XunitException ex) { throw new XunitException($"{c.Name} [{phase}]: {ex.Message}"); }
    }

    [Fact]
    public void Every_set_reaches_the_file_before_the_next_open_even_while_the_first_store_is_still_open()
    {
        using var dir = new TempDir();
        var log = new Log();
        using var writer = SqliteKeyValueStore.Open(dir.Path, log);
        writer.SetInt("level", 3);
        writer.SetString("name", "Zed");
        // Deletes must reach the file as promptly as sets; the reader below checks for both.
        writer.DeleteKey("name");

        // A second reader sees committed state without the writer closing.
        using var reader = SqliteKeyValueStore.Open(dir.Path, log);
        Assert.Equal(3, reader.GetInt("level"));
        Assert.False(reader.HasKey("name"));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_sibling_connection_shares_the_file_in_wal_mode_and_its_tables_leave_the_store_alone()
    {
        using var dir = new TempDir();
        var log = new Log();
        using (var store = SqliteKeyValueStore.Open(dir.Path, log))
        {
            Assert.Equal(Path.Combine(dir.Path, "progress.db"), store.DatabasePath);
            // Declared after the store, so it closes before it does.
            using var sibling = store.OpenSiblingConnection()!;
            using var cmd = sibling.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode;";
            Assert.Equal("wal", cmd.ExecuteScalar());
            cmd.CommandText = "CREATE TABLE events (name TEXT); INSERT INTO events VALUES ('start');";
            cmd.ExecuteNonQuery();
            // Written while the sibling is still open, so that connection must not keep the file
            // locked after its own statements.
            store.SetInt("coins", 10);
        }
        using var again = SqliteKeyValueStore.Open(dir.Path, log);
        // The snapshot holds the key alone, with nothing from the events table, and the extra
        // table causes no complaint on open.
        Assert.Equal(new[] { new StoredEntry("coins", StoredKind.Int, 10) }, again.Snapshot());
        Assert.Equal(0, log.ErrorCount + log.WarningCount);
    }
}
