namespace Cartona.Engine.Animation;

/// <summary>
/// The world's module for animators and rigs. Each frame the animators evaluate right after the
/// components' per-frame callbacks (so parameters set there show this frame), then the events they
/// raised are delivered; the rigs solve at the end of the frame, after routines and tweens, so IK
/// targets and weights moved by tweens are met in the pose that is drawn.
/// </summary>
public sealed class AnimationSystem : WorldModule
{
    private readonly List<Animator> _animators = new();
    private readonly List<Rig> _rigs = new();
    private readonly List<(Animator Animator, string Name)> _events = new();

    public AnimationSystem(World world) : base(world) { }

    /// <summary>True while animators evaluate; events raised then are delivered afterwards.</summary>
    public bool IsEvaluating { get; private set; }

    public int AnimatorCount => _animators.Count;
    public int RigCount => _rigs.Count;

    internal void Register(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Unregister(Animator a) => _animators.Remove(a);
    internal void Register(Rig r) { if (!_rigs.Contains(r)) _rigs.Add(r); }
    internal void Unregister(Rig r) => _rigs.Remove(r);
    internal void QueueEvent(Animator a, string name) => _events.Add((a, name));

    protected internal override void OnAfterUpdate(float dt)
    {
        IsEvaluating = true;
        try
        {
            for (int i = 0; i < _animators.Count; i++)
            {
                var a = _animators[i];
                if (a.IsActiveAndEnabled) a.Evaluate(dt);
            }
        }
        finally { IsEvaluating = false; }

        // Handlers may raise further events or disable animators: walk by index.
        for (int i = 0; i < _events.Count; i++) _events[i].Animator.Deliver(_events[i].Name);
        _events.Clear();
    }

    protected internal override void OnFrameEnd(float dt)
    {
        for (int i = 0; i < _rigs.Count; i++)
        {
            var r = _rigs[i];
            if (r.IsActiveAndEnabled) r.Solve();
        }
    }

    protected internal override void OnDispose()
    {
        _animators.Clear();
        _rigs.Clear();
        _events.Clear();
    }
}
