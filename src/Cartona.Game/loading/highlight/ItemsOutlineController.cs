using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;

namespace Zemko.Cartona;

/// <summary>
/// An item's outline: a pulsing hint during the overview on every item no worker holds, and a steady
/// highlight on the item the player's worker stands next to.
/// </summary>
public sealed class ItemsOutlineController : Component
{
    public const float NearWidth = 4f;
    public const float PulseWidth = 7f;
    public const float PulseTime = 0.5f;

    public Color _hintColor = Color.Red;
    public Color _playerHighlightColor = new(1f, 236f / 255f, 0f);
    private Outline? outline;
    private PickUpItems? items;
    public bool _isTweening;
    private bool _isNearPlayer;
    private Tween? _infiniteTween;
    private Action<float>? _setWidth;

    public bool IsLit => outline != null && outline.Enabled;

    protected override void OnCreate()
    {
        Listen(EventManager.OnHighlighObjects, OnHighlighObjects);
        Listen(EventManager.OnDisableHighlights, OnDisableHighlights);
    }

    protected override void OnEnable()
    {
        outline = GetComponent<Outline>();
        items = GetComponent<PickUpItems>();
    }

    protected override void OnDisable()
    {
        // A delivered item leaves no endless pulse running behind it.
        KillPulse();
    }

    public void InitlizeColors(Color hintColor, Color highlightColor)
    {
        _hintColor = hintColor;
        _playerHighlightColor = highlightColor;
    }

    /// <summary>The player's worker stands next to the item; a running pulse keeps pulsing in this colour.</summary>
    public void NearPlayer()
    {
        _isNearPlayer = true;
        if (outline == null) return;
        outline.Color = _playerHighlightColor;
        outline.Width = NearWidth;
        outline.Enabled = true;
    }

    public void DisableOutline()
    {
        if (outline == null || !outline.Enabled) return;
        _isNearPlayer = false;
        KillPulse();
        outline.Enabled = false;
    }

    private void OnHighlighObjects()
    {
        if (!SceneObject.ActiveInHierarchy || _isTweening || _isNearPlayer || outline == null) return;
        var state = items?.ItemState ?? Enums.ItemState.NotAssigned;
        if (state is Enums.ItemState.InAIHand or Enums.ItemState.InPlayerHand) return;
        outline.Color = _hintColor;
        outline.Enabled = true;
        _isTweening = true;
        KillPulse();
        // The handle is dropped as the pulse is killed (KillPulse), so the tween module may reuse it.
        _infiniteTween = World.Tweens.Value(0f, PulseWidth, PulseTime, _setWidth ??= SetWidth).SetLoops(-1, LoopType.Yoyo).SetStill(1f).SetReusable();
    }

    private void OnDisableHighlights()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        _isTweening = false;
        KillPulse();
        if (outline != null) outline.Enabled = false;
    }

    private void SetWidth(float width)
    {
        if (outline != null) outline.Width = width;
    }

    private void KillPulse()
    {
        _infiniteTween?.Kill();
        _infiniteTween = null;
    }
}
