namespace Cartona.Engine.Rendering;

/// <summary>
/// The lens values a camera and a virtual camera accept: a non-number keeps the current value and the
/// rest is clamped, so a bad scene value never produces a degenerate projection.
/// </summary>
internal static class LensLimits
{
    public static float OrthographicSize(float value, float current) => float.IsFinite(value) ? Math.Max(value, 1e-4f) : current;

    public static float FieldOfView(float value, float current) => float.IsFinite(value) ? Math.Clamp(value, 0.01f, 179f) : current;
}
