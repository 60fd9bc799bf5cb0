using System.Numerics;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Cartona.Engine.Testing;

/// <summary>
/// Where a scripted pointer goes: a screen point, a UI element (by object name or path), or a world
/// object or point seen through the main camera. Resolved when the step runs, from the last layout and
/// the camera as they are then, so a target that moves is followed.
/// </summary>
public readonly struct ScreenTarget
{
    private enum Kind { Point, UiName, UiPath, UiElement, WorldObject, WorldPath, WorldPoint }

    private readonly Kind _kind;
    private readonly Vector2 _point;
    private readonly Vector3 _world;
    private readonly string? _name;
    private readonly Component? _element;
    private readonly SceneObject? _object;

    private readonly bool _mayBeCovered;

    private ScreenTarget(Kind kind, Vector2 point = default, Vector3 world = default, string? name = null,
        Component? element = null, SceneObject? obj = null, Vector2 offset = default, bool mayBeCovered = false)
    {
        _mayBeCovered = mayBeCovered;
        _kind = kind;
        _point = point;
        _world = world;
        _name = name;
        _element = element;
        _object = obj;
        Offset = offset;
    }

    /// <summary>Pixels added to the resolved point (a drag that ends beside a control).</summary>
    public Vector2 Offset { get; }

    /// <summary>A screen point in pixels, origin bottom-left.</summary>
    public static ScreenTarget At(float x, float y) => new(Kind.Point, new Vector2(x, y));

    /// <summary>A screen point in pixels, origin bottom-left.</summary>
    public static ScreenTarget At(Vector2 point) => new(Kind.Point, point);

    /// <summary>
    /// A UI element of a shown screen canvas: a path from a root ("HUD/DeliverButton") when it holds a
    /// slash, else the first element with that object name in any shown canvas, topmost canvas first.
    /// </summary>
    public static ScreenTarget Ui(string nameOrPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(nameOrPath);
        return new(nameOrPath.Contains('/') ? Kind.UiPath : Kind.UiName, name: nameOrPath);
    }

    /// <summary>A UI element held by reference (its rectangle, or its nearest UI ancestor's).</summary>
    public static ScreenTarget Ui(Component element) => new(Kind.UiElement, element: element ?? throw new ArgumentNullException(nameof(element)));

    /// <summary>A scene object's position projected through the main camera.</summary>
    public static ScreenTarget WorldObject(SceneObject obj) => new(Kind.WorldObject, obj: obj ?? throw new ArgumentNullException(nameof(obj)));

    /// <summary>A scene object found by path when the step runs, projected through the main camera.</summary>
    public static ScreenTarget WorldObject(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new(Kind.WorldPath, name: path);
    }

    /// <summary>A world point projected through the main camera.</summary>
    public static ScreenTarget WorldPoint(Vector3 point) => new(Kind.WorldPoint, world: point);

    /// <summary>The same target moved by some pixels.</summary>
    public ScreenTarget Shifted(Vector2 pixels) => new(_kind, _point, _world, _name, _element, _object, Offset + pixels, _mayBeCovered);

    /// <summary>
    /// The same place even when something covers the element there (a press that should land on the
    /// cover, such as a pause screen over a button).
    /// </summary>
    public ScreenTarget EvenIfCovered() => new(_kind, _point, _world, _name, _element, _object, Offset, true);

    public static implicit operator ScreenTarget(Vector2 point) => At(point);

    /// <summary>True for targets that are UI elements (a shifted one included).</summary>
    public bool IsUi => _kind is Kind.UiName or Kind.UiPath or Kind.UiElement;

    /// <summary>A UI element's own centre, which a press must reach uncovered.</summary>
    public bool IsOnUiElement => IsUi && Offset == Vector2.Zero && !_mayBeCovered;

    public override string ToString() => _kind switch
    {
        Kind.Point => $"({_point.X:0}, {_point.Y:0})",
        Kind.UiName or Kind.UiPath => $"\"{_name}\"",
        Kind.UiElement => $"\"{_element!.SceneObject.Name}\"",
        Kind.WorldObject => $"world object \"{_object!.Name}\"",
        Kind.WorldPath => $"world object \"{_name}\"",
        _ => $"world point ({_world.X:0.##}, {_world.Y:0.##}, {_world.Z:0.##})",
    } + (Offset == Vector2.Zero ? "" : $" + ({Offset.X:0}, {Offset.Y:0})") + (_mayBeCovered ? " (even if covered)" : "");

    private enum Problem { None, NoElement, Inactive, NoCanvas, NoCamera, NoObject, Behind }

    /// <summary>The screen point now, or false with the reason it cannot be reached.</summary>
    public bool TryResolve(World world, out Vector2 screen, out string? problem)
    {
        var p = Resolve(world, out screen);
        problem = p switch
        {
            Problem.None => null,
            Problem.NoElement => $"no shown UI element {this}",
            Problem.Inactive => $"UI element {this} is not active",
            Problem.NoCanvas => $"UI element {this} is not on a shown canvas",
            Problem.NoCamera => $"no main camera to see {this} through",
            Problem.NoObject => $"no active {this}",
            _ => $"{this} is behind the camera",
        };
        return p == Problem.None;
    }

    /// <summary>The screen point now; false when it cannot be reached. Makes no text, so a wait can ask every frame.</summary>
    public bool TryResolve(World world, out Vector2 screen) => Resolve(world, out screen) == Problem.None;

    private Problem Resolve(World world, out Vector2 screen)
    {
        screen = default;
        switch (_kind)
        {
            case Kind.Point:
                screen = _point + Offset;
                return Problem.None;
            case Kind.UiName or Kind.UiPath or Kind.UiElement:
                var element = FindElement(world);
                if (element == null) return Problem.NoElement;
                if (!element.ActiveInHierarchy || element.IsDestroyed) return Problem.Inactive;
                var rect = element.GetComponent<RectTransform>() ?? element.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
                if (rect == null || rect.Canvas is not { IsVisibleOnScreen: true }) return Problem.NoCanvas;
                screen = rect.ScreenRect.Center + Offset;
                return Problem.None;
            default:
                var cam = world.Rendering.MainCamera;
                if (cam == null) return Problem.NoCamera;
                Vector3 p;
                if (_kind == Kind.WorldPoint) p = _world;
                else
                {
                    var obj = _kind == Kind.WorldObject ? _object : world.Find(_name!);
                    if (obj == null || obj.IsDestroyed || !obj.ActiveInHierarchy) return Problem.NoObject;
                    p = obj.Transform.Position;
                }
                var s = cam.WorldToScreenPoint(p);
                if (!(s.Z > cam.NearClip) || !float.IsFinite(s.X) || !float.IsFinite(s.Y)) return Problem.Behind;
                screen = new Vector2(s.X, s.Y) + Offset;
                return Problem.None;
        }
    }

    /// <summary>The object a UI target names, or null (always null for other targets).</summary>
    public SceneObject? FindElement(World world) => _kind switch
    {
        Kind.UiElement => _element!.SceneObject,
        Kind.UiPath => world.Find(_name!),
        Kind.UiName => FindByName(world, _name!),
        _ => null,
    };

    private static SceneObject? FindByName(World world, string name)
    {
        var shown = world.UI.ShownCanvases;
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            if (shown[i].RenderMode != CanvasRenderMode.ScreenOverlay) continue;
            var found = FindDeep(shown[i].Transform, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindDeep(Transform t, string name)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.SceneObject.ActiveInHierarchy) continue;
            if (c.SceneObject.Name == name) return c.SceneObject;
            var deeper = FindDeep(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
