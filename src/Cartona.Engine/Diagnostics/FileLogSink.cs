using System.Globalization;
using System.Text;

namespace Cartona.Engine.Diagnostics;

/// <summary>
/// Appends log lines to a text file (the desktop keeps <see cref="FileName"/> beside the progress store),
/// one line each, prefixed with the UTC time and the level. Every line is flushed as it is written so a
/// crash leaves the lines before it on disk. The file rotates: once it passes its size limit (at open or
/// while writing) it becomes <c>.1</c>, the older ones move up to <c>.2</c>, <c>.3</c>, and the oldest
/// beyond the kept count is deleted, so the log never grows without bound. A write that fails (full disk)
/// turns the sink off rather than disturbing the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Name of the desktop's log file inside the data folder.</summary>
    public const string FileName = "cartona.log";

    /// <summary>Size past which the log is rotated.</summary>
    public const long RotateBytes = 1024 * 1024;

    /// <summary>Rotated files kept beside the live one.</summary>
    public const int KeptFiles = 3;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly long _rotateBytes;
    private readonly int _keptFiles;
    private StreamWriter? _writer;
    private long _length;

    /// <summary>Opens <paramref name="path"/> for appending, creating its folder; throws when it cannot.</summary>
    public FileLogSink(string path) : this(path, RotateBytes, KeptFiles) { }

    /// <summary>As above, with the size limit and the number of rotated files given.</summary>
    public FileLogSink(string path, long rotateBytes, int keptFiles)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rotateBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        _rotateBytes = rotateBytes;
        _keptFiles = keptFiles;
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var info = new FileInfo(Path);
        if (info.Exists && info.Length > _rotateBytes) Rotate();
        OpenWriter();
    }

    /// <summary>Full path of the log file.</summary>
    public string Path { get; }

    /// <summary>The live file and every rotated file name a log at <paramref name="path"/> may use.</summary>
    public static IReadOnlyList<string> FilesOf(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var list = new List<string> { full };
        for (int i = 1; i <= KeptFiles; i++) list.Add($"{full}.{i}");
        return list;
    }

    /// <summary>Opens a sink, or returns null with the reason when the file cannot be opened.</summary>
    public static FileLogSink? TryOpen(string path, out string? error)
    {
        try
        {
            error = null;
            return new FileLogSink(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            return null;
        }
    }

    public void Write(in LogLine line)
    {
        lock (_gate)
        {
            if (_writer == null) return;
            try
            {
                string text = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)
                              + (line.Level switch { LogLevel.Error => " [error] ", LogLevel.Warning => " [warning] ", _ => " [info] " })
                              + line.Message;
                _writer.WriteLine(text);
                _length += Utf8.GetByteCount(text) + _writer.NewLine.Length;
                if (_length > _rotateBytes)
                {
                    _writer.Dispose();
                    _writer = null;
                    Rotate();
                    OpenWriter();
                }
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                Close();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }

    private void OpenWriter()
    {
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = stream.Length;
        _writer = new StreamWriter(stream, Utf8) { AutoFlush = true };
    }

    private void Rotate()
    {
        if (_keptFiles == 0)
        {
            File.Delete(Path);
            return;
        }
        File.Delete($"{Path}.{_keptFiles}");
        for (int i = _keptFiles - 1; i >= 1; i--)
            if (File.Exists($"{Path}.{i}")) File.Move($"{Path}.{i}", $"{Path}.{i + 1}");
        File.Move(Path, Path + ".1");
    }

    private void Close()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }
}
