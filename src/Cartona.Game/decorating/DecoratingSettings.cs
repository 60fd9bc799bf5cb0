using System.Numerics;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

/// <summary>
/// Score ranges (percent, min and max inclusive) and camera timings of a decorating level; every value is
/// authored with the level.
/// </summary>
public sealed class DecoratingSettings
{
    public Vector2 VeryNegativeScoreRange;
    public Vector2 NegativeScoreRange;
    /// <summary>Verdict 2; a percentage above its max is verdict 3.</summary>
    public Vector2 PositiveScoreRange;
    /// <summary>Seconds of the view's 45-degree turn, and of the waits for it.</summary>
    public float CameraRotateDuration;
    /// <summary>Orthographic size of the zoomed-in view.</summary>
    public float CameraZoomInValue;
    public float CameraZoomingDuration;
}

/// <summary>The card templates of one region; each makes an object carrying a <see cref="Card"/>.</summary>
public sealed class CardsCollection
{
    public Template[] cards = Array.Empty<Template>();
}
