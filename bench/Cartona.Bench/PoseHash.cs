using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Navigation;
using Cartona.Engine.Physics;

namespace Cartona.Bench;

/// <summary>
/// One number for where every body and agent stands and how it is turned, to the bit: two builds that
/// should behave the same print the same hash after the same run.
/// </summary>
public static class PoseHash
{
    public static ulong Of(World world)
    {
        var bodies = new List<Rigidbody>();
        var agents = new List<NavAgent>();
        world.FindComponents(bodies, includeInactive: true);
        world.FindComponents(agents, includeInactive: true);
        ulong h = 14695981039346656037UL;
        foreach (var rb in bodies) { h = Mix(h, rb.Transform.Position, rb.Transform.Rotation); h = Mix(h, rb.Position, rb.Rotation); }
        foreach (var a in agents) h = Mix(h, a.Transform.Position, a.Transform.Rotation);
        return h;
    }

    private static ulong Mix(ulong h, Vector3 p, Quaternion q)
    {
        Span<float> v = [p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W];
        foreach (float f in v)
        {
            h ^= BitConverter.SingleToUInt32Bits(f);
            h *= 1099511628211UL;
        }
        return h;
    }
}
