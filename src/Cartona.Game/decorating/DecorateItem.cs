using System.Numerics;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;

namespace Zemko.Cartona.Decoration;

/// <summary>
/// A piece of furniture or decoration in the decorating room. It sits on the child of the object that
/// moves (<see cref="_parent"/>), beside its trigger box, kinematic body, outline and <see cref="ItemTrigger"/>.
/// It is dragged at constant height, accepted or sent back on release, hung on walls and pushed off
/// them, turned in quarter turns, and switched off when its region is done. The outline colour tells the
/// player whether it overlaps something it must not.
/// </summary>
public sealed partial class DecorateItem : Component, IDecorateItem, IDecorateTriggerHandler
{
    public const float OutlineWidth = 4f;
    public const float RotateDuration = 0.25f;
    /// <summary>Fraction of a unit a wall push-out moves the item per physics step.</summary>
    public const float PushOutDivisor = 40f;
    public const float RayOriginHeight = 0.5f;

    public DecoratingItemState ItemState { get; set; } = new();

    public int _itemRegionID;
    public DecoratingItemType _itemType;
    public Transform? _parent;
    [Required] public Transform _mesh = null!;
    public Vector3 _rotateAngle = new(0f, 90f, 0f);
    [Required] public MeshRenderer[] _disableRenders = Array.Empty<MeshRenderer>();
    public Color _selectedColor = new(1f, 1f, 1f, 1f);
    public Color _mergedColor = new(1f, 0f, 0f, 1f);
    public Color _CorrectHangingColor = new(0f, 1f, 0f, 1f);
    [Required] public SceneObject _itemCanvas = null!;
    public Template? _cardTemplate;

    private Transform? _rayCastOrigin;
    private LayerMask _groundLayer;
    private Collider? _collider;
    private Outline? _outline;
    private bool _isFrameClipping;
    private Vector3 _localFowardDirection;
    private Vector3 _initalItemPosition;
    private Vector3 _initialMousePosition;
    private ItemsDisableColor? _disableColor;

    /// <summary>The wall push-out is running.</summary>
    public bool IsFrameClipping => _isFrameClipping;
    public bool IsMeshActive => _mesh != null && _mesh.SceneObject.ActiveSelf;
    /// <summary>The object that moves; the item itself when none was set.</summary>
    public Transform Parent => _parent ?? Transform;
    public Outline? ItemOutline => _outline;
    public Collider? ItemCollider => _collider;

    protected override void OnCreate()
    {
        _collider = GetComponent<Collider>();
        _outline = GetComponent<Outline>();
        _trigger = GetComponent<ItemTrigger>();
        ItemState = new DecoratingItemState();
        _disableColor = new ItemsDisableColor(_disableRenders);
        if (_outline != null) _outline.Width = OutlineWidth;
        _groundLayer = LayerMask.GetMask("Ground");
        var origin = World.CreateObject("RayCastOrigin", Transform);
        origin.Transform.LocalPosition = new Vector3(0f, RayOriginHeight, 0f);
        _rayCastOrigin = origin.Transform;
        Listen(EventManager.OnItemPlaced, OnItemPlaced);
        Listen(EventManager.OnRegionComplete, OnRegionComplete);
        Listen(EventManager.OnLevelComplete, OnLevelComplete);
    }

    protected override void OnPhysicsStep()
    {
        if (_isFrameClipping) AdjustFrameClipping();
    }

    // ------------------------------------------------------------ pointer

    public void TouchStart(Vector3 mousePosition)
    {
        _initalItemPosition = Parent.Position;
        _initialMousePosition = mousePosition;
        ItemState.InteractState = DecorateItemInteractState.Selected;
        RefreshOutline();
    }

    public void MoveToPosition(Vector3 position)
    {
        // Slides in the horizontal plane at the height it had when touched; the pointer's height is ignored.
        Parent.Position = new Vector3(
            position.X - _initialMousePosition.X + _initalItemPosition.X,
            _initalItemPosition.Y,
            position.Z - _initialMousePosition.Z + _initalItemPosition.Z);
    }

    public void UnSelected()
    {
        ToggleCanvas(false);
        ItemState.InteractState = DecorateItemInteractState.UnSelected;
        _initialMousePosition = Vector3.Zero;
        _initalItemPosition = Vector3.Zero;
    }

    public void TouchEnd() => CheckGround();

    private void CheckGround()
    {
        if (_rayCastOrigin == null) return;
        // A hanging piece is judged by where it was let go this time, not where it was let go before.
        bool hung = HangIfAgainstWall();
        if (_itemType == DecoratingItemType.Hanging) ItemState.IsHaningItemOnGround = !hung;
        if (!Physics.Raycast(new Ray(_rayCastOrigin.Position, -Vector3.UnitY), out var hit, float.PositiveInfinity, _groundLayer)
            || hit.Collider.GetComponent<Ground>() is not { } ground)
        {
            // Over no floor at all: a piece sunk into its wall is pushed back in; one beyond is not in the room.
            if (hung || (IsMeshActive && ItemState.IsCollidingWithWalls)) ItemPlacedOnCorrectGround();
            else if (IsMeshActive) WrongGround();
            RefreshOutline();
            return;
        }
        int g = ground.GroundID;
        if (!IsMeshActive && g != _itemRegionID)
        {
            ItemState.IsOnCorrectGround = false;
            return;
        }
        if (g == _itemRegionID)
        {
            ItemState.IsOnCorrectGround = true;
            ItemPlacedOnCorrectGround();
        }
        else if (_itemType == DecoratingItemType.Hanging && hung)
        {
            ItemPlacedOnCorrectGround();
        }
        else if (_itemType is DecoratingItemType.Normal or DecoratingItemType.Hanging)
        {
            WrongGround();
        }
        RefreshOutline();
    }

    private void ItemPlacedOnCorrectGround()
    {
        ToggleCanvas(true);
        EventManager.OnItemPlaced.Invoke();
        EventManager.OnItemSelected.Invoke(Parent.Position);
    }

    private void WrongGround()
    {
        ItemState.IsOnCorrectGround = false;
        EventManager.OnItemInWrongPlace.Invoke();
        SoundManager.Singleton?.ItemOnWrongGroundSound();
        SetRemoveItem();
    }

    private void SetRemoveItem()
    {
        UnSelected();
        ToggleCollider(false);
        if (_cardTemplate != null) EventManager.OnItemRemoved.Invoke(_cardTemplate, this);
    }

    // ------------------------------------------------------------ controls bound in the template

    /// <summary>The item panel's remove button: back to the tray.</summary>
    public void RemoveItem()
    {
        SoundManager.Singleton?.DeleteItemSound();
        SetRemoveItem();
    }

    /// <summary>The item panel's rotate button: a quarter turn, ignored while a turn is still running.</summary>
    public void RotateObject() => TweenRotate(Transform.LocalEulerAngles + _rotateAngle);

    private void TweenRotate(Vector3 angles)
    {
        if (Transform.IsTweening()) return;
        Transform.TweenRotateLocal(angles, RotateDuration);
        SoundManager.Singleton?.RorateItemSound();
    }
}
