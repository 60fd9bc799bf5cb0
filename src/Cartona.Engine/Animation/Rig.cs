using Cartona.Engine.Scenes;

namespace Cartona.Engine.Animation;

/// <summary>
/// One step of a rig: moves bones from their animated pose toward a goal, by a weight from 0 (the
/// animated pose untouched) to 1 (the goal).
/// </summary>
public abstract class RigConstraint
{
    private float _weight = 1f;

    /// <summary>0 to 1; multiplied by the rig's weight.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether every bone the constraint needs is set.</summary>
    public abstract bool IsValid { get; }

    /// <summary>Adds the bones whose local rotations the constraint writes.</summary>
    protected internal abstract void CollectDrivenBones(List<Transform> into);

    /// <summary>Records rest-pose relations (offsets); called when the rig is created or the constraint added to a live rig.</summary>
    protected internal virtual void Capture() { }

    /// <summary>Moves the driven bones from their current (animated) pose by <paramref name="weight"/>, in (0, 1].</summary>
    protected internal abstract void Solve(float weight);
}

/// <summary>
/// Holds rig constraints and solves them in order after animation, at the end of each frame (after
/// routines and tweens, so targets and weights moved this frame count). Each frame starts from the
/// animated pose: a bone the animation did not write since the last solve is put back to the pose it
/// had before the rig last moved it, so weight 0 always shows the animation and weights never
/// accumulate. The solved pose stays on the bones until the next solve, so physics and gameplay during
/// the frame see the hands where they were drawn.
/// </summary>
public sealed class Rig : Component
{
    private readonly List<RigConstraint> _constraints = new();
    private readonly List<Transform> _bones = new();
    private System.Numerics.Quaternion[] _base = Array.Empty<System.Numerics.Quaternion>();
    private System.Numerics.Quaternion[] _written = Array.Empty<System.Numerics.Quaternion>();
    private bool _hasWritten;
    private bool _bonesDirty = true;
    private float _weight = 1f;

    /// <summary>0 to 1; scales every constraint's weight.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public IReadOnlyList<RigConstraint> Constraints => _constraints;

    /// <summary>Appends a constraint; constraints solve in the order they were added.</summary>
    public T Add<T>(T constraint) where T : RigConstraint
    {
        ArgumentNullException.ThrowIfNull(constraint);
        _constraints.Add(constraint);
        _bonesDirty = true;
        if (Stage is LifeStage.Created or LifeStage.Started && constraint.IsValid) constraint.Capture();
        return constraint;
    }

    /// <summary>Call after changing which bones a constraint drives.</summary>
    public void RefreshBones() => _bonesDirty = true;

    /// <summary>Solves now (the animation system calls this once per frame).</summary>
    public void Solve()
    {
        if (_bonesDirty) RebuildBones();
        RestoreAnimatedPose();
        float rigWeight = _weight;
        if (rigWeight > 0f)
        {
            for (int i = 0; i < _constraints.Count; i++)
            {
                var c = _constraints[i];
                float w = c.Weight * rigWeight;
                if (w > 0f && c.IsValid) c.Solve(w);
            }
        }
        for (int i = 0; i < _bones.Count; i++) _written[i] = _bones[i].LocalRotation;
        _hasWritten = true;
    }

    private void RestoreAnimatedPose()
    {
        for (int i = 0; i < _bones.Count; i++)
        {
            var bone = _bones[i];
            var current = bone.LocalRotation;
            if (_hasWritten && current == _written[i]) bone.LocalRotation = _base[i];
            else _base[i] = current; // the animation (or gameplay) wrote it: that is the new animated pose
        }
    }

    private void RebuildBones()
    {
        // Keep the animated pose of bones that stay driven; a bone no longer driven keeps what it shows.
        var oldBones = _bones.ToArray();
        var oldBase = _base;
        var oldWritten = _written;
        bool had = _hasWritten;
        _bones.Clear();
        foreach (var c in _constraints)
        {
            if (!c.IsValid) continue;
            var list = new List<Transform>();
            c.CollectDrivenBones(list);
            foreach (var b in list) if (!_bones.Contains(b)) _bones.Add(b);
        }
        _base = new System.Numerics.Quaternion[_bones.Count];
        _written = new System.Numerics.Quaternion[_bones.Count];
        for (int i = 0; i < _bones.Count; i++)
        {
            int old = Array.IndexOf(oldBones, _bones[i]);
            if (had && old >= 0) { _base[i] = oldBase[old]; _written[i] = oldWritten[old]; }
            else { _base[i] = _bones[i].LocalRotation; _written[i] = _bones[i].LocalRotation; }
        }
        _hasWritten = had;
        _bonesDirty = false;
    }

    protected internal override void OnCreate()
    {
        foreach (var c in _constraints) if (c.IsValid) c.Capture();
    }

    protected internal override void OnEnable() => World.Animation.Register(this);

    protected internal override void OnDisable()
    {
        World.Animation.Unregister(this);
        // Hand the bones back to the animation.
        if (_bonesDirty || !_hasWritten) return;
        for (int i = 0; i < _bones.Count; i++)
            if (_bones[i].LocalRotation == _written[i]) _bones[i].LocalRotation = _base[i];
        _hasWritten = false;
    }
}
