/*
 * Lets helpers work for up to a minute of game time and looks for any frame in which one of them,
 * or the piece it carries, moves through a wall. Walls are the solid box colliders whose object
 * has a NavBlocker. The test keeps last frame's positions per helper, and Crosses samples the step
 * from there to the current position against each wall's box.
 */
using System.Numerics;
using Cartona.Engine.Navigation;
using Cartona.Engine.Physics;
using Zemko.Cartona;

namespace Cartona.Game.Tests.Play;

/// <summary>Helpers at work on the shipped levels, watched against the house's walls.</summary>
public class HelperWallTests
{
    [Theory]
    [InlineData("Picking Level 2")]
    [InlineData("Picking Level 3")]
    [InlineData("Picking Level 4")]
    public void A_helper_and_the_piece_it_carries_never_pass_through_a_wall(string level)
    {
        using var play = new LevelPlay(level, workers: 4);
        var walls = new List<BoxCollider>();
        var all = new List<BoxCollider>();
        play.World.FindComponents(all);
        foreach (var b in all)
            if (!b.IsTrigger && b.SceneObject.GetComponent<NavBlocker>() != null) walls.Add(b);
        var helpers = new List<NpcNavigation>();
        play.World.FindComponents(helpers);
        // Out of the helpers' way.
        var away = play.Cut.truck!.Transform.TransformPoint(new Vector3(5f, 0f, 2f));
        play.Player.PlaceAt(away with { Y = play.Player.Transform.Position.Y });

        var last = helpers.Select(h => h.Transform.Position).ToArray();
        var lastPiece = new Vector3?[helpers.Count];
        var failures = new List<string>();
        // 3600 frames at 60 a second; the loop ends after the first frame that records a failure.
        for (int frame = 0; frame < 60 * 60 && failures.Count == 0; frame++)
        {
            play.Run.Frames(1);
            for (int i = 0; i < helpers.Count; i++)
            {
                var h = helpers[i];
                var now = h.Transform.Position;
                foreach (var wall in walls)
                    if (Crosses(wall, last[i], now, 0.05f))
                        failures.Add($"{h.Name} crossed {wall.SceneObject.Name} from {last[i]} to {now} (carrying {h.IsCarrying})");
                last[i] = now;
                var piece = h.IsCarrying ? h.TargetItem : null;
                var box = piece?.itemsData.collider;
                // Crosses raises its points by 0.5, so taking 0.5 off here makes it test the
                // collider's true centre.
                Vector3? at = box == null ? null : box.Transform.TransformPoint(box.Center) - new Vector3(0f, 0.5f, 0f);
                // Needs a position in both frames, so a piece just lifted, or a change to empty
                // hands, is not read as a jump.
                if (at is { } p && lastPiece[i] is { } q)
                    foreach (var wall in walls)
                        if (Crosses(wall, q, p, 0.05f))
                            failures.Add($"{h.Name}'s {piece!.Name} crossed {wall.SceneObject.Name} from {q} to {p}");
                lastPiece[i] = at;
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Whether the step from <paramref name="a"/> to <paramref name="b"/> at knee height passes inside the wall's box.</summary>
    private static bool Crosses(BoxCollider wall, Vector3 a, Vector3 b, float shrink)
    {
        var t = wall.Transform;
        // Shrinking lets a step graze the surface: a wall 0.2 thick has a half of 0.1, less 0.05,
        // so only its middle 0.1 counts.
        var half = wall.Size * 0.5f - new Vector3(shrink);
        // Nine samples, both ends included, catch a step that starts and ends outside the wall.
        for (int s = 0; s <= 8; s++)
        {
            var p = Vector3.Lerp(a, b, s / 8f) + new Vector3(0f, 0.5f, 0f);
            var local = t.InverseTransformPoint(p) - wall.Center;
            var scale = t.LossyScale;
            var l = local * scale;
            var h = half * scale;
            if (MathF.Abs(l.X) < h.X && MathF.Abs(l.Y) < h.Y && MathF.Abs(l.Z) < h.Z) return true;
        }
        return false;
    }
}
