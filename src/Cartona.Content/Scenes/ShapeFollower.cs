using Cartona.Engine.Scenes;

namespace Cartona.Content.Scenes;

/// <summary>
/// Something laid out by the window's shape: <see cref="OnShape"/> runs when the component starts and again
/// whenever the width-to-height ratio changes, which most frames it does not.
/// </summary>
public abstract class ShapeFollower : Component
{
    /// <summary>Wider than this counts as landscape.</summary>
    public const float LandscapeFrom = 1.05f;

    private float _aspect = -1f;

    protected override void OnStart() => Follow();

    protected override void OnLateUpdate() => Follow();

    /// <summary>Lays out for a window of this width over height.</summary>
    protected abstract void OnShape(float aspect);

    public static bool IsLandscape(float aspect) => aspect > LandscapeFrom;

    private void Follow()
    {
        float aspect = (float)World.Rendering.ScreenWidth / Math.Max(1, World.Rendering.ScreenHeight);
        if (aspect == _aspect) return;
        _aspect = aspect;
        OnShape(aspect);
    }
}
