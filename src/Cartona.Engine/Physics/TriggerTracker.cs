// The trigger pass: finding overlapping pairs each step, comparing them with the last step's, and dispatching
// enter / exit callbacks (also when a collider leaves the world mid-contact).
//
// Triggers are our own pass because the library makes no contacts between kinematic or static bodies: each
// trigger's box is looked up in the tree, every candidate is confirmed with an exact overlap test, and the
// pairs are compared with the previous step's. A pair counts when at least one side is a trigger and the two
// colliders belong to different bodies.

using System.Runtime.InteropServices;
using Cartona.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Cartona.Engine.Physics;

internal sealed class TriggerTracker
{
    private readonly List<Collider> _triggers = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();

    /// <summary>Trigger pairs currently touching.</summary>
    public int PairCount => _pairs.Count;

    public void Add(Collider c)
    {
        if (c.IsTrigger) _triggers.Add(c);
    }

    public void Remove(Collider c) => _triggers.Remove(c);

    public void OnTriggerFlagChanged(Collider c)
    {
        if (c.IsTrigger) { if (!_triggers.Contains(c)) _triggers.Add(c); }
        else _triggers.Remove(c);
    }

    /// <summary>
    /// A fresh library world: the kept colliders register again and every remembered answer is for shapes now
    /// gone. Their pairs stay, so two that still touch in the fresh world hear no second enter.
    /// </summary>
    public void ForgetScene()
    {
        _triggers.Clear();
        _overlapMemo.Clear();
    }

    public void Clear()
    {
        _triggers.Clear();
        _pairs.Clear();
        _pairIndex.Clear();
        _events.Clear();
        _overlapMemo.Clear();
    }

    private readonly List<TriggerPair> _pairs = new();
    private readonly Dictionary<long, int> _pairIndex = new();
    private readonly List<TriggerEvent> _events = new();
    private int _stamp;
    private long _serial;

    // The exact overlap test's last answer for each candidate pair, with the shapes and poses it was found for:
    // most pairs (a piece resting in a reach volume, a trigger by a wall) stand still for many steps, and
    // shapes are never changed in place (a collider change builds a new one), so an unchanged pair keeps its
    // answer without testing again.
    private readonly Dictionary<long, OverlapMemo> _overlapMemo = new();
    private readonly List<long> _staleMemos = new();
    private const int MemoSweepSteps = 128;

    private struct OverlapMemo
    {
        public ColliderShape A, B;
        public JVector PositionA, PositionB;
        public JQuaternion OrientationA, OrientationB;
        public bool Overlap;
        public int Stamp;
    }

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public int Stamp;
        public long Serial;
    }

    private struct TriggerEvent
    {
        public Collider A;
        public Collider B;
        public bool Enter;
        public long Serial;
        public long Key;
    }

    private static long PairKey(Collider a, Collider b)
    {
        int x = a.PhysicsId, y = b.PhysicsId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    public void FindPairs(DynamicTree tree)
    {
        int stamp = ++_stamp;
        var sink = new ProxySink { List = _candidates };
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var ts = trigger.Shape;
            if (ts == null) continue;
            var box = ts.WorldBoundingBox;
            _candidates.Clear();
            tree.Query(ref sink, box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not ColliderShape os) continue;
                if (os == ts || os.Record == ts.Record) continue;
                var other = os.Collider;
                // Two triggers find each other twice; the lower id keeps the pair.
                if (os.IsTrigger && other.PhysicsId < trigger.PhysicsId) continue;
                var obox = os.WorldBoundingBox;
                if (JBoundingBox.Disjoint(box, obox)) continue;
                long key = PairKey(trigger, other);
                if (!ShapesOverlapMemo(key, ts, os, stamp)) continue;
                if (_pairIndex.TryGetValue(key, out int idx))
                {
                    var pair = _pairs[idx];
                    pair.Stamp = stamp;
                    _pairs[idx] = pair;
                }
                else
                {
                    long serial = ++_serial;
                    _pairIndex[key] = _pairs.Count;
                    _pairs.Add(new TriggerPair { A = trigger, B = other, Stamp = stamp, Serial = serial });
                    _events.Add(new TriggerEvent { A = trigger, B = other, Enter = true, Serial = serial, Key = key });
                }
            }
        }
        _candidates.Clear();
        if (stamp % MemoSweepSteps == 0) SweepMemos(stamp);

        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.Stamp == stamp) continue;
            // Still counts only while one side is a trigger; a stale pair ends.
            RemovePairAt(i);
            _events.Add(new TriggerEvent { A = pair.A, B = pair.B, Enter = false, Serial = pair.Serial });
        }
    }

    private bool ShapesOverlapMemo(long key, ColliderShape a, ColliderShape b, int stamp)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var pa = ba.Position; var pb = bb.Position;
        var qa = ba.Orientation; var qb = bb.Orientation;
        ref var memo = ref CollectionsMarshal.GetValueRefOrAddDefault(_overlapMemo, key, out bool known);
        if (known && memo.A == a && memo.B == b && memo.PositionA.Equals(pa) && memo.PositionB.Equals(pb)
            && memo.OrientationA.Equals(qa) && memo.OrientationB.Equals(qb))
        {
            memo.Stamp = stamp;
            return memo.Overlap;
        }
        memo = new OverlapMemo
        {
            A = a, B = b, PositionA = pa, PositionB = pb, OrientationA = qa, OrientationB = qb,
            Overlap = ShapeOverlap.Test(a, b), Stamp = stamp,
        };
        return memo.Overlap;
    }

    private void SweepMemos(int stamp)
    {
        foreach (var (key, memo) in _overlapMemo)
            if (stamp - memo.Stamp >= MemoSweepSteps) _staleMemos.Add(key);
        for (int i = 0; i < _staleMemos.Count; i++) _overlapMemo.Remove(_staleMemos[i]);
        _staleMemos.Clear();
    }

    private void RemovePairAt(int i)
    {
        var pair = _pairs[i];
        _pairIndex.Remove(PairKey(pair.A, pair.B));
        int last = _pairs.Count - 1;
        if (i != last)
        {
            var moved = _pairs[last];
            _pairs[i] = moved;
            _pairIndex[PairKey(moved.A, moved.B)] = i;
        }
        _pairs.RemoveAt(last);
    }

    public void Dispatch()
    {
        // Handlers may end pairs (disable, deactivate, destroy) while this runs; an enter whose pair is gone is skipped.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Enter)
            {
                if (!_pairIndex.TryGetValue(e.Key, out int idx) || _pairs[idx].Serial != e.Serial) continue;
                Deliver(e.A, e.B, true, false);
                if (!_pairIndex.TryGetValue(e.Key, out idx) || _pairs[idx].Serial != e.Serial) continue;
                Deliver(e.B, e.A, true, false);
            }
            else
            {
                Deliver(e.A, e.B, false, false);
                Deliver(e.B, e.A, false, false);
            }
        }
        _events.Clear();
    }

    /// <summary>Ends every pair of a collider that is leaving the world, telling both sides now.</summary>
    public void EndPairsOf(Collider c)
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            if (i >= _pairs.Count) continue;
            var pair = _pairs[i];
            if (pair.A != c && pair.B != c) continue;
            RemovePairAt(i);
            var other = pair.A == c ? pair.B : pair.A;
            Deliver(c, other, false, true);
            Deliver(other, c, false, false);
        }
    }

    private static void Deliver(Collider self, Collider other, bool enter, bool leaving)
    {
        var obj = self.SceneObject;
        DeliverTo(obj, other, enter, leaving);
        var rbObj = self.BodyObject;
        if (rbObj != null && rbObj != obj) DeliverTo(rbObj, other, enter, leaving);
    }

    private static void DeliverTo(SceneObject obj, Collider other, bool enter, bool leaving)
    {
        if (obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Stage is not (LifeStage.Created or LifeStage.Started)) continue;
            if (!(c.IsActiveAndEnabled || (leaving && c.Enabled))) continue;
            if (enter) c.OnTriggerEnter(other);
            else c.OnTriggerExit(other);
        }
    }
}
