using System.Globalization;
using System.Text;

namespace Cartona.Engine.Diagnostics;

/// <summary>
/// Appends log lines to a text file (the desktop keeps <see cref="FileName"/> beside the progress store),
/// one line each, prefixed with the UTC time and the level. Every line is flushed as it is written so a
/// crash leaves the lines before it on disk. A file past <see cref="RotateBytes"/> at open is renamed to
/// <c>.1</c> first, so the log never grows without bound. A write that fails (full disk) turns the sink
/// off rather than disturbing the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Name of the desktop's log file inside the data folder.</summary>
    public const string FileName = "cartona.log";

    /// <summary>Size at which an existing log is moved aside at open.</summary>
    public const long RotateBytes = 4L * 1024 * 1024;

    private readonly object _gate = new();
    private StreamWriter? _writer;

    /// <summary>Opens <paramref name="path"/> for appending, creating its folder; throws when it cannot.</summary>
    public FileLogSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var info = new FileInfo(Path);
        if (info.Exists && info.Length > RotateBytes) File.Move(Path, Path + ".1", overwrite: true);
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
    }

    /// <summary>Full path of the log file.</summary>
    public string Path { get; }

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
                _writer.Write(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                _writer.Write(line.Level switch { LogLevel.Error => " [error] ", LogLevel.Warning => " [warning] ", _ => " [info] " });
                _writer.WriteLine(line.Message);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                Close();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }

    private void Close()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }
}
