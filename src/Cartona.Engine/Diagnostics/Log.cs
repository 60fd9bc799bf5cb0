namespace Cartona.Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One line written to the log.</summary>
public readonly record struct LogLine(LogLevel Level, string Message);

/// <summary>Receives log lines; the console, the log file and test captures are sinks.</summary>
public interface ILogSink
{
    void Write(in LogLine line);
}

/// <summary>
/// The developer-facing log. Each world has one; sinks decide where lines go. Counts errors so the
/// host can report them at exit.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();

    /// <summary>Number of error lines written since creation.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Number of warning lines written since creation.</summary>
    public int WarningCount { get; private set; }

    public void AddSink(ILogSink sink) { lock (_gate) _sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (_gate) _sinks.Remove(sink); }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message);
        lock (_gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            foreach (var sink in _sinks) sink.Write(line);
        }
    }
}

/// <summary>Keeps every line in memory; tests read them back.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogLine> _lines = new();

    public IReadOnlyList<LogLine> Lines { get { lock (_lines) return _lines.ToArray(); } }

    public void Write(in LogLine line) { lock (_lines) _lines.Add(line); }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (_lines) return _lines.Exists(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public void Clear() { lock (_lines) _lines.Clear(); }
}

/// <summary>Writes lines to standard output (info) and standard error (warnings, errors).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogLine line)
    {
        var text = $"[{line.Level.ToString().ToLowerInvariant()}] {line.Message}";
        if (line.Level == LogLevel.Info) Console.Out.WriteLine(text);
        else Console.Error.WriteLine(text);
    }
}
