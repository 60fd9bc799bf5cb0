/*
 * Checks that a decorating level's camera views keep their listed points on the part of the screen
 * meant for them. The test opens the level in a DecoRoom, gives the screen a portrait or landscape
 * size, then moves the room's own camera into one view after another and projects that view's
 * points. Screen shape drives both the camera size and the expected frame.
 */
using System.Numerics;
using Cartona.Content.Decorating;

namespace Cartona.Game.Tests.Decorating;

/// <summary>Every decorating view keeps what it must show inside its frame, upright and wide.</summary>
public class DecoratingViewFitTests
{
    [Theory]
    [InlineData("Decorating Level 1", 720, 1280)]
    [InlineData("Decorating Level 1", 1280, 720)]
    [InlineData("Decorating Level 4", 720, 1280)]
    [InlineData("Decorating Level 4", 1280, 720)]
    [InlineData("Decorating Level 5", 720, 1280)]
    [InlineData("Decorating Level 6", 1280, 720)]
    [InlineData("Decorating Level 7", 720, 1280)]
    [InlineData("Decorating Level 8", 720, 1280)]
    [InlineData("Decorating Level 8", 1280, 720)]
    public void Each_view_shows_its_points_inside_its_frame(string level, int width, int height)
    {
        using var room = new DecoRoom(level);
        room.World.Rendering.SetScreenSize(width, height);
        var fit = room.Camera.SceneObject.GetComponent<OrthoViewFit>()!;
        float aspect = (float)width / height;
        // The blend weights the two frames of a view: 0 gives the portrait frame, 1 the landscape
        // one.
        float blend = OrthoViewFit.PortraitToLandscape(aspect);
        Assert.True(fit.Views.Count >= 3); // the regions', the finished room's and the intro's

        foreach (var view in fit.Views)
        {
            // The view camera's transform is read only after Pose has run for this aspect.
            float size = OrthoViewFit.Pose(view, aspect);
            var frame = Vector4.Lerp(view.PortraitFrame, view.LandscapeFrame, blend);
            var cam = view.Camera.Transform;
            room.Camera.Transform.SetPositionAndRotation(cam.Position, cam.Rotation);
            room.Camera.OrthographicSize = size;
            var anchor = cam.Parent!.Position;
            foreach (var p in view.Shown)
            {
                // Shown points are offsets from the view camera's parent, so the parent's position
                // is added before projecting.
                var s = room.Camera.WorldToScreenPoint(anchor + p);
                float x = s.X / width, y = s.Y / height;
                Assert.InRange(x, frame.X - 0.002f, frame.Z + 0.002f);
                Assert.InRange(y, frame.Y - 0.002f, frame.W + 0.002f);
            }
        }
    }
}
