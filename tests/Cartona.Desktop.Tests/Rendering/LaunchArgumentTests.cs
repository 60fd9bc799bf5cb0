/*
 * Tests the command line at two levels: CommandLine.Parse directly, where good input gives options
 * and a null error and bad input the reverse, and then the whole game, where a bad value must
 * reach the exit code and the error stream.
 */
namespace Cartona.Desktop.Tests.Rendering;

public class LaunchArgumentTests
{
    [Fact]
    public void The_window_options_parse()
    {
        var (o, error) = CommandLine.Parse(new[] { "--frames", "60", "--screenshot", "a/b.png", "--size", "640x480", "--data-dir", "d", "--level", "Gallery", "--seed", "-3" });
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal((60, "a/b.png", 640, 480, "d", "Gallery", -3), (o.Frames, o.ScreenshotPath, o.Width, o.Height, o.DataDir, o.Level, o.Seed));
        // An empty command line is valid and yields the default 720 by 1280 size.
        Assert.Equal((720, 1280), (CommandLine.Parse(Array.Empty<string>()).Options!.Width, CommandLine.Parse(Array.Empty<string>()).Options!.Height));
    }

    /// <summary>
    /// The case with "--screenshot" before "--frames" checks that an option name is not taken as
    /// the missing path.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "640")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "640x-480")]
    [InlineData("--screenshot", "--frames", "3")]
    [InlineData("--bogus")]
    public void Bad_arguments_are_a_message_not_a_crash(params string[] args)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void A_bad_argument_exits_non_zero_with_the_message()
    {
        var r = GameProcess.Run(null, TimeSpan.FromSeconds(60), "--size", "huge");
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("--size", r.Errors);
    }
}
