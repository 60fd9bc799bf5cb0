namespace Cartona.Desktop;

/// <summary>What the command line asked for. Parsed by <see cref="CommandLine"/>.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;
    public string? ReportPath { get; init; }
    public string? Level { get; init; }
    /// <summary>Folder of level files to play instead of the shipped ones.</summary>
    public string? LevelsDir { get; init; }
    public bool ResetProgress { get; init; }
    public bool DebugNav { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>How well the --autoplay bots play (--bot expert|novice).</summary>
    public Cartona.Content.Bots.BotProfile Bot { get; init; } = Cartona.Content.Bots.BotProfile.Expert;
    /// <summary>End the run (exit 0) once this many levels were passed.</summary>
    public int? PlayLevels { get; init; }
    public bool? OverrideCutscene { get; init; }
    public int? OverrideOnboarding { get; init; }
    public int? ResetCash { get; init; }
    public bool ShowHelp { get; init; }
    public MsaaMode Msaa { get; init; } = MsaaMode.Auto;
}

/// <summary>Multisampling of the window: 4× on a hardware renderer, off on a software one, unless forced.</summary>
public enum MsaaMode { Auto, On, Off }
