namespace Cartona.Engine.Tweens;

/// <summary>
/// Tweens and callbacks placed at times on one timeline. Append puts a child after the current end,
/// Join together with the previous child, Insert at a given time; a child's own delay shifts it later
/// on the timeline. Build a sequence in the frame it is made: once it started it refuses new children.
/// Children start (capture their start values) when the timeline reaches them; a child that one frame
/// jumps over still gets its end value and its callbacks, children in the order of their start times.
/// The timeline itself runs linearly unless an ease is set.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> _children = new();
    private double _end;
    private double _lastAt;
    private double _local;

    internal Sequence(TweenManager manager) : base(manager, 0f) => Ease = Ease.Linear;

    internal Sequence Reuse()
    {
        ResetTween(0f);
        Ease = Ease.Linear;
        return this;
    }

    /// <summary>The children, for the manager to take back the reusable ones with the sequence.</summary>
    internal List<Tween> Children => _children;

    internal override void Release()
    {
        base.Release();
        _children.Clear();
        _end = _lastAt = _local = 0;
    }

    public int ChildCount => _children.Count;

    /// <summary>Places <paramref name="tween"/> after everything placed so far.</summary>
    public Sequence Append(Tween tween)
    {
        if (Accept(tween)) Place(_end, tween);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the same time as the previous child.</summary>
    public Sequence Join(Tween tween)
    {
        if (Accept(tween)) Place(_lastAt, tween);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (Accept(tween)) Place(Math.Max(0f, time), tween);
        return this;
    }

    /// <summary>Extends the timeline by an empty stretch.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanEdit()) return this;
        _lastAt = _end;
        if (seconds > 0f && float.IsFinite(seconds)) _end += seconds;
        Duration = (float)_end;
        return this;
    }

    public Sequence AppendCallback(Action callback) => Append(new CallbackTween(Manager, callback));

    public Sequence InsertCallback(float time, Action callback) => Insert(time, new CallbackTween(Manager, callback));

    private void Place(double at, Tween tween)
    {
        tween.Parent = this;
        tween.StartAt = at + tween.Delay;
        _children.Add(tween);
        _lastAt = at;
        _end = Math.Max(_end, tween.StartAt + tween.Full);
        Duration = (float)_end;
    }

    private bool CanEdit()
    {
        for (Tween? s = this; s != null; s = s.Parent)
        {
            if (s.Started || !s.IsActive)
            {
                Manager.World.Log.Warning("A sequence that already started or ended cannot take new children.");
                return false;
            }
        }
        return true;
    }

    private bool Accept(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanEdit()) return false;
        string? refusal = null;
        if (tween.Manager != Manager) refusal = "it belongs to another world";
        else if (tween.Parent != null) refusal = "it is already in a sequence";
        else if (tween.Started || tween.DelayElapsed > 0 || !tween.IsActive) refusal = "it already started or ended";
        else if (tween.IsInfinite) refusal = "it loops forever";
        else
        {
            for (Tween? s = this; s != null; s = s.Parent)
                if (s == tween) { refusal = "a sequence cannot contain itself"; break; }
        }
        if (refusal == null) return true;
        Manager.World.Log.Warning($"Tween refused by a sequence: {refusal}; it keeps running on its own.");
        return false;
    }

    private protected override void Capture()
    {
        // Stable sort by start time so a jumped-over stretch runs its children in start order.
        for (int i = 1; i < _children.Count; i++)
        {
            var c = _children[i];
            int j = i - 1;
            while (j >= 0 && _children[j].StartAt > c.StartAt) { _children[j + 1] = _children[j]; j--; }
            _children[j + 1] = c;
        }
        double end = 0;
        foreach (var c in _children)
        {
            if (c.Loops < 0) c.Loops = 1; // made endless after being placed
            end = Math.Max(end, c.StartAt + c.Full);
        }
        _end = Math.Max(end, _end);
        Duration = (float)_end;
        _local = 0;
    }

    private protected override void Apply(float eased) { }

    internal override void Render(double pos, bool forward, bool asChild)
    {
        if (!EnterRender(forward, asChild)) return;

        bool done = Locate(ref pos, out long loop, out double fraction);
        Position = pos;
        while (Loop < loop)
        {
            double end = LocalTime(Loop, 1.0);
            Traverse(_local, end);
            if (!IsActive) return;
            _local = end;
            Loop++;
            if (forward && LoopCallback != null)
            {
                LoopsDone++;
                LoopCallback();
                if (!IsActive) return;
            }
            if (LoopType == LoopType.Restart) { Rewind(); _local = 0; }
        }
        while (Loop > loop)
        {
            double start = LocalTime(Loop, 0.0);
            Traverse(_local, start);
            if (!IsActive) return;
            _local = start;
            Loop--;
            if (LoopType == LoopType.Restart) { Traverse(0, _end); _local = _end; }
        }
        double target = LocalTime(loop, fraction);
        Traverse(_local, target);
        if (!IsActive) return;
        _local = target;
        UpdateCallback?.Invoke();
        if (!IsActive) return;
        FinishStep(done, loop, forward, asChild);
    }

    private double LocalTime(long loop, double fraction)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) fraction = 1.0 - fraction;
        if (Ease == Ease.Linear) return fraction * _end;
        return Easing.Evaluate(Ease, (float)fraction) * _end;
    }

    private void Traverse(double from, double to)
    {
        if (to >= from)
        {
            for (int i = 0; i < _children.Count; i++)
            {
                var c = _children[i];
                if (c.Killed) continue;
                if (to < c.StartAt - Epsilon) break;
                double cp = Math.Clamp(to - c.StartAt, 0.0, c.Full);
                if (c.Started && c.CompleteFired && cp >= c.Full - Epsilon) continue;
                c.Render(cp, forward: true, asChild: true);
                if (!IsActive) return;
            }
        }
        else
        {
            for (int i = _children.Count - 1; i >= 0; i--)
            {
                var c = _children[i];
                if (c.Killed || !c.Started) continue;
                double cp = Math.Clamp(to - c.StartAt, 0.0, c.Full);
                if (cp != c.Position) c.Render(cp, forward: false, asChild: true);
                if (to <= c.StartAt + Epsilon) c.CompleteFired = false;
                if (!IsActive) return;
            }
        }
    }

    /// <summary>Back to the timeline's start for the next play: children return to their start values.</summary>
    private void Rewind()
    {
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            var c = _children[i];
            if (c.Killed || !c.Started) continue;
            if (c.Position != 0) c.Render(0, forward: false, asChild: true);
            c.CompleteFired = false;
            if (!IsActive) return;
        }
    }
}
