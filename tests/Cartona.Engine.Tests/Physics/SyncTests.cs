using System.Numerics;
using Cartona.Engine.Physics;

namespace Cartona.Engine.Tests.Physics;

/// <summary>The sync before a step looks only at bodies whose transform (or an ancestor's) changed; none may be missed.</summary>
public class SyncTests
{
    // Bodies three levels down follow every way their chain can change between steps: the top moved, the
    // middle moved, both, the middle read (and so made clean) while the body's own pose was not, the body
    // moved itself, nothing moved at all, and the top moved on two steps running with no pose read between, before
    // and after the step wrote a moved body's pose back.
    [Fact]
    public void Bodies_deep_in_a_moving_hierarchy_follow_every_change_above_them()
    {
        var world = new World();
        var top = world.CreateObject("Top");
        var middle = world.CreateObject("Middle", top.Transform);
        var wall = world.Box("Wall", Vector3.Zero, Vector3.One);
        wall.Transform.SetParent(middle.Transform, keepWorld: false);
        var mover = world.Box("Mover", new Vector3(0f, 5f, 0f), Vector3.One);
        mover.Transform.SetParent(middle.Transform, keepWorld: true);
        var rb = mover.Body(kinematic: true, gravity: false);
        world.Steps(2);

        void Check(string when)
        {
            world.Steps(1);
            var wallBody = wall.Record!.Body;
            Assert.True(Vector3.Distance(wallBody.Position.ToV(), wall.Transform.Position) < 1e-4f, $"{when}: wall at {wallBody.Position.ToV()}, transform at {wall.Transform.Position}");
            Assert.True(MathF.Abs(Quaternion.Dot(wallBody.Orientation.ToQ(), wall.Transform.Rotation)) > 0.99999f, when);
            Assert.True(world.Physics.Raycast(new Ray(wall.Transform.Position + new Vector3(0f, 2f, 0f), -Vector3.UnitY), out var hit, 5f), when);
            Assert.Same(wall, hit.Collider);
            Assert.True(Vector3.Distance(rb.Position, mover.Transform.Position) < 1e-3f, $"{when}: body at {rb.Position}, transform at {mover.Transform.Position}");
        }

        top.Transform.Position = new Vector3(1f, 0f, 0f);
        Check("top moved");
        middle.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        Check("middle moved");
        top.Transform.Position = new Vector3(2f, 0f, 0f);
        middle.Transform.LocalPosition = new Vector3(0f, 0f, 1.5f);
        Check("both moved");
        top.Transform.Position = new Vector3(2.5f, 0f, 0f);
        _ = middle.Transform.Position;
        top.Transform.Position = new Vector3(3f, 0f, 0f);
        Check("middle read between two moves of the top");
        mover.Transform.LocalPosition += new Vector3(0.5f, 0f, 0f);
        wall.Transform.LocalPosition = new Vector3(0f, 0f, 0.25f);
        Check("the bodies moved themselves");
        Check("nothing moved");
        Assert.Equal(Vector3.Zero, rb.Velocity);
        top.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        Check("top turned");
        top.Transform.Position = new Vector3(4f, 0f, 0f);
        world.Steps(1); // nobody reads a pose between the two moves
        top.Transform.Position = new Vector3(5f, 0f, 0f);
        Check("top moved on two steps running, unread between");
        rb.MovePosition(rb.Position + new Vector3(0f, 0.5f, 0f));
        world.Steps(2); // the step writes the body's pose back; nothing reads it before the top moves
        top.Transform.Position = new Vector3(6f, 0f, 0f);
        Check("top moved after a move target, unread between");
    }
}
