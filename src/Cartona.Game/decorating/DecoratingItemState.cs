using Zemko.Cartona;

namespace Zemko.Cartona.Decoration;

/// <summary>The flags of one decorating item; the score reads them at the end of the level.</summary>
public sealed class DecoratingItemState
{
    /// <summary>The last release over a floor found the item's own region.</summary>
    public bool IsOnCorrectGround;
    /// <summary>The item's trigger touches at least one other item's.</summary>
    public bool IsCollidingWithItem;
    /// <summary>The item's trigger touches at least one wall.</summary>
    public bool IsCollidingWithWalls;
    /// <summary>A hanging item was last released touching no wall.</summary>
    public bool IsHaningItemOnGround;
    public DecorateItemInteractState InteractState = DecorateItemInteractState.UnSelected;

    public bool ISColliding() => IsCollidingWithItem || IsCollidingWithWalls;

    /// <summary>The score's test: clear of items and walls, and not a hanging item left on the floor.</summary>
    public bool IsItemPlaceCorrectly() => !ISColliding() && !IsHaningItemOnGround;

    public bool IsHangingCorrectly() => !IsCollidingWithItem && IsCollidingWithWalls;

    public void CheckHangingItemCollidingWall() => IsHaningItemOnGround = !IsCollidingWithWalls;

    public bool IsSelected() => InteractState == DecorateItemInteractState.Selected;
}
