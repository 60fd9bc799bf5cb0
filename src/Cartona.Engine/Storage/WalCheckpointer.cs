using Cartona.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Cartona.Engine.Storage;

/// <summary>
/// Moves committed changes from the journal into the database file on a thread of its own, shortly after
/// each burst of commits. With <c>synchronous = NORMAL</c> a commit only appends to the journal in the
/// system's cache; the checkpoint is where the journal and then the file are synced to the disk. Doing it
/// here keeps every disk wait off the game thread, and doing it soon bounds what a power cut can take to
/// the changes of the last <see cref="Delay"/> or so (a killed process loses nothing: the cache is the
/// system's, not the process's).
/// </summary>
internal sealed class WalCheckpointer : IDisposable
{
    /// <summary>How long after a commit the checkpoint runs; commits in between share it.</summary>
    public static readonly TimeSpan Delay = TimeSpan.FromSeconds(1);

    private readonly string _connectionString;
    private readonly string _path;
    private readonly Log _log;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;
    private int _signalled;
    private bool _warned;

    public WalCheckpointer(string connectionString, string path, Log log)
    {
        _connectionString = connectionString;
        _path = path;
        _log = log;
        _thread = new Thread(Loop) { IsBackground = true, Name = "Progress store checkpoint" };
        _thread.Start();
    }

    /// <summary>Checkpoints completed so far (tests wait on it).</summary>
    public int Completed => Volatile.Read(ref _completed);
    private int _completed;

    /// <summary>Called after each commit on the game thread; costs one interlocked exchange, allocates nothing.</summary>
    public void Committed()
    {
        if (Interlocked.Exchange(ref _signalled, 1) == 0) _wake.Release();
    }

    private void Loop()
    {
        var token = _stop.Token;
        try
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            using (var wait = connection.CreateCommand())
            {
                wait.CommandText = "PRAGMA busy_timeout = 5000;";
                wait.ExecuteNonQuery();
            }
            using var checkpoint = connection.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            while (true)
            {
                _wake.Wait(token);
                if (token.WaitHandle.WaitOne(Delay)) return;
                Volatile.Write(ref _signalled, 0);
                try
                {
                    checkpoint.ExecuteNonQuery();
                    Interlocked.Increment(ref _completed);
                }
                catch (SqliteException ex) when (!_warned)
                {
                    // The next commit tries again; the close checkpoints on the game thread in any case.
                    _warned = true;
                    _log.Warning($"Progress store {_path}: the journal could not be moved into the file ({ex.Message}); it is tried again after the next change.");
                }
                catch (SqliteException) { }
            }
        }
        catch (OperationCanceledException) { }
        catch (SqliteException ex)
        {
            _log.Warning($"Progress store {_path}: no checkpoint connection ({ex.Message}); the journal is moved into the file when the game closes.");
        }
    }

    /// <summary>Stops the thread; what is left in the journal is moved by the store's close.</summary>
    public void Dispose()
    {
        _stop.Cancel();
        _thread.Join();
        _stop.Dispose();
        _wake.Dispose();
    }
}
