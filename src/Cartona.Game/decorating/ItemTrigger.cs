using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

/// <summary>
/// Relays the item's trigger contacts with other items and with walls to its item. Contacts are counted,
/// so an item that leaves one of two overlapping neighbours still reports the one it touches.
/// </summary>
public sealed class ItemTrigger : Component
{
    private IDecorateTriggerHandler? _item;
    private int _itemContacts;
    private int _wallContacts;

    protected override void OnCreate() => _item = GetComponent<IDecorateTriggerHandler>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (_item == null) return;
        var obj = other.SceneObject;
        if (obj.GetComponent<ItemTrigger>() != null)
        {
            _itemContacts++;
            _item.ToggleIsCollidingWithItem(true);
        }
        if (obj.CompareTag(Tags.Wall))
        {
            var wall = obj.GetComponent<Wall>();
            if (wall != null) _item.AdjustHangingItem(wall.WallData);
            _wallContacts++;
            _item.ToggleIsOnWall(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_item == null) return;
        var obj = other.SceneObject;
        if (obj.GetComponent<ItemTrigger>() != null)
        {
            _itemContacts = Math.Max(0, _itemContacts - 1);
            _item.ToggleIsCollidingWithItem(_itemContacts > 0);
        }
        if (obj.CompareTag(Tags.Wall))
        {
            _wallContacts = Math.Max(0, _wallContacts - 1);
            _item.ToggleIsOnWall(_wallContacts > 0);
        }
    }
}
