using System.Numerics;
using Cartona.Content.Furniture;
using Cartona.Engine;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;
using Zemko.Cartona;
using Grab = Zemko.Cartona.PickUpItemsData.ObjectGrabType;

namespace Cartona.Content.LevelFormat;

/// <summary>
/// The one place a loading level's item placement becomes a scene object: the furniture is built,
/// placed and put on the items layer here, then prepared as a pick-up item (collider, body, carving
/// obstacle, carry record, outline, glow, flight), stacked on the item below it, and given a standing
/// spot and hand targets on the side of the piece a worker can reach.
/// </summary>
internal static class ItemAssembly
{
    /// <summary>Metres between a piece's face and the middle of the worker who takes it.</summary>
    public const float StandOff = 0.45f;
    /// <summary>Room a standing worker needs around its middle, in metres.</summary>
    public const float WorkerClearance = 0.3f;

    /// <summary>Builds every item under one parent, in file order; the result's index is the item's index.</summary>
    public static IReadOnlyList<SceneObject> BuildAll(World world, Paints paints, IReadOnlyList<ItemPlacement> items, Transform parent)
    {
        var built = new SceneObject[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            built[i] = Place(world, paints, items[i].Placement, parent);
            built[i].Name = $"{items[i].Placement.Kind.Name} {items[i].Id}";
            built[i].Layer = Layers.Items;
        }
        var picks = new PickUpItems[items.Count];
        for (int i = 0; i < items.Count; i++) picks[i] = Assemble(items[i], built[i]);
        for (int i = 0; i < items.Count; i++)
        {
            int below = items[i].StackedOn;
            if (below < 0 || below >= items.Count || below == i) continue;
            picks[i].ItemType = Enums.ItemType.TopItem;
            picks[i].pickUpItem = picks[below];
        }
        // Every collider of the level is in place now, so each item can pick the side a worker reaches.
        var blockers = Blockers(world, picks);
        for (int i = 0; i < items.Count; i++) FitPositions(items, i, picks, blockers);
        return built;
    }

    /// <summary>Builds a placed piece of furniture under <paramref name="parent"/>.</summary>
    public static SceneObject Place(World world, Paints paints, Placement placement, Transform? parent)
    {
        var piece = placement.Kind.Build(world, paints, parent);
        piece.Transform.Position = placement.Position;
        piece.Transform.EulerAngles = new(0f, placement.Yaw, 0f);
        if (placement.Scale != 1f) piece.Transform.LocalScale = new(placement.Scale);
        return piece;
    }

    /// <summary>Prepares a built piece as a pick-up item of its placement.</summary>
    private static PickUpItems Assemble(ItemPlacement placement, SceneObject item)
    {
        var flight = item.AddComponent<ThrowableItem>();
        flight.ThrowableType = placement.Flight.Type;
        flight.Angles = placement.Flight.SpinAxis;
        flight.FlipVector = placement.Flight.Flip;
        flight.IsShrinkable = placement.Flight.Shrink;
        flight.ScaleDownFactor = placement.Flight.ScaleDownFactor;

        item.AddComponent<ItemsSetupManager>().Initlize();
        var pick = item.GetComponent<PickUpItems>()!;
        pick.idName = placement.Index + 1;
        pick.ItemState = Enums.ItemState.NotAssigned;
        pick.ItemType = Enums.ItemType.Normal;
        var data = pick.itemsData;
        data.objectGrabType = placement.Grab;
        // Bent over to reach, then the carrying stance: upright under a lifted piece, leaning into a
        // dragged or pushed one.
        (data.HipRotation, data.HipRotationAfterGrab, data.NeckRotationAfterGrab) = placement.Grab switch
        {
            Grab.Carry => (new Vector3(25f, 0f, 0f), new Vector3(-5f, 0f, 0f), new Vector3(-10f, 0f, 0f)),
            Grab.Drag => (new Vector3(20f, 0f, 0f), new Vector3(-12f, 0f, 0f), new Vector3(5f, 0f, 0f)),
            _ => (new Vector3(15f, 0f, 0f), new Vector3(18f, 0f, 0f), new Vector3(-5f, 0f, 0f)),
        };
        return pick;
    }

    /// <summary>
    /// A solid box of the level that a worker cannot stand in, with the item it belongs to (-1 for none)
    /// and its extent on the ground, found once for all the items that look for room beside it.
    /// </summary>
    private readonly record struct Blocker(Matrix4x4 ToLocal, Vector3 Half, Vector3 Scale, int Owner, Vector2 Min, Vector2 Max);

    private static BlockerGrid Blockers(World world, PickUpItems[] picks)
    {
        var owners = new Dictionary<PickUpItems, int>(picks.Length);
        for (int i = 0; i < picks.Length; i++) owners[picks[i]] = i;
        var boxes = new List<BoxCollider>();
        world.FindComponents(boxes, includeInactive: true);
        var result = new List<Blocker>(boxes.Count);
        foreach (var box in boxes)
        {
            if (box.IsTrigger) continue;
            var t = box.Transform;
            var m = Matrix4x4.CreateTranslation(box.Center) * t.LocalToWorld;
            if (!Matrix4x4.Invert(m, out var inv)) continue;
            var scale = t.LossyScale;
            var half = box.Size * 0.5f;
            var s = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
            // Boxes wholly below knee height (rugs, floors) or above head height do not block a worker.
            float bottom = m.Translation.Y - half.Y * s.Y;
            float top = bottom + 2f * half.Y * s.Y;
            if (top < 0.15f || bottom > 1.8f) continue;
            // The box's extent on the ground: its corners turned into the world.
            var reach = new Vector2(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            var centre = new Vector2(m.Translation.X, m.Translation.Z);
            var owner = box.GetComponentInParent<PickUpItems>();
            result.Add(new Blocker(inv, half, s, owner != null && owners.TryGetValue(owner, out int o) ? o : -1, centre - reach, centre + reach));
        }
        return new BlockerGrid(result);
    }

    /// <summary>
    /// The blockers by ground cell, so a spot looks only at the boxes near it: the set-up of a level
    /// costs in step with its items, not with their square.
    /// </summary>
    private sealed class BlockerGrid
    {
        private const float Cell = 1f;
        /// <summary>How far a spot looks; past it the room is "enough" (above <see cref="WorkerClearance"/>).</summary>
        public const float Reach = 1f;

        private readonly Dictionary<(int, int), List<int>> _cells = new();
        private readonly int[] _seen;
        private int _stamp;

        public BlockerGrid(List<Blocker> blockers)
        {
            All = blockers;
            _seen = new int[blockers.Count];
            for (int i = 0; i < blockers.Count; i++)
            {
                var b = blockers[i];
                for (int x = CellOf(b.Min.X); x <= CellOf(b.Max.X); x++)
                    for (int z = CellOf(b.Min.Y); z <= CellOf(b.Max.Y); z++)
                    {
                        if (!_cells.TryGetValue((x, z), out var list)) _cells[(x, z)] = list = new List<int>();
                        list.Add(i);
                    }
            }
        }

        public List<Blocker> All { get; }

        private static int CellOf(float v) => (int)MathF.Floor(v / Cell);

        /// <summary>Calls <paramref name="visit"/> once for each blocker whose ground extent is within <see cref="Reach"/> of <paramref name="p"/>.</summary>
        public void Near(Vector3 p, Action<Blocker> visit)
        {
            _stamp++;
            for (int x = CellOf(p.X - Reach); x <= CellOf(p.X + Reach); x++)
                for (int z = CellOf(p.Z - Reach); z <= CellOf(p.Z + Reach); z++)
                {
                    if (!_cells.TryGetValue((x, z), out var list)) continue;
                    foreach (int i in list)
                    {
                        if (_seen[i] == _stamp) continue;
                        _seen[i] = _stamp;
                        visit(All[i]);
                    }
                }
        }
    }

    /// <summary>
    /// Turns the positions template of item <paramref name="index"/> to the first side of the piece (front,
    /// back, left, right) with room for a worker, or the roomiest side, and lays the spot and the hand
    /// targets out for that side in metres.
    /// </summary>
    private static void FitPositions(IReadOnlyList<ItemPlacement> items, int index, PickUpItems[] picks, BlockerGrid blockers)
    {
        var pick = picks[index];
        var setup = pick.GetComponent<ItemsSetupManager>()!;
        var positions = setup.positionTemplate;
        if (positions == null) return;
        var item = pick.Transform;
        var placement = items[index].Placement;
        var size = placement.Size;
        // A piece on another stands over the one below: the worker keeps clear of the wider of the two.
        int baseIndex = index;
        while (items[baseIndex].StackedOn >= 0 && items[baseIndex].StackedOn != baseIndex) baseIndex = items[baseIndex].StackedOn;
        var ground = items[baseIndex].Placement;
        var footprint = baseIndex == index ? size : Vector3.Max(size, new Vector3(MathF.Max(ground.Size.X, ground.Size.Z)));
        float groundY = ground.Position.Y;

        float bestRoom = float.MinValue;
        float bestYaw = 0f;
        var stack = Stack(index, items);
        foreach (float yaw in SideYaws)
        {
            var standing = StandingPoint(item, yaw, footprint, groundY);
            float room = Room(standing, blockers, stack);
            if (room >= WorkerClearance) { bestYaw = yaw; break; }
            if (room > bestRoom) { bestRoom = room; bestYaw = yaw; }
        }

        var t = positions.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalEulerAngles = new Vector3(0f, bestYaw, 0f);
        // The template's children are laid out in metres whatever the placement's scale.
        t.LocalScale = new Vector3(1f / MathF.Max(placement.Scale, 1e-3f));
        bool across = MathF.Abs(MathF.Sin(bestYaw * MathUtil.Deg2Rad)) > 0.5f;
        float halfWide = (across ? size.Z : size.X) * 0.5f;
        float halfDeep = (across ? footprint.X : footprint.Z) * 0.5f;
        float faceDeep = (across ? size.X : size.Z) * 0.5f;
        float gripHeight = Math.Clamp(size.Y * 0.55f, 0.2f, 1.05f);
        float gripWide = MathF.Min(halfWide, 0.3f);
        var lift = items[index].Grab == Grab.Carry ? new Vector3(0f, 0.3f, -0.12f) : new Vector3(0f, 0.04f, -0.06f);

        setup.standinPosition!.LocalPosition = new Vector3(0f, 0f, -(halfDeep + StandOff));
        // On the ground whatever the piece stands on.
        var spot = setup.standinPosition.Position;
        setup.standinPosition.Position = new Vector3(spot.X, groundY, spot.Z);
        var right = new Vector3(gripWide, gripHeight, -faceDeep + 0.02f);
        var left = right with { X = -gripWide };
        setup.initialHandPos[0]!.LocalPosition = right;
        setup.initialHandPos[1]!.LocalPosition = left;
        setup.finalHandPos[0]!.LocalPosition = right + lift;
        setup.finalHandPos[1]!.LocalPosition = left + lift;
    }

    /// <summary>Front first, since the level files turn pieces to face the room.</summary>
    private static readonly float[] SideYaws = { 0f, 180f, 90f, -90f };

    private static Vector3 StandingPoint(Transform item, float sideYaw, Vector3 footprint, float groundY)
    {
        bool across = MathF.Abs(MathF.Sin(sideYaw * MathUtil.Deg2Rad)) > 0.5f;
        float halfDeep = (across ? footprint.X : footprint.Z) * 0.5f;
        var local = Vector3.Transform(new Vector3(0f, 0f, -(halfDeep + StandOff)), Quaternion.CreateFromYawPitchRoll(sideYaw * MathUtil.Deg2Rad, 0f, 0f));
        var world = item.Position + Vector3.Transform(local, item.Rotation);
        return new Vector3(world.X, groundY + 0.5f, world.Z);
    }

    /// <summary>
    /// Metres from <paramref name="point"/> to the nearest solid box that is not one of
    /// <paramref name="stack"/>'s own; <see cref="BlockerGrid.Reach"/> when none is nearer (room enough).
    /// </summary>
    private static float Room(Vector3 point, BlockerGrid blockers, List<int> stack)
    {
        float room = BlockerGrid.Reach;
        blockers.Near(point, b =>
        {
            if (b.Owner >= 0 && stack.Contains(b.Owner)) return;
            var local = Vector3.Transform(point, b.ToLocal);
            // Distance outside the box in each axis, back in metres.
            var outside = Vector3.Max(Vector3.Abs(local) - b.Half, Vector3.Zero) * b.Scale;
            room = MathF.Min(room, MathF.Sqrt(outside.X * outside.X + outside.Z * outside.Z));
        });
        return room;
    }

    /// <summary>The items of <paramref name="index"/>'s stack: it, the ones it rests on, and the ones resting on it.</summary>
    private static List<int> Stack(int index, IReadOnlyList<ItemPlacement> items)
    {
        var stack = new List<int>(3);
        for (int i = index; i >= 0 && i < items.Count && !stack.Contains(i); i = items[i].StackedOn == i ? -1 : items[i].StackedOn)
            stack.Add(i);
        for (int i = 0; i < items.Count; i++)
            if (items[i].StackedOn == index && !stack.Contains(i)) stack.Add(i);
        return stack;
    }
}
