using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tweens;

/// <summary>How a tween with several plays goes from one play to the next.</summary>
public enum LoopType
{
    /// <summary>Every play runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Odd plays (the second, fourth…) run backwards in time.</summary>
    Yoyo,
}

/// <summary>How a rotation tween reaches its target.</summary>
public enum RotateMode
{
    /// <summary>The shortest way between the two orientations.</summary>
    Shortest,
    /// <summary>Euler angles are interpolated as numbers, so a 360° target turns once.</summary>
    FullTurns,
}

/// <summary>
/// A running timed change. Made through <see cref="TweenManager"/> (or the transform extensions), it
/// plays at once: waits out its delay, captures its start value, then runs its plays. Configure it in
/// the frame it is made (delay, ease, loops, callbacks); values that only matter before the start
/// (delay, loops, sequence placement) are read when it starts.
/// </summary>
public abstract class Tween
{
    /// <summary>Time slack for float step sums (30 × 0.1 s is not exactly 3 s).</summary>
    internal const double Epsilon = 1e-5;

    private enum TargetKind : byte { None, Other, Transform, SceneObject, Component }

    private object? _target;
    private TargetKind _targetKind;
    private float _delay;
    private float _duration;
    private int _loops = 1;
    private float _stillAt = -1f;
    private bool _completing;

    internal readonly TweenManager Manager;
    internal Action? StartCallback, UpdateCallback, CompleteCallback, KillCallback, LoopCallback;

    /// <summary>The sequence this tween was placed in, if any.</summary>
    internal Sequence? Parent;
    /// <summary>Start time inside the parent sequence, its own delay included.</summary>
    internal double StartAt;
    internal double DelayElapsed;
    internal double Position;
    internal long Loop;
    internal int LoopsDone;
    internal bool Started, Completed, Killed, CompleteFired;

    private protected Tween(TweenManager manager, float duration)
    {
        Manager = manager;
        _duration = NonNegative(duration);
        Ease = manager.DefaultEase;
    }

    /// <summary>
    /// Promised by the code that made the tween: it keeps no handle to it (nor to a child of it) once the
    /// tween completed or was killed. The manager then takes the object back after its end and hands it
    /// out again for a later tween of the same kind, so a tween made on every grab or throw is no
    /// garbage. Only the maker can promise this: a tween nobody marked is never reused, and a handle
    /// kept past the end of a marked one may come to stand for another tween. A marked sequence takes
    /// back those of its children that are marked too.
    /// </summary>
    public bool Reusable { get; set; }

    /// <summary>Back to the state of a new tween of <paramref name="duration"/>, for reuse.</summary>
    private protected void ResetTween(float duration)
    {
        _target = null;
        _targetKind = TargetKind.None;
        _delay = 0f;
        _duration = NonNegative(duration);
        _loops = 1;
        _stillAt = -1f;
        _completing = false;
        StartCallback = UpdateCallback = CompleteCallback = KillCallback = LoopCallback = null;
        Parent = null;
        StartAt = DelayElapsed = Position = 0;
        Loop = 0;
        LoopsDone = 0;
        Started = Completed = Killed = CompleteFired = false;
        Ease = Manager.DefaultEase;
        LoopType = LoopType.Restart;
        IsPaused = false;
        Reusable = false;
    }

    /// <summary>Lets go of what the tween acted on while it waits in the manager's pool.</summary>
    internal virtual void Release() => ResetTween(0f);

    /// <summary>The object this tween acts on; kill and is-tweening queries match it by reference.</summary>
    public object? Target
    {
        get => _target;
        set
        {
            _target = value;
            _targetKind = value switch
            {
                null => TargetKind.None,
                Transform => TargetKind.Transform,
                SceneObject => TargetKind.SceneObject,
                Component => TargetKind.Component,
                _ => TargetKind.Other,
            };
        }
    }

    /// <summary>Seconds of scaled time before the start. Applies once, not per play.</summary>
    public float Delay { get => _delay; set => _delay = NonNegative(value); }

    /// <summary>Seconds of one play.</summary>
    public float Duration { get => _duration; private protected set => _duration = NonNegative(value); }

    public Ease Ease { get; set; }

    /// <summary>Total number of plays; -1 plays forever.</summary>
    public int Loops { get => _loops; set => _loops = value < 0 ? -1 : Math.Max(1, value); }

    public LoopType LoopType { get; set; }

    /// <summary>Neither completed nor killed.</summary>
    public bool IsActive => !Killed && !Completed;

    /// <summary>Active, not paused, and past its delay.</summary>
    public bool IsPlaying => IsActive && !IsPaused && Started && !(Parent != null && CompleteFired);

    public bool IsPaused { get; private set; }

    /// <summary>The delay is over and the start values are captured.</summary>
    public bool IsStarted => Started;

    /// <summary>Seconds played since the start (the delay excluded), across all plays.</summary>
    public float Elapsed => (float)Position;

    /// <summary>Plays finished so far.</summary>
    public int CompletedLoops => LoopsDone;

    internal bool IsInfinite => _loops < 0 && _duration > 0f;

    internal int LoopCount => _loops < 0 ? 1 : _loops;

    /// <summary>Length of all plays; infinite for endless loops.</summary>
    internal double Full => _loops < 0 ? (_duration > 0f ? double.PositiveInfinity : 0) : (double)_loops * _duration;

    /// <summary>Stops at once, without the completion callback unless <paramref name="complete"/> is set.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && Parent == null)
        {
            CompleteNow();
            if (!IsActive) return;
        }
        Killed = true;
        KillCallback?.Invoke();
    }

    /// <summary>Jumps to the end of the last play (of the current play when endless) and completes.</summary>
    public void Complete()
    {
        if (!IsActive || Parent != null) return;
        CompleteNow();
    }

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    private void CompleteNow()
    {
        if (_completing) return; // Complete() from a callback of the completing render
        _completing = true;
        try { JumpToEnd(); }
        finally { _completing = false; }
    }

    private void JumpToEnd()
    {
        DelayElapsed = _delay;
        if (_loops < 0) _loops = (int)Math.Min(Math.Max(Loop + 1, 1), int.MaxValue);
        Render(Full, forward: true, asChild: false);
    }

    /// <summary>One frame of a top-level tween.</summary>
    internal void Advance(double dt)
    {
        if (!Started)
        {
            double waited = DelayElapsed + dt;
            if (waited < _delay - Epsilon) { DelayElapsed = waited; return; }
            DelayElapsed = _delay;
            dt = Math.Max(0.0, waited - _delay);
        }
        Render(Position + dt, forward: true, asChild: false);
    }

    internal bool IsTargetGone() => _targetKind switch
    {
        TargetKind.Transform => ((Transform)_target!).SceneObject.IsDestroyed,
        TargetKind.SceneObject => ((SceneObject)_target!).IsDestroyed,
        TargetKind.Component => ((Component)_target!).Stage == LifeStage.Destroyed,
        _ => false,
    };

    internal void KillSilently()
    {
        if (!IsActive) return;
        Killed = true;
        KillCallback?.Invoke();
    }

    /// <summary>
    /// The start every render shares: a tween whose target is gone stops (quietly, unless a sequence owns
    /// it), and the first forward render captures start values and fires the start callback. False when
    /// this render should go no further.
    /// </summary>
    private protected bool EnterRender(bool forward, bool asChild)
    {
        if (IsTargetGone())
        {
            if (!asChild) KillSilently();
            return false;
        }
        if (!Started)
        {
            if (!forward) return false;
            Started = true;
            Capture();
            StartCallback?.Invoke();
            if (!IsActive) return false;
        }
        return true;
    }

    /// <summary>
    /// Puts the tween at <paramref name="pos"/> seconds into its plays. <paramref name="forward"/> is false
    /// only while a parent sequence runs backwards; start and completion callbacks fire only going forward.
    /// </summary>
    internal virtual void Render(double pos, bool forward, bool asChild)
    {
        if (!EnterRender(forward, asChild)) return;

        bool done = Locate(ref pos, out long loop, out double fraction);
        Position = pos;
        Loop = loop;
        float t = (float)fraction;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        // Reduced motion: a marker that bobs or pulses back and forth for ever stands still (a transform
        // tween at its start, a tween marked still where it was marked); loops that carry something
        // along (a car driving by) go on.
        if (Manager.ReducedMotion && _loops < 0 && LoopType == LoopType.Yoyo && (IsMove || _stillAt >= 0f)) t = _stillAt >= 0f ? _stillAt : 0f;
        Apply(Easing.Evaluate(Ease, t));
        UpdateCallback?.Invoke();
        if (!IsActive) return;
        FinishStep(done, loop, forward, asChild);
    }

    /// <summary>Splits a position into a play index and the fraction of that play; true at the very end.</summary>
    private protected bool Locate(ref double pos, out long loop, out double fraction)
    {
        double full = Full;
        if (pos < 0) pos = 0;
        if (pos >= full - Epsilon)
        {
            pos = full;
            loop = LoopCount - 1;
            fraction = 1.0;
            return true;
        }
        double q = pos / _duration;
        double r = Math.Round(q);
        if (Math.Abs(q - r) * _duration < Epsilon) q = r; // land exactly on play boundaries
        loop = (long)Math.Floor(q);
        fraction = q - loop;
        return false;
    }

    /// <summary>Loop and completion callbacks after a render; true when a callback killed the tween.</summary>
    private protected bool FinishStep(bool done, long loop, bool forward, bool asChild)
    {
        int loopsDone = done ? LoopCount : (int)Math.Min(loop, int.MaxValue);
        if (!forward || LoopCallback == null) LoopsDone = loopsDone;
        else
        {
            while (LoopsDone < loopsDone)
            {
                LoopsDone++;
                LoopCallback();
                if (!IsActive) return true;
            }
        }
        if (!done) { CompleteFired = false; return false; }
        if (!forward) return false;
        if (asChild)
        {
            if (CompleteFired) return false;
            CompleteFired = true;
        }
        else Completed = true;
        CompleteCallback?.Invoke();
        return Killed;
    }

    /// <summary>The tween moves, turns or sizes an object.</summary>
    private protected virtual bool IsMove => false;

    /// <summary>
    /// Marks an endless back-and-forth of any value as motion that reduced motion holds still, at this
    /// fraction of a play (0 its start, 1 its end, so a pulse can rest at its brightest); NaN or a value
    /// outside 0..1 is clamped.
    /// </summary>
    public float StillAt { get => _stillAt; set => _stillAt = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    /// <summary>Reads the start values; runs once, when the delay is over.</summary>
    private protected abstract void Capture();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (exactly 0 at the start, 1 at the end).</summary>
    private protected abstract void Apply(float eased);

    private static float NonNegative(float v) => v > 0f && float.IsFinite(v) ? v : 0f;
}

/// <summary>A tween with no value: only its callbacks matter (sequence callbacks, delayed calls).</summary>
internal sealed class CallbackTween : Tween
{
    internal CallbackTween(TweenManager manager, Action callback) : base(manager, 0f) => CompleteCallback = callback;

    internal CallbackTween Reuse(Action callback)
    {
        ResetTween(0f);
        CompleteCallback = callback;
        return this;
    }

    private protected override void Capture() { }
    private protected override void Apply(float eased) { }
}
