using System.Numerics;
using Cartona.Content.Scenes;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Cartona.Content.Hud;

/// <summary>
/// Places the tutorial's hint lines by the window's shape: on a tall screen under the countdown, above
/// the house; on a wide one the followed worker stands just there, so the lines go to the lower left,
/// where the upgrade panel would be (it stays hidden while the hints teach).
/// </summary>
public sealed class TutorialHintLayout : ShapeFollower
{
    public RectTransform?[] Hints = [];
    protected override void OnShape(float aspect)
    {
        bool landscape = IsLandscape(aspect);
        foreach (var hint in Hints)
        {
            if (hint == null) continue;
            if (landscape) hint.Anchor(new Vector2(0f, 0f), new Vector2(40f, 40f), Size);
            else
            {
                hint.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -385f), Size);
                hint.Pivot = new Vector2(0.5f, 1f);
            }
            hint.Transform.LocalScale = new Vector3(landscape ? 0.75f : 1f);
            hint.FitWidthMargin = Ui.ScreenMargin;
            // A wide screen keeps the panel at its full width, where a line that just misses shrinks a little
            // rather than leaving its last word alone below; a tall one may narrow it, and there it wraps.
            foreach (var line in hint.SceneObject.GetComponentsInChildren<Text>(includeInactive: true)) line.Wrap = !landscape;
        }
    }

    public static readonly Vector2 Size = new(960f, 120f);
}
