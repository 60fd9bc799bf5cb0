/*
 * Turns the argument array into either a finished LaunchOptions or one error message. Parse walks
 * the arguments from left to right, looks the name up in the Options table, works out where the
 * value comes from, and lets the entry's Apply return a changed copy of the options or a message.
 * The helpers Flag, Value, Text and FilePath build the entries and differ in how much they check
 * first. The names met are kept in a set, which the checks after the walk use to refuse
 * combinations. A new option needs a table entry, a line in Usage and a decision about those
 * combination lists.
 */
using System.Globalization;

namespace Cartona.Desktop;

/// <summary>
/// Parses the command line into <see cref="LaunchOptions"/>; a bad argument is a message naming it, not a
/// crash. Options take their value as the next argument or after an equals sign (<c>--seed=7</c>). An
/// option given twice is an error rather than a silent override.
/// </summary>
public static class CommandLine
{
    /// <summary>Largest window side accepted by --size.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>Smallest window side accepted by --size.</summary>
    public const int MinWindowSide = 64;

    /// <summary>The --help text.</summary>
    public const string Usage =
        """
        Usage: Cartona [options]

          --headless                 run without a window, as fast as the machine allows
          --frames N                 stop after N frames (default: run until closed or stopped)
          --screenshot PATH          save a PNG of the last frame (windowed only)
          --size WxH                 window size in pixels for this run (default: the size the
                                     window was left at; on a first start, fitted to the screen)
          --data-dir DIR             folder of the progress store and the log file
                                     (default: the user's data folder, then Cartona)
          --reset-progress           delete the stored progress before starting
          --level NAME               start at this level instead of the stored one
          --levels DIR               play the level files of DIR (its sequence.json and the
                                     files it names); a bad file is reported before start
          --seed N                   seed of the game's random numbers (default 1)
          --report PATH              write a JSON run report (frames, timings, stored progress) at exit
          --autoplay                 let a bot play through the real input path (pointer, stick, keys)
          --bot expert|novice        how well the --autoplay bot plays a loading level: expert (the
                                     default) or novice (keys only, late, a longer way, buys upgrades)
          --play-levels N            end the run once N levels were passed (exit 0, report written)
          --debug-nav                draw the navigation grid and agents' paths
          --msaa auto|on|off         4x multisampling: auto turns it on where the GL renderer is a
                                     hardware one and off on a software renderer (default auto)
          --render-scale S           draw the 3D scene at S (0.5 to 1) of the window's resolution and
                                     stretch it, the interface staying sharp (default: 1 on a
                                     hardware renderer, less on a software one)
          --override-cutscene true|false
                                     true marks the level's intro as seen (it is skipped),
                                     false makes it play
          --override-onboarding N    start onboarding at step N
          --reset-cash N             set the stored cash to N before play (a developer's shortcut)
          --record FILE              write a replay of this run to FILE at its end
          --replay FILE              play a replay back (headless or in a window), comparing the
                                     game's state every second; exit 3 at the first difference
          --check-level FILE         check a level file (or, given a sequence.json, its folder)
                                     and print every fault as file:line:col: path: message;
                                     exit 2 when there is one, 0 when there is none; no game starts
          --balance DIR              play every level of DIR's sequence.json with the bots (loading
                                     levels by expert and novice, decorating levels by the decorating
                                     bot) over the seeds, headless, and write the balance report to
                                     --report (JSON) and its picture to --chart (PNG)
          --chart PATH               with --balance: where the chart goes
          --seeds N|FIRST-LAST       with --balance: the seeds played (default 1-20)
          --edit FILE                open a level file in the level editor (F5 plays it, Ctrl+S saves)
          --new-level loading|decorating FILE
                                     write a small new level to FILE and open it in the editor
          --help                     show this text

        Options take their value as the next argument or as --option=value.

        """;

    /// <summary>
    /// Decides in Parse whether the argument after the name may be consumed: a Flag leaves it
    /// alone, a Value takes it unless the value was joined on with an equals sign.
    /// </summary>
    private enum Kind { Flag, Value }

    /// <summary>
    /// Apply receives the options so far, the name as looked up (for messages) and the raw value.
    /// It returns changed options with a null error, or null with a message, and Parse relies on
    /// one of the two being null. ValueHint is shown when the value is missing.
    /// </summary>
    private sealed record Option(Kind Kind, string ValueHint, Func<LaunchOptions, string, string, (LaunchOptions?, string?)> Apply);

    /// <summary>
    /// Lookup is by exact case, so --Seed is unknown. Numbers are parsed with the invariant
    /// culture, so --render-scale 0.75 reads the same under any regional setting and 0,75 is
    /// refused. --seed accepts a leading minus, while the counts go through TryCount and do not.
    /// </summary>
    private static readonly Dictionary<string, Option> Options = new(StringComparer.Ordinal)
    {
        ["--headless"] = Flag(o => o with { Headless = true }),
        ["--reset-progress"] = Flag(o => o with { ResetProgress = true }),
        ["--debug-nav"] = Flag(o => o with { DebugNav = true }),
        ["--autoplay"] = Flag(o => o with { Autoplay = true }),
        ["--help"] = Flag(o => o with { ShowHelp = true }),
        ["--frames"] = Value("N", (o, name, v) =>
            TryCount(v, 1, out var n) ? (o with { Frames = n }, null) : (null, $"{name} needs a whole number of frames, 1 or more (got \"{v}\")")),
        ["--play-levels"] = Value("N", (o, name, v) =>
            TryCount(v, 1, out var n) ? (o with { PlayLevels = n }, null) : (null, $"{name} needs a whole number of levels, 1 or more (got \"{v}\")")),
        ["--seed"] = Value("N", (o, name, v) =>
            int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
                ? (o with { Seed = n }, null)
                : (null, $"{name} needs a whole number (got \"{v}\")")),
        ["--size"] = Value("WxH", (o, name, v) =>
            TrySize(v, out var w, out var h)
                ? (o with { Width = w, Height = h, SizeGiven = true }, null)
                : (null, $"{name} needs WIDTHxHEIGHT in pixels, each {MinWindowSide} to {MaxWindowSide}, like 720x1280 (got \"{v}\")")),
        ["--override-onboarding"] = Value("N", (o, name, v) =>
            TryCount(v, 0, out var n) ? (o with { OverrideOnboarding = n }, null) : (null, $"{name} needs a step number, 0 or more (got \"{v}\")")),
        ["--reset-cash"] = Value("N", (o, name, v) =>
            TryCount(v, 0, out var n) ? (o with { ResetCash = n }, null) : (null, $"{name} needs a whole amount of cash, 0 or more (got \"{v}\")")),
        ["--override-cutscene"] = Value("true|false", (o, name, v) =>
            v.Equals("true", StringComparison.OrdinalIgnoreCase) ? (o with { OverrideCutscene = true }, null)
            : v.Equals("false", StringComparison.OrdinalIgnoreCase) ? (o with { OverrideCutscene = false }, null)
            : (null, $"{name} needs true or false (got \"{v}\")")),
        ["--msaa"] = Value("auto|on|off", (o, name, v) =>
            v.ToLowerInvariant() switch
            {
                "auto" => (o with { Msaa = MsaaMode.Auto }, null),
                "on" => (o with { Msaa = MsaaMode.On }, null),
                "off" => (o with { Msaa = MsaaMode.Off }, null),
                _ => (null, $"{name} needs auto, on or off (got \"{v}\")"),
            }),
        ["--render-scale"] = Value("S", (o, name, v) =>
            float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s is >= 0.5f and <= 1f
                ? (o with { RenderScale = s }, null)
                : (null, $"{name} needs a number from 0.5 to 1 (got \"{v}\")")),
        ["--bot"] = Value("expert|novice", (o, name, v) =>
            Cartona.Content.Bots.BotProfile.Find(v) is { } bot
                ? (o with { Bot = bot }, null)
                : (null, $"{name} needs expert or novice (got \"{v}\")")),
        ["--screenshot"] = FilePath("PATH", (o, v) => o with { ScreenshotPath = v }),
        ["--data-dir"] = FilePath("DIR", (o, v) => o with { DataDir = v }),
        ["--report"] = FilePath("PATH", (o, v) => o with { ReportPath = v }),
        ["--level"] = Text("NAME", (o, v) => o with { Level = v }),
        ["--levels"] = FilePath("DIR", (o, v) => o with { LevelsDir = v }),
        ["--record"] = FilePath("FILE", (o, v) => o with { RecordPath = v }),
        ["--replay"] = FilePath("FILE", (o, v) => o with { ReplayPath = v }),
        ["--check-level"] = FilePath("FILE", (o, v) => o with { CheckLevelPath = v }),
        ["--balance"] = FilePath("DIR", (o, v) => o with { BalanceDir = v }),
        ["--chart"] = FilePath("PATH", (o, v) => o with { ChartPath = v }),
        ["--seeds"] = Value("N|FIRST-LAST", (o, name, v) =>
            TrySeeds(v, out var first, out var last)
                ? (o with { FirstSeed = first, LastSeed = last }, null)
                : (null, $"{name} needs a count of seeds (20 plays seeds 1 to 20) or FIRST-LAST, at most {MaxSeeds} seeds (got \"{v}\")")),
        ["--edit"] = FilePath("FILE", (o, v) => o with { EditPath = v }),
        ["--new-level"] = Value("loading|decorating FILE", (o, name, v) =>
            v is "loading" or "decorating" ? (o with { NewLevelKind = v }, null) : (null, $"{name} needs loading or decorating, then the new file (got \"{v}\")")),
    };

    /// <summary>Most seeds one balance report plays.</summary>
    public const int MaxSeeds = 1000;

    /// <summary>What goes with --balance: the rest would change a game it does not play.</summary>
    private static readonly HashSet<string> BalanceTakes = ["--balance", "--report", "--chart", "--seeds", "--headless"];

    /// <summary>Options that mean something only with --balance.</summary>
    private static readonly string[] BalanceOnly = ["--chart", "--seeds"];

    /// <summary>What a replay takes from its file: the options that would change the play it repeats.</summary>
    private static readonly string[] ReplayDecides =
        ["--record", "--autoplay", "--level", "--seed", "--size", "--reset-progress", "--reset-cash", "--override-cutscene", "--override-onboarding", "--play-levels", "--debug-nav"];

    /// <summary>Parses <paramref name="args"/>; exactly one of the two results is non-null.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(string[] args)
    {
        // A null array is a caller's mistake and throws; a null element inside it is handled in
        // the loop as an empty argument.
        ArgumentNullException.ThrowIfNull(args);
        // Starts from the defaults of LaunchOptions; an accepted option replaces this variable
        // with a changed copy, so an option that is not given keeps its default.
        var options = new LaunchOptions();
        // Serves twice: Add spots a repeated name during the walk, and the combination checks
        // below ask which names were given. The defaults in the options could not tell them that,
        // since --seed 1 looks the same as no --seed.
        var seen = new HashSet<string>(StringComparer.Ordinal);

        // The body also moves i forward when it takes a value from the next argument, so that
        // value is not read again as an option.
        for (int i = 0; i < args.Length; i++)
        {
            // A null element becomes an empty string, which lacks the two dashes and is reported
            // as an unexpected argument.
            string arg = args[i] ?? "";
            // The short forms are renamed before the lookup, so they share the table entry and the
            // duplicate check: -h together with --help counts as given twice.
            if (arg is "-h" or "-?") arg = "--help";
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                return Fail($"unexpected argument \"{arg}\"");

            // The first equals sign splits the argument, and later ones belong to the value:
            // --report=a=b.json gives the name --report and the value a=b.json. Without an equals
            // sign inline is null, which differs from the empty string that --report= gives.
            int eq = arg.IndexOf('=');
            string name = eq < 0 ? arg : arg[..eq];
            string? inline = eq < 0 ? null : arg[(eq + 1)..];
            if (!Options.TryGetValue(name, out var option))
                return Fail($"unknown option \"{name}\"");
            // Add returns false when the name is already in the set. Unknown names were turned
            // away just before, so the set holds table names alone.
            if (!seen.Add(name))
                return Fail($"{name} is given more than once");

            string value = "";
            if (option.Kind == Kind.Flag)
            {
                // Tests for null and not for empty, so --headless= is refused as well as
                // --headless=yes.
                if (inline != null) return Fail($"{name} takes no value (got \"{arg}\")");
            }
            else if (inline != null)
            {
                // A joined value is taken as it stands, even when it begins with two dashes. This
                // is the way to pass such a value, because the next-argument form below would read
                // it as another option.
                value = inline;
            }
            else if (i + 1 < args.Length && !(args[i + 1] ?? "").StartsWith("--", StringComparison.Ordinal))
            {
                // An argument with a single dash still counts as a value, so --seed -5 works,
                // while --seed --headless falls through to the missing-value message. The
                // increment consumes the argument.
                value = args[++i] ?? "";
            }
            else
            {
                return Fail($"{name} needs a value ({name} {option.ValueHint})");
            }

            // For a flag the value is still the empty string here, and the wrapper made by Flag
            // ignores it.
            var (next, error) = option.Apply(options, name, value);
            if (error != null) return Fail(error);
            // The error was null, so by the contract of Apply the options are present.
            options = next!;
            // The new level's file follows its kind.
            if (name == "--new-level")
            {
                // The kind has been consumed by now, in either form, so i stands on it and the
                // file must be the next argument. For --new-level loading a.json, i points at
                // loading and args[i + 1] is a.json. A file name starting with two dashes is taken
                // for an option and refused.
                if (i + 1 >= args.Length || (args[i + 1] ?? "").StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
                    return Fail("--new-level needs a kind and a file (--new-level loading|decorating FILE)");
                // Both options write EditPath, so the later one would replace the earlier one's
                // file. This catches --edit given first; the branch below catches it given second.
                if (seen.Contains("--edit")) return Fail("--new-level makes the file it opens; it cannot be combined with --edit");
                // Stepping past the file keeps the next pass from reporting it as an unexpected
                // argument.
                options = options with { EditPath = args[++i] };
            }
            else if (name == "--edit" && seen.Contains("--new-level"))
                return Fail("--new-level makes the file it opens; it cannot be combined with --edit");
        }

        // Help skips the combination checks but not the walk: --help --headless --screenshot a.png
        // shows the help, while --help --nonsense is still an error.
        if (options.ShowHelp) return (options, null);
        // EditPath is set by --edit and by --new-level, so this one test covers both.
        if (options.EditPath != null && (options.Headless || options.ReplayPath != null || options.Autoplay))
            return Fail("the level editor needs a window and a person: --edit and --new-level cannot be combined with --headless, --replay or --autoplay");
        if (options.Headless && options.ScreenshotPath != null)
            return Fail("--screenshot needs a window and cannot be combined with --headless");
        // A check starts no game: an option for the game beside it would be silently ignored.
        if (options.CheckLevelPath != null && seen.FirstOrDefault(o => o != "--check-level") is { } other)
            return Fail($"--check-level checks a file and starts no game; it cannot be combined with {other}");
        // BalanceTakes lists what is allowed, not what is forbidden, so an option added to the
        // table is refused beside --balance until it is listed there. ReplayDecides works the
        // other way round: an option missing from it is accepted with --replay.
        if (options.BalanceDir != null)
        {
            if (seen.FirstOrDefault(o => !BalanceTakes.Contains(o)) is { } notForBalance)
                return Fail($"--balance plays every level with the bots on stores of its own; it cannot be combined with {notForBalance}");
            // The report is required because it is the result of a balance run; the chart stays
            // optional.
            if (options.ReportPath == null) return Fail("--balance needs --report PATH for the balance report");
        }
        else if (BalanceOnly.FirstOrDefault(seen.Contains) is { } alone)
            return Fail($"{alone} goes with --balance DIR");
        // Names the first clash in the order of ReplayDecides, not in the order typed: --replay r
        // --seed 3 --level x complains about --level.
        if (options.ReplayPath != null && ReplayDecides.FirstOrDefault(seen.Contains) is { } taken)
            return Fail($"--replay takes the level, seed, size and settings from its file and plays its recorded input; it cannot be combined with {taken}");
        // Reached when the walk and the combination checks found nothing to refuse; a run with no
        // arguments also ends here, with the defaults.
        return (options, null);
    }

    /// <summary>
    /// Keeps the failing half of the result in one shape, null options with a message, so that
    /// callers can test the error alone.
    /// </summary>
    private static (LaunchOptions?, string?) Fail(string message) => (null, message);

    /// <summary>
    /// Wraps a plain change of the options in the Apply shape. It drops the name and value and
    /// cannot fail, since Parse has already refused a flag with a value.
    /// </summary>
    private static Option Flag(Func<LaunchOptions, LaunchOptions> apply) =>
        new(Kind.Flag, "", (o, _, _) => (apply(o), null));

    /// <summary>
    /// For options with a check of their own: the given function does both the parsing and the
    /// wording of the error.
    /// </summary>
    private static Option Value(string hint, Func<LaunchOptions, string, string, (LaunchOptions?, string?)> apply) =>
        new(Kind.Value, hint, apply);

    /// <summary>
    /// For free text: a blank value is refused, but whether a level of that name exists is not
    /// checked here.
    /// </summary>
    private static Option Text(string hint, Func<LaunchOptions, string, LaunchOptions> apply) =>
        new(Kind.Value, hint, (o, name, v) => string.IsNullOrWhiteSpace(v) ? (null, $"{name} needs a non-empty {hint}") : (apply(o, v), null));

    /// <summary>
    /// For files and folders: checks the form of the path, not that anything exists there, because
    /// some options name files still to be written.
    /// </summary>
    private static Option FilePath(string hint, Func<LaunchOptions, string, LaunchOptions> apply) =>
        new(Kind.Value, hint, (o, name, v) =>
        {
            if (string.IsNullOrWhiteSpace(v)) return (null, $"{name} needs a non-empty {hint}");
            try
            {
                // Called for its exceptions alone. The result is dropped and the path is kept as
                // typed, so a relative path stays relative to the current directory.
                _ = Path.GetFullPath(v);
                return (apply(o, v), null);
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
            {
                // The three exception types caught are the ones that speak about the path's form;
                // the system's own text is added to the message to say what is wrong.
                return (null, $"{name} is not a usable path (\"{v}\": {ex.Message})");
            }
        });

    /// <summary>
    /// NumberStyles.None admits digits alone, so -1, +5, 1,000 and a number with spaces around it
    /// fail. A number too large for int fails as well, not wrapping round. With min 1, the text 0
    /// parses but is still refused.
    /// </summary>
    private static bool TryCount(string text, int min, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min;

    /// <summary>
    /// Reads a count or a range, both ends included: 20 gives seeds 1 to 20, and 5-8 gives seeds 5
    /// to 8.
    /// </summary>
    private static bool TrySeeds(string text, out int first, out int last)
    {
        first = 1;
        // The search starts at the second character so that a leading minus belongs to the first
        // number: in -3-4 the dash found is at index 2, giving -3 to 4. A lone -5 has no such
        // dash, is read as a count and is refused.
        int dash = text.IndexOf('-', 1);
        // The single & runs both parses even if the first fails, which gives last a value on every
        // path, as an out parameter needs; && would not compile here.
        bool ok = dash < 0
            ? TryCount(text, 1, out last)
            : int.TryParse(text.AsSpan(0, dash), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out first)
              & int.TryParse(text.AsSpan(dash + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out last);
        // The subtraction is done in long because the distance between two far-apart ints
        // overflows int. The range 1-1000 has a difference of 999 and passes, 1-1001 has 1000 and
        // fails, and a backward range such as 8-5 fails on the order.
        return ok && last >= first && (long)last - first < MaxSeeds;
    }

    private static bool TrySize(string text, out int width, out int height)
    {
        // The chain of && below may stop before either parse runs, so both out values are set
        // first.
        width = height = 0;
        // For 720x1280 the x is at index 3, giving 720 and 1280. An x at index 0 leaves no width
        // and is refused; a second x stays in the height's text and makes that parse fail.
        int x = text.IndexOfAny(['x', 'X']);
        return x > 0
               && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= MinWindowSide and <= MaxWindowSide
               && height is >= MinWindowSide and <= MaxWindowSide;
    }
}
