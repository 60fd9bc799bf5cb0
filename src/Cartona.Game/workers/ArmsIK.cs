using System.Numerics;
using Cartona.Engine.Animation;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;
using Zemko.Cartona.Platform;

namespace Zemko.Cartona;

/// <summary>
/// A worker's arms picking up a piece of furniture: the upper body bends while both hands reach for the
/// item's grip points, the item is fastened to one hand by a joint, and the hands rise to the carrying
/// pose while hips and neck turn to their carrying angles. NPC workers pause before the lift for their
/// lifting delay, shown on the gauge. The rig's constraints do the posing; this only moves their
/// targets and blends their weights.
/// </summary>
public sealed class ArmsIK : Component
{
    /// <summary>Volume of the grunt when the player's worker takes the weight.</summary>
    public const float GruntVolume = 0.2f;

    public Enums.PlayerControllerState _npcState = Enums.PlayerControllerState.NavMesh;
    public TwoBoneIKConstraint?[] constraint = new TwoBoneIKConstraint?[2];
    [Required] public MultiRotationConstraint hipConstraint = null!;
    [Required] public MultiRotationConstraint nechConstraint = null!;
    public SceneObject?[] handsGrip = new SceneObject?[2];
    public Transform?[] targets = new Transform?[2];
    [Required] public Transform hips = null!;
    [Required] public Transform neck = null!;
    public Transform?[] PostGrabHandPos = new Transform?[2];
    public float durationSpeed = 0.5f;
    [Required] public LoadingCanvas _loadingCanvas = null!;
    private Vector3 postGrabHipPosition;
    private PickUpItemsData? itemsDataRefrence;

    /// <summary>The item is in the carrying pose.</summary>
    public event Action? OnItemGrabbed;

    /// <summary>Seconds NPC workers pause, hands on the item, before the lift.</summary>
    public float WaitDelay { get; set; }

    private bool IsMainWorker => _npcState == Enums.PlayerControllerState.CharacterController;

    // PERF: every worker grabs again and again; the weight accessors and the stage ends are made once.
    private readonly Func<float>[] _weightGet = new Func<float>[4];
    private readonly Action<float>[] _weightSet = new Action<float>[4];
    private Action? _reached, _lifted;
    private PickUpItemsData? _reaching;

    protected override void OnCreate()
    {
        for (int i = 0; i < 4; i++)
        {
            int slot = i;
            _weightGet[i] = () => Slot(slot)?.Weight ?? 0f;
            _weightSet[i] = v => { var c = Slot(slot); if (c != null) c.Weight = v; };
        }
        _reached = () => { if (_reaching != null) Reached(_reaching); };
        _lifted = Lifted;
    }

    private RigConstraint? Slot(int slot) => slot switch
    {
        0 => constraint.Length > 0 ? constraint[0] : null,
        1 => constraint.Length > 1 ? constraint[1] : null,
        2 => hipConstraint,
        _ => nechConstraint,
    };

    protected override void OnStart()
    {
        if (!IsMainWorker) WaitDelay = StoredProgress.For(World).Get(StoredKeys.LiftingSpeedValue);
    }

    public void GrabItem(PickUpItemsData data)
    {
        itemsDataRefrence = data;
        CopyPose(data.HandsPosition, 0, targets[0]);
        CopyPose(data.HandsPosition, 1, targets[1]);
        hips.LocalEulerAngles = data.HipRotation;
        neck.LocalEulerAngles = data.NeckRotationAfterGrab;
        postGrabHipPosition = data.HipRotationAfterGrab;
        CopyPose(data.HandsAfterGrabPos, 0, PostGrabHandPos[0]);
        CopyPose(data.HandsAfterGrabPos, 1, PostGrabHandPos[1]);

        var tweens = World.Tweens;
        WeightTo(2).SetTarget(this).SetReusable();
        var reach = tweens.Sequence();
        reach.Append(ArmWeightTo(0)).Join(ArmWeightTo(1));
        _reaching = data;
        // Made on every grab and never held: the tween module takes them back at their end.
        reach.SetTarget(this).SetReusable().OnComplete(_reached);
    }

    private void Reached(PickUpItemsData data)
    {
        IntoHands(data);
        Fasten(data);
        if (IsMainWorker)
        {
            var sound = SoundManager.Singleton;
            if (sound != null && sound.Stage < LifeStage.Destroying) sound.PlayPlayerGrunt(GruntVolume);
            VibrationManager.Vibrate(StoredProgress.For(World));
        }
        data.GrabMe();

        var lift = World.Tweens.Sequence();
        lift.Append(MoveTarget(0));
        lift.Join(nechConstraint != null ? WeightTo(3) : Hold());
        lift.Join(MoveTarget(1));
        lift.Join(hips != null ? hips.TweenRotateLocal(postGrabHipPosition, durationSpeed).SetReusable() : Hold());
        if (!IsMainWorker)
        {
            // The pause is read now: a lifting upgrade during it applies from the next grab.
            float pause = WaitDelay;
            lift.SetDelay(pause);
            _loadingCanvas.StartTweenFilling(pause);
        }
        lift.SetTarget(this).SetReusable().OnComplete(_lifted);
    }

    private void Lifted()
    {
        // The rig reaches the carrying pose when it solves after this frame's tweens: settle on the next.
        _settling = itemsDataRefrence;
        OnItemGrabbed?.Invoke();
    }

    protected override void OnUpdate()
    {
        if (_settling == null) return;
        var data = _settling;
        _settling = null;
        Settle(data);
    }

    /// <summary>Lets go of the item and snaps every weight to 0; running stages are left to finish.</summary>
    public void ResetIK()
    {
        _settling = null;
        ReleaseJoint();
        if (constraint[1] != null) constraint[1]!.Weight = 0f;
        if (constraint[0] != null) constraint[0]!.Weight = 0f;
        hipConstraint.Weight = 0f;
        nechConstraint.Weight = 0f;
    }

    /// <summary>The joint on the gripping hand, while the item is fastened.</summary>
    public ConfigurableJoint? Joint => _joint is { Enabled: true, Stage: < LifeStage.Destroying } joint ? joint : null;

    // PERF: the gripping hand keeps one joint for the rig's life, switched on at each grab and off at each
    // drop; every setting is written at the grab, so nothing of the last item carries over.
    private ConfigurableJoint? _joint;

    private void Fasten(PickUpItemsData data)
    {
        var grip = handsGrip[0];
        if (grip == null) return;
        var joint = _joint is { Stage: < LifeStage.Destroying } kept && kept.SceneObject == grip ? kept : null;
        if (joint == null) joint = _joint = grip.AddComponent<ConfigurableJoint>();
        else joint.Enabled = false; // a grab while still holding (no reset came) starts from scratch too
        joint.Anchor = Vector3.Zero;
        joint.XMotion = JointMotion.Locked;
        joint.YMotion = JointMotion.Locked;
        joint.ZMotion = JointMotion.Locked;
        // Every axis is locked, whatever the grip: a dragged piece left to swing about x, or a pushed one
        // about z, tipped over as soon as it touched the floor or the furniture it was walked into.
        joint.AngularXMotion = JointMotion.Locked;
        joint.AngularYMotion = JointMotion.Locked;
        joint.AngularZMotion = JointMotion.Locked;
        joint.ConnectedBody = data.rigidbody;
        joint.Enabled = true;
    }

    /// <summary>
    /// Brings the item's grip point to the gripping hand before the joint fastens them: the joint keeps
    /// whatever gap it finds, so a grip the arms could not quite reach (plates in the middle of a table,
    /// a deep sofa) would leave the piece floating beside the worker for the whole carry. The lift's hand
    /// targets move with it. A dragged or pushed piece is never pressed down into the floor.
    /// </summary>
    private void IntoHands(PickUpItemsData data)
    {
        var body = data.rigidbody;
        if (body == null) return;
        // A dragged or pushed piece stays on the floor it stood on; a carried one goes where the hands are.
        _floorY = data.objectGrabType == PickUpItemsData.ObjectGrabType.Carry ? float.NegativeInfinity : body.Transform.Position.Y;
        var gap = GapToHand(data);
        if (gap.LengthSquared() < 1e-6f) return;
        for (int i = 0; i < PostGrabHandPos.Length; i++)
            if (PostGrabHandPos[i] != null) PostGrabHandPos[i]!.Position += gap;
    }

    /// <summary>
    /// At the end of the lift, stands the piece upright again and fastens it anew in the carrying pose:
    /// the joint holds the turn of the wrist as well, and the wrist turns while the arms rise, which left
    /// every piece tilted and a long one's far end in the floor.
    /// </summary>
    private void Settle(PickUpItemsData data)
    {
        var joint = _joint;
        var body = data.rigidbody;
        if (body == null || joint == null || !joint.Enabled || joint.ConnectedBody != body) return;
        var t = body.Transform;
        var forward = t.Forward;
        forward.Y = 0f;
        var point = data.HandsPosition.Length > 0 ? data.HandsPosition[0] : null;
        if (forward.LengthSquared() < 1e-6f || point == null) return;
        // Turned about the grip point, which stays in the hand (the joint keeps the gap it finds).
        var held = point.Position;
        t.Rotation = MathUtil.LookRotation(Vector3.Normalize(forward));
        var move = held - point.Position;
        if (t.Position.Y + move.Y < _floorY) move.Y = _floorY - t.Position.Y;
        t.Position += move;
        joint.Enabled = false;
        joint.Enabled = true;
    }

    /// <summary>Moves the piece so its grip point is at the gripping hand (never below its floor); returns how far it moved.</summary>
    private Vector3 GapToHand(PickUpItemsData data)
    {
        var grip = handsGrip[0];
        var point = data.HandsPosition.Length > 0 ? data.HandsPosition[0] : null;
        var body = data.rigidbody;
        if (grip == null || point == null || body == null) return Vector3.Zero;
        var t = body.Transform;
        var gap = grip.Transform.Position - point.Position;
        if (t.Position.Y + gap.Y < _floorY) gap.Y = _floorY - t.Position.Y;
        if (gap.LengthSquared() >= 1e-6f) t.Position += gap;
        return gap;
    }

    private float _floorY = float.NegativeInfinity;
    private PickUpItemsData? _settling;

    // Switched off before the item is forgotten, so letting go costs no rebuild of the joint.
    private void ReleaseJoint()
    {
        var joint = _joint;
        if (joint == null || joint.Stage >= LifeStage.Destroying) return;
        joint.Enabled = false;
        joint.ConnectedBody = null;
    }

    private static void CopyPose(Transform?[] from, int index, Transform? to)
    {
        if (to == null || from.Length <= index || from[index] == null) return;
        to.Position = from[index]!.Position;
        to.Rotation = from[index]!.Rotation;
    }

    private Tween ArmWeightTo(int arm) => Slot(arm) != null ? WeightTo(arm) : Hold();

    private Tween MoveTarget(int hand)
    {
        var target = targets.Length > hand ? targets[hand] : null;
        var goal = PostGrabHandPos.Length > hand ? PostGrabHandPos[hand] : null;
        return target != null && goal != null ? target.TweenMove(goal.Position, durationSpeed).SetReusable() : Hold();
    }

    private ValueTween<float> WeightTo(int slot) => World.Tweens.To(_weightGet[slot], _weightSet[slot], 1f, durationSpeed).SetReusable();

    // A part missing from the rig still takes the stage's time, so the grab lasts as long.
    private Tween Hold() => World.Tweens.DelayedCall(durationSpeed, static () => { }).SetReusable();

    protected override void OnDestroy() => World.Tweens.Kill(this);
}
