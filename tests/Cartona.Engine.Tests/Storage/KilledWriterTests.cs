/*
 * Proves that a write is durable once it is reported. A child process writes numbered keys and
 * prints a line for each; after enough lines the test kills it, reopens the database and looks up
 * every reported number. Lines arrive on another thread, so the list is guarded by a lock and an
 * event wakes the test.
 */
using System.Diagnostics;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;

namespace Cartona.Engine.Tests.Storage;

public class KilledWriterTests
{
    private const int KillAfterWrites = 400;

    [Fact]
    public async Task Every_set_a_killed_process_reported_as_done_is_there_after_reopen()
    {
        using var dir = new TempDir();
        var writer = Path.Combine(AppContext.BaseDirectory, "Cartona.StoreWriter.dll");
        Assert.True(File.Exists(writer), $"child program missing: {writer}");

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(dir.Path);

        var reported = new List<int>();
        var enough = new ManualResetEventSlim();
        using var child = Process.Start(start)!;
        // Reading starts at once because a full error pipe would block the child.
        var stderr = child.StandardError.ReadToEndAsync();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line || !line.StartsWith("wrote ", StringComparison.Ordinal)) return;
            lock (reported)
            {
                // Skips the six characters of "wrote ", so "wrote 12" gives 12.
                reported.Add(int.Parse(line.AsSpan(6)));
                if (reported.Count >= KillAfterWrites) enough.Set();
            }
        };
        child.BeginOutputReadLine();

        bool reachedCount = enough.Wait(TimeSpan.FromSeconds(60));
        if (!child.HasExited) child.Kill(entireProcessTree: true);
        // Also waits for the redirected output to end, so no line is added after the copy below.
        await child.WaitForExitAsync();
        Assert.True(reachedCount, $"the writer stopped early (exit {child.ExitCode}): {await stderr}");

        int[] done;
        lock (reported) done = reported.ToArray();
        // Reports must run 0, 1, 2 and on without a gap; more than 400 may arrive before the kill.
        Assert.Equal(Enumerable.Range(0, done.Length), done);

        var log = new Log();
        using var store = SqliteKeyValueStore.Open(dir.Path, log);
        Assert.Equal(0, log.ErrorCount);
        var missing = done.Where(i => store.GetInt("k" + i, -1) != i).ToArray();
        Assert.True(missing.Length == 0, $"{missing.Length} of {done.Length} reported writes are missing, first {missing.FirstOrDefault()}");
    }
}
