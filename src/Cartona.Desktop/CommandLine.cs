using System.Globalization;

namespace Cartona.Desktop;

/// <summary>Parses the command line into <see cref="LaunchOptions"/>; a bad argument is a message, not a crash.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: Cartona [options]
          --data-dir DIR        folder of the progress store, log and screenshots
          --level NAME          start at this scene
          --reset-progress      forget stored progress before starting
          --headless            run without a window
          --autoplay            a bot plays through the real input path
          --frames N            stop after N frames
          --screenshot PATH     save the last frame as a PNG
          --size WxH            window size in pixels (default 720x1280)
          --seed N              random seed
          --report PATH         write a run report (JSON)
          --debug-nav           draw the navigation grid
          --help                show this text
        """;

    public static (LaunchOptions? Options, string? Error) Parse(string[] args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h": o = o with { ShowHelp = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--reset-progress": o = o with { ResetProgress = true }; break;
                case "--debug-nav": o = o with { DebugNav = true }; break;
                case "--data-dir":
                    if (Value() is not { } dir) return Missing(a, "a folder");
                    o = o with { DataDir = dir };
                    break;
                case "--level":
                    if (Value() is not { } level) return Missing(a, "a scene name");
                    o = o with { Level = level };
                    break;
                case "--screenshot":
                    if (Value() is not { } shot) return Missing(a, "a file path");
                    o = o with { ScreenshotPath = shot };
                    break;
                case "--report":
                    if (Value() is not { } report) return Missing(a, "a file path");
                    o = o with { ReportPath = report };
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        return (null, "--frames needs a whole number of frames of at least 1.");
                    o = o with { Frames = frames };
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return (null, "--seed needs a whole number.");
                    o = o with { Seed = seed };
                    break;
                case "--size":
                {
                    var v = Value();
                    var parts = v?.Split('x', 'X');
                    if (parts is not { Length: 2 }
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w is < 64 or > 8192 || h is < 64 or > 8192)
                        return (null, "--size needs WIDTHxHEIGHT in pixels, each between 64 and 8192 (for example 720x1280).");
                    o = o with { Width = w, Height = h };
                    break;
                }
                default:
                    return (null, $"Unknown argument \"{a}\". Run with --help for the options.");
            }
        }
        return (o, null);
    }

    private static (LaunchOptions?, string?) Missing(string flag, string what) => (null, $"{flag} needs {what}.");
}
