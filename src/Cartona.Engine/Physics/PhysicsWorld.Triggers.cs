// The trigger pass: finding overlapping pairs each step, comparing them with the last step's, and dispatching
// enter / exit callbacks (also when a collider leaves the world mid-contact).

using Cartona.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Cartona.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // trigger pairs
    private readonly List<TriggerPair> _pairs = new();
    /// <summary>
    /// Maps a PairKey to the pair's slot in _pairs. Each add, removal or move in _pairs must update
    /// it too, or lookups land on the wrong pair.
    /// </summary>
    private readonly Dictionary<long, int> _pairIndex = new();
    private readonly List<TriggerEvent> _events = new();
    /// <summary>
    /// Number of the current pass. A pair still carrying an older number after the search was not
    /// found overlapping this time.
    /// </summary>
    private int _stamp;
    /// <summary>
    /// Gives each new pair its own number, so an enter queued for a pair that has ended is not
    /// mistaken for a later pair under the same key.
    /// </summary>
    private long _serial;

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
        /// <summary>
        /// Set for enter events only; dispatch looks up no pair for an exit.
        /// </summary>
        public long Key;
    }

    /// <summary>
    /// Gives the same key in either argument order by putting the lower id in the high half: ids 7
    /// and 3 both ways give (3 &lt;&lt; 32) | 7. The uint cast stops a negative low id from
    /// spreading its sign bits over the high half.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        int x = a.PhysicsId, y = b.PhysicsId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    /// <summary>
    /// Needs a live world. It only queues events, so no handler can change _triggers or _pairs
    /// while they are being walked.
    /// </summary>
    private void FindTriggerPairs()
    {
        var w = _world!;
        int stamp = ++_stamp;
        var sink = new ProxySink { List = _candidates };
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var ts = trigger.Shape;
            if (ts == null) continue;
            var box = ts.WorldBoundingBox;
            _candidates.Clear();
            w.DynamicTree.Query(ref sink, box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not ColliderShape os) continue;
                if (os == ts || os.Record == ts.Record) continue;
                var other = os.Collider;
                // Two triggers find each other twice; the lower id keeps the pair.
                if (os.IsTrigger && other.PhysicsId < trigger.PhysicsId) continue;
                var obox = os.WorldBoundingBox;
                // A cheap box check that spares the narrow-phase test for candidates whose current
                // boxes are apart.
                if (JBoundingBox.Disjoint(box, obox)) continue;
                if (!ShapesOverlap(ts, os)) continue;
                long key = PairKey(trigger, other);
                if (_pairIndex.TryGetValue(key, out int idx))
                {
                    var pair = _pairs[idx];
                    pair.Stamp = stamp;
                    // TriggerPair is a struct, so the new stamp is lost unless the copy is written
                    // back.
                    _pairs[idx] = pair;
                }
                else
                {
                    long serial = ++_serial;
                    // Taken before the Add, so the count is the slot the new pair will fill.
                    _pairIndex[key] = _pairs.Count;
                    _pairs.Add(new TriggerPair { A = trigger, B = other, Stamp = stamp, Serial = serial });
                    _events.Add(new TriggerEvent { A = trigger, B = other, Enter = true, Serial = serial, Key = key });
                }
            }
        }
        _candidates.Clear();

        // Runs backwards because RemovePairAt fills slot i with the last pair, which this loop has
        // then already checked.
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.Stamp == stamp) continue;
            // Still counts only while one side is a trigger; a stale pair ends.
            RemovePairAt(i);
            _events.Add(new TriggerEvent { A = pair.A, B = pair.B, Enter = false, Serial = pair.Serial });
        }
    }

    private static bool ShapesOverlap(ColliderShape a, ColliderShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var oa = ba.Orientation; var ob = bb.Orientation;
        var pa = ba.Position; var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>
    /// Removes without shifting the rest: with five pairs, removing slot 1 moves slot 4 into it and
    /// points that pair's key at 1. Order in _pairs is therefore not stable.
    /// </summary>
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

    private void DispatchEvents()
    {
        // Handlers may end pairs (disable, deactivate, destroy) while this runs; an enter whose pair is gone is skipped.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Enter)
            {
                if (!_pairIndex.TryGetValue(e.Key, out int idx) || _pairs[idx].Serial != e.Serial) continue;
                Deliver(e.A, e.B, true, false);
                // Checked again because A's handlers may have ended the pair, in which case B has
                // already been sent its exit.
                if (!_pairIndex.TryGetValue(e.Key, out idx) || _pairs[idx].Serial != e.Serial) continue;
                Deliver(e.B, e.A, true, false);
            }
            else
            {
                // No lookup here: the pair left the table before its exit was queued.
                Deliver(e.A, e.B, false, false);
                Deliver(e.B, e.A, false, false);
            }
        }
        _events.Clear();
    }

    /// <summary>Ends every pair of a collider that is leaving the world, telling both sides now.</summary>
    private void EndPairsOf(Collider c)
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            // Handlers run by Deliver can end more pairs and shrink the list below i.
            if (i >= _pairs.Count) continue;
            var pair = _pairs[i];
            if (pair.A != c && pair.B != c) continue;
            // Removed before any callback, so a nested call for the same collider cannot report
            // this pair twice.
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
        // A collider on the body's own object would otherwise be told twice.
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
            // On a leaving collider's side the object may already be inactive, so the component's
            // own flag is enough.
            if (!(c.IsActiveAndEnabled || (leaving && c.Enabled))) continue;
            if (enter) c.OnTriggerEnter(other);
            else c.OnTriggerExit(other);
        }
    }
}
