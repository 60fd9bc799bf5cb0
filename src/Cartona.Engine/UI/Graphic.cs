using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.UI;

/// <summary>
/// Something a canvas draws: an image, a text, the joystick. Drawn in tree order (later siblings on
/// top); when <see cref="RaycastTarget"/> is set the pointer can hit it.
/// </summary>
public abstract class Graphic : Component, Tweens.IAlphaTarget
{
    internal override bool IsUiPart => true;

    private Color _color = Color.White;
    private RectTransform? _rect;

    public Color Color { get => _color; set => _color = value; }

    /// <summary>The colour's alpha; what alpha fades drive.</summary>
    public float Alpha
    {
        get => _color.A;
        set => _color = _color with { A = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f };
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into the colour by controls (a pressed or disabled button darkens its image).</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform
    {
        get
        {
            var r = _rect;
            if (r == null || r.Replaced) _rect = r = UI.RectTransform.Ensure(SceneObject);
            return r;
        }
    }

    /// <summary>Colour to draw with: colour × tint × the canvas groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var t = Tint;
            float a = RectTransform.GroupAlpha;
            return new Color(_color.R * t.R, _color.G * t.G, _color.B * t.B, _color.A * t.A * a);
        }
    }

    /// <summary>Scratch slot for the renderer (a cached texture and the like); the engine never reads it.</summary>
    public object? RendererState { get; set; }

    /// <summary>Position in the last draw list (higher draws later, on top).</summary>
    public int DrawIndex { get; internal set; } = -1;

    protected internal override void OnCreate() => _ = RectTransform;
}
