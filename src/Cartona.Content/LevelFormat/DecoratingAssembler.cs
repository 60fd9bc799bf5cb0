using System.Globalization;
using System.Numerics;
using Cartona.Content.Furniture;
using Cartona.Content.Scenes;
using Cartona.Content.Systems;
using Cartona.Engine;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Cartona.Content.LevelFormat;

/// <summary>Builds a decorating scene from its level: the room, each region's floor, walls, scenery and view, the HUD.</summary>
internal static class DecoratingAssembler
{
    public static AssembledDecoratingLevel Build(World world, GameAssets assets, string scene, DecoratingLevel level)
    {
        LevelAssembler.Lighting(world);
        // Until the level's own camera play exists, the room is shown as it will be seen when finished.
        SceneKit.FramingCamera(world, level.EndingCamera, LevelAssembler.Sky);
        SceneKit.AddSoundManager(world, assets);

        var paints = new Paints();
        var layout = world.CreateObject("Level").AddComponent<AssembledDecoratingLevel>();
        layout.Level = level;
        var room = world.CreateObject("Room").Transform;
        room.SceneObject.Name = level.Room.Name;
        foreach (var wall in level.Room.Walls) Structures.Wall(world, paints, wall, room);
        foreach (var piece in level.Room.Scenery) ItemAssembly.Place(world, paints, piece, room);

        var floors = new List<BoxCollider>();
        var walls = new List<IReadOnlyList<SceneObject>>();
        var scenery = new List<IReadOnlyList<SceneObject>>();
        var views = new List<VirtualCamera>();
        for (int i = 0; i < level.Regions.Count; i++)
        {
            var region = level.Regions[i];
            var r = world.CreateObject("Region " + i.ToString(CultureInfo.InvariantCulture), room).Transform;
            floors.Add(Floor(world, paints, region.Floor, r));
            walls.Add(region.Walls.Select(w => Structures.Wall(world, paints, w, r, solid: true)).ToArray());
            scenery.Add(region.Scenery.Select(s => ItemAssembly.Place(world, paints, s.Placement, r)).ToArray());
            views.Add(SceneKit.ViewCamera(world, "View", region.Camera, r));
        }
        layout.Floors = floors;
        layout.Walls = walls;
        layout.Scenery = scenery;
        layout.RegionViews = views;
        layout.EndingView = SceneKit.ViewCamera(world, "Ending View", level.EndingCamera, room);

        var middle = level.Regions.Aggregate(Vector3.Zero, (sum, g) => sum + g.Floor.Center) / level.Regions.Count;
        PlaceholderHud.BuildDecorating(world, scene, new Vector3(middle.X, 1f, middle.Z + 0.5f));
        return layout;
    }

    /// <summary>A region's floor: boards on top of its box, and the box as a collider on the ground layer.</summary>
    private static BoxCollider Floor(World world, Paints p, BoxVolume box, Transform parent)
    {
        var floor = Structures.Root(world, "Floor", box.Center, box.Yaw, parent);
        floor.Layer = Layers.Ground;
        var collider = floor.AddComponent<BoxCollider>();
        collider.Size = box.Size;
        float top = box.Size.Y * 0.5f;
        var boards = Structures.Boards(world, p, new Vector3(0f, top - Structures.FloorTop, 0f), box.Size.X, box.Size.Z, floor.Transform, box.Size.Y);
        boards.Name = "Boards";
        return collider;
    }
}
