using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

// Contacts with other items and walls, the outline colours they give, the wall push-out, and the ends of
// the item's region and of the level.
public sealed partial class DecorateItem
{
    private bool _isFinished, _levelEnded;

    /// <summary>The piece's region is done: its contacts and flags are what they were at that moment.</summary>
    public bool IsFinished => _isFinished;

    public void AdjustHangingItem(WallData wallData)
    {
        // A piece hung by hand keeps the facing of the wall it was hung on.
        if (_itemType != DecoratingItemType.Hanging || _hungOn != null || _isFinished) return;
        Transform.LocalEulerAngles = new Vector3(wallData.Angle.X, wallData.Angle.Y, 0f);
    }

    public void ToggleIsOnWall(bool state)
    {
        // A finished region's pieces keep the contacts they ended with: its walls and pieces switching
        // off is not a piece leaving its neighbour.
        if (_isFinished) return;
        ItemState.IsCollidingWithWalls = state;
        RefreshOutline();
    }

    public void ToggleIsCollidingWithItem(bool state)
    {
        if (_isFinished) return;
        ItemState.IsCollidingWithItem = state;
        RefreshOutline();
    }

    /// <summary>
    /// The piece would count against the room if the level ended now: it overlaps a piece, a fixed part
    /// of the room or a wall, or it is a hanging piece that hangs on nothing (while dragged: that would
    /// hang on nothing if let go here).
    /// </summary>
    public bool IsMisplaced =>
        ItemState.ISColliding()
        || (_itemType == DecoratingItemType.Hanging && (ItemState.IsSelected() ? _hungOn == null : ItemState.IsHaningItemOnGround));

    /// <summary>
    /// The outline tells the truth: red whenever the piece is misplaced, selected or not; otherwise the
    /// hanging colour while a selected piece hangs, the selected colour while selected, and none.
    /// </summary>
    private void RefreshOutline()
    {
        bool wrong = IsMisplaced;
        if (wrong) SetOutlineColor(_mergedColor);
        else if (_itemType == DecoratingItemType.Hanging && _hungOn != null) SetOutlineColor(_CorrectHangingColor);
        else SetOutlineColor(_selectedColor);
        if (_levelEnded) return;
        ToggleOutline(IsMeshActive && (wrong || (!_isFinished && ItemState.IsSelected())));
    }

    /// <summary>Run by every item whenever something settles (<see cref="EventManager.OnItemPlaced"/>).</summary>
    public void OnItemPlaced() => CheckCollission();

    private void CheckCollission()
    {
        RefreshOutline();
        if (ItemState.IsCollidingWithWalls && !_isFrameClipping && IsMeshActive) StartPushOut();
    }

    /// <summary>Longest way a push-out carries a piece before it gives up, metres.</summary>
    public const float MaxPushOut = 1.5f;

    private float _pushed;

    /// <summary>
    /// A piece sunk into walls is pushed back into its region, away from every wall it touches (into
    /// the room from a corner), a fixed step per physics step.
    /// </summary>
    private void StartPushOut()
    {
        var away = _trigger?.WallsInward() ?? Vector3.Zero;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-6f) away = Vector3.Transform(Vector3.UnitZ, Transform.Rotation) with { Y = 0f };
        if (away.LengthSquared() < 1e-6f) return;
        _localFowardDirection = Vector3.Normalize(away) / PushOutDivisor;
        _pushed = 0f;
        _isFrameClipping = true;
    }

    /// <summary>
    /// One step of the push-out, until its trigger has left the walls; then every item re-checks once
    /// more. A hung piece stays on its own wall, so the push stops at that wall's end; no push goes on
    /// past <see cref="MaxPushOut"/>, and a piece it could not free stays red.
    /// </summary>
    private void AdjustFrameClipping()
    {
        if (ItemState.IsCollidingWithWalls && _pushed < MaxPushOut)
        {
            var before = Parent.Position;
            Parent.Position += _localFowardDirection;
            if (_hungOn != null && !HangOn(_hungOn, Transform.Position)) _hungOn = null;
            float moved = Vector3.Distance(before, Parent.Position);
            _pushed += moved > 1e-5f ? moved : MaxPushOut; // held at its wall's end: no further to go
            return;
        }
        _isFrameClipping = false;
        EventManager.OnItemPlaced.Invoke();
    }

    public void OnRegionComplete(int id)
    {
        if (id == _itemRegionID) DisableItem();
    }

    private void DisableItem()
    {
        StopListening(EventManager.OnItemPlaced, OnItemPlaced);
        StopListening(EventManager.OnRegionComplete, OnRegionComplete);
        UnSelected();
        _isFrameClipping = false;
        _isFinished = true;
        // Out of the pointer's reach, but still there: a later region's piece set into it overlaps it.
        SceneObject.Layer = Layers.IgnoreRaycast;
        RefreshOutline();
        _disableColor?.SetDisableColor(1f, 1f);
    }

    public void OnLevelComplete()
    {
        _disableColor?.SetDisableColor(0f, 1f);
        ToggleOutline(false);
        _levelEnded = true;
    }

    /// <summary>The review's mark on a piece it counted as misplaced.</summary>
    public void ShowMisplaced()
    {
        SetOutlineColor(_mergedColor);
        ToggleOutline(IsMeshActive);
    }

    // ------------------------------------------------------------ small switches

    public void ToogleItemMesh(bool state)
    {
        _mesh.SceneObject.SetActive(state);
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
        _itemCanvas.SetActive(state);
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

    /// <summary>
    /// Replaces the authored values, including the rotation step, which goes back to a quarter turn
    /// about Y. _CorrectHangingColor is left alone, and a null parent makes the item itself the
    /// object that moves.
    /// </summary>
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
