using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Animation;

/// <summary>
/// Bends a two-segment limb (root → mid → tip, such as shoulder → elbow → wrist) so the tip reaches the
/// target. The solve is analytic: the mid joint opens or closes until the root-to-tip distance matches
/// the root-to-target distance, the root turns the tip onto the target, and the hint (when set) turns
/// the limb about the root-to-target line so the mid joint points toward it. A target out of reach
/// straightens the limb toward it. At full weight a reachable target is met to float precision; lower
/// weights blend each bone's rotation between the animated and the solved pose.
/// </summary>
public sealed class TwoBoneIKConstraint : RigConstraint
{
    private float _positionWeight = 1f;
    private float _rotationWeight = 1f;
    private float _hintWeight = 1f;

    public Transform? Root { get; set; }
    public Transform? Mid { get; set; }
    public Transform? Tip { get; set; }
    public Transform? Target { get; set; }

    /// <summary>Where the mid joint should point (an elbow or knee pole); optional.</summary>
    public Transform? Hint { get; set; }

    /// <summary>How far the tip goes toward the target's position, 0 to 1.</summary>
    public float TargetPositionWeight { get => _positionWeight; set => _positionWeight = Clamp01(value); }

    /// <summary>How far the tip takes the target's rotation, 0 to 1.</summary>
    public float TargetRotationWeight { get => _rotationWeight; set => _rotationWeight = Clamp01(value); }

    /// <summary>How far the hint turns the limb, 0 to 1.</summary>
    public float HintWeight { get => _hintWeight; set => _hintWeight = Clamp01(value); }

    public override bool IsValid => Root != null && Mid != null && Tip != null && Target != null;

    protected internal override void CollectDrivenBones(List<Transform> into)
    {
        into.Add(Root!);
        into.Add(Mid!);
        into.Add(Tip!);
    }

    protected internal override void Solve(float weight)
    {
        var root = Root!; var mid = Mid!; var tip = Tip!;
        var rootLocal0 = root.LocalRotation;
        var midLocal0 = mid.LocalRotation;
        var tipLocal0 = tip.LocalRotation;

        Vector3 a = root.Position, b = mid.Position, c = tip.Position;
        Vector3 t = Vector3.Lerp(c, Target!.Position, _positionWeight);
        float lab = Vector3.Distance(a, b);
        float lcb = Vector3.Distance(b, c);
        if (lab < 1e-6f || lcb < 1e-6f) return;

        // Keep a sliver of bend at full stretch so the bend plane never vanishes.
        float eps = 1e-4f * (lab + lcb);
        float lat = MathF.Min(Vector3.Distance(a, t), lab + lcb - eps);
        lat = MathF.Max(lat, MathF.Max(eps, MathF.Abs(lab - lcb) + eps));

        var ac = c - a;
        var ab = b - a;
        float acAb0 = AngleBetween(ac, ab);
        float baBc0 = AngleBetween(a - b, c - b);
        float acAb1 = MathF.Acos(Math.Clamp((lcb * lcb - lab * lab - lat * lat) / (-2f * lab * lat), -1f, 1f));
        float baBc1 = MathF.Acos(Math.Clamp((lat * lat - lab * lab - lcb * lcb) / (-2f * lab * lcb), -1f, 1f));

        var axis = BendAxis(ac, ab, a, t, root);
        var midWorld = mid.Rotation;
        var rootWorld = root.Rotation;
        // Bend the mid joint about its own pre-solve frame, then swing the root by the same axis.
        mid.Rotation = Quaternion.CreateFromAxisAngle(axis, baBc1 - baBc0) * midWorld;
        root.Rotation = Quaternion.CreateFromAxisAngle(axis, acAb1 - acAb0) * rootWorld;

        // Turn the root so the tip lies on the root-to-target line.
        var c1 = tip.Position;
        root.Rotation = FromTo(c1 - a, t - a) * root.Rotation;

        if (Hint != null && _hintWeight > 0f)
        {
            var along = t - a;
            if (along.LengthSquared() > 1e-12f)
            {
                along = Vector3.Normalize(along);
                var toMid = Reject(mid.Position - a, along);
                var toHint = Reject(Hint.Position - a, along);
                if (toMid.LengthSquared() > 1e-12f && toHint.LengthSquared() > 1e-12f)
                {
                    float angle = SignedAngle(toMid, toHint, along) * _hintWeight;
                    root.Rotation = Quaternion.CreateFromAxisAngle(along, angle) * root.Rotation;
                }
            }
        }

        if (_rotationWeight > 0f)
            tip.Rotation = _rotationWeight >= 1f ? Target.Rotation : Quaternion.Slerp(tip.Rotation, Target.Rotation, _rotationWeight);

        if (weight < 1f)
        {
            root.LocalRotation = Quaternion.Slerp(rootLocal0, root.LocalRotation, weight);
            mid.LocalRotation = Quaternion.Slerp(midLocal0, mid.LocalRotation, weight);
            tip.LocalRotation = Quaternion.Slerp(tipLocal0, tip.LocalRotation, weight);
        }
    }

    private Vector3 BendAxis(Vector3 ac, Vector3 ab, Vector3 a, Vector3 t, Transform root)
    {
        var axis = Vector3.Cross(ac, ab);
        if (axis.LengthSquared() > 1e-10f * ac.LengthSquared() * ab.LengthSquared()) return Vector3.Normalize(axis);
        // The limb is straight: bend toward the hint, else in the plane holding the target, else about the root's x.
        if (Hint != null)
        {
            axis = Vector3.Cross(ac, Hint.Position - a);
            if (axis.LengthSquared() > 1e-12f) return Vector3.Normalize(axis);
        }
        axis = Vector3.Cross(ac, t - a);
        if (axis.LengthSquared() > 1e-12f) return Vector3.Normalize(axis);
        axis = Reject(root.Right, Vector3.Normalize(ac));
        if (axis.LengthSquared() > 1e-12f) return Vector3.Normalize(axis);
        return Vector3.Normalize(Reject(root.Forward, Vector3.Normalize(ac)));
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    internal static float AngleBetween(Vector3 u, Vector3 v)
    {
        float d = u.Length() * v.Length();
        if (d < 1e-12f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / d, -1f, 1f));
    }

    private static Vector3 Reject(Vector3 v, Vector3 unitAxis) => v - unitAxis * Vector3.Dot(v, unitAxis);

    private static float SignedAngle(Vector3 from, Vector3 to, Vector3 unitAxis)
    {
        float angle = AngleBetween(from, to);
        return Vector3.Dot(Vector3.Cross(from, to), unitAxis) < 0f ? -angle : angle;
    }

    /// <summary>Shortest rotation taking direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-9f || lt < 1e-9f) return Quaternion.Identity;
        var f = from / lf; var u = to / lt;
        float dot = Vector3.Dot(f, u);
        if (dot > 0.9999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var ortho = Vector3.Cross(Vector3.UnitX, f);
            if (ortho.LengthSquared() < 1e-6f) ortho = Vector3.Cross(Vector3.UnitY, f);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(ortho), MathF.PI);
        }
        var axis = Vector3.Cross(f, u);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }
}
