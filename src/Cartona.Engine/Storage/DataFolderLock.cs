namespace Cartona.Engine.Storage;

/// <summary>
/// Keeps a second game off a data folder: an exclusive lock on <see cref="FileName"/> there, held for as
/// long as this object lives. The system drops the lock when the process ends however it ends, so a lock
/// file left by a killed game never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Name of the lock file inside the data folder.</summary>
    public const string FileName = "cartona.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        Path = path;
    }

    /// <summary>Full path of the lock file.</summary>
    public string Path { get; }

    /// <summary>Path of the lock file in a data folder.</summary>
    public static string PathIn(string dataDir) => System.IO.Path.Combine(System.IO.Path.GetFullPath(dataDir), FileName);

    /// <summary>
    /// Takes the lock. <see cref="LockResult.Held"/> when another process holds it; <see cref="LockResult.Unavailable"/>
    /// when no lock file can be made at all (a read-only folder: nothing can be saved there either, so two
    /// games cannot spoil it); <see cref="LockResult.Unusable"/> when the lock file is there but is no file
    /// that can be locked (a folder, a device), so the guard cannot work; the reason is in <paramref name="error"/>.
    /// </summary>
    public static LockResult TryAcquire(string dataDir, out DataFolderLock? folderLock, out string? error)
    {
        folderLock = null;
        error = null;
        string path;
        try
        {
            path = PathIn(dataDir);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            return LockResult.Unavailable;
        }

        var kind = FileKinds.Of(path);
        if (kind is FileKind.Folder or FileKind.Other)
        {
            error = $"{path} is {FileKinds.Describe(kind)}, not a lock file; remove it";
            return LockResult.Unusable;
        }
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            folderLock = new DataFolderLock(stream, path);
            folderLock.Note();
            return LockResult.Acquired;
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException)
        {
            error = ex.Message;
            // A folder that cannot take a new file fails differently from a file another process holds.
            if (!File.Exists(path)) return LockResult.Unavailable;
            // A lock file left in a folder that is now read-only still takes a lock when opened for reading;
            // one another game holds refuses it the same way.
            try
            {
                folderLock = new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), path);
                return LockResult.Acquired;
            }
            catch (UnauthorizedAccessException again)
            {
                error = $"{path} cannot be locked ({again.Message})";
                return LockResult.Unusable;
            }
            catch (IOException again)
            {
                error = again.Message;
                return LockResult.Held;
            }
        }
    }

    // Who holds it, for a person looking at the folder; the lock itself is what counts.
    private void Note()
    {
        try
        {
            _stream!.SetLength(0);
            var text = System.Text.Encoding.UTF8.GetBytes($"{Environment.ProcessId}\n");
            _stream.Write(text);
            _stream.Flush();
        }
        catch (IOException) { }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}

/// <summary>Outcome of <see cref="DataFolderLock.TryAcquire"/>.</summary>
public enum LockResult { Acquired, Held, Unavailable, Unusable }
