/*
 * Checks that the file log sink gets lines to disk while still open, appends to an existing file,
 * reports a failed open as text and rotates files by size. The tests write inside a temporary
 * directory and read the files back.
 */
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Tests.Storage;

namespace Cartona.Engine.Tests.Diagnostics;

public class FileLogSinkTests
{
    [Fact]
    public void Lines_are_appended_with_their_level_and_are_on_disk_before_the_sink_closes()
    {
        using var dir = new TempDir();
        var path = dir.File("logs/cartona.log");
        File.WriteAllText(dirOf(path), "");

        var log = new Log();
        using (var sink = new FileLogSink(path))
        {
            log.AddSink(sink);
            log.Info("first run");
            log.Error("it broke");
            // Readable while the game still runs: a crash right now keeps both lines.
            using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // The stream above has to share write access, because the sink still holds the file
            // open for writing.
            Assert.Equal(2, new StreamReader(read).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
            log.RemoveSink(sink);
        }
        using (var sink = new FileLogSink(path)) sink.Write(new LogLine(LogLevel.Warning, "second run"));

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith(" [info] first run", lines[0]);
        Assert.EndsWith(" [error] it broke", lines[1]);
        Assert.EndsWith(" [warning] second run", lines[2]);
        // A line begins with a 24-character timestamp, which has to parse as a date and time.
        Assert.True(DateTime.TryParse(lines[0][..24], out _), lines[0]);

        static string dirOf(string p) { Directory.CreateDirectory(Path.GetDirectoryName(p)!); return p; }
    }

    [Fact]
    public void A_log_that_cannot_be_opened_is_reported_not_thrown()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("blocker"), "");
        // The parent in this path is a plain file, so no log can be created beneath it.
        Assert.Null(FileLogSink.TryOpen(Path.Combine(dir.File("blocker"), "cartona.log"), out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}

public class FileLogRotationTests
{
    [Fact]
    public void A_log_past_its_limit_rotates_and_keeps_only_the_newest_files()
    {
        using var dir = new TempDir();
        var path = dir.File("cartona.log");
        File.WriteAllText(path, new string('o', 500)); // an old log already past the limit
        using (var sink = new FileLogSink(path, rotateBytes: 400, keptFiles: 3))
        {
            Assert.Equal(500, new FileInfo(path + ".1").Length); // rotated at open
            // A line takes about 80 bytes, so 100 of them make some 8000, far more than four files
            // of about 400 can hold; the oldest files have to be dropped.
            for (int i = 0; i < 100; i++) sink.Write(new LogLine(LogLevel.Info, $"line {i} " + new string('x', 40)));
        }

        var files = Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "cartona.log", "cartona.log.1", "cartona.log.2", "cartona.log.3" }, files);
        // A file may run over the 400-byte limit by its last line, which is shorter than 100
        // bytes.
        Assert.All(files, f => Assert.InRange(new FileInfo(dir.File(f!)).Length, 0, 400 + 100));
        // Nothing lost between files: the newest lines run on from .1 into the live file.
        var tail = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).ToArray();
        Assert.Contains(" line 99 ", tail[^1]);
        // With n lines in tail, the first has to be number 99 - n + 1; ten lines, for instance,
        // would start at 90.
        Assert.Contains($" line {99 - tail.Length + 1} ", tail[0]);
    }
}
