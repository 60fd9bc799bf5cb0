/*
 * Animates a struct value by blending from a start to an end value and handing each result to a
 * setter. Capture fixes the start value, which Apply then relies on for every blend. Release drops
 * the caller's delegates before TweenPools stores the object, and Reuse fills it again for the
 * next tween. Lerps holds the shared blend functions that TweenManager and TweenPools pass in.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Cartona.Engine.Rendering;

namespace Cartona.Engine.Tweens;

/// <summary>Drives any value through a getter and a setter; the getter supplies the start value.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private Func<T>? _getter;
    private Action<T> _setter;
    private Func<T, T, float, T> _lerp;
    private T _start;
    private T _from;
    private bool _hasFrom;

    internal ValueTween(TweenManager manager, Func<T>? getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(manager, duration) => Set(getter, setter, end, lerp);

    internal ValueTween<T> Reuse(Func<T>? getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        // Checked before ResetTween so that a null setter throws with the tween's state still
        // untouched.
        ArgumentNullException.ThrowIfNull(setter);
        ResetTween(duration);
        Set(getter, setter, end, lerp);
        return this;
    }

    [MemberNotNull(nameof(_setter), nameof(_lerp))]
    private void Set(Func<T>? getter, Action<T> setter, T end, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp;
        EndValue = end;
    }

    internal override void Release()
    {
        base.Release();
        _getter = null;
        // A no-op keeps the field non-null while letting go of whatever the old setter captured.
        _setter = static _ => { };
        _start = _from = default;
        _hasFrom = false;
    }

    /// <summary>The value at the start, known once the tween started.</summary>
    public T StartValue => _start;

    public T EndValue { get; private set; }

    /// <summary>Starts from <paramref name="start"/> instead of reading the getter.</summary>
    public ValueTween<T> SetFrom(T start)
    {
        // Only stored here; Capture copies it to the start value, so a call after that leaves the
        // running blend unchanged.
        _from = start;
        _hasFrom = true;
        return this;
    }

    /// <summary>
    /// With neither a getter nor SetFrom, the start is default(T).
    /// </summary>
    private protected override void Capture() => _start = _hasFrom || _getter == null ? _from : _getter();

    /// <summary>
    /// Exact 0 and 1 skip the blend, so the ends are set without rounding; an ease that overshoots,
    /// say 1.1, extrapolates.
    /// </summary>
    private protected override void Apply(float eased) =>
        _setter(eased == 0f ? _start : eased == 1f ? EndValue : _lerp(_start, EndValue, eased));
}

/// <summary>Unclamped interpolations, written a·(1−t) + b·t so both ends come out exact.</summary>
internal static class Lerps
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a * (1f - t) + b * t;

    /// <summary>
    /// Halves round away from zero: 0 to 5 at 0.5 gives 2.5, so 3. The clamp keeps an overshoot
    /// within int range before the cast.
    /// </summary>
    public static readonly Func<int, int, float, int> Int = static (a, b, t) =>
        (int)Math.Clamp(Math.Round(a * (1.0 - t) + b * (double)t, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue);

    public static readonly Func<Vector2, Vector2, float, Vector2> Vec2 = static (a, b, t) => a * (1f - t) + b * t;

    public static readonly Func<Vector3, Vector3, float, Vector3> Vec3 = static (a, b, t) => V3(a, b, t);

    /// <summary>
    /// Slerp negates one end when the dot product is negative, which gives the shorter arc.
    /// </summary>
    public static readonly Func<Quaternion, Quaternion, float, Quaternion> Rotation = static (a, b, t) => Quaternion.Slerp(a, b, t);

    public static readonly Func<Color, Color, float, Color> Colour = static (a, b, t) =>
        new(a.R * (1f - t) + b.R * t, a.G * (1f - t) + b.G * t, a.B * (1f - t) + b.B * t, a.A * (1f - t) + b.A * t);

    public static Vector3 V3(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
}
