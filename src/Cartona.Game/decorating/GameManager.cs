using System.Numerics;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Zemko.Cartona.Decoration;

/// <summary>
/// The decorating level's conductor: picks, drags and releases the selected item with the pointer, keeps
/// the list of items standing in the room, advances the regions, ends the level and scores the room.
/// The pointer reaches it through the interface's events, as the backdrop behind every screen element:
/// a press that lands on the interface is the interface's, with its drag and release.
/// </summary>
public sealed class GameManager : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>
    /// The pointer's screen point is scaled by this about the screen origin before it becomes a world
    /// point, so a dragged item travels further than the finger on the camera plane.
    /// </summary>
    public const float DragFactor = 1.3f;

    [Required] public Camera _mainCamera = null!;
    public LayerMask _itemsLayer;
    [Required] public SceneCamera _sceneCamera = null!;
    [Required] public DecoratingSettings _settings = null!;

    private List<DecorateItem> _itemsCollection = new();
    private IDecorateItem? _currentItem;
    private int _totalItems;
    private int _totalRegions;
    private int _itemScore;
    private int _currentRegionIndex;
    private bool _isGameOver;

    public IDecorateItem? CurrentItem => _currentItem;
    public IReadOnlyList<DecorateItem> ItemsCollection => _itemsCollection;
    public int CurrentRegionIndex => _currentRegionIndex;
    public bool IsGameOver => _isGameOver;
    public int ItemScore => _itemScore;

    protected override void OnCreate()
    {
        _sceneCamera.Camera = _mainCamera;
        _itemsCollection = new List<DecorateItem>();
        Listen(EventManager.OnCardClicked, OnCardClicked);
        Listen(EventManager.OnItemRemoved, OnItemRemoved);
        Listen(EventManager.OnTotalItems, OnTotalItems);
        Listen(EventManager.OnTotalRegions, OnTotalRegions);
        Listen(EventManager.OnItemAdded, OnItemAdded);
        Listen(EventManager.OnItemsSet, OnItemsSet);
    }

    protected override void OnEnable()
    {
        if (_sceneCamera != null && _sceneCamera.Camera == null) _sceneCamera.Camera = _mainCamera;
        World.UI.EventSystem.Backdrop = SceneObject;
    }

    protected override void OnDisable()
    {
        _sceneCamera.Camera = null;
        if (World.UI.EventSystem.Backdrop == SceneObject) World.UI.EventSystem.Backdrop = null;
    }

    protected override void OnStart()
    {
        _currentRegionIndex = 0;
        EventManager.OnRegionStart.Invoke(0);
    }

    public void OnPointerDown(PointerEventData eventData) => RaycastForItem();

    public void OnDrag(PointerEventData eventData)
    {
        if (Helper.IsPointerOverUIObject() || _isGameOver || _mainCamera == null) return;
        if (_currentItem is DecorateItem item) item.DragTo(PointerWorldPoint(), _mainCamera.ScreenPointToRay(World.Input.PointerPosition));
        else _currentItem?.MoveToPosition(PointerWorldPoint());
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Helper.IsPointerOverUIObject() && !_isGameOver && _currentItem != null) _currentItem.TouchEnd();
    }

    private Vector3 PointerWorldPoint()
    {
        var p = World.Input.PointerPosition;
        return _mainCamera!.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0f) * DragFactor);
    }

    public void RaycastForItem()
    {
        if (Helper.IsPointerOverUIObject() || _isGameOver || _mainCamera == null) return;
        var ray = _mainCamera.ScreenPointToRay(World.Input.PointerPosition);
        if (Physics.Raycast(ray, out var hit, float.PositiveInfinity, _itemsLayer))
        {
            var item = hit.Collider.GetComponent<IDecorateItem>();
            if (item == null) return; // only items are expected on the items layer
            RemovePreviousSelectedItem();
            _currentItem = item;
            item.TouchStart(PointerWorldPoint());
        }
        else
        {
            RemoveSelectedItem();
        }
    }

    public void OnCardClicked() => RemoveSelectedItem();

    public void OnItemRemoved(Template card, DecorateItem item)
    {
        _itemsCollection.Remove(item);
        _currentItem = null;
    }

    public void OnItemAdded(Card card, DecorateItem item)
    {
        _currentItem = item;
        _itemsCollection.Add(item);
    }

    public void OnTotalItems(int count) => _totalItems = count;

    public void OnTotalRegions(int regions) => _totalRegions = regions;

    public void OnItemsSet()
    {
        if (_currentItem != null)
        {
            _currentItem.UnSelected();
            _currentItem = null;
        }
        if (IsRegionsComplete())
        {
            LevelComplete();
            return;
        }
        EventManager.OnRegionComplete.Invoke(_currentRegionIndex);
        _currentRegionIndex++;
        EventManager.OnRegionStart.Invoke(_currentRegionIndex);
    }

    public void RemoveSelectedItem()
    {
        if (_currentItem != null)
        {
            _currentItem.UnSelected();
            EventManager.OnItemPlaced.Invoke();
        }
        _currentItem = null;
    }

    public void RemovePreviousSelectedItem() => _currentItem?.UnSelected();

    public bool IsRegionsComplete() => _currentRegionIndex >= _totalRegions - 1;

    public void LevelComplete()
    {
        _isGameOver = true;
        EventManager.OnLevelComplete.Invoke();
        CalculateScore();
    }

    public void CalculateScore()
    {
        foreach (var item in _itemsCollection)
        {
            var s = item.ItemState;
            if (!s.IsCollidingWithItem && !s.IsCollidingWithWalls && !s.IsHaningItemOnGround) _itemScore++;
            // What the customer counted against the room stays marked while they speak.
            else item.ShowMisplaced();
        }
        float percentage = ScorePercentage(_itemScore, _totalItems);
        int verdict = ReviewVerdict.Classify(_settings, percentage);
        EventManager.OnCustomerReview.Invoke(verdict);
        World.Log.Info(ReviewVerdict.LogText(verdict));
    }

    /// <summary>
    /// Correct items as a percentage of the level's cards. A level without cards has nothing out of place
    /// and counts as full marks, so its review still comes.
    /// </summary>
    public static float ScorePercentage(int correct, int cards) => cards > 0 ? (float)correct / cards * 100f : 100f;
}
