/*
 * Assembles a loading level in code: a floor, a truck with a delivery trigger beside it, a grid of
 * items and rows of workers to fetch them. LoadingLevelBench supplies the counts and hands the
 * world to its base class, while StressLevel.Build does the assembly. Order matters: stored
 * speeds, the current world and the positions resource are in place before any object is made, and
 * workers are sent for items only after one step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cartona.Content.Characters;
using Cartona.Content.Items;
using Cartona.Engine;
using Cartona.Engine.Navigation;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Storage;
using Zemko.Cartona;

namespace Cartona.Bench;

/// <summary>
/// A loading level at stress scale: 100 NPC workers on a 60 × 60 m yard fetching from 1,000 pieces and
/// carrying them to a delivery volume, the registry handing out work, the arm rigs, the flights into the
/// truck. One operation is one frame at 60 frames per second of logic, physics and navigation (no
/// drawing); the world plays ten seconds first, so allocations show the steady state.
/// </summary>
public class LoadingLevelBench : SteadyFramesBench
{
    [Params(100)]
    public int Workers { get; set; }

    [Params(1000)]
    public int Items { get; set; }

    protected override World Build() => StressLevel.Build(Workers, Items);
}

/// <summary>The stress level, also usable from a quick console check.</summary>
public static class StressLevel
{
    /// <summary>
    /// Layouts start from the edge at -Size / 2, but their spacings are fixed in metres, so a
    /// smaller yard can leave items or workers beyond the floor.
    /// </summary>
    public const float Size = 60f;

    public static World Build(int workers, int items, int seed = 3)
    {
        var world = new World(new WorldOptions { Seed = seed, Store = new MemoryKeyValueStore() });
        var progress = StoredProgress.For(world);
        progress.Set(StoredKeys.WorkersSpeedValue, 3.5f);
        progress.Set(StoredKeys.LiftingSpeedValue, 0.3f);
        World.Current = world;
        world.Resources.Register(ItemsSetupManager.PositionsPath, PositionsTemplate.Create());
        var npcs = world.Build(() =>
        {
            // One metre thick and centred at -0.5, so its top lies at y = 0, where the items and
            // workers are placed.
            var floor = world.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent(new BoxCollider { Size = new Vector3(Size, 1f, Size) });
            world.CreateObject("Walkable").AddComponent<NavSurface>().Size = new Vector3(Size, 0f, Size);

            var truck = world.CreateObject("Truck");
            truck.Transform.Position = new Vector3(0f, 0f, -Size / 2 + 3f);
            var points = new Transform[2];
            for (int i = 0; i < 2; i++)
            {
                points[i] = world.CreateObject("Throw " + i, truck.Transform).Transform;
                points[i].LocalPosition = new Vector3(0f, 2f - i, -1f - i);
            }
            var cut = truck.AddComponent(new CutSceneManager { _truckData = new TruckData { ThrowPositions = points } });
            var exit = world.CreateObject("Exit").Transform;
            exit.Position = truck.Transform.Position + new Vector3(0f, 0f, 2f);
            // The truck stands at z = -27 and the exit at -25, so this trigger spans x -4 to 4, y
            // 0 to 2 and z -26.25 to -23.75.
            var drop = world.CreateObject("Delivery");
            drop.Transform.Position = exit.Position + new Vector3(0f, 1f, 0f);
            drop.AddComponent(new BoxCollider { Size = new Vector3(8f, 2f, 2.5f), IsTrigger = true });
            drop.AddComponent<TriggerNpc>().triggerType = TriggerNpc.TriggerType.ObjectInTruck;

            var itemsRoot = world.CreateObject("Items");
            var wood = new Material("Wood", new Color(0.8f, 0.6f, 0.4f));
            // The smallest square that holds all items: 1000 gives 32 a row, so item 999 falls in
            // column 7, row 31, at x = -14.8, z = 23.4.
            int side = (int)MathF.Ceiling(MathF.Sqrt(items));
            for (int i = 0; i < items; i++)
            {
                var obj = world.CreateObject("Item " + i, itemsRoot.Transform);
                obj.Transform.Position = new Vector3(-Size / 2 + 4f + (i % side) * 1.6f, 0f, -Size / 2 + 10f + (i / side) * 1.4f);
                var look = world.CreateObject("Box", obj.Transform);
                look.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
                look.Transform.LocalScale = new Vector3(0.5f);
                look.AddComponent<MeshRenderer>().Material = wood;
                obj.AddComponent<ItemsSetupManager>().Initlize();
                // Initlize has to run first, as nothing else here adds the PickUpItems fetched on
                // this line. Ids run from 1 and are unique.
                obj.GetComponent<PickUpItems>()!.idName = i + 1;
            }
            var registry = world.CreateObject("Registry").AddComponent<ItemsManager>();
            registry.interactableParent = itemsRoot;
            registry._isTutorialLevel = true;

            var template = CrewTemplates.Npc(() => 0);
            var list = new List<NpcNavigation>();
            for (int i = 0; i < workers; i++)
            {
                var spot = world.CreateObject("Spot " + i).Transform;
                // Rows of 25, so 100 workers fill z = -24 to -21, just short of the first item row
                // at -20; a fifth row would stand on that line.
                spot.Position = new Vector3(-Size / 2 + 3f + (i % 25) * 2f, 0f, -Size / 2 + 6f + (i / 25) * 1f);
                var npc = world.Instantiate(template, spot.Position, Quaternion.Identity).GetComponent<NpcNavigation>()!;
                // Each worker gets the shared exit and its own spot before being activated, so it
                // has both when it becomes active.
                npc.GetPositions(exit, spot);
                npc.SceneObject.SetActive(true);
                list.Add(npc);
            }
            return list;
        });
        world.Step(1f / 60f);
        // The first request for work is made by hand, once the step above has run a frame over the
        // new objects; the registry must have set its static instance by now.
        foreach (var npc in npcs) ItemsManager.instance!.GetNearestItem(npc);
        return world;
    }
}
