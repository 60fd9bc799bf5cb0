namespace Cartona.Engine.Storage;

/// <summary>Where the game keeps its progress store and log file.</summary>
public static class DataFolders
{
    /// <summary>Folder name under the user's data folder.</summary>
    public const string AppFolderName = "Cartona";

    /// <summary>
    /// The data folder: <paramref name="dataDirArgument"/> when given (made absolute), else the user's data
    /// folder followed by <see cref="AppFolderName"/>. On Linux that is XDG_DATA_HOME (when set to an
    /// absolute path), else ~/.local/share; elsewhere the local application data folder.
    /// </summary>
    public static string Resolve(string? dataDirArgument) =>
        Resolve(dataDirArgument, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    internal static string Resolve(string? dataDirArgument, Func<string, string?> environment, bool useXdg, string home, string localAppData)
    {
        if (!string.IsNullOrWhiteSpace(dataDirArgument)) return Path.GetFullPath(dataDirArgument);

        string baseDir;
        if (useXdg)
        {
            // The XDG base directory rules say a relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = environment("XDG_DATA_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, ".local", "share");
        }
        else
        {
            baseDir = string.IsNullOrEmpty(localAppData) ? Path.GetTempPath() : localAppData;
        }
        return Path.GetFullPath(Path.Combine(baseDir, AppFolderName));
    }
}
