using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Animation;

/// <summary>
/// A ready-made graph for things with two states driven by one bool parameter: doors that open, a
/// panel that slides in, furniture that folds when picked. While the parameter holds, an amount runs
/// from 0 to 1 over <see cref="Duration"/> seconds of animation time (so the animator's speed
/// quickens it), and back to 0 when it clears; every part is posed from the eased amount. Optional
/// events are raised when the amount arrives at either end.
/// </summary>
public sealed class ToggleGraph : IAnimationGraph
{
    private readonly List<Action<float>> _parts = new();
    private int _parameter = -1;
    private float _amount;
    private bool _applied;

    public ToggleGraph(string parameter, float duration, bool initial = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Parameter = parameter;
        Duration = duration;
        Initial = initial;
        _amount = initial ? 1f : 0f;
    }

    public string Parameter { get; }
    public bool Initial { get; }

    /// <summary>Seconds from one end to the other at speed 1; 0 snaps.</summary>
    public float Duration { get; set; }

    /// <summary>Raised when the amount reaches 1.</summary>
    public string? OnEvent { get; set; }

    /// <summary>Raised when the amount returns to 0.</summary>
    public string? OffEvent { get; set; }

    /// <summary>Shapes the amount before it poses the parts; smooth in-out by default.</summary>
    public Func<float, float> Ease { get; set; } = static t => t * t * (3f - 2f * t);

    /// <summary>Where the toggle is: 0 off, 1 on (before easing).</summary>
    public float Amount => _amount;

    /// <summary>Poses anything from the eased amount (0 off, 1 on).</summary>
    public ToggleGraph Add(Action<float> apply)
    {
        ArgumentNullException.ThrowIfNull(apply);
        _parts.Add(apply);
        return this;
    }

    /// <summary>Turns a transform between two local rotations (Euler degrees), the short way.</summary>
    public ToggleGraph AddRotation(Transform part, Vector3 offEuler, Vector3 onEuler)
    {
        var off = MathUtil.Euler(offEuler);
        var on = MathUtil.Euler(onEuler);
        return Add(t => part.LocalRotation = Quaternion.Slerp(off, on, t));
    }

    /// <summary>Moves a transform between two local positions.</summary>
    public ToggleGraph AddMove(Transform part, Vector3 offPosition, Vector3 onPosition) =>
        Add(t => part.LocalPosition = Vector3.Lerp(offPosition, onPosition, t));

    public void Bind(Animator animator) => _parameter = animator.DeclareBool(Parameter, Initial);

    public void Evaluate(Animator animator, float dt)
    {
        float target = animator.GetBool(_parameter) ? 1f : 0f;
        if (_amount == target && _applied) return;
        float before = _amount;
        float step = Duration <= 0f ? 1f : dt / Duration;
        _amount = target > _amount ? MathF.Min(target, _amount + step) : MathF.Max(target, _amount - step);
        float eased = Ease(_amount);
        for (int i = 0; i < _parts.Count; i++) _parts[i](eased);
        _applied = true;
        if (_amount == before) return;
        if (_amount >= 1f && OnEvent != null) animator.RaiseEvent(OnEvent);
        else if (_amount <= 0f && OffEvent != null) animator.RaiseEvent(OffEvent);
    }
}
