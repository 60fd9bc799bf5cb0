using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.UI;

/// <summary>
/// A pressable control: a click (press and release over it) calls the <see cref="OnClick"/>
/// listeners when the button is interactable, enabled, and no canvas group above forbids it. While
/// held it shrinks a little; when not interactable its graphic is dimmed. A disabled button
/// component ignores the pointer but stays visible.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _held;
    private float _visualScale = 1f;
    private RectTransform? _rect;

    public bool Interactable { get; set; } = true;

    /// <summary>Listeners called on each click.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>The graphic tinted for the disabled look; the image on the same object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Scale while held down.</summary>
    public float PressedScale { get; set; } = 0.92f;

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.88f, 0.88f, 0.88f);
    public Color DisabledTint { get; set; } = new(0.62f, 0.62f, 0.62f, 0.9f);

    /// <summary>Interactable and allowed by the canvas groups above.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && (Rect?.GroupInteractable ?? true);

    // Looked up again only once the one found is replaced or going.
    private RectTransform? Rect
    {
        get
        {
            var r = _rect;
            if (r == null || r.Replaced || r.IsDestroyRequested) _rect = r = RectTransform.Of(SceneObject);
            return r;
        }
    }

    public bool IsHeld => _held;

    /// <summary>Clicks the button from code, as a tap would (ignored when not interactable).</summary>
    public void Click()
    {
        if (IsInteractable) OnClick.Invoke();
    }

    protected internal override void OnCreate()
    {
        TargetGraphic ??= GetComponent<Image>() ?? (Graphic?)GetComponent<Graphic>();
        RectTransform.Ensure(SceneObject);
    }

    protected internal override void OnDisable()
    {
        _held = false;
        _visualScale = 1f;
        Apply();
    }

    protected internal override void OnLateUpdate()
    {
        float target = _held && IsInteractable ? PressedScale : 1f;
        if (_visualScale != target)
        {
            // Frame-rate independent ease toward the target; UI feedback runs in real time.
            float k = 1f - MathF.Exp(-30f * Time.UnscaledDeltaTime);
            _visualScale += (target - _visualScale) * k;
            if (MathF.Abs(_visualScale - target) < 0.001f) _visualScale = target;
        }
        Apply();
    }

    private void Apply()
    {
        var rt = Rect;
        if (rt != null) rt.PressScale = _visualScale;
        if (TargetGraphic != null)
            TargetGraphic.Tint = !IsInteractable ? DisabledTint : _held ? PressedTint : NormalTint;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) { if (IsInteractable) _held = true; }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => _held = false;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();
}
