/*
 * Compares the layout that frames produce with the one a full layout call gives, using a shared
 * scene of nested boxes on two canvases. The usual path is to build the scene, take a text
 * snapshot, apply a named change, run frames, take a second snapshot, then force a full layout and
 * compare. Other tests read each element's LayoutFrame to see which elements were laid out again
 * and which were left alone. The frame's snapshot must be taken before the full layout, which
 * would otherwise cover up anything the frame missed.
 */
using System.Numerics;
using Cartona.Engine.UI;

namespace Cartona.Engine.Tests.UI;

/// <summary>
/// Canvases are laid out again only where something they depend on changed; these check that every
/// kind of change still reaches the screen in the frame it happens, that what is laid out alone lands
/// where a full layout puts it, and that still elements are left alone.
/// </summary>
public class IncrementalLayoutTests
{
    /// <summary>
    /// A small tree with something for each change to act on: Panel holds A and B, A holds Child,
    /// Other is an empty second parent, and a second canvas sorts above the first. The scene owns
    /// its fixture, and each test disposes it through F.
    /// </summary>
    private sealed class Scene
    {
        public readonly UiFixture F = new();
        public readonly RectTransform Panel;
        public readonly RectTransform Other;
        public readonly Image A, B, Child;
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
            Child = F.Box(A, "Child", 0, 0, 20, 20);
            Child.RectTransform.AnchorMax = Vector2.One; // spans its parent: follows its size as well
            Second = F.NewCanvas("Second", 1);
            F.Box(Second, "C", 0, 0, 10, 10);
            // Lets the layout settle, so that later frames only have the test's own change to deal
            // with.
            F.Frames(3);
        }

        // Everything a frame's layout hands on: rects, group values, draw order.
        public string Snapshot()
        {
            // Compared as text, so the frame's result has to match the full layout in every
            // printed digit, not just roughly. The draw list is added because a disabled canvas or
            // a new sort order may leave these rects as they were.
            string Of(Image i) => $"{i.Name}:{i.RectTransform.ScreenRect}/{i.RectTransform.GroupAlpha}/{i.RectTransform.GroupBlocksRaycasts}/{i.DrawIndex}";
            var names = string.Join(",", F.World.UI.ScreenDrawList.Select(g => g.Name));
            return $"{Of(A)} {Of(B)} {Of(Child)} [{names}]";
        }
    }

    /// <summary>
    /// Each name must have a case in Apply. One without a case would change nothing, and the tests
    /// that use it would fail on their NotEqual check.
    /// </summary>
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

    /// <summary>
    /// Makes exactly one change, chosen by name, and runs no layout itself. Every change has to
    /// show up in Snapshot, either in the values of A, B and Child or in the draw list.
    /// </summary>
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
            // With keepWorld false, A does not hold its place on screen. It leaves a panel whose
            // corner is at (300, 800) for one at (50, 50), so its rect must change.
            case "reparented": s.A.Transform.SetParent(s.Other.Transform, keepWorld: false); break;
            case "destroyed": Cartona.Engine.Scenes.Component.Destroy(s.B.SceneObject); break;
            case "added": s.F.Box(s.Panel, "D", 5, 5, 5, 5); break;
            // Moves the second canvas from above the first to below it, which shows as a different
            // order in the draw list.
            case "sort order": s.Second.SortOrder = -1; break;
            case "canvas disabled": s.F.Canvas.Enabled = false; break;
            // Scales the drawn rect without touching anchors, size or the transform, so it has to
            // trigger a layout by itself.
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
        // Taken before the call below, which lays out the same elements again and would hide a
        // change the frame had missed.
        var framed = s.Snapshot();
        s.F.World.UI.Layout(); // a full layout is the reference
        Assert.Equal(s.Snapshot(), framed);
        // Guards the comparison above: if the change had no effect, both snapshots would agree and
        // prove nothing.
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
        // One frame only, because a second would hide a change that was not picked up until the
        // next frame began. The destroy needs the extra one.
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
    public void A_still_canvas_is_not_laid_out_again_and_a_change_lays_out_only_its_subtree()
    {
        var s = new Scene();
        using var _ = s.F;
        // LayoutFrame holds the number of the frame in which the element was last laid out, so an
        // unchanged value means it was skipped.
        long laid = s.A.RectTransform.LayoutFrame;
        s.F.Frames(5);
        Assert.Equal(laid, s.A.RectTransform.LayoutFrame);
        Assert.Contains(s.A, s.F.World.UI.ScreenDrawList); // still drawn from the last layout

        // B and A are siblings under Panel, so only B should get a new layout frame.
        s.B.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        s.F.Frame();
        long now = s.F.World.Time.FrameCount;
        Assert.Equal(now, s.B.RectTransform.LayoutFrame);
        Assert.Equal(laid, s.A.RectTransform.LayoutFrame); // a sibling's change cannot move it

        // Child sits two levels below Panel, so this checks that a move reaches deeper than direct
        // children.
        s.Panel.AnchoredPosition = new Vector2(5, 5);
        s.F.Frame();
        Assert.Equal(s.F.World.Time.FrameCount, s.Child.RectTransform.LayoutFrame); // the parent moved: all below follows
    }

    // Moves at several depths in one frame, in either order, the way tweens and shakes land: each frame
    // must end where a full layout puts everything.
    [Theory]
    [InlineData("child,parent")]
    [InlineData("parent,child")]
    [InlineData("child,sibling,panel")]
    [InlineData("group,child")]
    public void Nodes_laid_out_alone_land_where_a_full_layout_puts_them(string order)
    {
        var s = new Scene();
        using var _ = s.F;
        // The values depend on the frame number, so the tree keeps moving. For example, the
        // parent's width goes 107, 114 and so on up to 142, while the child's offsets add up to
        // (21, -12).
        for (int frame = 1; frame <= 6; frame++)
        {
            foreach (var what in order.Split(','))
            {
                switch (what)
                {
                    case "child": s.Child.Transform.LocalPosition += new Vector3(frame, -2, 0); break;
                    // Child spans A, so resizing A also resizes Child. When both change in one
                    // frame, the result must not depend on which was changed first.
                    case "parent": s.A.RectTransform.SizeDelta = new Vector2(100 + frame * 7, 50); break;
                    case "sibling": s.B.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, frame * 0.1f); break;
                    case "panel": s.Panel.Transform.LocalScale = new Vector3(1 + frame * 0.05f, 1, 1); break;
                    case "group": s.Group.Alpha = 1f / frame; break;
                }
            }
            s.F.Frame();
            var framed = s.Snapshot();
            // Also sets the starting point for the next round, so each frame is judged alone and
            // small errors cannot build up.
            s.F.World.UI.Layout();
            Assert.Equal(s.Snapshot(), framed);
        }
    }

    [Fact]
    public void A_change_in_one_world_lays_out_nothing_in_another()
    {
        var one = new Scene();
        var other = new Scene();
        using var a = one.F;
        using var b = other.F;
        long laid = other.A.RectTransform.LayoutFrame;
        one.A.Transform.LocalPosition += new Vector3(3, 3, 0);
        one.Group.Alpha = 0.5f;
        // The untouched world runs first, while the other still has changes waiting. If pending
        // changes were shared between worlds, they would show up here.
        other.F.Frame();
        Assert.Equal(laid, other.A.RectTransform.LayoutFrame);
        one.F.Frame();
        // The waiting changes must also survive the other world's frame and be laid out when their
        // own world runs.
        Assert.Equal(one.F.World.Time.FrameCount, one.A.RectTransform.LayoutFrame);
    }

    [Fact]
    public void Moving_what_holds_a_screen_canvas_puts_the_canvas_back_over_the_screen()
    {
        using var f = new UiFixture();
        var holder = f.World.CreateObject("Holder");
        var canvas = f.NewCanvas("Held", 2);
        canvas.Transform.SetParent(holder.Transform, keepWorld: false);
        var box = f.Box(canvas, "Box", 0, 0, 10, 10);
        f.Frames(2);
        // Half of the 1000 by 2000 screen: a screen canvas has its transform at the middle.
        var centre = new Vector3(500, 1000, 0);
        Assert.Equal(centre, canvas.Transform.Position);

        // Moving the parent would carry the canvas along with it, so the next frame has to put the
        // canvas back.
        holder.Transform.Position = new Vector3(40, -30, 5);
        f.Frame();
        Assert.Equal(centre, canvas.Transform.Position);
        Assert.Equal(Vector3.Zero, box.Transform.Position); // its pivot sits on the screen's bottom-left corner
    }
}
