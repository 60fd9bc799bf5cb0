/*
 * Sets up a world that UI tests step by hand, with a scripted pointer device and one canvas. The
 * canvases keep a constant scale, so a screen pixel position is the canvas position times that
 * scale and expected values can be worked out on paper. Tests queue input on Device, advance with
 * Frame or Frames, and dispose the fixture to dispose its world.
 */
using System.Numerics;
using Cartona.Engine.Input;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Cartona.Engine.Tests.UI;

/// <summary>A world with a scripted screen of 1000 × 2000 pixels and one canvas at scale 1.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly World World = new();
    public readonly ScriptedInputDevice Device = new(new Vector2(1000, 2000));
    public readonly Canvas Canvas;

    public UiFixture(float scale = 1f)
    {
        World.Input.Device = Device;
        World.Rendering.SetScreenSize(1000, 2000); // cameras measure the same screen
        Canvas = NewCanvas("Canvas", 0, scale);
        World.Step(0.016f);
    }

    public Canvas NewCanvas(string name, int sortOrder, float scale = 1f)
    {
        var c = Ui.CreateCanvas(World, name, sortOrder);
        var scaler = c.GetComponent<CanvasScaler>()!;
        scaler.ScaleWithScreenSize = false;
        scaler.ConstantScale = scale;
        return c;
    }

    /// <summary>An image anchored at the parent's bottom-left corner covering the given canvas-unit box.</summary>
    public Image Box(Component parent, string name, float x, float y, float w, float h)
    {
        var img = Ui.CreateImage(parent, name, UiShapes.Rect, Color.White);
        img.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return img;
    }

    public void Frame() => World.Step(1 / 60f);

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    public string? TopAt(float x, float y)
    {
        // Lays out first, so that boxes added or moved since the last frame are hit where they now
        // are. The result is null when nothing is hit.
        World.UI.Layout();
        return World.UI.EventSystem.RaycastTop(new Vector2(x, y))?.Name;
    }

    public void Dispose() => World.Dispose();
}
