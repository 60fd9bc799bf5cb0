using System.Numerics;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

// Hanging on a wall of the piece's own region: the snap under the pointer while dragging, the check at
// the release, and keeping a hung piece within its wall.
public sealed partial class DecorateItem
{
    /// <summary>Space left between a hung piece's back and its wall, so it hangs clear of the wall's collider.</summary>
    public const float HangGap = 0.01f;

    /// <summary>The walls' layer, which the pointer's ray is cast against to hang a piece; set by the scene.</summary>
    public LayerMask _wallLayer;

    private ItemTrigger? _trigger;
    private Wall? _hungOn;

    /// <summary>The wall the piece hangs on now, or none.</summary>
    public Wall? HungOn => _hungOn;

    /// <summary>
    /// One step of a drag: a hanging piece whose pointer is over the face of one of its region's walls
    /// hangs there; anything else slides to <paramref name="position"/> as a move does.
    /// </summary>
    public void DragTo(Vector3 position, Ray pointerRay) => FollowPointer(TryHangAt(pointerRay), position);

    /// <summary>
    /// One step of a drag whose hang under the pointer was already tried (<see cref="TryHangAt"/>): a piece
    /// that <paramref name="hung"/> stays where it hangs; anything else slides to <paramref name="position"/>.
    /// </summary>
    public void FollowPointer(bool hung, Vector3 position)
    {
        if (!hung)
        {
            _hungOn = null;
            MoveToPosition(position);
        }
        RefreshOutline();
    }

    /// <summary>
    /// Hangs the piece where <paramref name="pointerRay"/> first meets the face of a wall of its region
    /// (a floor in front of it wins); false, and nothing moved, when the ray meets no such face.
    /// </summary>
    public bool TryHangAt(Ray pointerRay)
    {
        if (_itemType != DecoratingItemType.Hanging || _wallLayer.Value == 0) return false;
        if (!Physics.Raycast(pointerRay, out var hit, float.PositiveInfinity, _wallLayer.Value | _groundLayer.Value, includeTriggers: false)) return false;
        var wall = hit.Collider.GetComponent<Wall>();
        if (wall == null) return hit.Collider.GetComponent<Ground>() != null && HangNearFoot(hit.Point);
        if (wall._regionID != _itemRegionID || wall.ActiveCollider == null) return false;
        // Its face only, the side the region is on: never its back or one of its ends.
        if (Vector3.Dot(hit.Normal, wall.Inward) < 0.7f) return false;
        return HangOn(wall, hit.Point);
    }

    /// <summary>Floor in front of a wall's face, metres, over which a dragged hanging piece hangs on that wall.</summary>
    public const float FootReach = 0.35f;

    private static readonly List<Collider> NearWalls = new(8);

    /// <summary>
    /// The pointer on the floor at the foot of one of the region's walls hangs the piece on it: a wall
    /// seen edge on, as a side wall is from the front, has no face to point at.
    /// </summary>
    private bool HangNearFoot(Vector3 floorPoint)
    {
        var at = new Vector3(floorPoint.X, Transform.Position.Y, floorPoint.Z);
        NearWalls.Clear();
        Physics.OverlapSphere(at, FootReach, NearWalls, _wallLayer.Value, includeTriggers: false);
        Wall? best = null;
        float bestGap = float.MaxValue;
        for (int i = 0; i < NearWalls.Count; i++)
        {
            var wall = NearWalls[i].GetComponent<Wall>();
            if (wall == null || wall._regionID != _itemRegionID || wall.ActiveCollider == null) continue;
            if (!wall.FacePoint(at, 0f, at.Y, at.Y, out var face)) continue;
            float gap = Vector3.Dot(at - face, wall.Inward);
            if (gap < -0.05f || gap > FootReach || gap >= bestGap) continue;
            best = wall;
            bestGap = gap;
        }
        NearWalls.Clear();
        return best != null && HangOn(best, at);
    }

    /// <summary>
    /// At a release: a hanging piece already hung stays so; one let go touching a wall of its region is
    /// hung flush on it when that wall has room for it there. False for a piece that hangs on nothing.
    /// </summary>
    public bool HangIfAgainstWall()
    {
        if (_itemType != DecoratingItemType.Hanging) return false;
        if (_hungOn != null && _hungOn.ActiveCollider != null) return true;
        _hungOn = null;
        if (_trigger == null) return false;
        var walls = _trigger.Walls;
        for (int i = 0; i < walls.Count; i++)
        {
            var wall = walls[i];
            if (wall._regionID == _itemRegionID && wall.ActiveCollider != null && HangOn(wall, Transform.Position)) return true;
        }
        return false;
    }

    /// <summary>Takes the piece off its wall (a drag that left the wall).</summary>
    public void LeaveWall()
    {
        if (_hungOn == null) return;
        _hungOn = null;
        RefreshOutline();
    }

    /// <summary>
    /// Puts the piece on <paramref name="wall"/>'s face at the point nearest <paramref name="near"/> that
    /// keeps all of it on the wall, facing into the region at its own height. False when the wall cannot
    /// take it (too short, or not reaching from below to above the piece).
    /// </summary>
    private bool HangOn(Wall wall, Vector3 near)
    {
        if (_collider is not BoxCollider box) return false;
        var half = box.Size * 0.5f;
        float y = Transform.Position.Y;
        if (!wall.FacePoint(near, half.X, y - half.Y, y + half.Y, out var face)) return false;
        var at = face + wall.Inward * (half.Z + HangGap);
        Parent.Position = new Vector3(at.X, Parent.Position.Y, at.Z);
        Transform.LocalEulerAngles = new Vector3(wall.WallData.Angle.X, wall.WallData.Angle.Y, 0f);
        if (_hungOn != wall)
        {
            _hungOn = wall;
            RefreshOutline();
        }
        return true;
    }
}
