/*
 * Moves the tray through the regions in answer to events. OnStart builds the first region, a
 * placed item lowers the card count, a returned one raises it, and OnItemsSet steps to the next
 * region. The count decides when a button appears, the region index which button it is and whose
 * cards are built. The index therefore has to be set before the count is read, and the count
 * before FinishEmptyRegion runs.
 */
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Zemko.Cartona.Decoration;

/// <summary>
/// Lays out the current region's cards in the tray, counts those still there, shows Next (or Done on the
/// last region) once the tray is empty, and makes a fresh card for an item sent back.
/// </summary>
public sealed class CardManager : Component
{
    [Required] public CardsCollection[] _cardsPerRegion = Array.Empty<CardsCollection>();
    [Required] public RectTransform _cardsParent = null!;
    [Required] public DecoratingSettings _settings = null!;

    private IDecoratingCanvas? _decoratingCanvas;
    private int _totalCards;
    private int _currentCardCount;
    private int _totalRegions;
    private int _currentRegionIndex;

    public int CurrentCardCount => _currentCardCount;
    public int CurrentRegionIndex => _currentRegionIndex;

    protected override void OnCreate()
    {
        Listen(EventManager.OnItemRemoved, OnItemRemoved);
        Listen(EventManager.OnItemAdded, OnItemAdded);
        Listen(EventManager.OnItemsSet, OnItemsSet);
    }

    protected override void OnStart()
    {
        _decoratingCanvas = GetComponent<IDecoratingCanvas>();
        _totalRegions = _cardsPerRegion.Length;
        _currentRegionIndex = 0;
        _totalCards = GetTotalCards();
        _currentCardCount = GetCurrentCardCount();
        EventManager.OnTotalItems.Invoke(_totalCards);
        EventManager.OnTotalRegions.Invoke(_totalRegions);
        InstantiateCurrentRegionItems();
        FinishEmptyRegion();
    }

    public int GetTotalCards()
    {
        int sum = 0;
        foreach (var c in _cardsPerRegion) sum += c?.cards.Length ?? 0;
        return sum;
    }

    /// <summary>
    /// A null region or an index past the end counts as 0, which FinishEmptyRegion treats as done.
    /// Array entries are counted, not cards built, so each entry needs a template that yields a
    /// Card.
    /// </summary>
    public int GetCurrentCardCount() =>
        _currentRegionIndex < _cardsPerRegion.Length ? _cardsPerRegion[_currentRegionIndex]?.cards.Length ?? 0 : 0;

    public void InstantiateCurrentRegionItems()
    {
        if (_currentRegionIndex >= _cardsPerRegion.Length || _cardsParent == null) return;
        var region = _cardsPerRegion[_currentRegionIndex];
        if (region == null) return;
        foreach (var template in region.cards)
        {
            // Each entry makes two objects, the card under the tray and its item outside it, which
            // is why the item survives when the card is destroyed.
            var cardObj = template.Instantiate(World, _cardsParent.Transform);
            var card = cardObj.GetComponent<Card>();
            var itemTemplate = card?.GetItemTemplate();
            if (card == null || itemTemplate == null) continue;
            var itemObj = itemTemplate.Instantiate(World);
            // The component may sit on the root or on a child, even an inactive one.
            var item = itemObj.GetComponent<DecorateItem>() ?? itemObj.GetComponentInChildren<DecorateItem>(includeInactive: true);
            if (item != null) card.SetDecorateItem(item);
        }
    }

    public void OnItemAdded(Card card, DecorateItem item)
    {
        _currentCardCount--;
        // With 3 cards the count runs 2, 1, 0, and only the last placement offers the button and
        // closes the panel.
        if (_currentCardCount != 0) return;
        EnableDoneOrNextButton();
        _decoratingCanvas?.ToogleItemPanel(false);
    }

    /// <summary>
    /// Reverses a placement: the old card is gone, so the same item is bound to a fresh one, and
    /// the buttons are withdrawn because the region has a card left again.
    /// </summary>
    public void OnItemRemoved(Template card, DecorateItem item)
    {
        _currentCardCount++;
        if (_cardsParent != null)
        {
            var fresh = card.Instantiate(World, _cardsParent.Transform).GetComponent<Card>();
            fresh?.SetDecorateItem(item);
        }
        DisableButtons();
        _decoratingCanvas?.ToogleItemPanel(true);
        _decoratingCanvas?.ToggleRotateButton(true);
    }

    public void OnItemsSet()
    {
        if (IsRegionsComplete()) return;
        _currentRegionIndex++;
        _currentCardCount = GetCurrentCardCount();
        InstantiateCurrentRegionItems();
        // The new cards exist at once, but the panel and rotate button wait for the camera's
        // rotate duration.
        StartRoutine(Helper.DelayCallbackCoroutine(_settings.CameraRotateDuration, DelayTogglePanels));
    }

    public void EnableDoneOrNextButton()
    {
        // With 3 regions, indexes 0 and 1 offer Next and index 2 offers Done; with no regions the
        // test is 0 < -1, so Done shows.
        if (_currentRegionIndex < _totalRegions - 1) _decoratingCanvas?.ToggleNextButton(true);
        else _decoratingCanvas?.ToggleDoneButton(true);
    }

    public void DisableButtons()
    {
        _decoratingCanvas?.ToggleDoneButton(false);
        _decoratingCanvas?.ToggleNextButton(false);
    }

    public void DelayTogglePanels()
    {
        _decoratingCanvas?.ToogleItemPanel(true);
        _decoratingCanvas?.ToggleRotateButton(true);
        // Has to follow the panel switch above, since for a region without cards it hides the
        // panel again.
        FinishEmptyRegion();
    }

    /// <summary>A region without cards could never show Next or Done; it offers them at once instead.</summary>
    private void FinishEmptyRegion()
    {
        if (_currentCardCount > 0) return;
        EnableDoneOrNextButton();
        _decoratingCanvas?.ToogleItemPanel(false);
    }

    /// <summary>
    /// True from the moment the last region is entered, whatever cards remain, so OnItemsSet cannot
    /// push the index past the end.
    /// </summary>
    public bool IsRegionsComplete() => _currentRegionIndex >= _totalRegions - 1;
}
