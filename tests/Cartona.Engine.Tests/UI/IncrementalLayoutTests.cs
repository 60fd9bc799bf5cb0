using System.Numerics;
using Cartona.Engine.UI;

namespace Cartona.Engine.Tests.UI;

/// <summary>
/// Screen canvases are laid out again only when something they depend on changed; these check that
/// every kind of change still reaches the screen in the frame it happens, and that a still canvas is
/// left alone.
/// </summary>
public class IncrementalLayoutTests
{
    private sealed class Scene
    {
        public readonly UiFixture F = new();
        public readonly RectTransform Panel;
        public readonly RectTransform Other;
        public readonly Image A, B;
        public readonly CanvasGroup Group;
        public readonly Canvas Second;

        public Scene()
        {
            Panel = Ui.CreateRect(F.Canvas, "Panel");
            Panel.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
            Group = Panel.SceneObject.AddComponent<CanvasGroup>();
            Other = Ui.CreateRect(F.Canvas, "Other");
            Other.Anchor(Vector2.Zero, new Vector2(50, 50), new Vector2(300, 300));
            A = F.Box(Panel, "A", 10, 20, 100, 50);
            B = F.Box(Panel, "B", 200, 200, 60, 60);
            Second = F.NewCanvas("Second", 1);
            F.Box(Second, "C", 0, 0, 10, 10);
            F.Frames(3);
        }

        // Everything a frame's layout hands on: rects, group values, draw order.
        public string Snapshot()
        {
            string Of(Image i) => $"{i.Name}:{i.RectTransform.ScreenRect}/{i.RectTransform.GroupAlpha}/{i.RectTransform.GroupBlocksRaycasts}/{i.DrawIndex}";
            var names = string.Join(",", F.World.UI.ScreenDrawList.Select(g => g.Name));
            return $"{Of(A)} {Of(B)} [{names}]";
        }
    }

    private static readonly string[] ChangeNames =
    [
        "anchored position", "size delta", "pivot", "anchors", "transform scale", "transform position",
        "transform rotation", "parent moved", "deactivated", "graphic disabled", "group alpha", "group blocks",
        "screen resized", "canvas scale", "reparented", "destroyed", "added", "sort order", "canvas disabled",
        "pressed",
    ];

    public static TheoryData<string> Changes => new(ChangeNames);

    // The screen size is read with the frame's input, so a resize mid-frame shows the next frame.
    public static TheoryData<string> MidFrameChanges
    {
        get
        {
            var d = new TheoryData<string>();
            foreach (var c in ChangeNames) if (c != "screen resized") d.Add(c);
            return d;
        }
    }

    private static void Apply(Scene s, string change)
    {
        var w = s.F.World;
        switch (change)
        {
            case "anchored position": s.A.RectTransform.AnchoredPosition = new Vector2(70, 80); break;
            case "size delta": s.A.RectTransform.SizeDelta = new Vector2(30, 40); break;
            case "pivot": s.A.RectTransform.Pivot = new Vector2(1, 1); break;
            case "anchors": s.A.RectTransform.AnchorMax = Vector2.One; break;
            case "transform scale": s.A.Transform.LocalScale = new Vector3(2, 2, 1); break;
            case "transform position": s.A.Transform.LocalPosition += new Vector3(15, -5, 0); break;
            case "transform rotation": s.A.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f); break;
            case "parent moved": s.Panel.AnchoredPosition = new Vector2(-100, 60); break;
            case "deactivated": s.B.SceneObject.SetActive(false); break;
            case "graphic disabled": s.B.Enabled = false; break;
            case "group alpha": s.Group.Alpha = 0.25f; break;
            case "group blocks": s.Group.BlocksRaycasts = false; break;
            case "screen resized": s.F.Device.ScreenSize = new Vector2(1600, 900); break;
            case "canvas scale": s.F.Canvas.GetComponent<CanvasScaler>()!.ConstantScale = 2f; break;
            case "reparented": s.A.Transform.SetParent(s.Other.Transform, keepWorld: false); break;
            case "destroyed": Cartona.Engine.Scenes.Component.Destroy(s.B.SceneObject); break;
            case "added": s.F.Box(s.Panel, "D", 5, 5, 5, 5); break;
            case "sort order": s.Second.SortOrder = -1; break;
            case "canvas disabled": s.F.Canvas.Enabled = false; break;
            case "pressed": s.A.RectTransform.PressScale = 0.9f; break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_between_frames_is_on_screen_after_the_next_frame(string change)
    {
        var s = new Scene();
        using var _ = s.F;
        var before = s.Snapshot();
        Apply(s, change);
        s.F.Frames(change == "destroyed" ? 2 : 1); // a destroy lands after the frame's last layout
        var framed = s.Snapshot();
        s.F.World.UI.Layout(); // a full layout is the reference
        Assert.Equal(s.Snapshot(), framed);
        Assert.NotEqual(before, framed);
    }

    [Theory]
    [MemberData(nameof(MidFrameChanges))]
    public void A_change_during_a_frame_is_laid_out_by_that_frame_end(string change)
    {
        var s = new Scene();
        using var _ = s.F;
        var before = s.Snapshot();
        s.F.World.Routines.Start(s.F.Canvas, ChangeOnce(s, change));
        s.F.Frames(change == "destroyed" ? 2 : 1);
        var framed = s.Snapshot();
        s.F.World.UI.Layout();
        Assert.Equal(s.Snapshot(), framed);
        Assert.NotEqual(before, framed);
    }

    // A routine resumes after the frame-start layout, like a tween: the change lands mid-frame.
    private static System.Collections.IEnumerator ChangeOnce(Scene s, string change)
    {
        yield return null;
        Apply(s, change);
    }

    [Fact]
    public void A_still_canvas_is_not_laid_out_again_until_something_changes()
    {
        var s = new Scene();
        using var _ = s.F;
        long laid = s.A.RectTransform.LayoutFrame;
        s.F.Frames(5);
        Assert.Equal(laid, s.A.RectTransform.LayoutFrame);
        Assert.Contains(s.A, s.F.World.UI.ScreenDrawList); // still drawn from the last layout

        s.B.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        s.F.Frame();
        Assert.Equal(s.F.World.Time.FrameCount, s.A.RectTransform.LayoutFrame);
    }
}
