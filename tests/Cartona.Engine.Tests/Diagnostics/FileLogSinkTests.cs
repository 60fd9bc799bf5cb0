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
            Assert.Equal(2, new StreamReader(read).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
            log.RemoveSink(sink);
        }
        using (var sink = new FileLogSink(path)) sink.Write(new LogLine(LogLevel.Warning, "second run"));

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith(" [info] first run", lines[0]);
        Assert.EndsWith(" [error] it broke", lines[1]);
        Assert.EndsWith(" [warning] second run", lines[2]);
        Assert.True(DateTime.TryParse(lines[0][..24], out _), lines[0]);

        static string dirOf(string p) { Directory.CreateDirectory(Path.GetDirectoryName(p)!); return p; }
    }

    [Fact]
    public void A_log_that_cannot_be_opened_is_reported_not_thrown()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("blocker"), "");
        Assert.Null(FileLogSink.TryOpen(Path.Combine(dir.File("blocker"), "cartona.log"), out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
