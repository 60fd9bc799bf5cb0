using Cartona.Engine;
using Cartona.Engine.UI;

namespace Cartona.Content.Look;

/// <summary>
/// The bundled fonts' metrics, read from the font files beside the program, so texts are measured the
/// same with or without a window (the window hands in its own, equal to within rounding).
/// </summary>
public static class GameFonts
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    public static string Directory => Path.Combine(AppContext.BaseDirectory, "fonts");

    // Read once per process: every world of a test run measures with the same tables.
    private static readonly Lazy<(TrueTypeMetrics? Regular, TrueTypeMetrics? Bold, string? Problem)> Loaded = new(Read);

    /// <summary>Gives the world the bundled fonts' metrics; an unreadable font is a warning and keeps the stand-in.</summary>
    public static void Install(World world)
    {
        var (regular, bold, problem) = Loaded.Value;
        if (problem != null) world.Log.Warning(problem);
        if (regular != null) world.UI.RegularFont = regular;
        if (bold != null) world.UI.BoldFont = bold;
    }

    private static (TrueTypeMetrics?, TrueTypeMetrics?, string?) Read()
    {
        string? problem = null;
        TrueTypeMetrics? One(string file)
        {
            try { return TrueTypeMetrics.Load(Path.Combine(Directory, file)); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                problem = $"Font \"{file}\" could not be read ({e.Message}); texts are measured with a stand-in.";
                return null;
            }
        }
        return (One(RegularFile), One(BoldFile), problem);
    }
}
