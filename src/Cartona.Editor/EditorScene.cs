using System.Numerics;
using Cartona.Content.LevelFormat;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Cartona.Editor;

/// <summary>
/// Builds what the editor draws: the level's still picture (as play builds it) and a marker for every
/// thing that has no picture of its own (worker spots, throw points, volumes, the truck's stops). The
/// selection and the things a fault is about get outlines.
/// </summary>
internal static class EditorScene
{
    public const string SceneName = "Level Editor";

    private static readonly Color Selected = new(1f, 0.85f, 0.1f);
    private static readonly Color Faulty = new(0.95f, 0.15f, 0.1f);

    /// <summary>Builds into the scene being loaded; returns each thing's drawn object by path.</summary>
    public static Dictionary<string, SceneObject> Build(World world, LevelDocument doc, LevelRecord? level,
        IReadOnlyList<EditorThing> things, string? selected, IReadOnlySet<string> faulty)
    {
        var drawn = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        if (level != null)
        {
            foreach (var (path, part) in LevelView.Build(world, level).Parts) drawn[path] = part;
        }
        else
        {
            // A file with faults still shows where its things are, on a bare ground.
            world.Rendering.AmbientSky = new Color(0.52f, 0.55f, 0.64f);
            var ground = world.CreateObject("Ground");
            ground.Transform.LocalScale = new Vector3(90f, 1f, 90f);
            var r = ground.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Plane;
            r.Material = new Material("Ground", new Color(0.55f, 0.7f, 0.45f));
        }
        var markers = world.CreateObject("Markers").Transform;
        foreach (var thing in things)
        {
            // What the level draws (pieces, walls, floors, the parked truck) is picked as itself; the rest gets a marker.
            if (!drawn.ContainsKey(thing.Path)) drawn[thing.Path] = Marker(world, doc, thing, markers);
        }
        foreach (var (path, obj) in drawn)
        {
            bool isSelected = path == selected;
            bool isFaulty = faulty.Contains(path);
            if (!isSelected && !isFaulty) continue;
            foreach (var renderer in obj.GetComponentsInChildren<MeshRenderer>())
            {
                var outline = renderer.SceneObject.GetComponent<Outline>() ?? renderer.SceneObject.AddComponent<Outline>();
                outline.Color = isFaulty ? Faulty : Selected;
                outline.Width = isSelected ? 5f : 4f;
                outline.Dashed = isFaulty && !isSelected;
            }
        }
        return drawn;
    }

    private static SceneObject Marker(World world, LevelDocument doc, EditorThing thing, Transform parent)
    {
        var (centre, half, yaw) = thing.Bounds(doc);
        var o = world.CreateObject(thing.Label, parent);
        o.Transform.Position = centre;
        o.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.CastShadows = false;
        switch (thing.Shape)
        {
            case ThingShape.Box:
            case ThingShape.TruckBox:
                r.Mesh = Mesh.Cube;
                o.Transform.LocalScale = half * 2f;
                r.Material = new Material("Volume", new Color(1f, 0.75f, 0.2f, 0.28f)) { Unlit = true };
                break;
            case ThingShape.Spot:
                r.Mesh = Mesh.Cylinder;
                o.Transform.LocalScale = new Vector3(0.45f, 0.05f, 0.45f);
                o.Transform.Position = centre with { Y = 0.06f };
                r.Material = new Material("Spot", new Color(0.2f, 0.45f, 0.95f)) { Unlit = true };
                break;
            case ThingShape.TruckPoint:
                r.Mesh = Mesh.Sphere;
                o.Transform.LocalScale = new Vector3(0.3f);
                o.Transform.Position = thing.Position(doc);
                r.Material = new Material("Point", new Color(0.95f, 0.45f, 0.1f)) { Unlit = true };
                break;
            case ThingShape.Pose:
                r.Mesh = Mesh.Cone;
                o.Transform.Position = thing.Position(doc) + new Vector3(0f, 0.5f, 0f);
                o.Transform.EulerAngles = new Vector3(90f, yaw, 0f);
                o.Transform.LocalScale = new Vector3(0.8f, 1.2f, 0.8f);
                r.Material = new Material("Stop", new Color(0.6f, 0.3f, 0.9f)) { Unlit = true };
                break;
            case ThingShape.Opening:
                // A thin frame on the wall's face that shows where the opening is and takes the drag.
                r.Mesh = Mesh.Cube;
                o.Transform.LocalScale = new Vector3(half.X * 2f, half.Y * 2f, 0.3f);
                r.Material = new Material("Opening", new Color(0.3f, 0.8f, 1f, 0.35f)) { Unlit = true };
                break;
            default:
                r.Mesh = Mesh.Cube;
                o.Transform.LocalScale = half * 2f;
                r.Material = new Material("Thing", new Color(0.8f, 0.8f, 0.85f, 0.6f));
                break;
        }
        return o;
    }
}
