using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Animation;

/// <summary>
/// Turns a driven bone after one or more source transforms: the bone takes the weighted blend of the
/// sources' world rotations, each with the offset it had to the bone in the rest pose (when
/// <see cref="MaintainOffset"/> is on), so a source at its rest rotation leaves the bone where the rest
/// pose had it and turning the source turns the bone by as much.
/// </summary>
public sealed class MultiRotationConstraint : RigConstraint
{
    private readonly List<Transform> _sources = new();
    private readonly List<float> _sourceWeights = new();
    private readonly List<Quaternion> _offsets = new();

    public MultiRotationConstraint() { }

    public MultiRotationConstraint(Transform driven, Transform source, float weight = 1f)
    {
        Driven = driven;
        AddSource(source);
        Weight = weight;
    }

    public Transform? Driven { get; set; }

    /// <summary>Keep the rest-pose difference between each source and the bone (on by default).</summary>
    public bool MaintainOffset { get; set; } = true;

    public int SourceCount => _sources.Count;
    public Transform GetSource(int index) => _sources[index];

    public void AddSource(Transform source, float weight = 1f)
    {
        ArgumentNullException.ThrowIfNull(source);
        _sources.Add(source);
        _sourceWeights.Add(float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 1f));
        _offsets.Add(Driven != null ? Quaternion.Normalize(Quaternion.Inverse(source.Rotation) * Driven.Rotation) : Quaternion.Identity);
    }

    public float GetSourceWeight(int index) => _sourceWeights[index];
    public void SetSourceWeight(int index, float weight) => _sourceWeights[index] = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 1f);

    public override bool IsValid => Driven != null && _sources.Count > 0;

    protected internal override void CollectDrivenBones(List<Transform> into) => into.Add(Driven!);

    protected internal override void Capture()
    {
        for (int i = 0; i < _sources.Count; i++)
            _offsets[i] = Quaternion.Normalize(Quaternion.Inverse(_sources[i].Rotation) * Driven!.Rotation);
    }

    protected internal override void Solve(float weight)
    {
        var driven = Driven!;
        Quaternion blended = Quaternion.Identity;
        float total = 0f;
        for (int i = 0; i < _sources.Count; i++)
        {
            float w = _sourceWeights[i];
            if (w <= 0f) continue;
            var q = MaintainOffset ? _sources[i].Rotation * _offsets[i] : _sources[i].Rotation;
            total += w;
            blended = total == w ? q : Quaternion.Slerp(blended, q, w / total);
        }
        if (total <= 0f) return;
        driven.Rotation = weight >= 1f ? blended : Quaternion.Slerp(driven.Rotation, blended, weight);
    }
}
