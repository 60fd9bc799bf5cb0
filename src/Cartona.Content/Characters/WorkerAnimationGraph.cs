using System.Numerics;
using Cartona.Engine.Animation;
using Cartona.Engine.Scenes;

namespace Cartona.Content.Characters;

/// <summary>
/// The worker's body animation, written as code on the bones of <see cref="WorkerRig"/>.
/// Parameters:
/// <list type="bullet">
/// <item>"Val" (float): movement; 0 stands and breathes, 1 is a full walk, more quickens the stride (an agent's speed).</item>
/// <item>"Sad" (integer): 1, 2 or 3 picks one of three sulks (slumped, arms folded with a foot tap, head in hand); 0 none.</item>
/// <item>"Resting" (bool): true sits down and lies on the back, hands behind the head; false gets up, and the end of
/// the get-up raises the event "WorkerGotUp" once.</item>
/// <item>"Carrying" (bool): holds the arms forward and stills their swing, a base for the arm IK.</item>
/// </list>
/// Layers blend in that order: walk and breathing, then the sulk over the upper body, then the rest
/// pose over everything. Poses are Euler angles per bone blended linearly, which is exact enough for
/// the moderate angles used and allocates nothing per frame.
/// </summary>
public sealed class WorkerAnimationGraph : IAnimationGraph
{
    public const string Val = "Val";
    public const string Sad = "Sad";
    public const string Resting = "Resting";
    public const string Carrying = "Carrying";
    public const string GotUpEvent = "WorkerGotUp";

    /// <summary>Seconds to lie down and to get up.</summary>
    public const float LieDownTime = 1.0f, GetUpTime = 1.1f;

    private const float SadBlendTime = 0.35f, CarryBlendTime = 0.25f, StrideHz = 1.7f;

    private enum B { Hips, Torso, Neck, Head, UpperArmL, LowerArmL, HandL, UpperArmR, LowerArmR, HandR, UpperLegL, LowerLegL, FootL, UpperLegR, LowerLegR, FootR, Count }

    private static readonly string[] BonePaths =
    [
        "Hips", "Hips/Torso", "Hips/Torso/Neck", "Hips/Torso/Neck/Head",
        "Hips/Torso/UpperArmL", "Hips/Torso/UpperArmL/LowerArmL", "Hips/Torso/UpperArmL/LowerArmL/HandL",
        "Hips/Torso/UpperArmR", "Hips/Torso/UpperArmR/LowerArmR", "Hips/Torso/UpperArmR/LowerArmR/HandR",
        "Hips/UpperLegL", "Hips/UpperLegL/LowerLegL", "Hips/UpperLegL/LowerLegL/FootL",
        "Hips/UpperLegR", "Hips/UpperLegR/LowerLegR", "Hips/UpperLegR/LowerLegR/FootR",
    ];

    private sealed class Pose
    {
        public readonly Vector3[] Euler = new Vector3[(int)B.Count];
        public Vector3 HipsOffset;

        public ref Vector3 this[B bone] => ref Euler[(int)bone];

        public void Clear() { Array.Clear(Euler); HipsOffset = Vector3.Zero; }

        public void CopyFrom(Pose other) { Array.Copy(other.Euler, Euler, Euler.Length); HipsOffset = other.HipsOffset; }

        /// <summary>Moves this pose toward <paramref name="target"/> by <paramref name="w"/>, optionally upper body only.</summary>
        public void Blend(Pose target, float w, bool upperBodyOnly = false)
        {
            if (w <= 0f) return;
            int end = upperBodyOnly ? (int)B.UpperLegL : (int)B.Count;
            for (int i = upperBodyOnly ? (int)B.Torso : 0; i < end; i++) Euler[i] = Vector3.Lerp(Euler[i], target.Euler[i], w);
            if (!upperBodyOnly) HipsOffset = Vector3.Lerp(HipsOffset, target.HipsOffset, w);
        }
    }

    private readonly Transform[] _bones = new Transform[(int)B.Count];
    // What each bone was last given, so a bone whose angles hold (legs and hands while standing) is left
    // alone: no angle conversion and no moved transform for the renderer to see.
    private readonly Vector3[] _appliedEuler = new Vector3[(int)B.Count];
    private readonly Quaternion[] _appliedRotation = new Quaternion[(int)B.Count];
    private Vector3 _hipsRest;
    private int _val = -1, _sad = -1, _resting = -1, _carrying = -1;
    private readonly Pose _result = new(), _work = new(), _sitting = new(), _lying = new();
    private readonly float[] _sadWeights = new float[3];
    private float _time, _phase, _carry, _footRest;

    private enum RestState { Standing, LyingDown, Lying, GettingUp }
    private RestState _rest = RestState.Standing;
    private float _restAmount;

    /// <summary>Where the rest blend is: 0 standing, 1 lying.</summary>
    public float RestAmount => _restAmount;

    /// <summary>Whether the worker lies, lies down or gets up.</summary>
    public bool IsDown => _rest != RestState.Standing;

    public float SadWeight => _sadWeights[0] + _sadWeights[1] + _sadWeights[2];

    public void Bind(Animator animator)
    {
        _val = animator.DeclareFloat(Val);
        _sad = animator.DeclareInteger(Sad);
        _resting = animator.DeclareBool(Resting);
        _carrying = animator.DeclareBool(Carrying);
        var root = animator.Transform;
        for (int i = 0; i < BonePaths.Length; i++)
            _bones[i] = root.Find(BonePaths[i])
                ?? throw new InvalidOperationException($"WorkerAnimationGraph on \"{root.SceneObject.Name}\" needs the bone \"{BonePaths[i]}\".");
        _hipsRest = _bones[(int)B.Hips].LocalPosition;
        Array.Fill(_appliedEuler, new Vector3(float.NaN));
        _footRest = root.InverseTransformPoint(_bones[(int)B.FootL].Position).Y;
        BuildSitting(_sitting);
        BuildLying(_lying);
    }

    public void Evaluate(Animator animator, float dt)
    {
        _time += dt;
        float val = MathF.Max(0f, animator.GetFloat(_val));
        float walk = Math.Clamp(val, 0f, 1f);
        walk = walk * walk * (3f - 2f * walk); // soft start so a creeping joystick does not shuffle
        float cadence = StrideHz * (0.75f + 0.25f * walk + 0.2f * Math.Clamp(val - 1f, 0f, 3f));
        _phase = (_phase + dt * MathF.PI * 2f * cadence * MathF.Max(walk, 0.001f)) % (MathF.PI * 2f);

        _carry = MoveTowards(_carry, animator.GetBool(_carrying) ? 1f : 0f, dt / CarryBlendTime);
        int sad = animator.GetInteger(_sad);
        for (int k = 0; k < 3; k++) _sadWeights[k] = MoveTowards(_sadWeights[k], sad == k + 1 ? 1f : 0f, dt / SadBlendTime);
        AdvanceRest(animator, animator.GetBool(_resting), dt);

        BuildBase(_result, walk);
        for (int k = 0; k < 3; k++)
        {
            if (_sadWeights[k] <= 0f) continue;
            BuildSulk(_work, k + 1);
            _result.Blend(_work, Smooth(_sadWeights[k]), upperBodyOnly: true);
            if (k == 1) _result[B.FootR].X -= 14f * MathF.Max(0f, MathF.Sin(_time * MathF.PI * 2f * 2.2f)) * _sadWeights[k];
        }
        if (_restAmount > 0f)
        {
            // Down in two stages, sitting first and then lying back; getting up runs it backwards.
            _result.Blend(_sitting, Smooth(MathF.Min(1f, _restAmount * 2f)));
            if (_restAmount > 0.5f)
            {
                _lying[B.Torso].X = -2f * MathF.Sin(_time * MathF.PI * 2f * 0.25f); // slow breathing on the back
                _result.Blend(_lying, Smooth(_restAmount * 2f - 1f));
            }
        }
        Apply(_result);
    }

    private void AdvanceRest(Animator animator, bool resting, float dt)
    {
        if (resting)
        {
            if (_rest is RestState.Standing or RestState.GettingUp) _rest = RestState.LyingDown;
            if (_rest == RestState.LyingDown)
            {
                _restAmount = MathF.Min(1f, _restAmount + dt / LieDownTime);
                if (_restAmount >= 1f) _rest = RestState.Lying;
            }
            return;
        }
        if (_rest == RestState.Standing) return;
        _rest = RestState.GettingUp;
        _restAmount = MathF.Max(0f, _restAmount - dt / GetUpTime);
        if (_restAmount > 0f) return;
        _rest = RestState.Standing;
        animator.RaiseEvent(GotUpEvent);
    }

    private void BuildBase(Pose p, float walk)
    {
        p.Clear();
        float s = MathF.Sin(_phase), c = MathF.Cos(_phase);
        float breathe = MathF.Sin(_time * MathF.PI * 2f * 0.3f);
        float idle = 1f - walk;
        float swing = 1f - 0.85f * _carry;

        p.HipsOffset = new Vector3(0, walk * (0.022f * MathF.Cos(2f * _phase) - 0.018f) + idle * 0.004f * breathe, 0);
        p[B.Hips] = new Vector3(0, 6f * walk * s, -2f * walk * c);
        p[B.Torso] = new Vector3(6f * walk + 1.5f * idle * breathe, -9f * walk * s, 2f * walk * c);
        p[B.Neck] = new Vector3(-2f * walk, 3f * walk * s, 0);
        p[B.Head] = new Vector3(-1f * idle * breathe - 2f * walk * MathF.Cos(2f * _phase), 2f * idle * MathF.Sin(_time * 0.7f), 0);

        // Arms swing against the legs; carrying holds them forward at chest height.
        float armIdle = 4f + 1.5f * breathe * idle;
        p[B.UpperArmL] = new Vector3(26f * walk * s * swing - 55f * _carry, 0, -armIdle - 6f * _carry);
        p[B.UpperArmR] = new Vector3(-26f * walk * s * swing - 55f * _carry, 0, armIdle + 6f * _carry);
        p[B.LowerArmL] = new Vector3(-12f - 14f * walk * MathF.Max(0f, -s) * swing - 45f * _carry, 0, 0);
        p[B.LowerArmR] = new Vector3(-12f - 14f * walk * MathF.Max(0f, s) * swing - 45f * _carry, 0, 0);
        p[B.HandL] = new Vector3(-5f, 0, 0);
        p[B.HandR] = new Vector3(-5f, 0, 0);

        // Legs: thighs swing, knees fold while a leg travels forward, feet stay roughly level.
        float kneeL = walk * (6f + 44f * MathF.Max(0f, c));
        float kneeR = walk * (6f + 44f * MathF.Max(0f, -c));
        p[B.UpperLegL] = new Vector3(-28f * walk * s, 0, 0);
        p[B.UpperLegR] = new Vector3(28f * walk * s, 0, 0);
        p[B.LowerLegL] = new Vector3(kneeL, 0, 0);
        p[B.LowerLegR] = new Vector3(kneeR, 0, 0);
        p[B.FootL] = new Vector3(-0.5f * kneeL + 28f * walk * s * 0.6f, 0, 0);
        p[B.FootR] = new Vector3(-0.5f * kneeR - 28f * walk * s * 0.6f, 0, 0);
    }

    private void BuildSulk(Pose p, int kind)
    {
        p.Clear();
        float t = _time;
        switch (kind)
        {
            case 1: // slumped, looking at the floor, with a slow sigh
            {
                float sigh = MathF.Sin(t * MathF.PI * 2f * 0.25f);
                p[B.Torso] = new Vector3(18f + 4f * sigh, 0, 0);
                p[B.Neck] = new Vector3(18f, 0, 0);
                p[B.Head] = new Vector3(16f, 4f * MathF.Sin(t * 0.6f), 0);
                p[B.UpperArmL] = new Vector3(-4f, 0, -2f);
                p[B.UpperArmR] = new Vector3(-4f, 0, 2f);
                p[B.LowerArmL] = new Vector3(-6f, 0, 0);
                p[B.LowerArmR] = new Vector3(-6f, 0, 0);
                break;
            }
            case 2: // arms folded, chin up and turned away
                p[B.Torso] = new Vector3(-4f, 8f, 0);
                p[B.Neck] = new Vector3(-6f, 10f, 0);
                p[B.Head] = new Vector3(-8f, 22f + 3f * MathF.Sin(t * 1.3f), 6f);
                p[B.UpperArmL] = new Vector3(-42f, 0, 22f);
                p[B.UpperArmR] = new Vector3(-46f, 0, -22f);
                p[B.LowerArmL] = new Vector3(-100f, 70f, 0);
                p[B.LowerArmR] = new Vector3(-96f, -70f, 0);
                break;
            default: // head in one hand, shaking slowly
                p[B.Torso] = new Vector3(10f, -6f, 0);
                p[B.Neck] = new Vector3(12f, 0, 0);
                p[B.Head] = new Vector3(18f, 9f * MathF.Sin(t * MathF.PI * 2f * 0.8f), -6f);
                p[B.UpperArmL] = new Vector3(-3f, 0, -5f);
                p[B.UpperArmR] = new Vector3(-72f, 0, -18f);
                p[B.LowerArmL] = new Vector3(-8f, 0, 0);
                p[B.LowerArmR] = new Vector3(-118f, -20f, 0);
                p[B.HandR] = new Vector3(-20f, 0, 0);
                break;
        }
    }

    private static void BuildSitting(Pose p)
    {
        p.Clear();
        // On the floor, leaning back a little, knees up, arms forward over the knees.
        p.HipsOffset = new Vector3(0, -(WorkerRig.HipHeight - 0.16f), -0.05f);
        p[B.Hips] = new Vector3(-25f, 0, 0);
        p[B.Torso] = new Vector3(38f, 0, 0);
        p[B.Neck] = new Vector3(-8f, 0, 0);
        p[B.Head] = new Vector3(-6f, 0, 0);
        p[B.UpperLegL] = new Vector3(-62f, 0, -5f);
        p[B.UpperLegR] = new Vector3(-62f, 0, 5f);
        p[B.LowerLegL] = p[B.LowerLegR] = new Vector3(112f, 0, 0);
        p[B.FootL] = p[B.FootR] = new Vector3(-25f, 0, 0);
        p[B.UpperArmL] = new Vector3(-45f, 0, -8f);
        p[B.UpperArmR] = new Vector3(-45f, 0, 8f);
        p[B.LowerArmL] = p[B.LowerArmR] = new Vector3(-25f, 0, 0);
    }

    private static void BuildLying(Pose p)
    {
        p.Clear();
        // On the back: the pelvis pitches back a quarter turn and sinks to the floor, knees up,
        // hands laced behind the head.
        p.HipsOffset = new Vector3(0, -(WorkerRig.HipHeight - 0.14f), 0.1f);
        p[B.Hips] = new Vector3(-90f, 0, 0);
        p[B.Neck] = new Vector3(-12f, 0, 0);
        p[B.Head] = new Vector3(-10f, 0, 0);
        p[B.UpperArmL] = new Vector3(-160f, 0, -28f);
        p[B.UpperArmR] = new Vector3(-160f, 0, 28f);
        p[B.LowerArmL] = new Vector3(-115f, 0, 0);
        p[B.LowerArmR] = new Vector3(-115f, 0, 0);
        // Knees up with the boots flat on the floor.
        p[B.UpperLegL] = new Vector3(-35f, 0, -6f);
        p[B.UpperLegR] = new Vector3(-35f, 0, 6f);
        p[B.LowerLegL] = p[B.LowerLegR] = new Vector3(97f, 0, 0);
        p[B.FootL] = p[B.FootR] = new Vector3(28f, 0, 0);
    }

    private void Apply(Pose p)
    {
        for (int i = 0; i < (int)B.Count; i++)
        {
            var bone = _bones[i];
            var euler = p.Euler[i];
            // Only while the bone still holds what it was given: a rig constraint may have turned it since.
            if (euler == _appliedEuler[i] && bone.LocalRotation == _appliedRotation[i]) continue;
            bone.LocalRotation = MathUtil.Euler(euler);
            _appliedEuler[i] = euler;
            _appliedRotation[i] = bone.LocalRotation;
        }
        var hips = _bones[(int)B.Hips];
        hips.LocalPosition = _hipsRest + p.HipsOffset;
        if (_restAmount > 0f) PlantFeet(hips);
    }

    /// <summary>
    /// While sitting or lying, blended angles alone would leave the boots floating or sunk: lift or drop
    /// the hips so the lower boot stands on the floor, but never push the seat through it.
    /// </summary>
    private void PlantFeet(Transform hips)
    {
        var root = hips.Parent!;
        float footL = root.InverseTransformPoint(_bones[(int)B.FootL].Position).Y;
        float footR = root.InverseTransformPoint(_bones[(int)B.FootR].Position).Y;
        float lift = _footRest - MathF.Min(footL, footR);
        var local = hips.LocalPosition;
        local.Y = MathF.Max(local.Y + lift, SeatHeight);
        hips.LocalPosition = local;
    }

    private const float SeatHeight = 0.14f;

    private static float MoveTowards(float v, float target, float step) =>
        v < target ? MathF.Min(target, v + step) : MathF.Max(target, v - step);

    private static float Smooth(float x) { x = Math.Clamp(x, 0f, 1f); return x * x * (3f - 2f * x); }
}
