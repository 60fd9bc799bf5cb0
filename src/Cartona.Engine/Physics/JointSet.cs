// Joints: built into library constraints once both bodies are in the world, torn down when either leaves,
// and kept out of each other's contacts with everything carrying the holder while they stand.

using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Cartona.Engine.Physics;

internal sealed class JointSet(PhysicsScene scene)
{
    private readonly List<ConfigurableJoint> _joints = new();
    private readonly List<ConfigurableJoint> _dirtyJoints = new();

    public void Register(ConfigurableJoint j)
    {
        if (j.Registered) return;
        j.Registered = true;
        _joints.Add(j);
        MarkDirty(j);
    }

    public void Unregister(ConfigurableJoint j)
    {
        if (!j.Registered) return;
        j.Registered = false;
        TearDown(j);
        _joints.Remove(j);
        _dirtyJoints.Remove(j);
    }

    public void MarkDirty(ConfigurableJoint j)
    {
        j.Dirty = true;
        if (!_dirtyJoints.Contains(j)) _dirtyJoints.Add(j);
    }

    public void MarkJointsOf(Rigidbody rb)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.ConnectedBody == rb || j.Body == rb) MarkDirty(j);
        }
    }

    public void ReleaseJointsOn(BodyRecord rec)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.BuiltOwn == rec || j.BuiltOther == rec)
            {
                TearDown(j);
                MarkDirty(j);
            }
        }
    }

    private void TearDown(ConfigurableJoint j)
    {
        var w = scene.World;
        if (w != null && !w.IsDisposed)
        {
            if (j.Linear != null && j.Linear.IsValid) w.Remove(j.Linear);
            if (j.Angular != null && j.Angular.IsValid) w.Remove(j.Angular);
        }
        j.Linear = null;
        j.Angular = null;
        var other = j.BuiltOther;
        if (other != null)
        {
            for (int i = 0; i < j.IgnoredCarriers.Count; i++)
            {
                var carrier = j.IgnoredCarriers[i];
                carrier.Unignore(other);
                other.Unignore(carrier);
            }
            if (!other.Removed) other.Wake();
        }
        j.IgnoredCarriers.Clear();
        j.BuiltOwn = null;
        j.BuiltOther = null;
    }

    public void BuildDirty()
    {
        if (_dirtyJoints.Count == 0) return;
        for (int i = _dirtyJoints.Count - 1; i >= 0; i--)
        {
            var j = _dirtyJoints[i];
            if (TryBuild(j)) _dirtyJoints.RemoveAt(i);
        }
    }

    /// <summary>Builds or rebuilds a joint; false while one of its bodies is not in the world yet.</summary>
    private bool TryBuild(ConfigurableJoint j)
    {
        TearDown(j);
        if (!j.Registered) return true;
        var own = j.Body?.Record;
        var other = j.ConnectedBody?.Record;
        if (j.ConnectedBody == null) { j.Dirty = false; return true; } // nothing to hold: done until it changes
        if (own == null || other == null || own == other || scene.World == null) return false;

        var w = scene.World;
        // Anchor and axes come from the holding body's pose, which may trail its transform by one step.
        var ownPos = own.Body.Position.ToV();
        var ownRot = own.Body.Orientation.ToQ();
        if (j.XMotion == JointMotion.Locked && j.YMotion == JointMotion.Locked && j.ZMotion == JointMotion.Locked)
        {
            var bs = w.CreateConstraint<BallSocket>(own.Body, other.Body);
            bs.Initialize((ownPos + Vector3.Transform(j.Anchor, ownRot)).ToJ());
            j.Linear = bs;
        }

        int free = (j.AngularXMotion == JointMotion.Free ? 1 : 0) + (j.AngularYMotion == JointMotion.Free ? 1 : 0) + (j.AngularZMotion == JointMotion.Free ? 1 : 0);
        if (free == 0)
        {
            var fa = w.CreateConstraint<FixedAngle>(own.Body, other.Body);
            fa.Initialize();
            j.Angular = fa;
        }
        else if (free == 1)
        {
            var local = j.AngularXMotion == JointMotion.Free ? Vector3.UnitX : j.AngularYMotion == JointMotion.Free ? Vector3.UnitY : Vector3.UnitZ;
            var axis = Vector3.Transform(local, ownRot);
            var ha = w.CreateConstraint<HingeAngle>(own.Body, other.Body);
            ha.Initialize(axis.ToJ(), AngularLimit.Full);
            j.Angular = ha;
        }

        // The carried body ignores the holder and everything carrying the holder.
        j.BuiltOwn = own;
        j.BuiltOther = other;
        for (var p = j.Transform; p != null; p = p.Parent)
        {
            var rb = p.SceneObject.GetComponent<Rigidbody>();
            var rec = rb?.Record;
            if (rec == null || rec == other || j.IgnoredCarriers.Contains(rec)) continue;
            rec.Ignore(other);
            other.Ignore(rec);
            j.IgnoredCarriers.Add(rec);
        }
        own.Wake();
        other.Wake();
        j.Dirty = false;
        return true;
    }

    /// <summary>The joints to build again in a fresh library world, their old constraints forgotten.</summary>
    public ConfigurableJoint[] ForgetBuilt()
    {
        var kept = _joints.ToArray();
        for (int i = 0; i < kept.Length; i++) kept[i].ForgetBuilt();
        return kept;
    }

    public void Clear()
    {
        _joints.Clear();
        _dirtyJoints.Clear();
    }
}
