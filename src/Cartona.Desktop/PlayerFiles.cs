using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;
using Zemko.Cartona.Platform;

namespace Cartona.Desktop;

/// <summary>
/// The files of a data folder that hold the player's progress and its record: the store with its journal
/// files, the log with its rotated files, the lock file and the settings file. The launcher writes its
/// own output (a report, a screenshot) anywhere but over one of them. Paths are compared in full, with
/// relative parts and symbolic links resolved, so no spelling of a path gets around the check.
/// </summary>
public static class PlayerFiles
{
    /// <summary>Every such file of <paramref name="dataDir"/>, resolved.</summary>
    public static IReadOnlyList<string> In(string dataDir)
    {
        var files = new List<string>(SqliteKeyValueStore.FilesIn(dataDir));
        files.AddRange(FileLogSink.FilesOf(Path.Combine(dataDir, FileLogSink.FileName)));
        files.Add(DataFolderLock.PathIn(dataDir));
        files.Add(Path.Combine(Path.GetFullPath(dataDir), AdsSdkConfiguration.SettingsFileName));
        return files.Select(f => RealPath(f)).ToArray();
    }

    /// <summary>
    /// Null when writing <paramref name="path"/> spares the player's files; otherwise the error naming
    /// <paramref name="option"/> and the file it would overwrite.
    /// </summary>
    public static string? Refuse(string option, string? path, string dataDir)
    {
        if (path == null) return null;
        var target = RealPath(path);
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        foreach (var file in In(dataDir))
            if (string.Equals(file, target, comparison))
                return $"{option} \"{path}\" is {file}, one of the player's files in the data folder; choose another path";
        return null;
    }

    /// <summary>
    /// Null when <paramref name="path"/> is free or a regular file; otherwise the error naming
    /// <paramref name="option"/>: a folder, a device or a pipe there would be replaced or would hang the write.
    /// </summary>
    public static string? RefuseTarget(string option, string? path) => RefuseNonFile(option, path, "write");

    /// <summary>
    /// Null when <paramref name="path"/> is a regular file or missing (the reader says so); otherwise the error
    /// naming <paramref name="option"/>: a pipe waits for a writer and a device never ends, so the read would hang.
    /// </summary>
    public static string? RefuseSource(string option, string? path) => RefuseNonFile(option, path, "read");

    private static string? RefuseNonFile(string option, string? path, string use)
    {
        if (path == null) return null;
        var kind = FileKinds.Of(Path.GetFullPath(path));
        return kind is FileKind.Folder or FileKind.Other
            ? $"{option} \"{path}\" is {FileKinds.Describe(kind)}; give the path of a file to {use}"
            : null;
    }

    /// <summary>
    /// Null when <paramref name="dataDir"/> is a folder or can be made one (it is made) and none of the
    /// player's files in it is a device or a pipe (opening one for the store, the log or the settings
    /// would hang the start); otherwise the error naming <paramref name="option"/> or the file. A data
    /// folder that cannot exist would mean a run that saves nothing without saying so.
    /// </summary>
    public static string? RefuseDataFolder(string option, string dataDir)
    {
        var kind = FileKinds.Of(dataDir);
        if (kind == FileKind.Folder)
        {
            foreach (var file in In(dataDir))
            {
                // The lock file has its own message, from the lock itself.
                if (file == RealPath(DataFolderLock.PathIn(dataDir))) continue;
                // A folder in a file's place is each file's own business (the store then runs in memory,
                // with the note); a pipe or a device would hold the start up for ever.
                var fileKind = FileKinds.Of(file);
                if (fileKind == FileKind.Other)
                    return $"{file} in the data folder is {FileKinds.Describe(fileKind)}; it must be a file the game can read and write, so remove it or give another --data-dir";
            }
            return null;
        }
        if (kind != FileKind.Missing) return $"{option} \"{dataDir}\" is {(kind == FileKind.Regular ? "a file" : FileKinds.Describe(kind))}; give a folder";
        try
        {
            Directory.CreateDirectory(dataDir);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option} \"{dataDir}\" cannot be made ({ex.Message}); give a folder that exists or can be made";
        }
    }

    /// <summary>
    /// The full path with every symbolic link along it resolved; the parts that do not exist yet are kept
    /// as written.
    /// </summary>
    public static string RealPath(string path) => RealPath(path, 0);

    private static string RealPath(string path, int depth)
    {
        var full = Path.GetFullPath(path);
        // A loop of links resolves no further; what is left is compared as it is.
        if (depth > 40) return full;
        string root = Path.GetPathRoot(full) ?? "";
        var parts = full[root.Length..].Split(new[] { Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar }, StringSplitOptions.RemoveEmptyEntries);
        string current = root;
        for (int i = 0; i < parts.Length; i++)
        {
            string next = Path.Combine(current, parts[i]);
            string? target = LinkTarget(next);
            if (target != null)
            {
                string resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
                return RealPath(Path.Combine(resolved, Path.Combine(parts[(i + 1)..])), depth + 1);
            }
            current = next;
        }
        return current;
    }

    private static string? LinkTarget(string path)
    {
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            return info.LinkTarget;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
