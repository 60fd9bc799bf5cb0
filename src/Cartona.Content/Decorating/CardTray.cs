using System.Numerics;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;
using Cartona.Engine.UI;

namespace Cartona.Content.Decorating;

/// <summary>
/// Lays the tray's cards out in a row, left to right in the order they were made, and scrolls the row
/// when there are more than fit: the arrow buttons or the mouse wheel over the tray move it one card at
/// a time. Cards outside the visible stretch are switched off. The row is laid out again only when
/// cards come or go or the tray changes width, and never while a card is held, so a dragged card and its
/// neighbours keep their places; when it is laid out again the cards slide to their new places over
/// <see cref="SlideTime"/>, and since a card is hit where it is drawn, a press always takes the card
/// under it.
/// </summary>
public sealed class CardTray : Component
{
    /// <summary>Seconds a card takes to slide to its new place when the row closes up or scrolls.</summary>
    public const float SlideTime = 0.22f;

    public float CardWidth = 210f;
    public const float DefaultSpacing = 24f;
    public float Spacing = DefaultSpacing;
    public SceneObject? LeftArrow, RightArrow;

    private readonly List<RectTransform> _cards = new();
    private readonly List<float> _from = new(), _to = new();
    private RectTransform? _content;
    private int _first;
    private int _laidOutCount = -1;
    private float _laidOutWidth = -1f;
    private float _slide = SlideTime;
    private bool _laidOut;
    private int _rowSlots;

    public int FirstVisible => _first;

    /// <summary>Whether the cards are still sliding to the places of the last layout.</summary>
    public bool IsSliding => _slide < SlideTime;

    protected override void OnCreate() => _content = GetComponent<RectTransform>();

    protected override void OnLateUpdate()
    {
        if (_content == null) return;
        var held = HeldCard();
        if (held == null)
        {
            int count = _content.Transform.ChildCount;
            if (count != _laidOutCount || _content.Size.X != _laidOutWidth) Layout();
            var input = World.Input;
            if (input.Scroll != 0f && _content.ContainsScreenPoint(input.PointerPosition))
                Scroll(input.Scroll > 0f ? -1 : 1);
        }
        Slide(held);
    }

    /// <summary>Cards that fit across the tray.</summary>
    public int Fitting => _content == null ? 1 : Math.Max(1, (int)((_content.Size.X + Spacing) / (CardWidth + Spacing)));

    public void Scroll(int cards)
    {
        if (HeldCard() != null) return;
        _first += cards;
        Layout();
    }

    /// <summary>The card the pointer's press is on, if it is one of this row's.</summary>
    private SceneObject? HeldCard()
    {
        var target = World.UI.EventSystem.PressTarget;
        return target != null && _content != null && target.Transform.Parent == _content.Transform ? target : null;
    }

    private void Layout()
    {
        var content = _content!;
        _cards.Clear();
        _from.Clear();
        _to.Clear();
        var t = content.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var rt = t.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (rt != null && !rt.SceneObject.IsDestroyRequested) _cards.Add(rt);
        }
        // A card made since the last layout (the first ones, one sent back) has never been placed and
        // appears in its place; the others slide there from where they are drawn.
        bool firstLayout = !_laidOut;
        int known = Math.Max(0, _laidOutCount);
        _laidOutCount = t.ChildCount;
        _laidOutWidth = content.Size.X;
        _laidOut = true;
        int fit = Fitting;
        _first = Math.Clamp(_first, 0, Math.Max(0, _cards.Count - fit));
        int shown = Math.Min(fit, _cards.Count - _first);
        // The row keeps the start it had when it was fullest, so the cards after a placed one close up
        // into its place instead of the whole row re-centring; an emptied tray (a new region) starts afresh.
        _rowSlots = shown == 0 ? 0 : Math.Min(fit, Math.Max(shown, _rowSlots));
        float rowWidth = _rowSlots * CardWidth + Math.Max(0, _rowSlots - 1) * Spacing;
        float x = -rowWidth * 0.5f + CardWidth * 0.5f;
        for (int i = 0; i < _cards.Count; i++)
        {
            var card = _cards[i];
            bool visible = i >= _first && i < _first + fit;
            bool wasVisible = card.SceneObject.ActiveSelf;
            if (wasVisible != visible) card.SceneObject.SetActive(visible);
            card.AnchorMin = card.AnchorMax = new Vector2(0.5f, 0.5f);
            float target = x + (i - _first) * (CardWidth + Spacing);
            bool fresh = firstLayout || i >= known || !wasVisible;
            _from.Add(fresh ? target : card.AnchoredPosition.X);
            _to.Add(target);
        }
        _slide = 0f;
        LeftArrow?.SetActive(_first > 0);
        RightArrow?.SetActive(_first + fit < _cards.Count);
    }

    private void Slide(SceneObject? held)
    {
        if (_slide >= SlideTime && _cards.Count == 0) return;
        _slide = MathF.Min(SlideTime, _slide + Time.DeltaTime);
        float k = Easing.Evaluate(Ease.OutQuad, _slide / SlideTime);
        for (int i = 0; i < _cards.Count; i++)
        {
            var card = _cards[i];
            // The held card is the drag's to move; a released one is put back on its place.
            if (card.SceneObject == held || card.SceneObject.IsDestroyRequested || card.SceneObject.IsDestroyed) continue;
            var at = new Vector2(_from[i] + (_to[i] - _from[i]) * k, 0f);
            if (card.AnchoredPosition != at) card.AnchoredPosition = at;
        }
    }
}
