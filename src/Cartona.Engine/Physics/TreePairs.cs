using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Cartona.Engine.Physics;

/// <summary>
/// Which overlapping shapes the library keeps as candidate pairs. A pair with no dynamic body can never
/// make a contact, yet kept as a candidate it is looked at again every step: a crew of kinematic walkers
/// among walls, furniture and each other's trigger volumes made about four of every five candidates, and
/// their upkeep grew with the crowd. Trigger volumes make no contacts and are found by our own query of
/// the tree, not from these pairs, so they are left out too: a piece in a worker's hands is a dynamic
/// trigger, and its pairs with everything it was carried past were most of a big crew's table. A body made
/// dynamic where it already overlaps something has its pairs found again by the library as it wakes, and
/// a trigger turned solid is put back into the tree at once so its pairs are found (tests keep both so).
/// </summary>
internal static class TreePairs
{
    /// <summary>The library's own rule (never a body with itself), no trigger, and at least one dynamic body.</summary>
    public static bool Keep(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        if (sa is ColliderShape { IsTrigger: true } || sb is ColliderShape { IsTrigger: true }) return false;
        return ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic;
    }
}
