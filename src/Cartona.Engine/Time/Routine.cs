using System.Collections;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Time;

/// <summary>Yield this from a routine to wait a number of scaled seconds (0 still waits one frame).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield this to wait until a condition holds; it is checked once per frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Shorthands for routine yields.</summary>
public static class Wait
{
    /// <summary>Waits one frame (the same as yielding null).</summary>
    public static readonly object Frame = new();
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

/// <summary>A running timed routine. Yielding a routine handle waits for it to finish.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal float WaitRemaining;
    internal long WaitFrame;
    internal WaitUntil? WaitCondition;
    internal Routine? WaitFor;
    internal bool Waiting;

    internal Routine(Component owner) => Owner = owner;

    public Component Owner { get; }

    /// <summary>True once the routine ended or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Runs the world's timed routines once per frame, after the per-frame callbacks. A routine stops when
/// it ends, when it is stopped, or when its component is destroyed or its object deactivated.
/// </summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    private const int MaxNestedStepsPerTick = 1000;

    internal RoutineRunner(World world) => _world = world;

    public int Count => _running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.IsActiveAndEnabled && owner.Stage != LifeStage.Constructed && !owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on {owner} while its object is inactive.");
        var r = new Routine(owner);
        r.Stack.Push(body);
        _running.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.Stack.Clear();
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) Stop(_running[i]);
    }

    internal void Tick(float dt)
    {
        long frame = _world.Time.FrameCount;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.IsDone) continue;
            if (r.Owner.Stage >= LifeStage.Destroying) { Stop(r); continue; }
            if (r.Waiting)
            {
                if (r.WaitFrame >= frame) continue; // a wait begun this frame counts from the next one
                if (r.WaitFor != null)
                {
                    if (!r.WaitFor.IsDone) continue;
                }
                else if (r.WaitCondition != null)
                {
                    if (!r.WaitCondition.Condition()) continue;
                }
                else
                {
                    r.WaitRemaining -= dt;
                    if (r.WaitRemaining > 1e-6f) continue;
                }
            }
            Advance(r);
        }
        _running.RemoveAll(static r => r.IsDone);
    }

    private void Advance(Routine r)
    {
        r.Waiting = false;
        r.WaitFor = null;
        r.WaitCondition = null;
        for (int guard = 0; guard < MaxNestedStepsPerTick; guard++)
        {
            if (r.IsDone) return;
            if (r.Stack.Count == 0) { r.IsDone = true; return; }
            var top = r.Stack.Peek();
            if (!top.MoveNext())
            {
                r.Stack.Pop();
                continue; // the parent resumes in the same frame
            }
            if (r.IsDone) return; // stopped from inside its own body
            switch (top.Current)
            {
                case null:
                    BeginWait(r, 0f);
                    return;
                case WaitSeconds w:
                    BeginWait(r, w.Seconds);
                    return;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    r.Waiting = true; r.WaitCondition = u; r.WaitFrame = _world.Time.FrameCount;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Waiting = true; r.WaitFor = other; r.WaitFrame = _world.Time.FrameCount;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    if (top.Current == Wait.Frame) { BeginWait(r, 0f); return; }
                    throw new InvalidOperationException($"A routine of {r.Owner} yielded {top.Current.GetType().Name}, which is not a wait.");
            }
        }
        throw new InvalidOperationException($"A routine of {r.Owner} nested more than {MaxNestedStepsPerTick} steps without waiting.");
    }

    private void BeginWait(Routine r, float seconds)
    {
        r.Waiting = true;
        r.WaitRemaining = seconds;
        r.WaitFrame = _world.Time.FrameCount;
    }
}
