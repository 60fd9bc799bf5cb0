/*
 * Puts a walking body in a floored world with a wall and checks where it ends up after a fixed
 * number of 0.02 s steps. Most tests start from Room, which builds the scene and lets the body
 * settle, so measured motion begins from rest on the floor. A test then sets DesiredVelocity or
 * calls MoveTo, steps the world and reads the transform. Expected positions follow from speed
 * times time, or from a face position less the body's 0.3 m radius.
 */
using System.Numerics;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tests.Physics;

public class CharacterBodyTests
{
    private static (World world, CharacterBody body) Room()
    {
        var world = new World();
        world.Ground();
        var wall = world.Box("Wall", new Vector3(1.5f, 1f, 0f), new Vector3(1f, 2f, 40f)); // inner face at x = 1
        wall.SceneObject.Tag = Tags.Wall;
        var worker = world.CreateObject("Worker");
        var body = worker.AddComponent<CharacterBody>();
        world.Steps(20); // settle on the floor
        return (world, body);
    }

    [Fact]
    public void A_character_walking_into_a_wall_stops_at_it()
    {
        var (world, body) = Room();
        body.DesiredVelocity = new Vector3(2f, 0f, 0f);
        world.Steps(150);
        var p = body.Transform.Position;
        // The wall face at x = 1 less the 0.3 radius gives 0.7. Unhindered, 3 s at 2 m/s would
        // have carried the body to x = 6.
        Assert.InRange(p.X, 0.67f, 0.72f); // the contact keeps a centimetre of skin
        Assert.InRange(p.Y, -0.02f, 0.05f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_character_pressing_diagonally_into_a_wall_slides_along_it_at_full_speed_and_stays_upright(bool turning)
    {
        var (world, body) = Room();
        body.DesiredVelocity = new Vector3(1f, 0f, 1f);
        for (int i = 0; i < 150; i++) // 3 s
        {
            if (turning) body.Transform.Rotation = MathUtil.Euler(0f, i * 7f, 0f); // the steering turns the body every step
            world.Steps(1);
        }
        var p = body.Transform.Position;
        Assert.InRange(p.X, 0.67f, 0.72f);
        // 150 steps of 0.02 s at 1 m/s along z make 3 m, so losing more than 5% of the speed to
        // the wall fails here.
        Assert.InRange(p.Z, 2.85f, 3.05f); // no friction loss along the wall
        Assert.InRange(p.Y, -0.02f, 0.05f);
        var up = Vector3.Transform(Vector3.UnitY, body.Transform.Rotation);
        Assert.True(up.Y > 0.9999f, $"tilted: up {up}");
    }

    [Fact]
    public void Move_to_reaches_a_target_and_stops_there_while_facing_set_by_the_transform_sticks()
    {
        var (world, body) = Room();
        body.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        body.MoveTo(new Vector3(0f, 0f, -2f), maxSpeed: 2f);
        // The trip takes 1 s, or 50 steps; the other 10 leave time to arrive and clear the target.
        world.Steps(60); // 2 m at 2 m/s
        Assert.False(body.HasTarget);
        Assert.Equal(-2f, body.Transform.Position.Z, 2);
        Assert.Equal(90f, body.Transform.EulerAngles.Y, 1);
        world.Steps(20);
        Assert.Equal(-2f, body.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_character_pushes_a_loose_crate_but_not_a_kinematic_item()
    {
        var (world, body) = Room();
        var crate = world.Box("Crate", new Vector3(0f, 0.25f, 1f), new Vector3(0.5f, 0.5f, 0.5f));
        crate.Body(kinematic: false).Mass = 5f;
        var item = world.Box("Item", new Vector3(-0.2f, 0.5f, -1f), Vector3.One);
        item.Body(kinematic: true, gravity: false);

        body.DesiredVelocity = new Vector3(0f, 0f, 1f);
        world.Steps(100);
        Assert.True(crate.Transform.Position.Z > 1.5f, $"crate z {crate.Transform.Position.Z}");

        body.DesiredVelocity = new Vector3(0f, 0f, -1.5f);
        world.Steps(200);
        Assert.Equal(-1f, item.Transform.Position.Z, 4);
        // The item's near face is at -1 + 0.5 = -0.5, and the radius of 0.3 puts the stopped body
        // at z = -0.2, give or take 3 cm.
        Assert.InRange(body.Transform.Position.Z, -1f + 0.5f + 0.3f - 0.03f, -1f + 0.5f + 0.3f + 0.03f);
    }
}
