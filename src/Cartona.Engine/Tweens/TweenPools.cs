using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tweens;

/// <summary>
/// The manager's spare tween objects of the kinds made on every grab, turn, throw or delivery: value
/// tweens of a float or an integer, delayed calls, sequences, moves, turns, scales, paths and shakes.
/// Only tweens their maker marked <see cref="Tween.Reusable"/> come back here, and only once the manager dropped them after their
/// end; a tween handed out again is reset to the state of a new one. Each pool keeps a bounded number.
/// </summary>
internal sealed class TweenPools
{
    private const int MaxSpare = 512;

    private readonly Stack<ValueTween<float>> _floats = new();
    private readonly Stack<ValueTween<int>> _ints = new();
    private readonly Stack<CallbackTween> _callbacks = new();
    private readonly Stack<Sequence> _sequences = new();
    private readonly Stack<MoveTween> _moves = new();
    private readonly Stack<RotateTween> _rotations = new();
    private readonly Stack<ScaleTween> _scales = new();
    private readonly Stack<PathTween> _paths = new();
    private readonly Stack<ShakeTween> _shakes = new();

    public ValueTween<float> Float(TweenManager m, Func<float>? getter, Action<float> setter, float end, float duration) =>
        _floats.TryPop(out var t) ? t.Reuse(getter, setter, end, duration, Lerps.Float) : new ValueTween<float>(m, getter, setter, end, duration, Lerps.Float);

    public ValueTween<int> Int(TweenManager m, Func<int>? getter, Action<int> setter, int end, float duration) =>
        _ints.TryPop(out var t) ? t.Reuse(getter, setter, end, duration, Lerps.Int) : new ValueTween<int>(m, getter, setter, end, duration, Lerps.Int);

    public CallbackTween Callback(TweenManager m, Action callback) =>
        _callbacks.TryPop(out var t) ? t.Reuse(callback) : new CallbackTween(m, callback);

    public Sequence Sequence(TweenManager m) => _sequences.TryPop(out var t) ? t.Reuse() : new Sequence(m);

    public MoveTween Move(TweenManager m, Transform transform, Vector3 end, float duration, bool local, Axes axes) =>
        _moves.TryPop(out var t) ? t.Reuse(transform, end, duration, local, axes) : new MoveTween(m, transform, end, duration, local, axes);

    public RotateTween Rotate(TweenManager m, Transform transform, Quaternion end, Vector3 endEuler, RotateMode mode, float duration, bool local) =>
        _rotations.TryPop(out var t) ? t.Reuse(transform, end, endEuler, mode, duration, local) : new RotateTween(m, transform, end, endEuler, mode, duration, local);

    public ScaleTween Scale(TweenManager m, Transform transform, Vector3 end, float duration) =>
        _scales.TryPop(out var t) ? t.Reuse(transform, end, duration) : new ScaleTween(m, transform, end, duration);

    public ShakeTween Shake(TweenManager m, Transform transform, TransformChannel channel, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut) =>
        _shakes.TryPop(out var t)
            ? t.Reuse(transform, channel, duration, strength, vibrato, randomness, fadeOut)
            : new ShakeTween(m, transform, channel, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>A path through a copy of <paramref name="points"/> (the caller may change its list afterwards).</summary>
    public PathTween Path(TweenManager m, Transform transform, IReadOnlyList<Vector3> points, float duration, int resolution, bool local)
    {
        _paths.TryPop(out var spare);
        var copy = spare?.WaypointBuffer(points.Count) ?? new Vector3[points.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = points[i];
        return spare != null ? spare.Reuse(transform, copy, duration, resolution, local) : new PathTween(m, transform, copy, duration, resolution, local);
    }

    /// <summary>Takes back an ended tween its maker marked reusable, with the marked children of a sequence.</summary>
    public void Return(Tween tween)
    {
        if (tween is Sequence sequence)
        {
            var children = sequence.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].Reusable) Return(children[i]);
        }
        tween.Release();
        switch (tween)
        {
            case ValueTween<float> f: Keep(_floats, f); break;
            case ValueTween<int> i: Keep(_ints, i); break;
            case CallbackTween c: Keep(_callbacks, c); break;
            case Sequence s: Keep(_sequences, s); break;
            case MoveTween mv: Keep(_moves, mv); break;
            case RotateTween r: Keep(_rotations, r); break;
            case ScaleTween sc: Keep(_scales, sc); break;
            case PathTween p: Keep(_paths, p); break;
            case ShakeTween sh: Keep(_shakes, sh); break;
        }
    }

    private static void Keep<T>(Stack<T> pool, T tween)
    {
        if (pool.Count < MaxSpare) pool.Push(tween);
    }
}
