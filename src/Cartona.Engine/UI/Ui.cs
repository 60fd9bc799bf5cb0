using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.UI;

/// <summary>Builders for common UI pieces: canvases, rectangles, images, labels, buttons and the joystick.</summary>
public static class Ui
{
    /// <summary>Canvas units a bar narrowed to fit keeps from the screen's edge (see <see cref="RectTransform.FitWidthMargin"/>).</summary>
    public const float ScreenMargin = 20f;

    /// <summary>A screen canvas with a portrait scaler.</summary>
    public static Canvas CreateCanvas(World world, string name, int sortOrder = 0, Transform? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        obj.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>A world-space canvas (a gauge above someone's head) of the given size in metres.</summary>
    public static Canvas CreateWorldCanvas(World world, string name, Vector2 worldSize, Transform? parent = null, float pixelsPerUnit = 100f)
    {
        var obj = world.CreateObject(name, parent);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldSize = worldSize;
        canvas.PixelsPerUnit = pixelsPerUnit;
        return canvas;
    }

    /// <summary>An empty element under a parent.</summary>
    public static RectTransform CreateRect(Transform parent, string name)
    {
        var obj = parent.SceneObject.World.CreateObject(name, parent);
        return obj.AddComponent<RectTransform>();
    }

    public static RectTransform CreateRect(Component parent, string name) => CreateRect(parent.Transform, name);

    public static Image CreateImage(Transform parent, string name, string shape, Color color)
    {
        var rt = CreateRect(parent, name);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Shape = shape;
        img.Color = color;
        return img;
    }

    public static Image CreateImage(Component parent, string name, string shape, Color color) => CreateImage(parent.Transform, name, shape, color);

    /// <summary>A label in the game's style: bold white with a dark outline and shadow.</summary>
    public static Text CreateText(Transform parent, string name, string value, float fontSize = 56f, TextAlign align = TextAlign.Center)
    {
        var rt = CreateRect(parent, name);
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = align;
        text.Bold = true;
        text.OutlineWidth = MathF.Max(2f, fontSize * 0.07f);
        text.Shadow = true;
        return text;
    }

    public static Text CreateText(Component parent, string name, string value, float fontSize = 56f, TextAlign align = TextAlign.Center) =>
        CreateText(parent.Transform, name, value, fontSize, align);

    /// <summary>A chunky button with an optional label filling it.</summary>
    public static Button CreateButton(Transform parent, string name, Color color, string? label = null, float fontSize = 56f, string shape = UiShapes.Button)
    {
        var img = CreateImage(parent, name, shape, color);
        var button = img.SceneObject.AddComponent<Button>();
        button.TargetGraphic = img;
        if (label != null)
        {
            var t = CreateText(img.Transform, "Label", label, fontSize);
            t.RectTransform.Fill(12f);
        }
        return button;
    }

    public static Button CreateButton(Component parent, string name, Color color, string? label = null, float fontSize = 56f, string shape = UiShapes.Button) =>
        CreateButton(parent.Transform, name, color, label, fontSize, shape);

    /// <summary>
    /// A floating joystick whose touch area covers the lower <paramref name="areaHeight"/> of the parent.
    /// The topmost element takes the pointer, so make it before the buttons that share that area.
    /// </summary>
    public static Joystick CreateJoystick(Transform parent, string name = "Joystick", float areaHeight = 0.6f)
    {
        var rt = CreateRect(parent, name);
        rt.Set(Vector2.Zero, new Vector2(1f, areaHeight), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return rt.SceneObject.AddComponent<Joystick>();
    }

    public static Joystick CreateJoystick(Component parent, string name = "Joystick", float areaHeight = 0.6f) =>
        CreateJoystick(parent.Transform, name, areaHeight);
}
