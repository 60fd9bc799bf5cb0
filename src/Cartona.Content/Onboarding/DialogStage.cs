using System.Numerics;
using Cartona.Content.Scenes;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;
using Zemko.Cartona.Dialogs;

namespace Cartona.Content.Onboarding;

/// <summary>
/// The holder of a dialog overlay's characters. They rise to a speaking height measured from the middle of the
/// canvas as it is at the designed interface size; a larger interface size leaves the canvas fewer units of
/// height, and from that middle the speaker would sink below the screen's foot. The holder keeps that middle at
/// its designed height over the foot and draws the characters and their bubbles only as much larger as lets
/// the top of a bubble stay on the screen.
/// </summary>
public sealed class DialogStage : ShapeFollower
{
    /// <summary>Canvas units from a character's middle to the top of its bubble, with a little air.</summary>
    public const float Reach = 660f;

    /// <summary>Makes the holder under <paramref name="canvas"/>; the characters are built under it.</summary>
    public static Transform Build(Canvas canvas)
    {
        var rt = Ui.CreateRect(canvas, "Stage");
        rt.Fill();
        rt.SceneObject.AddComponent<DialogStage>();
        return rt.Transform;
    }

    protected override void OnShape(float aspect)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var canvas = CanvasSize(rt);
        var screen = new Vector2(World.Rendering.ScreenWidth, World.Rendering.ScreenHeight);
        var scaler = (rt.Canvas ?? SceneObject.GetComponentInParent<Canvas>())?.GetComponent<CanvasScaler>();
        float designScale = scaler?.ComputeScale(screen) ?? 1f;
        var design = designScale > 0f && float.IsFinite(designScale) ? screen / designScale : canvas;
        if (!(canvas.Y > 0f) || !(design.Y > 0f)) return;
        float middle = design.Y * 0.5f, top = middle + DialogCharacter.SpeakingHeight + Reach;
        float k = Math.Clamp((canvas.Y - Ui.ScreenMargin) / MathF.Max(1f, top), 0.3f, 1f);
        if (k >= 1f && canvas.Y >= design.Y)
        {
            rt.Fill();
            rt.Transform.LocalScale = Vector3.One;
            return;
        }
        rt.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, middle * k), new Vector2(canvas.X / k, design.Y));
        rt.Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
