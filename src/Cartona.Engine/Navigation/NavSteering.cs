// Steering: every agent's velocity along its path at a speed it can brake from, bent around its neighbours by
// sampling candidate velocities against their time to collision, then moved along the walkable cells.

using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Navigation;

internal sealed class NavSteering(NavPlanner planner, List<NavAgent> agents)
{
    private readonly List<NavAgent> _agents = agents;

    private const int MaxNeighbours = 6;
    private const float AvoidanceHorizon = 1.5f;

    // Per-agent snapshots so that avoidance reads every agent as it was at the start of the step.
    private Vector3[] _pos = new Vector3[16];
    private Vector3[] _vel = new Vector3[16];
    private Vector3[] _chosen = new Vector3[16];
    private readonly NeighbourGrid _near = new();
    private readonly int[] _nIndex = new int[MaxNeighbours];
    private readonly float[] _nDist = new float[MaxNeighbours];
    private float _widest;

    // Sample directions (turn from the preferred direction, degrees) and speed factors per quality.
    private static readonly float[][] SampleAngles =
    {
        Array.Empty<float>(),
        new[] { 0f, 35f, -35f },
        new[] { 0f, 25f, -25f, 55f, -55f },
        new[] { 0f, 20f, -20f, 40f, -40f, 70f, -70f },
        new[] { 0f, 15f, -15f, 30f, -30f, 50f, -50f, 75f, -75f, 105f, -105f },
    };
    private static readonly float[][] SampleSpeeds =
    {
        Array.Empty<float>(),
        new[] { 1f, 0.5f },
        new[] { 1f, 0.5f },
        new[] { 1f, 0.6f, 0.3f },
        new[] { 1f, 0.5f },
    };

    /// <summary>Steers and moves every agent one frame on <paramref name="grid"/>, reading them all as they stood at its start.</summary>
    public void Steer(NavGrid? grid, float dt)
    {
        int n = _agents.Count;
        if (_pos.Length < n)
        {
            int cap = Math.Max(n, _pos.Length * 2);
            _pos = new Vector3[cap]; _vel = new Vector3[cap]; _chosen = new Vector3[cap];
        }
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            _pos[i] = a.Transform.Position;
            _vel[i] = a.VelocityInternal;
            a.PreferredVelocity = Preferred(a, _pos[i], dt);
            a.DesiredInternal = a.PreferredVelocity;
        }
        if (dt <= 0f) return;

        // The farthest any agent looks, with the widest body it could see.
        float reach = 0f, widest = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            widest = MathF.Max(widest, a.Radius);
            if (a.ObstacleAvoidance != ObstacleAvoidance.None) reach = MathF.Max(reach, LookRange(a));
        }
        _widest = widest;
        _near.Build(_pos, n, reach + widest);

        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            var pref = a.PreferredVelocity;
            _chosen[i] = a.ObstacleAvoidance != ObstacleAvoidance.None && pref.LengthSquared() > 1e-8f
                ? Avoid(i, a, pref, dt)
                : pref;
        }

        for (int i = 0; i < n; i++) Integrate(_agents[i], _pos[i], _chosen[i], grid, dt);
    }

    /// <summary>Velocity along the path at the braking-limited speed; zero when idle or stopped.</summary>
    private static Vector3 Preferred(NavAgent a, Vector3 pos, float dt)
    {
        if (!a.HasPathInternal || a.IsStopped || a.CornerCountInternal == 0) return Vector3.Zero;
        int last = a.CornerCountInternal - 1;
        var corners = a.Corners;
        // Corners count as passed once the agent is within a step of them.
        float reach = MathF.Max(0.05f, a.VelocityInternal.Length() * dt * 1.5f);
        while (a.CornerIndex < last)
        {
            var c = corners[a.CornerIndex];
            float dx = c.X - pos.X, dz = c.Z - pos.Z;
            if (dx * dx + dz * dz > reach * reach) break;
            a.CornerIndex++;
        }
        var t = corners[a.CornerIndex];
        float tx = t.X - pos.X, tz = t.Z - pos.Z;
        float d = MathF.Sqrt(tx * tx + tz * tz);
        float remaining = d + a.Suffix[a.CornerIndex];
        float left = remaining - a.StoppingDistance;
        if (left <= 0f || d < 1e-5f) return Vector3.Zero;
        // The speed from which the acceleration can just brake to rest at the stopping distance.
        float speed = MathF.Min(a.Speed, MathF.Sqrt(2f * a.Acceleration * left));
        return new Vector3(tx / d * speed, 0f, tz / d * speed);
    }

    private static float LookRange(NavAgent a) => a.Radius + 1f + a.Speed * AvoidanceHorizon;

    private Vector3 Avoid(int self, NavAgent a, Vector3 pref, float dt)
    {
        var p = _pos[self];
        float range = LookRange(a);
        int count = 0;
        var order = _near.Order;
        int side = _near.Side;
        _near.CellAt(p, out int px, out int pz);
        // Every agent that can count is within this of the agent; rings of cells go out until the next one
        // lies wholly beyond it, or beyond the farthest of a full set of nearest (which none there could beat).
        float limit = range + _widest;
        for (int ring = 0; !_near.RingOutside(px, pz, ring); ring++)
        {
            float gap = _near.RingGap(ring);
            if (gap > limit) break;
            if (count == MaxNeighbours && gap * gap > _nDist[MaxNeighbours - 1]) break;
            int z0 = Math.Max(0, pz - ring), z1 = Math.Min(side - 1, pz + ring);
            int x0 = Math.Max(0, px - ring), x1 = Math.Min(side - 1, px + ring);
            for (int cz = z0; cz <= z1; cz++)
            {
                bool edgeRow = cz == pz - ring || cz == pz + ring;
                // Inside rows only the two end cells belong to this ring.
                int step = edgeRow ? 1 : 2 * ring;
                for (int cx = edgeRow ? x0 : px - ring; cx <= x1; cx += step)
                {
                    if (cx < 0) continue;
                    int cell = cz * side + cx;
                    for (int o = _near.Start(cell), end = _near.End(cell); o < end; o++)
                    {
                        int j = order[o];
                        if (j == self) continue;
                        var b = _agents[j];
                        float dx = _pos[j].X - p.X, dz = _pos[j].Z - p.Z;
                        float reach = range + b.Radius;
                        float d2 = dx * dx + dz * dz;
                        if (d2 > reach * reach) continue;
                        // Keep the nearest few, sorted by distance; of two as near, the lower index.
                        int k = count < MaxNeighbours ? count++ : MaxNeighbours;
                        if (k == MaxNeighbours)
                        {
                            if (d2 > _nDist[MaxNeighbours - 1] || (d2 == _nDist[MaxNeighbours - 1] && j > _nIndex[MaxNeighbours - 1])) continue;
                            k = MaxNeighbours - 1;
                        }
                        while (k > 0 && (_nDist[k - 1] > d2 || (_nDist[k - 1] == d2 && _nIndex[k - 1] > j)))
                        {
                            _nDist[k] = _nDist[k - 1]; _nIndex[k] = _nIndex[k - 1]; k--;
                        }
                        _nDist[k] = d2; _nIndex[k] = j;
                    }
                    if (ring == 0) break;
                }
            }
        }
        if (count == 0) return pref;

        var vSelf = _vel[self];
        float prefLen = pref.Length();
        // An agent held up for a while (a crowded door) stops yielding and only keeps its body clear,
        // which breaks the standoff where every sample looks worse than waiting.
        if (a.PushyTime > 0f) return Separate(self, a, pref, count, dt);
        KeepNeighbourTerms(self, a, count);
        float dirX = pref.X / prefLen, dirZ = pref.Z / prefLen;
        var angles = SampleAngles[(int)a.ObstacleAvoidance];
        var speeds = SampleSpeeds[(int)a.ObstacleAvoidance];
        Vector3 best = pref;
        float bestCost = Cost(a, pref, pref, vSelf, count, float.PositiveInfinity);
        // PERF: with nobody on a collision course the preferred velocity is already the best sample.
        if (bestCost > 0f)
        {
            // Standing still is the last resort: it never clears a crowd on its own.
            float stand = Cost(a, Vector3.Zero, pref, vSelf, count, float.PositiveInfinity) + 0.5f * prefLen;
            if (stand < bestCost) { bestCost = stand; best = Vector3.Zero; }
        }
        for (int ai = 0; bestCost > 0f && ai < angles.Length; ai++)
        {
            float rad = angles[ai] * MathUtil.Deg2Rad;
            float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
            // A positive angle turns toward +x from +z, as yaw does.
            float cx = dirX * cs + dirZ * sn, cz = -dirX * sn + dirZ * cs;
            for (int si = 0; si < speeds.Length; si++)
            {
                var c = new Vector3(cx * prefLen * speeds[si], 0f, cz * prefLen * speeds[si]);
                float cost = Cost(a, c, pref, vSelf, count, bestCost);
                if (cost < bestCost) { bestCost = cost; best = c; }
            }
        }

        return Separate(self, a, best, count, dt);
    }

    /// <summary>Adds a push away from every neighbour the agent already overlaps.</summary>
    private Vector3 Separate(int self, NavAgent a, Vector3 best, int count, float dt)
    {
        var p = _pos[self];
        for (int k = 0; k < count; k++)
        {
            int j = _nIndex[k];
            var b = _agents[j];
            float dx = p.X - _pos[j].X, dz = p.Z - _pos[j].Z;
            float dist = MathF.Sqrt(_nDist[k]);
            float overlap = a.Radius + b.Radius - dist;
            if (overlap <= 0f) continue;
            float nx, nz;
            if (dist > 1e-4f) { nx = dx / dist; nz = dz / dist; }
            else { nx = self < j ? 1f : -1f; nz = 0f; } // stacked exactly: split by order, deterministically
            float push = MathF.Min(overlap / MathF.Max(dt, 1e-3f) * 0.5f, a.Speed);
            best.X += nx * push; best.Z += nz * push;
        }
        return best;
    }

    // What the cost of every candidate reads of each kept neighbour, found once per agent and step.
    private readonly bool[] _nReciprocal = new bool[MaxNeighbours];
    private readonly float[] _nVx = new float[MaxNeighbours], _nVz = new float[MaxNeighbours];
    private readonly float[] _nPx = new float[MaxNeighbours], _nPz = new float[MaxNeighbours];
    private readonly float[] _nClear = new float[MaxNeighbours], _nGap = new float[MaxNeighbours];

    private void KeepNeighbourTerms(int self, NavAgent a, int count)
    {
        var p = _pos[self];
        for (int k = 0; k < count; k++)
        {
            int j = _nIndex[k];
            var b = _agents[j];
            _nReciprocal[k] = b.ObstacleAvoidance != ObstacleAvoidance.None && b.PreferredVelocity.LengthSquared() > 1e-8f;
            _nVx[k] = _vel[j].X;
            _nVz[k] = _vel[j].Z;
            float px = p.X - _pos[j].X, pz = p.Z - _pos[j].Z;
            float r = a.Radius + b.Radius;
            _nPx[k] = px;
            _nPz[k] = pz;
            _nClear[k] = px * px + pz * pz - r * r;
            _nGap[k] = MathF.Sqrt(px * px + pz * pz);
        }
    }

    /// <summary>
    /// Cost of a candidate velocity: distance from the preferred one plus a penalty for a near collision. Every
    /// penalty is at least zero, so once the sum reaches <paramref name="bound"/> (the best sample's cost) the
    /// candidate has lost and the rest is not added: any candidate that can win is summed in full, as before.
    /// </summary>
    private float Cost(NavAgent a, Vector3 c, Vector3 pref, Vector3 vSelf, int count, float bound)
    {
        float cost = Vector3.Distance(c, pref);
        if (cost >= bound) return cost;
        float weight = MathF.Max(a.Speed, 0.5f);
        for (int k = 0; k < count; k++)
        {
            // Agents that also avoid take half the work (reciprocal); the others are treated as moving walls.
            float rvx, rvz;
            if (_nReciprocal[k]) { rvx = 2f * c.X - vSelf.X - _nVx[k]; rvz = 2f * c.Z - vSelf.Z - _nVz[k]; }
            else { rvx = c.X - _nVx[k]; rvz = c.Z - _nVz[k]; }
            float px = _nPx[k], pz = _nPz[k];
            float cc = _nClear[k];
            if (cc < 0f)
            {
                // Overlapping: penalise moving further in.
                float dist = _nGap[k];
                if (dist > 1e-4f) cost += 4f * MathF.Max(0f, -(rvx * px + rvz * pz) / dist);
                if (cost >= bound) return cost;
                continue;
            }
            float qa = rvx * rvx + rvz * rvz;
            float qb = 2f * (px * rvx + pz * rvz);
            if (qa < 1e-8f || qb >= 0f) continue;
            float disc = qb * qb - 4f * qa * cc;
            if (disc <= 0f) continue;
            float ttc = (-qb - MathF.Sqrt(disc)) / (2f * qa);
            if (ttc < AvoidanceHorizon)
            {
                cost += weight * (AvoidanceHorizon - ttc) / MathF.Max(ttc, 0.05f);
                if (cost >= bound) return cost;
            }
        }
        return cost;
    }

    private void Integrate(NavAgent a, Vector3 pos, Vector3 desired, NavGrid? grid, float dt)
    {
        a.DesiredInternal = desired;
        float want = a.PreferredVelocity.Length();
        if (a.ReplanCooldown > 0f) a.ReplanCooldown -= dt;
        if (a.PushyTime > 0f) a.PushyTime -= dt;
        else if (want > 0.1f && a.VelocityInternal.Length() < 0.25f * want)
        {
            a.BlockedTime += dt;
            if (a.BlockedTime > 0.6f) { a.PushyTime = 0.8f; a.BlockedTime = 0f; Replan(a); }
        }
        else a.BlockedTime = MathF.Max(0f, a.BlockedTime - dt);
        var v = MathUtil.MoveTowards(a.VelocityInternal, desired, a.Acceleration * dt);
        v.Y = 0f;
        if (v.LengthSquared() < 1e-10f) v = Vector3.Zero;
        if (v == Vector3.Zero) { a.VelocityInternal = v; return; }

        var next = pos + v * dt;
        // Landing on the end point: stop there rather than step past it.
        if (a.HasPathInternal && !a.IsStopped && a.CornerIndex == a.CornerCountInternal - 1 && a.CornerCountInternal > 0)
        {
            var end = a.Corners[a.CornerCountInternal - 1];
            float ex = end.X - pos.X, ez = end.Z - pos.Z;
            float step = v.Length() * dt;
            if (step * step >= ex * ex + ez * ez && a.StoppingDistance <= MathF.Sqrt(ex * ex + ez * ez) + 1e-4f)
            {
                next = new Vector3(end.X, pos.Y, end.Z);
                v = Vector3.Zero;
            }
        }

        if (grid != null && grid.IsWalkable(pos) && !grid.IsWalkable(next))
        {
            // Slide along the edge: keep whichever axis stays on the grid.
            var alongX = new Vector3(next.X, pos.Y, pos.Z);
            var alongZ = new Vector3(pos.X, pos.Y, next.Z);
            float wanted = (next - pos).LengthSquared();
            if (grid.IsWalkable(alongX)) { next = alongX; v.Z = 0f; }
            else if (grid.IsWalkable(alongZ)) { next = alongZ; v.X = 0f; }
            else { next = pos; v = Vector3.Zero; }
            // Pushed off its line against an edge the path did not expect: plan again from here.
            if ((next - pos).LengthSquared() < 0.25f * wanted) Replan(a);
        }
        a.VelocityInternal = v;

        if (a.UpdatePosition && (next.X != pos.X || next.Z != pos.Z))
            a.Transform.Position = new Vector3(next.X, pos.Y, next.Z);

        if (a.UpdateRotation && v.LengthSquared() > 0.0025f && a.AngularSpeed > 0f)
        {
            float target = MathF.Atan2(v.X, v.Z) * MathUtil.Rad2Deg;
            var f = a.Transform.Forward;
            float current = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
            float delta = MathUtil.DeltaAngle(current, target);
            float maxTurn = a.AngularSpeed * dt;
            if (MathF.Abs(delta) > 1e-3f)
            {
                float yaw = current + Math.Clamp(delta, -maxTurn, maxTurn);
                a.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
            }
        }
    }

    private void Replan(NavAgent a)
    {
        if (!a.HasPathInternal || a.Pending || a.ReplanCooldown > 0f) return;
        a.ReplanCooldown = 0.5f;
        planner.Request(a);
    }
}
