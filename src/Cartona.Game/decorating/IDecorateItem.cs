using System.Numerics;

namespace Zemko.Cartona.Decoration;

/// <summary>What the pointer handling calls on an item.</summary>
public interface IDecorateItem
{
    /// <summary>A press picked the item; <paramref name="mousePosition"/> is the pointer's world point.</summary>
    void TouchStart(Vector3 mousePosition);
    void UnSelected();
    void ToogleItemMesh(bool state);
    /// <summary>Drag to the pointer's world point (a card drag passes the floor hit point).</summary>
    void MoveToPosition(Vector3 position);
    void TouchEnd();
}

/// <summary>What an item's trigger relay calls.</summary>
public interface IDecorateTriggerHandler
{
    DecoratingItemState ItemState { get; set; }
    void AdjustHangingItem(WallData wallData);
    void ToggleIsOnWall(bool state);
    void ToggleIsCollidingWithItem(bool state);
}
