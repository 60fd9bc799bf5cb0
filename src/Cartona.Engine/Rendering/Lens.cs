namespace Cartona.Engine.Rendering;

/// <summary>
/// The optics of a <see cref="Camera"/> or a <see cref="VirtualCamera"/>: projection, orthographic
/// half-height, vertical field of view and clip planes. Every value is kept sane as it is set (a
/// non-number keeps the current value, the rest is clamped), so a bad scene value never produces a
/// degenerate projection; <c>default(Lens)</c> reads as <see cref="Default"/>.
/// </summary>
public readonly record struct Lens
{
    public const float DefaultOrthographicSize = 5f, DefaultFieldOfView = 60f, DefaultNearClip = 0.1f, DefaultFarClip = 500f;

    /// <summary>A perspective lens of 60 degrees, orthographic size 5, clipping from 0.1 to 500 metres.</summary>
    public static readonly Lens Default;

    // Zero stands for "not set": no accepted value is zero, so a default lens reads as the defaults.
    private readonly float _size, _fov, _near, _far;

    public bool Orthographic { get; init; }

    /// <summary>Half the view's height in metres when orthographic.</summary>
    public float OrthographicSize
    {
        get => _size > 0f ? _size : DefaultOrthographicSize;
        init => _size = float.IsFinite(value) ? MathF.Max(value, 1e-4f) : _size;
    }

    /// <summary>Vertical field of view in degrees when perspective, kept within [0.01, 179].</summary>
    public float FieldOfView
    {
        get => _fov > 0f ? _fov : DefaultFieldOfView;
        init => _fov = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 179f) : _fov;
    }

    /// <summary>Distance of the near clip plane, at least a millimetre.</summary>
    public float NearClip
    {
        get => _near > 0f ? _near : DefaultNearClip;
        init => _near = float.IsFinite(value) ? MathF.Max(value, 0.001f) : _near;
    }

    /// <summary>Distance of the far clip plane; always a little beyond the near one.</summary>
    public float FarClip
    {
        get => MathF.Max(_far > 0f ? _far : DefaultFarClip, NearClip + 0.01f);
        init => _far = float.IsFinite(value) ? MathF.Max(value, 0.001f) : _far;
    }

    /// <summary>Tangent of half the vertical field of view.</summary>
    public float TanHalfFieldOfView => MathF.Tan(FieldOfView * 0.5f * Scenes.MathUtil.Deg2Rad);

    /// <summary>
    /// Half the view's height in metres at <paramref name="depth"/> metres in front of the camera: the
    /// orthographic size, or what the field of view spans there.
    /// </summary>
    public float HalfHeightAt(float depth) => Orthographic ? OrthographicSize : depth * TanHalfFieldOfView;

    /// <summary>This lens with its size and field of view part way (<paramref name="t"/> in [0, 1]) to another's.</summary>
    public Lens BlendTo(in Lens to, float t) => this with
    {
        OrthographicSize = OrthographicSize + (to.OrthographicSize - OrthographicSize) * t,
        FieldOfView = FieldOfView + (to.FieldOfView - FieldOfView) * t,
    };
}
