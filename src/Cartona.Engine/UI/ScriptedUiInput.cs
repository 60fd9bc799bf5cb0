using System.Numerics;
using Cartona.Engine.Input;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.UI;

/// <summary>
/// Scripted pointer steps aimed at UI elements, for tests and the autoplay bot. The element's
/// position is read when the step runs (from the previous frame's layout), so it may move meanwhile.
/// </summary>
public static class ScriptedUiInput
{
    /// <summary>Screen centre of an element's rectangle (the object's own, or its first UI ancestor's).</summary>
    public static Vector2 ScreenCenter(Component element)
    {
        var rt = element as RectTransform ?? RectTransform.Of(element.SceneObject) ?? element.GetComponentInParent<RectTransform>();
        return rt?.ScreenRect.Center ?? Vector2.Zero;
    }

    /// <summary>Queues a tap on the centre of an element: down on one frame, up on the next.</summary>
    public static ScriptedInputDevice QueueTap(this ScriptedInputDevice device, Component element)
    {
        device.Queue(d => d.Press(ScreenCenter(element)));
        device.Queue(d => d.Release());
        return device;
    }

    /// <summary>Queues a drag from an element's centre by <paramref name="offset"/> pixels, released at the end.</summary>
    public static ScriptedInputDevice QueueDrag(this ScriptedInputDevice device, Component element, Vector2 offset, int moveFrames = 5, bool release = true)
    {
        if (moveFrames < 1) moveFrames = 1;
        Vector2 start = default;
        device.Queue(d => { start = ScreenCenter(element); d.Press(start); });
        for (int i = 1; i <= moveFrames; i++)
        {
            float t = i / (float)moveFrames;
            device.Queue(d => d.MoveTo(start + offset * t));
        }
        if (release) device.Queue(d => d.Release());
        return device;
    }
}
