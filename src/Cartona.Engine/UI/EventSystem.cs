using System.Numerics;
using Cartona.Engine.Input;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.UI;

/// <summary>
/// Hit-tests the primary pointer against shown screen canvases and sends pointer events. The target
/// of a press is the topmost graphic under the pointer that is a raycast target and not below a
/// canvas group that lets the pointer through; higher canvas sort orders come first, then later
/// siblings. Handlers are found on the hit object or its nearest ancestor that has one; down, drag,
/// up and click each go to the handlers chosen when the press began. A press on no graphic goes to the
/// <see cref="Backdrop"/>, when one is set, so the world behind the interface takes the pointer through
/// the same events.
/// </summary>
public sealed class EventSystem
{
    private readonly UISystem _ui;
    private readonly PointerEventData _data = new();
    private SceneObject? _downTarget, _dragTarget, _upTarget, _clickTarget;
    private bool _pressActive, _dragBegun, _pressOnBackdrop;
    private Vector2 _lastEventPosition;

    internal EventSystem(UISystem ui) => _ui = ui;

    /// <summary>Whether a press that began over UI is still held.</summary>
    public bool IsPressOverUI => _pressActive && !_pressOnBackdrop;

    /// <summary>
    /// The object whose handlers take a press that lands on no graphic, with its drag and release; none
    /// by default. Being over it is not being over the interface.
    /// </summary>
    public SceneObject? Backdrop { get; set; }

    /// <summary>Object whose handler received the current press, or null.</summary>
    public SceneObject? PressTarget => _downTarget ?? _clickTarget;

    /// <summary>True when the pointer is over a hit-testable element of a shown screen canvas.</summary>
    public bool IsPointerOverUI() => RaycastTop(_ui.World.Input.PointerPosition) != null;

    /// <summary>The topmost hit-testable graphic at a screen point, or null.</summary>
    public Graphic? RaycastTop(Vector2 screenPoint)
    {
        var list = _ui.ScreenDrawList;
        for (int i = list.Count - 1; i >= 0; i--)
            if (IsHit(list[i], screenPoint)) return list[i];
        return null;
    }

    /// <summary>Every hit-testable graphic at a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        var list = _ui.ScreenDrawList;
        for (int i = list.Count - 1; i >= 0; i--)
            if (IsHit(list[i], screenPoint)) results.Add(list[i]);
    }

    private static bool IsHit(Graphic g, Vector2 p)
    {
        if (!g.RaycastTarget || !g.IsActiveAndEnabled) return false;
        var rt = g.RectTransform;
        return rt.GroupBlocksRaycasts && rt.ContainsScreenPoint(p);
    }

    /// <summary>Forgets the current press without sending more events (scene change).</summary>
    public void Cancel()
    {
        _downTarget = _dragTarget = _upTarget = _clickTarget = null;
        _pressActive = _dragBegun = _pressOnBackdrop = false;
    }

    internal void Process(InputSystem input)
    {
        var pos = input.PointerPosition;
        if (input.PointerPressed)
        {
            if (_pressActive) Release(pos); // a release we never saw
            Press(pos);
        }
        else if (_pressActive && input.PointerHeld && pos != _lastEventPosition)
        {
            Drag(pos);
        }
        if (input.PointerReleased && _pressActive) Release(pos);
    }

    private void Press(Vector2 pos)
    {
        var hit = RaycastTop(pos);
        var backdrop = Backdrop;
        if (hit == null && (backdrop == null || backdrop.IsDestroyed || !backdrop.ActiveInHierarchy)) return;
        var obj = hit?.SceneObject ?? backdrop!;
        _downTarget = FindHandler<IPointerDownHandler>(obj);
        _dragTarget = FindHandler<IDragHandler>(obj);
        _upTarget = FindHandler<IPointerUpHandler>(obj);
        _clickTarget = FindHandler<IPointerClickHandler>(obj);
        _pressActive = true;
        _dragBegun = false;
        _pressOnBackdrop = hit == null;
        _lastEventPosition = pos;
        _data.PressPosition = pos;
        _data.PressRaycastObject = obj;
        _data.CurrentRaycastObject = obj;
        _data.Dragging = false;
        Fill(pos, Vector2.Zero, _downTarget);
        Send<IPointerDownHandler>(_downTarget, static (h, d) => h.OnPointerDown(d));
    }

    private void Drag(Vector2 pos)
    {
        var delta = pos - _lastEventPosition;
        _lastEventPosition = pos;
        _data.CurrentRaycastObject = RaycastTop(pos)?.SceneObject;
        _data.Dragging = true;
        if (_dragTarget == null) return;
        Fill(pos, delta, _dragTarget);
        if (!_dragBegun)
        {
            _dragBegun = true;
            Send<IBeginDragHandler>(_dragTarget, static (h, d) => h.OnBeginDrag(d));
        }
        Send<IDragHandler>(_dragTarget, static (h, d) => h.OnDrag(d));
    }

    private void Release(Vector2 pos)
    {
        if (pos != _lastEventPosition) Drag(pos);
        var hit = RaycastTop(pos);
        _data.CurrentRaycastObject = hit?.SceneObject;
        Fill(pos, Vector2.Zero, _upTarget);
        var click = _clickTarget;
        var up = _upTarget;
        var drag = _dragBegun ? _dragTarget : null;
        Cancel();
        Send<IPointerUpHandler>(up, static (h, d) => h.OnPointerUp(d));
        if (drag != null) Send<IEndDragHandler>(drag, static (h, d) => h.OnEndDrag(d));
        if (click != null && hit != null && FindHandler<IPointerClickHandler>(hit.SceneObject) == click)
            Send<IPointerClickHandler>(click, static (h, d) => h.OnPointerClick(d));
    }

    private void Fill(Vector2 pos, Vector2 delta, SceneObject? receiver)
    {
        _data.Position = pos;
        _data.Delta = delta;
        // Deltas in the units the receiver's anchored position lives in: its parent's.
        float scale = 1f;
        var rt = receiver == null ? null : RectTransform.Of(receiver);
        var parentObj = receiver?.Transform.Parent?.SceneObject;
        var parentRect = parentObj == null ? null : RectTransform.Of(parentObj);
        if (parentRect != null) scale = parentRect.ScreenScale;
        else if (rt?.Canvas != null) scale = rt.Canvas.ScaleFactor;
        _data.CanvasDelta = scale > 0f ? delta / scale : delta;
    }

    private static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
            if (t.SceneObject.GetComponent<Canvas>() is { IsRoot: true }) break;
        }
        return null;
    }

    private void Send<T>(SceneObject? target, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            try { call(h, _data); }
            catch (Exception e)
            {
                // One faulty handler must not take the rest of the UI down with it.
                _ui.World.Log.Error($"{comps[i].GetType().Name} on \"{target.Name}\" failed in a pointer event: {e}");
            }
        }
    }
}
