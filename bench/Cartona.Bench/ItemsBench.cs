using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cartona.Content.Items;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Zemko.Cartona;

namespace Cartona.Bench;

/// <summary>
/// One frame of a loading level at the stress scale of items: every item prepared as a pick-up item
/// (collider, kinematic body, carving obstacle, outline, glow, flight), an overview pulsing every hint
/// outline, and a tenth of the items glowing for the NPC workers walking to them.
/// </summary>
[MemoryDiagnoser]
public class ItemsFrameBench
{
    private World _world = null!;

    [Params(1000)]
    public int Items { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        World.Current = _world;
        _world.Resources.Register(ItemsSetupManager.PositionsPath, PositionsTemplate.Create());
        var picks = _world.Build(() =>
        {
            var root = _world.CreateObject("Items");
            var list = new List<PickUpItems>();
            var wood = new Material("Wood", new Color(0.8f, 0.6f, 0.4f));
            for (int i = 0; i < Items; i++)
            {
                var obj = _world.CreateObject("Item " + i, root.Transform);
                obj.Transform.Position = new Vector3(i % 40 * 1.5f, 0f, i / 40 * 1.5f);
                var look = _world.CreateObject("Box", obj.Transform);
                look.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
                look.Transform.LocalScale = new Vector3(0.8f);
                look.AddComponent<MeshRenderer>().Material = wood;
                obj.AddComponent<ItemsSetupManager>().Initlize();
                list.Add(obj.GetComponent<PickUpItems>()!);
            }
            root.AddComponent<ItemsManager>();
            return list;
        });
        for (int i = 0; i < 10; i++) _world.Step(1f / 60f);
        for (int i = 0; i < picks.Count; i += 10) picks[i].GetItemDataForAI();
        EventManager.OnHighlighObjects.Invoke();
        for (int i = 0; i < 10; i++) _world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EventManager.OnDisableHighlights.Invoke();
        _world.Dispose();
    }

    [Benchmark]
    public void Step() => _world.Step(1f / 60f);
}
