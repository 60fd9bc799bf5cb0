using Cartona.Engine.Animation;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Cartona.Content.Characters;

/// <summary>
/// Handles into a worker made by <see cref="WorkerRig"/>, so gameplay finds hands, grip points, IK
/// targets and constraints without walking paths. Two-element arrays are indexed 0 = left, 1 = right;
/// the joint that holds an item goes on <c>HandGrips[0]</c>.
/// </summary>
public sealed class WorkerRigParts : Component
{
    public WorkerLook Look { get; internal set; } = WorkerLook.Player;
    public Animator Animator { get; internal set; } = null!;
    public Rig Rig { get; internal set; } = null!;

    public Transform Hips { get; internal set; } = null!;
    public Transform Torso { get; internal set; } = null!;
    public Transform Neck { get; internal set; } = null!;
    public Transform Head { get; internal set; } = null!;

    public Transform[] UpperArms { get; } = new Transform[2];
    public Transform[] LowerArms { get; } = new Transform[2];
    public Transform[] Hands { get; } = new Transform[2];
    public SceneObject[] HandGrips { get; } = new SceneObject[2];
    public Transform[] UpperLegs { get; } = new Transform[2];
    public Transform[] LowerLegs { get; } = new Transform[2];
    public Transform[] Feet { get; } = new Transform[2];

    /// <summary>Where each hand reaches while its arm constraint has weight; children of the worker.</summary>
    public Transform[] IKTargets { get; } = new Transform[2];

    /// <summary>Elbow poles, behind and outside the elbows.</summary>
    public Transform[] IKHints { get; } = new Transform[2];

    /// <summary>Where the hand targets go after a lift (gameplay copies the item's carrying pose here).</summary>
    public Transform[] PostGrabHandPos { get; } = new Transform[2];

    /// <summary>Turning this turns the upper body (through <see cref="HipConstraint"/>); rest rotation is identity.</summary>
    public Transform HipSource { get; internal set; } = null!;

    /// <summary>Turning this tilts the head (through <see cref="NeckConstraint"/>); rest rotation is identity.</summary>
    public Transform NeckSource { get; internal set; } = null!;

    public TwoBoneIKConstraint[] ArmConstraints { get; } = new TwoBoneIKConstraint[2];
    public MultiRotationConstraint HipConstraint { get; internal set; } = null!;
    public MultiRotationConstraint NeckConstraint { get; internal set; } = null!;

    /// <summary>A point above the head for the worker's gauge.</summary>
    public Transform GaugeAnchor { get; internal set; } = null!;

    public IReadOnlyList<MeshRenderer> Renderers { get; internal set; } = Array.Empty<MeshRenderer>();

    /// <summary>Drops every constraint weight to 0: the arms, body and head show the animation.</summary>
    public void ReleaseConstraints()
    {
        ArmConstraints[0].Weight = 0f;
        ArmConstraints[1].Weight = 0f;
        HipConstraint.Weight = 0f;
        NeckConstraint.Weight = 0f;
    }
}
