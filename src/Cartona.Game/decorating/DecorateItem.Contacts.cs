using System.Numerics;
using Cartona.Engine.Rendering;

namespace Zemko.Cartona.Decoration;

// Contacts with other items and walls, the outline colours they give, the wall push-out, and the ends of
// the item's region and of the level.
public sealed partial class DecorateItem
{
    public void AdjustHangingItem(WallData wallData)
    {
        if (_itemType != DecoratingItemType.Hanging) return;
        Transform.LocalEulerAngles = new Vector3(wallData.Angle.X, wallData.Angle.Y, 0f);
    }

    public void ToggleIsOnWall(bool state)
    {
        ItemState.IsCollidingWithWalls = state;
        if (_itemType == DecoratingItemType.Hanging)
        {
            if (ItemState.IsCollidingWithItem) SetOutlineColor(_mergedColor);
            else if (ItemState.IsCollidingWithWalls) SetOutlineColor(_CorrectHangingColor);
            else SetOutlineColor(_selectedColor);
        }
        else
        {
            SetOutlineColor(ItemState.ISColliding() ? _mergedColor : _selectedColor);
        }
    }

    public void ToggleIsCollidingWithItem(bool state)
    {
        ItemState.IsCollidingWithItem = state;
        if (_itemType == DecoratingItemType.Hanging)
            SetOutlineColor(state ? _mergedColor : _selectedColor); // the wall flag is not consulted here
        else
            SetOutlineColor(ItemState.ISColliding() ? _mergedColor : _selectedColor);
    }

    /// <summary>Run by every item whenever something settles (<see cref="EventManager.OnItemPlaced"/>).</summary>
    public void OnItemPlaced() => CheckCollission();

    private void CheckCollission()
    {
        switch (_itemType)
        {
            case DecoratingItemType.Normal:
                if (ItemState.ISColliding()) SetMergingColor();
                else if (!ItemState.IsSelected()) ToggleOutline(false);
                break;
            case DecoratingItemType.Hanging:
                if (ItemState.IsCollidingWithItem)
                {
                    SetMergingColor();
                }
                else if (ItemState.IsCollidingWithWalls)
                {
                    if (!ItemState.IsSelected()) ToggleOutline(false);
                    _localFowardDirection = Vector3.Transform(Vector3.UnitZ, Transform.Rotation) / PushOutDivisor;
                    _isFrameClipping = true;
                }
                else if (!ItemState.IsSelected())
                {
                    ToggleOutline(false);
                }
                break;
        }
    }

    private void SetMergingColor()
    {
        SetOutlineColor(_mergedColor);
        ToggleOutline(true);
    }

    /// <summary>
    /// One step of the push-out: a fixed step along the item's facing, until its trigger has left the
    /// wall; then every item re-checks once more.
    /// </summary>
    private void AdjustFrameClipping()
    {
        Parent.Position += _localFowardDirection;
        if (ItemState.IsCollidingWithWalls) return;
        _isFrameClipping = false;
        EventManager.OnItemPlaced.Invoke();
    }

    public void OnRegionComplete(int id)
    {
        if (id == _itemRegionID) DisableItem();
    }

    private void DisableItem()
    {
        EventManager.OnItemPlaced.RemoveListener(OnItemPlacedHandler);
        EventManager.OnRegionComplete.RemoveListener(OnRegionCompleteHandler);
        UnSelected();
        ToggleCollider(false);
        ToggleOutline(false);
        _disableColor?.SetDisableColor(1f, 1f);
    }

    public void OnLevelComplete()
    {
        _disableColor?.SetDisableColor(0f, 1f);
        ToggleOutline(false);
    }

    // ------------------------------------------------------------ small switches

    public void ToogleItemMesh(bool state)
    {
        if (_mesh != null) _mesh.SceneObject.SetActive(state);
    }

    public void ToggleCollider(bool state)
    {
        if (_collider != null && _collider.Enabled != state) _collider.Enabled = state;
    }

    public void ToggleOutline(bool state)
    {
        if (_outline != null) _outline.Enabled = state;
    }

    public void ToggleCanvas(bool state)
    {
        if (_itemCanvas != null) _itemCanvas.SetActive(state);
    }

    public void SetOutlineColor(Color color)
    {
        if (_outline == null) return;
        _outline.Color = color;
        // The blocked colour comes dashed as well, so it never rests on red against green alone.
        _outline.Dashed = color == _mergedColor;
    }

    public int GetRegionID() => _itemRegionID;

    public DecoratingItemType GetItemType() => _itemType;

    public void InitlizeItemData(DecoratingItemData data)
    {
        _itemRegionID = data.RegionID;
        _itemType = data.ItemType;
        _selectedColor = data.SelectedColor;
        _mergedColor = data.MergedColor;
        _cardTemplate = data.ItemCardTemplate;
        _parent = data.Parent;
        _rotateAngle = new Vector3(0f, 90f, 0f);
    }
}
