/*
 * Checks CommandLine.Parse, which answers with either options or an error and leaves the other
 * null. One table pairs a command line with the complete options it must give, the other pairs a
 * refused line with a piece of its message. Both tests cut the line into arguments with Split
 * before parsing. A new option needs rows in both tables: its accepted spellings, and its bad
 * values and forbidden combinations.
 */
namespace Cartona.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// An expected value names only what its line changes, so a row also proves that the other
    /// options keep their defaults. Some rows pin down finer rules: only the first "=" separates
    /// name from value, so --data-dir=a=b gives "a=b"; --seed accepts a value that begins with a
    /// dash; and --seeds=-3-4 is the range from -3 to 4, where the first dash is a sign and the
    /// second the separator.
    /// </summary>
    public static TheoryData<string, LaunchOptions> Good => new()
    {
        { "", new LaunchOptions() },
        { "--headless --frames 60", new LaunchOptions { Headless = true, Frames = 60 } },
        { "--frames=5 --seed=-7 --size=1280x720", new LaunchOptions { Frames = 5, Seed = -7, Width = 1280, Height = 720, SizeGiven = true } },
        { "--seed -7 --size 640X480", new LaunchOptions { Seed = -7, Width = 640, Height = 480, SizeGiven = true } },
        { "--data-dir saves --report out/r.json --level Level_2", new LaunchOptions { DataDir = "saves", ReportPath = "out/r.json", Level = "Level_2" } },
        { "--data-dir=a=b", new LaunchOptions { DataDir = "a=b" } },
        { "--reset-progress --debug-nav --autoplay", new LaunchOptions { ResetProgress = true, DebugNav = true, Autoplay = true } },
        { "--autoplay --play-levels 3", new LaunchOptions { Autoplay = true, PlayLevels = 3 } },
        { "--autoplay --bot novice", new LaunchOptions { Autoplay = true, Bot = Cartona.Content.Bots.BotProfile.Novice } },
        { "--bot=Expert", new LaunchOptions { Bot = Cartona.Content.Bots.BotProfile.Expert } },
        { "--override-cutscene false --override-onboarding 0", new LaunchOptions { OverrideCutscene = false, OverrideOnboarding = 0 } },
        { "--override-cutscene=TRUE --override-onboarding=3", new LaunchOptions { OverrideCutscene = true, OverrideOnboarding = 3 } },
        { "--msaa off", new LaunchOptions { Msaa = MsaaMode.Off } },
        { "--msaa=ON", new LaunchOptions { Msaa = MsaaMode.On } },
        { "--render-scale 0.5", new LaunchOptions { RenderScale = 0.5f } },
        { "--render-scale=1", new LaunchOptions { RenderScale = 1f } },
        { "--reset-cash 500", new LaunchOptions { ResetCash = 500 } },
        { "--screenshot shot.png --frames 2", new LaunchOptions { ScreenshotPath = "shot.png", Frames = 2 } },
        { "--headless --autoplay --record out/r.cartreplay", new LaunchOptions { Headless = true, Autoplay = true, RecordPath = "out/r.cartreplay" } },
        { "--replay r.cartreplay --headless --levels lv --frames 9 --report r.json", new LaunchOptions { ReplayPath = "r.cartreplay", Headless = true, LevelsDir = "lv", Frames = 9, ReportPath = "r.json" } },
        { "--check-level levels/picking-1.json", new LaunchOptions { CheckLevelPath = "levels/picking-1.json" } },
        { "--balance lv --report r.json --chart c.png", new LaunchOptions { BalanceDir = "lv", ReportPath = "r.json", ChartPath = "c.png" } },
        { "--balance lv --report r.json --seeds 2 --headless", new LaunchOptions { BalanceDir = "lv", ReportPath = "r.json", LastSeed = 2, Headless = true } },
        { "--balance=lv --report=r.json --seeds=-3-4", new LaunchOptions { BalanceDir = "lv", ReportPath = "r.json", FirstSeed = -3, LastSeed = 4 } },
        { "--help", new LaunchOptions { ShowHelp = true } },
        { "-h", new LaunchOptions { ShowHelp = true } },
        // Help wins over a combination that would otherwise be refused.
        { "--headless --screenshot x.png --help", new LaunchOptions { Headless = true, ScreenshotPath = "x.png", ShowHelp = true } },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Good_arguments_parse_to_their_options(string line, LaunchOptions expected)
    {
        var (options, error) = CommandLine.Parse(Split(line));
        Assert.Null(error);
        // The comparison covers the whole object and relies on LaunchOptions comparing by value;
        // with reference equality every row would fail.
        Assert.Equal(expected, options);
    }

    /// <summary>
    /// Several rows sit on an edge. 99999999999 is above the int limit of 2147483647, 1-1001 is one
    /// seed over the 1000 allowed, and 5-2 runs backwards. NaN is neither below 0.5 nor above 1, so
    /// a check that only looks for values outside the range would let it through. An option where a
    /// value is due, as in --frames --headless, counts as a missing value. Headless with a
    /// screenshot is tried in both orders, since the refusal must not depend on which comes first.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--bogus=1", "--bogus")]
    [InlineData("stray", "stray")]
    [InlineData("-x", "-x")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--frames ten", "\"ten\"")]
    [InlineData("--frames 99999999999", "--frames")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--size 720", "--size")]
    [InlineData("--size 0x600", "--size")]
    [InlineData("--size 800x", "--size")]
    [InlineData("--size 20000x600", "--size")]
    [InlineData("--play-levels 0", "--play-levels needs a whole number of levels")]
    [InlineData("--bot pro", "--bot needs expert or novice (got \"pro\")")]
    [InlineData("--override-cutscene yes", "true or false")]
    [InlineData("--msaa 8", "auto, on or off")]
    [InlineData("--render-scale 0.25", "0.5 to 1")]
    [InlineData("--render-scale 2", "0.5 to 1")]
    [InlineData("--render-scale NaN", "0.5 to 1")]
    [InlineData("--override-onboarding -1", "--override-onboarding")]
    [InlineData("--reset-cash -5", "--reset-cash")]
    [InlineData("--headless=true", "--headless takes no value")]
    [InlineData("--level=", "--level needs a non-empty")]
    [InlineData("--report=a\0b", "--report is not a usable path")]
    [InlineData("--seed 1 --seed 2", "--seed is given more than once")]
    [InlineData("--headless --screenshot a.png", "--screenshot")]
    [InlineData("--screenshot=a.png --headless", "--headless")]
    [InlineData("--replay r.cartreplay --autoplay", "--replay takes the level, seed, size and settings from its file and plays its recorded input; it cannot be combined with --autoplay")]
    [InlineData("--seed 4 --replay r.cartreplay", "cannot be combined with --seed")]
    [InlineData("--replay r.cartreplay --record s.cartreplay", "cannot be combined with --record")]
    [InlineData("--record=", "--record needs a non-empty FILE")]
    [InlineData("--check-level p.json --levels lv", "--check-level checks a file and starts no game; it cannot be combined with --levels")]
    [InlineData("--balance lv", "--balance needs --report PATH")]
    [InlineData("--balance lv --report r.json --level X", "--balance plays every level with the bots on stores of its own; it cannot be combined with --level")]
    [InlineData("--bot novice --balance lv --report r.json", "cannot be combined with --bot")]
    [InlineData("--chart c.png", "--chart goes with --balance DIR")]
    [InlineData("--seeds 5 --headless", "--seeds goes with --balance DIR")]
    [InlineData("--balance lv --report r.json --seeds 0", "--seeds needs a count of seeds")]
    [InlineData("--balance lv --report r.json --seeds 5-2", "--seeds needs")]
    [InlineData("--balance lv --report r.json --seeds 1-1001", "at most 1000 seeds")]
    [InlineData("--balance lv --report r.json --seeds x", "(got \"x\")")]
    public void Bad_arguments_are_refused_with_a_message_naming_them(string line, string fragment)
    {
        var (options, error) = CommandLine.Parse(Split(line));
        // A refused line gives no options at all, so a caller cannot start the game on a
        // half-parsed line.
        Assert.Null(options);
        Assert.NotNull(error);
        // The fragment may be only the option's name or nearly the whole sentence, so rewording a
        // message breaks just the rows that quote the changed part.
        Assert.Contains(fragment, error);
    }

    /// <summary>
    /// Dropping empty entries turns "" into no arguments, which the first good row needs; otherwise
    /// it would be one empty argument. Quotes have no meaning here, so a value in the tables cannot
    /// contain a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
