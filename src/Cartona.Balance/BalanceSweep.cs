using System.Diagnostics;
using Cartona.Content.Bots;
using Cartona.Content.LevelFormat;

namespace Cartona.Balance;

/// <summary>How to start the game's program again as a <see cref="BalanceWorker"/>.</summary>
/// <param name="FileName">The executable: the program's own launcher, or the runtime host.</param>
/// <param name="LeadingArguments">What goes before the worker's arguments (the program's assembly under the runtime host).</param>
public sealed record WorkerCommand(string FileName, IReadOnlyList<string> LeadingArguments)
{
    /// <summary>The running program: its launcher when it has one, else the runtime host with its entry assembly.</summary>
    public static WorkerCommand ThisProgram()
    {
        string host = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is unknown");
        string entry = System.Reflection.Assembly.GetEntryAssembly()?.Location ?? "";
        bool underHost = Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        return underHost ? new WorkerCommand(host, [entry]) : new WorkerCommand(host, []);
    }
}

/// <summary>A share of a sweep for one worker: one level, one bot, a few seeds.</summary>
public sealed record BalanceJob(string Scene, string Profile, IReadOnlyList<int> Seeds);

/// <summary>
/// The parent side of a balance sweep: every level of a folder's sequence played over a range of seeds, the
/// loading levels by each bot profile and the decorating levels by the decorating bot, in worker processes,
/// as many at once as there are cores. The shares are cut the same way on every machine (a fixed number of
/// seeds each, by bot), so the same folder and seeds give the same results whatever the core count; and a
/// play does not depend on the plays before it in its worker (a test holds it to that).
/// </summary>
public static class BalanceSweep
{
    /// <summary>
    /// Seeds one worker plays one after the other. A worker's start and first play cost about a second of
    /// processor time (the runtime, then compiling the game as it first runs), a later play of a Release build
    /// about 0.4 s for the novice, who retries, 0.15 s for the expert and 0.05 s for the decorating bot: shares
    /// of about the same few seconds each keep the cores busy to the end without paying many starts.
    /// </summary>
    public static int SeedsPerJob(string profile) => profile == BotProfile.Novice.Name ? 5 : 20;

    /// <summary>Wall time one worker may take before it is stopped and its missing seeds reported.</summary>
    public static readonly TimeSpan JobTimeout = TimeSpan.FromMinutes(10);

    /// <summary>The jobs of a sweep, the longest (the novice's) first so the cores stay busy to the end.</summary>
    public static IReadOnlyList<BalanceJob> Plan(LevelLibrary levels, int firstSeed, int lastSeed)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var seeds = Enumerable.Range(firstSeed, lastSeed - firstSeed + 1).ToArray();
        var jobs = new List<BalanceJob>();
        foreach (var scene in levels.Sequence.SceneNames.Distinct())
        {
            var profiles = levels[scene] is LoadingLevel ? BotProfile.All.Select(p => p.Name).ToArray() : [RunResult.DecoratingBot];
            foreach (var profile in profiles)
                foreach (var chunk in seeds.Chunk(SeedsPerJob(profile)))
                    jobs.Add(new BalanceJob(scene, profile, chunk));
        }
        return jobs.OrderBy(j => j.Profile == BotProfile.Novice.Name ? 0 : j.Profile == RunResult.DecoratingBot ? 2 : 1).ToArray();
    }

    /// <summary>
    /// Runs <paramref name="jobs"/> in workers, <paramref name="parallel"/> at a time; every seed of every job
    /// has a result, a worker that stopped or hung giving its missing seeds a failure. <paramref name="finished"/>
    /// hears each job as it ends (from any thread, one at a time).
    /// </summary>
    public static async Task<IReadOnlyList<RunResult>> RunAsync(string folder, IReadOnlyList<BalanceJob> jobs, int attemptCap, WorkerCommand command,
        int parallel, Action<BalanceJob, IReadOnlyList<RunResult>>? finished = null, CancellationToken cancel = default)
    {
        using var gate = new SemaphoreSlim(Math.Max(1, parallel));
        var oneAtATime = new object();
        var tasks = jobs.Select(async job =>
        {
            await gate.WaitAsync(cancel).ConfigureAwait(false);
            try
            {
                var results = await RunJobAsync(folder, job, attemptCap, command, cancel).ConfigureAwait(false);
                if (finished != null) lock (oneAtATime) finished(job, results);
                return results;
            }
            finally { gate.Release(); }
        }).ToArray();
        var all = await Task.WhenAll(tasks).ConfigureAwait(false);
        return all.SelectMany(r => r).ToArray();
    }

    private static async Task<IReadOnlyList<RunResult>> RunJobAsync(string folder, BalanceJob job, int attemptCap, WorkerCommand command, CancellationToken cancel)
    {
        var start = new ProcessStartInfo(command.FileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in command.LeadingArguments) start.ArgumentList.Add(a);
        foreach (var a in BalanceWorker.Arguments(folder, job.Scene, job.Profile, attemptCap, job.Seeds)) start.ArgumentList.Add(a);

        var results = new Dictionary<int, RunResult>();
        string trouble;
        using (var process = new Process { StartInfo = start })
        {
            try { process.Start(); }
            catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                return job.Seeds.Select(s => RunResult.Lost(job.Scene, job.Profile, s, $"the worker could not start: {ex.Message}")).ToArray();
            }
            process.StandardInput.Close();
            var errors = process.StandardError.ReadToEndAsync(CancellationToken.None);
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            timeout.CancelAfter(JobTimeout);
            // A stop or the timeout ends the worker at once; its output then ends and the reading below with it.
            using (timeout.Token.Register(() => Kill(process)))
            {
                while (await process.StandardOutput.ReadLineAsync(CancellationToken.None).ConfigureAwait(false) is { } line)
                    if (BalanceWorker.ReadLine(line) is { } r && r.Scene == job.Scene && r.Profile == job.Profile && job.Seeds.Contains(r.Seed))
                        results[r.Seed] = r;
                await process.WaitForExitAsync(CancellationToken.None).ConfigureAwait(false);
            }
            cancel.ThrowIfCancellationRequested();
            string err = await errors.ConfigureAwait(false);
            trouble = timeout.IsCancellationRequested ? $"the worker took longer than {JobTimeout.TotalMinutes:0} minutes and was stopped"
                : process.ExitCode == 0 ? "the worker ended without its result"
                : $"the worker stopped with exit code {process.ExitCode}: {Tail(err)}";
        }
        return job.Seeds.Select(s => results.TryGetValue(s, out var r) ? r : RunResult.Lost(job.Scene, job.Profile, s, trouble)).ToArray();
    }

    private static void Kill(Process process)
    {
        // The worker starts nothing of its own; walking the whole process table for a tree took seconds on a busy machine.
        try { process.Kill(); }
        catch (InvalidOperationException) { } // already gone
    }

    private static string Tail(string text)
    {
        text = text.Trim();
        return text.Length <= 600 ? text : "..." + text[^600..];
    }
}
