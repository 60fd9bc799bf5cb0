using System.Diagnostics;
using System.Runtime.InteropServices;
using Cartona.Balance;
using Cartona.Content.LevelFormat;

namespace Cartona.Desktop;

/// <summary>
/// <c>--balance DIR</c>: checks the folder and the output paths before anything plays, has the bots play every
/// level of the folder's sequence in worker processes (this program started again, one per share of seeds,
/// as many at once as there are cores), then writes the report, the chart and a table per level on the
/// console. Exit codes: 0 every play ran to its end (passed, or out of attempts), 1 a play failed (a bot
/// that gave up, an error, a worker that stopped) or an output could not be written, 2 a bad folder, level
/// file or output path; Ctrl+C stops the workers and ends with 130.
/// </summary>
internal static class BalanceLaunch
{
    /// <summary>Attempts a run may take before it counts as not passed: well past the three a novice should need.</summary>
    public const int AttemptCap = 10;

    public static int Run(LaunchOptions options)
    {
        if (Check(options, out var folder, out var levels) is { } error)
        {
            // A level file's faults come one a line, as --levels prints them.
            foreach (var line in error.Split('\n')) Console.Error.WriteLine($"cartona: {line}");
            return 2;
        }
        var clock = Stopwatch.StartNew();
        var jobs = BalanceSweep.Plan(levels!, options.FirstSeed, options.LastSeed);
        int parallel = Environment.ProcessorCount;
        int plays = jobs.Sum(j => j.Seeds.Count);
        Console.WriteLine($"Balance: {plays} plays of {levels!.Sequence.SceneNames.Count} levels, seeds {options.FirstSeed}–{options.LastSeed}, in {jobs.Count} workers, {parallel} at a time.");

        using var cancel = new CancellationTokenSource();
        using var signals = ListenForStop(cancel);
        IReadOnlyList<RunResult> results;
        try
        {
            results = BalanceSweep.RunAsync(folder!, jobs, AttemptCap, WorkerCommand.ThisProgram(), parallel,
                (job, done) => Console.WriteLine($"  {job.Scene}, {job.Profile}, seeds {job.Seeds[0]}–{job.Seeds[^1]}: {Describe(done)}"),
                cancel.Token).GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            Console.Error.WriteLine("cartona: the balance report was stopped; nothing was written.");
            return 130;
        }

        var report = BalanceReport.Build(folder!, levels, options.FirstSeed, options.LastSeed, AttemptCap, results);
        int exit = report.Failed.Count > 0 ? 1 : 0;
        try { RunReport.Write(options.ReportPath!, report.ToJson()); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cartona: the balance report could not be written to {options.ReportPath}: {ex.Message}");
            exit = 1;
        }
        if (options.ChartPath != null)
        {
            try { WriteAtomically(options.ChartPath, BalanceChart.Render(report)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cartona: the chart could not be written to {options.ChartPath}: {ex.Message}");
                exit = 1;
            }
        }
        Console.Write(report.ToTable());
        Console.WriteLine($"Balance report written in {clock.Elapsed.TotalSeconds:0.0} s: {options.ReportPath}{(options.ChartPath != null ? ", " + options.ChartPath : "")}.");
        return exit;
    }

    /// <summary>Null when the folder, its levels and the outputs are usable; otherwise the message (every fault of the level files, one a line).</summary>
    private static string? Check(LaunchOptions options, out string? folder, out LevelLibrary? levels)
    {
        levels = null;
        folder = Path.GetFullPath(options.BalanceDir!);
        var kind = Engine.Storage.FileKinds.Of(folder);
        if (kind != Engine.Storage.FileKind.Folder)
            return $"--balance \"{options.BalanceDir}\" is {(kind == Engine.Storage.FileKind.Missing ? "not there" : Engine.Storage.FileKinds.Describe(kind))}; give a folder of level files with its {LevelLoader.SequenceFile}";
        if (options.ChartPath != null && PlayerFiles.RealPath(options.ChartPath) == PlayerFiles.RealPath(options.ReportPath!))
            return "--report and --chart name the same file";
        var refused = PlayerFiles.RefuseTarget("--report", options.ReportPath) ?? PlayerFiles.RefuseTarget("--chart", options.ChartPath)
                      ?? Unwritable("--report", options.ReportPath) ?? Unwritable("--chart", options.ChartPath);
        if (refused != null) return refused;
        try
        {
            levels = LevelLoader.LoadFolder(folder);
            // As --levels does: a piece the workers cannot reach would fail every play the same way.
            LevelReach.Check(levels);
        }
        catch (LevelFormatException ex)
        {
            return string.Join("\n", ex.Faults);
        }
        return null;
    }

    /// <summary>
    /// Null when a file can be made beside <paramref name="path"/> (its folder is made if need be): found before
    /// the plays, not after them. The file at the path itself is not touched.
    /// </summary>
    private static string? Unwritable(string option, string? path)
    {
        if (path == null) return null;
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var probe = full + ".tmp";
            using (File.Create(probe)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{option} \"{path}\" cannot be written: {ex.Message}";
        }
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        var temp = full + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, full, overwrite: true);
    }

    private static string Describe(IReadOnlyList<RunResult> done)
    {
        int passed = done.Count(r => r.Passed), capped = done.Count(r => r.Capped), failed = done.Count(r => r.Failure != null);
        string attempts = string.Join(" ", done.Select(r => r.Passed ? r.Attempts.ToString(System.Globalization.CultureInfo.InvariantCulture) : r.Capped ? "cap" : "-"));
        return $"{passed} passed (attempts {attempts}){(capped > 0 ? $", {capped} out of attempts" : "")}{(failed > 0 ? $", {failed} failed" : "")}";
    }

    private static IDisposable ListenForStop(CancellationTokenSource cancel)
    {
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    cancel.Cancel();
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<PosixSignalRegistration> all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in all) r.Dispose();
        }
    }
}
