using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.UI;

/// <summary>
/// What a pointer handler is told. One instance is reused for every event; copy what you keep.
/// Positions and <see cref="Delta"/> are screen pixels (origin bottom-left); <see cref="CanvasDelta"/>
/// is the same movement in the canvas units the receiving element is laid out in.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous pointer event of this press, pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Movement since the previous event in the receiving element's canvas units.</summary>
    public Vector2 CanvasDelta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Object whose graphic was hit when the press began.</summary>
    public SceneObject? PressRaycastObject { get; internal set; }

    /// <summary>Object under the pointer now (topmost hit), or null.</summary>
    public SceneObject? CurrentRaycastObject { get; internal set; }

    /// <summary>The pointer moved since it went down.</summary>
    public bool Dragging { get; internal set; }
}

/// <summary>Called when the primary pointer goes down over the element or a child.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Called when a press that began over the element or a child ends, wherever the pointer is.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Called every frame the pointer moves during a press that began over the element.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>Called once before the first drag event of a press.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>Called at the release of a press that dragged.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>Called when a press begins and ends over the same handler.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>A list of parameterless listeners with the usual add, remove and invoke.</summary>
public sealed class UiEvent : IEventSource<Action>
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener) { if (_listeners.Remove(listener)) _dirty = true; }

    void IEventSource.AddListener(Delegate listener) => AddListener((Action)listener);

    void IEventSource.RemoveListener(Delegate listener) => RemoveListener((Action)listener);

    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    /// <summary>Calls the listeners in the order they were added; changes made during the call apply next time.</summary>
    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var snap = _snapshot;
        for (int i = 0; i < snap.Length; i++) snap[i]();
    }
}
