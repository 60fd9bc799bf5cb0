/*
 * Builds the small world the loading tests act on. The constructor starts a headless host,
 * registers the positions template and builds a truck whose child objects serve as throw points.
 * Item then adds prepared items under one shared parent, Stack links two of them, and Frames or
 * Seconds moves the world on. Disposal ends the host and then checks for left-over hub listeners,
 * so a Heard counter has to be disposed before its fixture.
 */
using System.Numerics;
using Cartona.Content.Items;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Storage;
using Zemko.Cartona;

namespace Cartona.Game.Tests.Loading;

/// <summary>
/// A headless world with the positions template, a cutscene manager holding the truck's throw points,
/// and items prepared the way the level assembly prepares them.
/// </summary>
internal sealed class ItemFixture : IDisposable
{
    public ItemFixture(int throwPoints = 2, IKeyValueStore? store = null, Template? positions = null, bool noPositions = false)
    {
        Host = new HeadlessHost(new WorldOptions { Store = store ?? new MemoryKeyValueStore() });
        // Has to be registered before the first Item call, because Initlize runs there. With
        // noPositions the path stays empty and a template passed in is ignored.
        if (!noPositions) World.Resources.Register(ItemsSetupManager.PositionsPath, positions ?? PositionsTemplate.Create());
        World.Build(() =>
        {
            var truck = World.CreateObject("Truck");
            var points = new Transform[throwPoints];
            for (int i = 0; i < throwPoints; i++)
            {
                points[i] = World.CreateObject("Throw " + i, truck.Transform).Transform;
                // Spreads the points out: the default two lie at (10, 2, 5) and (10, 3, 7), so a
                // landing place tells which point was used.
                points[i].Position = new Vector3(10f, 2f + i, 5f + 2f * i);
            }
            Cutscene = truck.AddComponent(new CutSceneManager { _truckData = new TruckData { ThrowPositions = points } });
            Items = World.CreateObject("Items");
            return truck;
        });
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public CutSceneManager Cutscene { get; private set; } = null!;
    public SceneObject Items { get; private set; } = null!;

    /// <summary>A prepared unit-box item at <paramref name="at"/> under the items object.</summary>
    public PickUpItems Item(Vector3 at, int id = 0, PickUpItemsData.ObjectGrabType grab = PickUpItemsData.ObjectGrabType.Carry,
        Action<ThrowableItem>? flight = null) => World.Build(() =>
    {
        var obj = World.CreateObject("Item " + id, Items.Transform);
        obj.Transform.Position = at;
        var look = World.CreateObject("Box", obj.Transform);
        look.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        look.AddComponent<MeshRenderer>().Material = new Material("Wood", new Color(0.8f, 0.6f, 0.4f));
        var setup = obj.AddComponent<ItemsSetupManager>();
        // Runs once the box and its renderer exist; PickUpItems and ThrowableItem are fetched only
        // afterwards, since nothing here adds them directly.
        setup.Initlize();
        var item = obj.GetComponent<PickUpItems>()!;
        item.idName = id;
        item.itemsData.objectGrabType = grab;
        flight?.Invoke(obj.GetComponent<ThrowableItem>()!);
        return item;
    });

    /// <summary>Puts <paramref name="top"/> on <paramref name="bottom"/> as the scene would.</summary>
    public static void Stack(PickUpItems top, PickUpItems bottom)
    {
        // Only the top item is written to. The bottom one shows its new type after the next frame,
        // so stack items before running the world.
        top.ItemType = Enums.ItemType.TopItem;
        top.pickUpItem = bottom;
    }

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(float s) => Host.RunSeconds(s);

    public void Dispose()
    {
        Host.Dispose();
        Hub.AssertNoListeners();
    }
}

/// <summary>Counts raises of a payload-free hub event while alive.</summary>
internal sealed class Heard : IDisposable
{
    private readonly CustomEvent _event;
    public int Count;

    public Heard(CustomEvent evt)
    {
        _event = evt;
        // Listening starts here, so earlier raises are not counted.
        _event.AddListener(On);
    }

    private void On() => Count++;

    public void Dispose() => _event.RemoveListener(On);
}
