using System.Numerics;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

/// <summary>
/// Relays the item's trigger contacts with other items, the room's fixed pieces and walls to its item.
/// Contacts are counted, so an item that leaves one of two overlapping neighbours still reports the one
/// it touches; the walls touched are kept so a push-out knows which way the room lies.
/// </summary>
public sealed class ItemTrigger : Component
{
    private IDecorateTriggerHandler? _item;
    private int _itemContacts;
    private int _wallContacts;
    private readonly List<Wall> _walls = new(4);

    /// <summary>The walls the trigger touches now, in the order it met them.</summary>
    public IReadOnlyList<Wall> Walls => _walls;

    protected override void OnCreate() => _item = GetComponent<IDecorateTriggerHandler>();

    /// <summary>The sum of the inward directions of the walls touched; zero when none.</summary>
    public Vector3 WallsInward()
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < _walls.Count; i++) sum += _walls[i].Inward;
        return sum;
    }

    private static bool IsObstacle(SceneObject obj) => obj.GetComponent<ItemTrigger>() != null || obj.GetComponent<RoomObstacle>() != null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_item == null) return;
        var obj = other.SceneObject;
        if (IsObstacle(obj))
        {
            _itemContacts++;
            _item.ToggleIsCollidingWithItem(true);
        }
        if (obj.CompareTag(Tags.Wall))
        {
            var wall = obj.GetComponent<Wall>();
            // Only the first wall turns a piece: one that slides into a corner keeps the wall it hangs on.
            if (wall != null && _wallContacts == 0) _item.AdjustHangingItem(wall.WallData);
            if (wall != null) _walls.Add(wall);
            _wallContacts++;
            _item.ToggleIsOnWall(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_item == null) return;
        var obj = other.SceneObject;
        if (IsObstacle(obj))
        {
            _itemContacts = Math.Max(0, _itemContacts - 1);
            _item.ToggleIsCollidingWithItem(_itemContacts > 0);
        }
        if (obj.CompareTag(Tags.Wall))
        {
            var wall = obj.GetComponent<Wall>();
            if (wall != null) _walls.Remove(wall);
            _wallContacts = Math.Max(0, _wallContacts - 1);
            _item.ToggleIsOnWall(_wallContacts > 0);
        }
    }
}
