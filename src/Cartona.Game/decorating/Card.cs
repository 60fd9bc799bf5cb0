/*
 * Carries one press, drag and release of a card from the tray into the room. The press records
 * where the card stood, each drag step measures the distance from there and shows either the card
 * or the item, and the release places the item or resets the card. The steps share one piece of
 * state, whether the item's mesh is active, which tells the release which of the two the player
 * was holding. SetDecorateItem has to supply the item first; without one a release just resets the
 * card.
 */
using System.Numerics;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Zemko.Cartona.Decoration;

/// <summary>
/// One card of the tray. Dragged more than <see cref="SwitchDistance"/> canvas units from where it was
/// pressed, it turns invisible and its item follows the pointer over the floor; released over a valid
/// place it puts the item in the room and goes away, anywhere else it springs back.
/// </summary>
public sealed class Card : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Canvas units a card must travel from its press position before it becomes its item.</summary>
    public const float SwitchDistance = 200f;

    [Required] public SceneCamera _mainCamera = null!;
    public LayerMask _playingFieldMask;
    [Required] public Template _itemTemplate = null!;

    private DecorateItem? _item;
    private CanvasGroup? _canvasGroup;
    private RectTransform? _rectTransform;
    private Vector3 _startingPos;
    private float _distance;

    public DecorateItem? Item => _item;
    public float Distance => _distance;

    protected override void OnCreate()
    {
        _canvasGroup = GetComponent<CanvasGroup>();
        _rectTransform = GetComponent<RectTransform>();
    }

    public void SetDecorateItem(DecorateItem item)
    {
        _item = item;
        // Hidden until a drag brings it out, whether the item is new or was sent back from the
        // room; the inactive mesh also marks the card as still being a card.
        item.ToogleItemMesh(false);
    }

    public Template? GetItemTemplate() => _itemTemplate;

    public bool IsOutOfBounds() => IsBeyondSwitchDistance(_distance);

    /// <summary>At exactly <see cref="SwitchDistance"/> a card is still a card.</summary>
    public static bool IsBeyondSwitchDistance(float distance) => distance > SwitchDistance;

    private Vector3 LocalPosition
    {
        get
        {
            // Without a RectTransform the position reads as zero and writes are dropped, so the
            // measured distance stays 0 and the card does not switch.
            var p = _rectTransform?.AnchoredPosition ?? Vector2.Zero;
            return new Vector3(p.X, p.Y, 0f);
        }
        set { if (_rectTransform != null) _rectTransform.AnchoredPosition = new Vector2(value.X, value.Y); }
    }

    private void SetAlpha(float alpha)
    {
        if (_canvasGroup != null) _canvasGroup.Alpha = alpha;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _startingPos = LocalPosition;
        EventManager.OnCardClicked.Invoke();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_rectTransform != null) _rectTransform.AnchoredPosition += eventData.CanvasDelta;
        // Straight-line distance from the press, not the length of the path, so dragging back
        // turns the item into a card again. An offset of (120, 160) gives exactly 200 and stays a
        // card; (150, 160) gives about 219 and switches.
        _distance = Vector3.Distance(LocalPosition, _startingPos);
        if (IsOutOfBounds())
        {
            SetAlpha(0f);
            SwitchToObject();
        }
        else
        {
            if (_item != null && _item.IsMeshActive) _item.ToogleItemMesh(false);
            SetAlpha(1f);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // The mesh is inactive after a plain tap, after a drag that came back within range, or
        // when the pointer found no floor or wall to show the item on.
        if (_item == null || !_item.IsMeshActive)
        {
            ResetCard();
            return;
        }
        switch (_item.GetItemType())
        {
            case DecoratingItemType.Hanging:
                // A hanging item that finds its wall is placed without the ground check. One that
                // does not is flagged as on the ground and goes on to that check, so it can still
                // be set down on its own region's floor.
                _item.ItemState.IsHaningItemOnGround = !_item.HangIfAgainstWall();
                if (!_item.ItemState.IsHaningItemOnGround)
                {
                    PlaceItemOnGround();
                    return;
                }
                break;
            case DecoratingItemType.Normal:
                break;
            default:
                return;
        }
        if (IsItemOnCorrectGround())
        {
            PlaceItemOnGround();
        }
        else
        {
            ResetCard();
            SoundManager.Singleton?.ItemOnWrongGroundSound();
            EventManager.OnItemInWrongPlace.Invoke();
        }
    }

    private bool RaycastField(out RaycastHit hit)
    {
        hit = default;
        var camera = _mainCamera.Camera;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(World.Input.PointerPosition);
        return Physics.Raycast(ray, out hit, float.PositiveInfinity, _playingFieldMask);
    }

    public void SwitchToObject()
    {
        var camera = _mainCamera.Camera;
        if (_item == null || camera == null) return;
        // A hanging piece over the face of its region's wall hangs there; anything else follows the floor.
        var ray = camera.ScreenPointToRay(World.Input.PointerPosition);
        bool hangs = _item.TryHangAt(ray);
        // The raycast is skipped when the item hangs, so the hit keeps its default value and its
        // point means something only when hangs is false.
        RaycastHit hit = default;
        if (!hangs && !RaycastField(out hit)) return;
        // Runs once per crossing rather than on each drag step; hiding the mesh in OnDrag or
        // ResetCard arms it again.
        if (!_item.IsMeshActive)
        {
            _item.ToogleItemMesh(true);
            _item.ToggleCollider(true);
            _item.ToggleOutline(true);
            _item.ItemState.InteractState = DecorateItemInteractState.Selected;
            EventManager.OnItemVisible.Invoke();
        }
        _item.FollowPointer(hangs, hit.Point);
    }

    /// <summary>
    /// Tests what lies under the pointer, not the item's own position: the collider hit must carry
    /// a Ground whose GroundID equals the item's region.
    /// </summary>
    public bool IsItemOnCorrectGround()
    {
        if (_item == null || !RaycastField(out var hit)) return false;
        var ground = hit.Collider.GetComponent<Ground>();
        return ground != null && ground.GroundID == _item.GetRegionID();
    }

    public void ResetCard()
    {
        SetAlpha(1f);
        LocalPosition = _startingPos;
        if (_item == null) return;
        _item.ToggleCollider(false);
        _item.ToogleItemMesh(false);
    }

    /// <summary>
    /// OnItemPlaced goes out first so that the listening items recheck their contacts, then
    /// OnItemAdded lets CardManager lower its count. Only the card's object is destroyed; the item
    /// was instantiated as an object of its own and stays in the room.
    /// </summary>
    public void PlaceItemOnGround()
    {
        EventManager.OnItemPlaced.Invoke();
        if (_item != null) EventManager.OnItemAdded.Invoke(this, _item);
        SoundManager.Singleton?.PlaceItemOnGroundSound();
        Destroy(SceneObject);
    }
}
