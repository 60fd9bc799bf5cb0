using Cartona.Engine.Diagnostics;

namespace Cartona.Desktop.Rendering;

/// <summary>Chooses how finely the 3D scene is drawn, and says why in the log.</summary>
internal static class RenderScale
{
    /// <summary>
    /// Scene pixels a software renderer is given. There nearly all of a frame's cost past the game's own
    /// work grows with the scene's pixel count, and a quarter of a 1280 × 720 window keeps a played level
    /// in a quarter of a 60 Hz frame; a smaller window than that is drawn at full resolution.
    /// </summary>
    public const int SoftwarePixelBudget = 1280 * 720 / 4;

    public static SceneTarget Choose(float? asked, bool softwareRenderer, Log log)
    {
        if (asked is float s)
        {
            log.Info($"3D scene drawn at {s * 100f:0.#} % of the window's resolution: set by --render-scale.");
            return SceneTarget.Fixed(s);
        }
        if (softwareRenderer)
        {
            log.Info($"3D scene drawn at up to {SoftwarePixelBudget} pixels (at least {SceneTarget.MinScale * 100f:0} % of the window's resolution): "
                     + "the GL renderer is a software one, which pays for every pixel on the processor.");
            return SceneTarget.Budgeted(SoftwarePixelBudget);
        }
        log.Info("3D scene drawn at the window's resolution: the GL renderer is a hardware one.");
        return SceneTarget.Fixed(1f);
    }
}
