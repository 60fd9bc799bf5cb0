using System.Numerics;
using Cartona.Content.Scenes;
using Cartona.Engine.UI;

namespace Cartona.Content.Hud;

/// <summary>
/// Places the countdown by the window's shape: on a tall screen under the items counter; on a wide one,
/// which is short, in the top row left of the hint button, so it never stands over the middle of the play
/// area where the worker walks, and clear of the overview's banner in the middle of that row.
/// </summary>
public sealed class CountdownLayout : ShapeFollower
{
    public static readonly Vector2 Size = new(250f, 96f);

    /// <summary>From the top middle on a tall screen, from the top right corner on a wide one.</summary>
    public static readonly Vector2 Portrait = new(0f, -265f), Landscape = new(-490f, -47f);

    protected override void OnShape(float aspect)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        bool landscape = IsLandscape(aspect);
        var canvas = CanvasSize(rt);
        if (HudRows.Stacked(canvas, landscape))
        {
            // In the second row of the stacked top, shrinking with the rows: upright right of the items counter;
            // wide at the right end, under the round buttons, since the middle is where the followed worker walks.
            float s = HudRows.TopScale(canvas, landscape);
            var at = landscape ? new Vector2(-(HudRows.ScreenEdge + Size.X * 0.5f), HudRows.SecondRowTopLandscape)
                : new Vector2(HudRows.CountdownLeft + Size.X * 0.5f, HudRows.SecondRowTop - 7f);
            rt.Anchor(landscape ? new Vector2(1f, 1f) : new Vector2(0f, 1f), at * s, Size).Pivot = new Vector2(0.5f, 1f);
            rt.Transform.LocalScale = new Vector3(s, s, 1f);
            return;
        }
        // In the top row on a wide screen, so it shrinks with that row (TopRowFit) when the row lacks width.
        float k = landscape ? MathF.Min(1f, canvas.X / TopRowFit.LandscapeWidth) : 1f;
        rt.Anchor(landscape ? new Vector2(1f, 1f) : new Vector2(0.5f, 1f), landscape ? Landscape * k : Portrait, Size).Pivot = new Vector2(0.5f, 1f);
        rt.Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
