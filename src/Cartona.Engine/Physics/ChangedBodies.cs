// Which bodies the sync before a step has to look at: every dynamic body, and of the others only those whose
// transform (or an ancestor's) changed, that were given a move target, or that a drive left moving. A level
// stands mostly still (a thousand items waiting to be carried, the walls, the floor), so walking every body
// twice a step to compare versions grew with the level instead of with what moved.
//
// A transform tells its bodies when it turns dirty (its world pose no longer cached). A change up the chain
// reaches every clean transform below it, and a dirty one was told when it turned dirty; so as long as the
// sync leaves each body's transform clean after looking at it, no change can pass a body by.

namespace Cartona.Engine.Physics;

internal sealed class ChangedBodies
{
    private readonly List<BodyRecord> _changed = new();
    private readonly List<BodyRecord> _stillMoving = new();
    private readonly List<BodyRecord> _dynamicBodies = new();
    private readonly List<BodyRecord> _work = new();
    private int _dynamicBodiesVersion = -1;
    private long _nextBodySeq;
    private int _workStamp;

    private static readonly Comparison<BodyRecord> BySeq = static (a, b) => a.Seq.CompareTo(b.Seq);

    /// <summary>The bodies the last <see cref="Gather"/> handed out; the step's own list until the next one.</summary>
    public List<BodyRecord> Work => _work;

    /// <summary>Hangs a new record on its object's transform and has the next sync look at it.</summary>
    public void Track(BodyRecord rec)
    {
        rec.Seq = _nextBodySeq++;
        var t = rec.Owner.Transform;
        rec.NextOnTransform = t.Bodies;
        t.Bodies = rec;
        MarkChanged(rec);
    }

    public static void Untrack(BodyRecord rec)
    {
        var t = rec.Owner.Transform;
        if (t.Bodies == rec) { t.Bodies = rec.NextOnTransform; rec.NextOnTransform = null; return; }
        for (var r = t.Bodies; r != null; r = r.NextOnTransform)
        {
            if (r.NextOnTransform != rec) continue;
            r.NextOnTransform = rec.NextOnTransform;
            rec.NextOnTransform = null;
            return;
        }
    }

    /// <summary>Called by a transform holding bodies as it turns dirty.</summary>
    public void OnBodiesMoved(BodyRecord first)
    {
        for (var r = first; r != null; r = r.NextOnTransform) MarkChanged(r);
    }

    public void MarkChanged(BodyRecord rec)
    {
        if (rec.Changed || rec.Removed) return;
        rec.Changed = true;
        _changed.Add(rec);
    }

    /// <summary>A body a drive left moving: the next sync looks at it again.</summary>
    public void KeepMoving(BodyRecord rec) => _stillMoving.Add(rec);

    /// <summary>This step's bodies to look at, in the order they were made (the order they are placed in the tree).</summary>
    public List<BodyRecord> Gather(BodyRegistry registry)
    {
        if (_dynamicBodiesVersion != registry.Version)
        {
            _dynamicBodiesVersion = registry.Version;
            _dynamicBodies.Clear();
            var all = registry.Bodies;
            for (int i = 0; i < all.Count; i++)
            {
                var rb = all[i].Rigidbody;
                if (rb != null && !rb.IsKinematic) _dynamicBodies.Add(all[i]);
            }
        }
        int stamp = ++_workStamp;
        var work = _work;
        work.Clear();
        Collect(_dynamicBodies, work, stamp);
        Collect(_changed, work, stamp);
        Collect(_stillMoving, work, stamp);
        for (int i = 0; i < _changed.Count; i++) _changed[i].Changed = false;
        _changed.Clear();
        _stillMoving.Clear();
        if (work.Count > 1) work.Sort(BySeq);
        return work;
    }

    private static void Collect(List<BodyRecord> from, List<BodyRecord> work, int stamp)
    {
        for (int i = 0; i < from.Count; i++)
        {
            var rec = from[i];
            if (rec.Removed || rec.WorkStamp == stamp) continue;
            rec.WorkStamp = stamp;
            work.Add(rec);
        }
    }

    public void Clear()
    {
        for (int i = 0; i < _changed.Count; i++) _changed[i].Changed = false;
        _changed.Clear();
        _stillMoving.Clear();
        _dynamicBodies.Clear();
        _dynamicBodiesVersion = -1;
        _work.Clear();
    }
}
