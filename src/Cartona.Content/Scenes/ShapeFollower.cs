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

    private float _aspect = -1f, _uiScale = -1f;

    protected override void OnStart() => Follow();

    protected override void OnLateUpdate() => Follow();

    /// <summary>Lays out for a window of this width over height.</summary>
    protected abstract void OnShape(float aspect);

    public static bool IsLandscape(float aspect) => aspect > LandscapeFrom;

    /// <summary>Canvas units across the screen for an element's canvas at the current interface size.</summary>
    protected float CanvasWidth(Engine.UI.RectTransform element) => CanvasSize(element).X;

    /// <summary>The screen in canvas units for an element's canvas at the current interface size.</summary>
    protected System.Numerics.Vector2 CanvasSize(Engine.UI.RectTransform element)
    {
        var screen = new System.Numerics.Vector2(World.Rendering.ScreenWidth, World.Rendering.ScreenHeight);
        var scaler = (element.Canvas ?? element.SceneObject.GetComponentInParent<Engine.UI.Canvas>())?.GetComponent<Engine.UI.CanvasScaler>();
        float s = World.UI.ScreenCanvasScale(scaler, screen);
        return s > 0f && float.IsFinite(s) ? screen / s : screen;
    }

    private void Follow()
    {
        float aspect = (float)World.Rendering.ScreenWidth / Math.Max(1, World.Rendering.ScreenHeight);
        // The interface size changes the canvas units across the same shape, so it lays out again too.
        if (aspect == _aspect && World.UI.Scale == _uiScale) return;
        _aspect = aspect;
        _uiScale = World.UI.Scale;
        OnShape(aspect);
    }
}
