using Cartona.Content.LevelFormat;

namespace Cartona.Desktop;

/// <summary>
/// --check-level: the loader's checks on one level file, or on the folder of a sequence file with the
/// check --levels makes (the workers' reach included), every fault printed on its own line as
/// <c>file:line:col: path: message</c> so that an editor can jump to each. Nothing of the game starts.
/// </summary>
public static class LevelCheckCommand
{
    /// <summary>Exit code when the file has faults: the one of a bad level file given with --levels.</summary>
    public const int FaultsExit = 2;

    public static int Run(string path, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(output);
        var faults = Path.GetFileName(path) == LevelLoader.SequenceFile ? CheckFolder(path) : LevelLoader.CheckLevelFile(path).Faults;
        foreach (var fault in faults) output.WriteLine(fault);
        if (faults.Count > 0) return FaultsExit;
        output.WriteLine($"{path}: no faults");
        return 0;
    }

    private static IReadOnlyList<LevelFault> CheckFolder(string sequencePath)
    {
        string given = Path.GetDirectoryName(sequencePath) ?? "";
        var check = LevelLoader.CheckFolder(Path.GetFullPath(given.Length == 0 ? "." : given));
        var faults = check.Faults;
        if (check.Value is { } library) faults = LevelReach.Faults(library);
        // The files named as given, so that each line leads to its file from where the check was run.
        return faults.Select(f => f with { File = Path.Combine(given, f.File) }).ToArray();
    }
}
