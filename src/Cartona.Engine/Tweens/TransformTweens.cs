using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tweens;

/// <summary>Which parts of a transform a shake or punch moves.</summary>
public enum TransformChannel { Position, Rotation, Scale }

/// <summary>Axes a move may be limited to.</summary>
[Flags]
public enum Axes { X = 1, Y = 2, Z = 4, All = X | Y | Z }

/// <summary>Moves a transform's world or local position, optionally on some axes only.</summary>
internal sealed class MoveTween : Tween
{
    private Transform _transform;
    private Vector3 _end;
    private bool _local;
    private Axes _axes;
    private Vector3 _start;

    internal MoveTween(TweenManager m, Transform transform, Vector3 end, float duration, bool local, Axes axes) : base(m, duration) =>
        Set(transform, end, local, axes);

    private protected override bool IsMove => true;

    internal MoveTween Reuse(Transform transform, Vector3 end, float duration, bool local, Axes axes)
    {
        ResetTween(duration);
        Set(transform, end, local, axes);
        return this;
    }

    [MemberNotNull(nameof(_transform))]
    private void Set(Transform transform, Vector3 end, bool local, Axes axes)
    {
        _transform = transform;
        _end = end;
        _local = local;
        _axes = axes;
        _start = default;
        Target = transform;
    }

    internal override void Release()
    {
        base.Release();
        _transform = null!;
    }

    private protected override void Capture() => _start = _local ? _transform.LocalPosition : _transform.Position;

    private protected override void Apply(float eased)
    {
        var v = eased == 0f ? _start : eased == 1f ? _end : Lerps.V3(_start, _end, eased);
        if (_axes != Axes.All)
        {
            var current = _local ? _transform.LocalPosition : _transform.Position;
            if ((_axes & Axes.X) == 0) v.X = current.X;
            if ((_axes & Axes.Y) == 0) v.Y = current.Y;
            if ((_axes & Axes.Z) == 0) v.Z = current.Z;
        }
        if (_local) _transform.LocalPosition = v;
        else _transform.Position = v;
    }
}

/// <summary>Turns a transform the shortest way, or through Euler numbers so full turns survive.</summary>
internal sealed class RotateTween : Tween
{
    private protected override bool IsMove => true;

    private Transform _transform;
    private Quaternion _endRotation;
    private Vector3 _endEuler;
    private RotateMode _mode;
    private bool _local;
    private Quaternion _startRotation;
    private Vector3 _startEuler;

    internal RotateTween(TweenManager m, Transform transform, Quaternion end, Vector3 endEuler, RotateMode mode, float duration, bool local)
        : base(m, duration) => Set(transform, end, endEuler, mode, local);

    internal RotateTween Reuse(Transform transform, Quaternion end, Vector3 endEuler, RotateMode mode, float duration, bool local)
    {
        ResetTween(duration);
        Set(transform, end, endEuler, mode, local);
        return this;
    }

    [MemberNotNull(nameof(_transform))]
    private void Set(Transform transform, Quaternion end, Vector3 endEuler, RotateMode mode, bool local)
    {
        _transform = transform;
        _endRotation = Quaternion.Normalize(end);
        _endEuler = endEuler;
        _mode = mode;
        _local = local;
        _startRotation = default;
        _startEuler = default;
        Target = transform;
    }

    internal override void Release()
    {
        base.Release();
        _transform = null!;
    }

    private protected override void Capture()
    {
        _startRotation = _local ? _transform.LocalRotation : _transform.Rotation;
        _startEuler = _local ? _transform.LocalEulerAngles : _transform.EulerAngles;
    }

    private protected override void Apply(float eased)
    {
        Quaternion q;
        if (eased == 0f) q = _startRotation;
        else if (eased == 1f) q = _endRotation;
        else if (_mode == RotateMode.FullTurns) q = MathUtil.Euler(Lerps.V3(_startEuler, _endEuler, eased));
        else q = Quaternion.Slerp(_startRotation, _endRotation, eased);
        if (_local) _transform.LocalRotation = q;
        else _transform.Rotation = q;
    }
}

internal sealed class ScaleTween : Tween
{
    private protected override bool IsMove => true;

    private Transform _transform;
    private Vector3 _end;
    private Vector3 _start;

    internal ScaleTween(TweenManager m, Transform transform, Vector3 end, float duration) : base(m, duration) => Set(transform, end);

    internal ScaleTween Reuse(Transform transform, Vector3 end, float duration)
    {
        ResetTween(duration);
        Set(transform, end);
        return this;
    }

    [MemberNotNull(nameof(_transform))]
    private void Set(Transform transform, Vector3 end)
    {
        _transform = transform;
        _end = end;
        _start = default;
        Target = transform;
    }

    internal override void Release()
    {
        base.Release();
        _transform = null!;
    }

    private protected override void Capture() => _start = _transform.LocalScale;

    private protected override void Apply(float eased) =>
        _transform.LocalScale = eased == 0f ? _start : eased == 1f ? _end : Lerps.V3(_start, _end, eased);
}

/// <summary>
/// Base of shakes and punches: an offset added to the local position, local rotation (Euler degrees) or
/// local scale captured at the start; the offset is zero at both ends, so the last value is the start.
/// </summary>
internal abstract class OffsetTween : Tween
{
    private Transform _transform;
    private TransformChannel _channel;
    private Vector3 _startPosition, _startScale;
    private Quaternion _startRotation;

    private protected OffsetTween(TweenManager m, Transform transform, TransformChannel channel, float duration) : base(m, duration) =>
        SetChannel(transform, channel);

    [MemberNotNull(nameof(_transform))]
    private protected void SetChannel(Transform transform, TransformChannel channel)
    {
        _transform = transform;
        _channel = channel;
        _startPosition = _startScale = default;
        _startRotation = default;
        Target = transform;
    }

    internal override void Release()
    {
        base.Release();
        _transform = null!;
    }

    private protected override void Capture()
    {
        _startPosition = _transform.LocalPosition;
        _startRotation = _transform.LocalRotation;
        _startScale = _transform.LocalScale;
        Prepare();
    }

    private protected virtual void Prepare() { }

    /// <summary>Offset at progress <paramref name="p"/> in (0, 1).</summary>
    private protected abstract Vector3 Offset(float p);

    private protected override void Apply(float eased)
    {
        // Reduced motion stills a shake or punch that was already running when it was turned on.
        bool atRest = eased <= 0f || eased >= 1f || Manager.ReducedMotion;
        var offset = atRest ? Vector3.Zero : Offset(eased);
        switch (_channel)
        {
            case TransformChannel.Position:
                _transform.LocalPosition = atRest ? _startPosition : _startPosition + offset;
                break;
            case TransformChannel.Rotation:
                _transform.LocalRotation = atRest ? _startRotation : _startRotation * MathUtil.Euler(offset);
                break;
            default:
                _transform.LocalScale = atRest ? _startScale : _startScale + offset;
                break;
        }
    }
}

/// <summary>
/// A shake: <c>vibrato</c> random keyframes and a last leg back to rest. Each keyframe's direction is the
/// previous one flipped and turned by a random angle up to the randomness; with fade-out the amplitude
/// falls linearly to zero; every leg is eased in-out sine. Keyframes come from the world's seeded random
/// when the shake starts.
/// </summary>
internal sealed class ShakeTween : OffsetTween
{
    private Vector3 _strength;
    private int _vibrato;
    private float _randomness;
    private bool _fadeOut;
    // Keyframes: a reused shake keeps the array (and only grows it), the count of legs is its own.
    private Vector3[] _keys = Array.Empty<Vector3>();
    private int _legs;

    internal ShakeTween(TweenManager m, Transform transform, TransformChannel channel, float duration, Vector3 strength,
        int vibrato, float randomness, bool fadeOut) : base(m, transform, channel, duration) =>
        Set(strength, vibrato, randomness, fadeOut);

    internal ShakeTween Reuse(Transform transform, TransformChannel channel, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        ResetTween(duration);
        SetChannel(transform, channel);
        Set(strength, vibrato, randomness, fadeOut);
        return this;
    }

    private void Set(Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 0f;
        _fadeOut = fadeOut;
        _legs = 0;
    }

    private protected override void Prepare()
    {
        int legs = _vibrato + 1;
        if (_keys.Length < legs) _keys = new Vector3[legs];
        _legs = legs;
        var random = Manager.World.Random;
        var mask = new Vector3(_strength.X != 0f ? 1 : 0, _strength.Y != 0f ? 1 : 0, _strength.Z != 0f ? 1 : 0);
        int dims = (int)(mask.X + mask.Y + mask.Z);
        var dir = RandomDirection(random, mask);
        for (int k = 0; k < _vibrato; k++)
        {
            if (k > 0) dir = Turn(-dir, random, mask, dims);
            float amplitude = _fadeOut ? 1f - (float)k / _vibrato : 1f;
            _keys[k] = dir * _strength * amplitude;
        }
        _keys[_vibrato] = Vector3.Zero;
    }

    private protected override Vector3 Offset(float p)
    {
        int legs = _legs;
        if (legs == 0) return Vector3.Zero;
        float x = p * legs;
        int leg = Math.Min((int)x, legs - 1);
        float lt = x - leg;
        var from = leg == 0 ? Vector3.Zero : _keys[leg - 1];
        return Lerps.V3(from, _keys[leg], Easing.Evaluate(Ease.InOutSine, lt));
    }

    private static Vector3 RandomDirection(Time.SeededRandom random, Vector3 mask)
    {
        if (mask == Vector3.Zero) return Vector3.Zero;
        for (int attempt = 0; attempt < 16; attempt++)
        {
            var v = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)) * mask;
            float len2 = v.LengthSquared();
            if (len2 > 1e-4f && len2 <= 1f) return v / MathF.Sqrt(len2);
        }
        return Vector3.Normalize(mask);
    }

    private Vector3 Turn(Vector3 dir, Time.SeededRandom random, Vector3 mask, int dims)
    {
        float angle = random.Range(0f, _randomness) * MathUtil.Deg2Rad;
        if (dims < 2 || angle == 0f || dir == Vector3.Zero) return dir;
        Vector3 axis;
        if (dims == 2)
        {
            axis = Vector3.One - mask; // the normal of the plane the strength spans
            if (random.Value() < 0.5f) axis = -axis;
        }
        else
        {
            var other = RandomDirection(random, mask);
            axis = Vector3.Cross(dir, other);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            axis = Vector3.Normalize(axis);
        }
        var turned = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(axis, angle)) * mask;
        float len2 = turned.LengthSquared();
        return len2 > 1e-8f ? turned / MathF.Sqrt(len2) : dir;
    }
}

/// <summary>A punch: a push towards the offset that swings back and forth around rest and dies out.</summary>
internal sealed class PunchTween : OffsetTween
{
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;

    internal PunchTween(TweenManager m, Transform transform, TransformChannel channel, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(m, transform, channel, duration)
    {
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
    }

    private protected override Vector3 Offset(float p)
    {
        float swing = MathF.Sin(p * _vibrato * MathF.PI);
        if (swing < 0f) swing *= _elasticity;
        return _punch * (swing * (1f - p));
    }
}

/// <summary>
/// Moves along a Catmull-Rom curve from the position at the start through the given points. The end
/// points are mirrored to make the outer control points; each segment is sampled <c>resolution</c> times
/// into an arc-length table so progress is at constant speed; both ends are exact.
/// </summary>
internal sealed class PathTween : Tween
{
    private protected override bool IsMove => true;

    private Transform _transform;
    private Vector3[] _waypoints;
    private int _resolution;
    private bool _local;
    // The curve's points and its arc-length table; a reused tween keeps them and only grows them, since
    // one flight may start on its first waypoint and the next not.
    private Vector3[] _points = Array.Empty<Vector3>();
    private int _pointCount;
    private float[] _lengths = Array.Empty<float>();
    private int _sampleCount;

    internal PathTween(TweenManager m, Transform transform, Vector3[] waypoints, float duration, int resolution, bool local) : base(m, duration) =>
        Set(transform, waypoints, resolution, local);

    /// <summary>Its own copy of the waypoints, kept from the last use when the count is the same.</summary>
    internal Vector3[] WaypointBuffer(int count) => _waypoints.Length == count ? _waypoints : new Vector3[count];

    internal PathTween Reuse(Transform transform, Vector3[] waypoints, float duration, int resolution, bool local)
    {
        ResetTween(duration);
        Set(transform, waypoints, resolution, local);
        return this;
    }

    [MemberNotNull(nameof(_transform), nameof(_waypoints))]
    private void Set(Transform transform, Vector3[] waypoints, int resolution, bool local)
    {
        _transform = transform;
        _waypoints = waypoints;
        _resolution = Math.Max(1, resolution);
        _local = local;
        Target = transform;
    }

    internal override void Release()
    {
        base.Release();
        _transform = null!;
    }

    /// <summary>Total arc length of the path, known once the tween started.</summary>
    internal float Length => _sampleCount == 0 ? 0f : _lengths[_sampleCount - 1];

    private protected override void Capture()
    {
        var start = _local ? _transform.LocalPosition : _transform.Position;
        bool skipStart = _waypoints.Length > 0 && Vector3.DistanceSquared(start, _waypoints[0]) < 1e-12f;
        int count = _waypoints.Length + (skipStart ? 0 : 1);
        if (_points.Length < count) _points = new Vector3[count];
        _pointCount = count;
        int o = 0;
        if (!skipStart) _points[o++] = start;
        for (int i = 0; i < _waypoints.Length; i++) _points[o++] = _waypoints[i];

        int segments = count - 1;
        int samples = Math.Max(1, segments * _resolution + 1);
        if (_lengths.Length < samples) _lengths = new float[samples];
        _sampleCount = samples;
        _lengths[0] = 0f;
        var previous = _points[0];
        double total = 0;
        for (int s = 1; s < samples; s++)
        {
            var p = Evaluate(s / (float)_resolution);
            total += Vector3.Distance(previous, p);
            _lengths[s] = (float)total;
            previous = p;
        }
    }

    private protected override void Apply(float eased)
    {
        Vector3 p;
        if (eased <= 0f) p = _points[0];
        else if (eased >= 1f || _pointCount < 2 || Length <= 0f) p = _points[_pointCount - 1];
        else p = Evaluate(ParameterAt(eased * Length));
        if (_local) _transform.LocalPosition = p;
        else _transform.Position = p;
    }

    /// <summary>Curve parameter (segments from the first point) at arc length <paramref name="distance"/>.</summary>
    private float ParameterAt(float distance)
    {
        int lo = 0, hi = _sampleCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= distance) lo = mid;
            else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float frac = span > 0f ? (distance - _lengths[lo]) / span : 0f;
        return (lo + frac) / _resolution;
    }

    /// <summary>Point at curve parameter <paramref name="u"/>: segment index plus fraction.</summary>
    private Vector3 Evaluate(float u)
    {
        int last = _pointCount - 1;
        if (last <= 0) return _points[0];
        int seg = Math.Clamp((int)u, 0, last - 1);
        float t = Math.Clamp(u - seg, 0f, 1f);
        var p1 = _points[seg];
        var p2 = _points[seg + 1];
        var p0 = seg > 0 ? _points[seg - 1] : 2f * p1 - p2;
        var p3 = seg + 2 <= last ? _points[seg + 2] : 2f * p2 - p1;
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}

/// <summary>Fades an <see cref="IAlphaTarget"/>.</summary>
internal sealed class FadeTween : Tween
{
    private readonly IAlphaTarget _alpha;
    private readonly float _end;
    private float _start;

    internal FadeTween(TweenManager m, IAlphaTarget target, float end, float duration) : base(m, duration)
    {
        _alpha = target;
        _end = end;
        Target = target;
    }

    private protected override void Capture() => _start = _alpha.Alpha;

    private protected override void Apply(float eased) =>
        _alpha.Alpha = eased == 0f ? _start : eased == 1f ? _end : _start * (1f - eased) + _end * eased;
}
