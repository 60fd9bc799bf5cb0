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
    /// <summary>The size came from --size: it wins over the remembered window and is not remembered.</summary>
    public bool SizeGiven { get; init; }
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
    /// <summary>Scale of the 3D scene's resolution, 0.5 to 1; null chooses by the GL renderer.</summary>
    public float? RenderScale { get; init; }

    /// <summary>Write a replay of this run to this file at its end.</summary>
    public string? RecordPath { get; init; }
    /// <summary>Open this level file in the level editor (--edit, or the file --new-level makes).</summary>
    public string? EditPath { get; init; }
    /// <summary>Make a new level of this kind ("loading" or "decorating") at <see cref="EditPath"/> and edit it.</summary>
    public string? NewLevelKind { get; init; }

    /// <summary>Play this replay back instead of a player's input, comparing the state as it goes.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Check this level file (or the folder of this sequence file), print its faults and start no game.</summary>
    public string? CheckLevelPath { get; init; }
    /// <summary>Folder whose levels the bots play for the balance report (--balance), instead of a game.</summary>
    public string? BalanceDir { get; init; }
    /// <summary>Where the balance report's chart goes (a PNG).</summary>
    public string? ChartPath { get; init; }
    /// <summary>The seeds of the balance report's plays, first to last.</summary>
    public int FirstSeed { get; init; } = 1;
    public int LastSeed { get; init; } = 20;
}

/// <summary>Multisampling of the window: 4× on a hardware renderer, off on a software one, unless forced.</summary>
public enum MsaaMode { Auto, On, Off }
