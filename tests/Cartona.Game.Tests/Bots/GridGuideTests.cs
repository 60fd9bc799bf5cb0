using System.Numerics;
using Cartona.Content.Bots;
using Cartona.Engine;
using Cartona.Engine.Navigation;

namespace Cartona.Game.Tests.Bots;

/// <summary>The bot's way round furniture does not depend on which way round the level lies on the grid.</summary>
public class GridGuideTests
{
    private static readonly Vector3 Middle = new(5f, 0f, 5f);

    /// <summary>A 10 m room with a table a little off its middle, as it stands or turned half round about the middle.</summary>
    private static World Room(bool turned)
    {
        var world = new World();
        var floor = world.CreateObject("Floor");
        floor.Transform.Position = Middle;
        floor.AddComponent<NavSurface>().Size = new Vector3(10f, 0f, 10f);
        var table = world.CreateObject("Table");
        table.Transform.Position = Turn(new Vector3(5.4f, 0.5f, 5f), turned);
        table.AddComponent<NavBlocker>().Size = new Vector3(3f, 1f, 1.2f);
        world.Step(1f / 60f);
        return world;
    }

    private static Vector3 Turn(Vector3 p, bool turned) => turned ? new Vector3(10f - p.X, p.Y, 10f - p.Z) : p;

    /// <summary>Where a walker goes that steps 10 cm at a time towards the guide's next point.</summary>
    private static List<Vector3> Walk(bool turned)
    {
        using var world = Room(turned);
        var grid = world.Navigation.Grid!;
        var guide = new GridGuide();
        guide.Prepare(grid);
        // Both on cell centres, so that the turned room's cells are the turned cells of the room as it stands.
        var at = Turn(new Vector3(5.05f, 0f, 2.05f), turned);
        var goal = Turn(new Vector3(5.65f, 0f, 7.95f), turned);
        var path = new List<Vector3>();
        for (int i = 0; i < 200 && Vector3.Distance(at, goal) > 0.3f; i++)
        {
            var step = guide.Next(grid, at, goal, 1f / 60f) - at;
            step.Y = 0f;
            at += step.Length() > 0.1f ? Vector3.Normalize(step) * 0.1f : step;
            path.Add(Turn(at, turned));
        }
        Assert.True(Vector3.Distance(at, goal) <= 0.3f, $"the guide never led to {goal}: stopped at {at}");
        return path;
    }

    [Fact]
    public void The_guide_leads_the_same_way_round_a_table_in_a_room_turned_half_round()
    {
        var path = Walk(turned: false);
        var turned = Walk(turned: true);
        // Round the table's nearer end, though the goal lies a little the other way.
        Assert.True(path.First(p => p.Z >= 5f).X < 3.9f, $"passed the table at {path.First(p => p.Z >= 5f)}");
        Assert.Equal(path.Count, turned.Count);
        for (int i = 0; i < path.Count; i++)
            Assert.True(Vector3.Distance(path[i], turned[i]) < 0.02f, $"step {i}: {path[i]} as it stands, {turned[i]} turned back");
    }
}
