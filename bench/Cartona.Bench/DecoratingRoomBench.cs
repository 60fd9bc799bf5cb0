using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cartona.Content.Decorating;
using Cartona.Content.Furniture;
using Cartona.Content.LevelFormat;
using Cartona.Content.Scenes;
using Cartona.Content.Systems;
using Cartona.Engine;
using Cartona.Engine.Input;
using Cartona.Engine.Storage;
using Zemko.Cartona;
using Zemko.Cartona.Decoration;
using DecoGameManager = Zemko.Cartona.Decoration.GameManager;

namespace Cartona.Bench;

/// <summary>
/// A decorating room with 60 pieces standing in it, one of them dragged by the pointer the whole time:
/// the pick's press, a drag that moves every frame, the trigger pass over 60 item boxes, the HUD. One
/// operation is one frame at 60 frames per second of logic and physics (no drawing); the room settles
/// for a few seconds first, so allocations show the steady state.
/// </summary>
[MemoryDiagnoser]
public class DecoratingRoomBench
{
    private const int Frames = 60;
    private DecoratingStress _room = null!;

    [Params(60)]
    public int Pieces { get; set; }

    [GlobalSetup]
    public void Setup() => _room = DecoratingStress.Build(Pieces);

    [GlobalCleanup]
    public void Cleanup() => _room.World.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameWhileDragging()
    {
        for (int i = 0; i < Frames; i++) _room.DragStep();
    }

    /// <summary>"--quick-decorating [seconds]": a hand timing without the benchmark runner's repetitions.</summary>
    public static void Quick(float seconds)
    {
        var room = DecoratingStress.Build(60);
        int frames = (int)(seconds * 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) room.DragStep();
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "decorating room, 60 pieces, dragging: {0} frames, {1:0.000} ms a frame, {2:0.#} B a frame",
            frames, watch.Elapsed.TotalMilliseconds / frames, (double)allocated / frames));
        var held = room.World.FindComponent<DecoGameManager>()!.CurrentItem as DecorateItem;
        Console.WriteLine($"held piece: {(held == null ? "none" : held.Parent.Position.ToString())}, pieces in the room: {room.World.FindComponent<DecoGameManager>()!.ItemsCollection.Count}");
        room.World.Dispose();
    }
}

/// <summary>A one-region room of 60 standing pieces on a grid, assembled the way a level file is, with one piece held.</summary>
public sealed class DecoratingStress
{
    public required World World;
    public required ScriptedInputDevice Input;
    public Vector2 From;
    private int _step;

    public static DecoratingStress Build(int pieces)
    {
        var store = new MemoryKeyValueStore();
        var world = new World(new WorldOptions { Seed = 5, Store = store });
        World.Current = world;
        var input = new ScriptedInputDevice(() => new Vector2(world.Rendering.ScreenWidth, world.Rendering.ScreenHeight));
        world.Input.Device = input;
        StoredProgress.For(world).CutSceneCompleted(); // play starts at once

        var kinds = new[] { "chair", "plant", "box", "lamp", "barrel" }.Select(FurnitureCatalogue.Get).ToArray();
        var cards = Enumerable.Range(0, pieces).Select(i => new CardEntry(kinds[i % kinds.Length], DecoratingItemType.Normal)).ToArray();
        var view = new CameraView(new CameraPose(new Vector3(0f, 14f, -14f), Vector3.Zero, 40f), new CameraPose(new Vector3(0f, 14f, -14f), Vector3.Zero, 40f),
            new ViewFit(FitAxis.Width, 20f));
        var region = new RegionLayout(new BoxVolume(new Vector3(0f, -0.08f, 0f), new Vector3(20f, 0.2f, 20f), 0f),
            Array.Empty<WallLayout>(), Array.Empty<SceneryPiece>(), view, cards);
        var level = new DecoratingLevel("stress", new RoomShell("Stress room", Array.Empty<WallLayout>(), Array.Empty<Placement>()),
            new[] { region }, view, new[] { new ScoreRange(0, 40, 0), new ScoreRange(40, 60, 1), new ScoreRange(60, 85, 2), new ScoreRange(85, 100, 3) });
        var assets = new GameAssets();
        world.Scenes.Register("Decorating Stress", w => DecoratingScene.Build(w, assets, "Decorating Stress", level, tutorial: false));
        world.Scenes.LoadNow("Decorating Stress");
        for (int i = 0; i < 120; i++) world.Step(1f / 60f);

        // Every card's piece put down on a grid, as a drop would: shown, touchable, in the room.
        var all = new List<Card>();
        world.FindComponents(all, includeInactive: true);
        int side = (int)MathF.Ceiling(MathF.Sqrt(all.Count));
        for (int i = 0; i < all.Count; i++)
        {
            var item = all[i].Item!;
            item.ToogleItemMesh(true);
            item.ToggleCollider(true);
            item.Parent.Position = new Vector3((i % side - side * 0.5f) * 1.8f, 0f, (i / side - side * 0.5f) * 1.8f);
            Zemko.Cartona.Decoration.EventManager.OnItemPlaced.Invoke();
            Zemko.Cartona.Decoration.EventManager.OnItemAdded.Invoke(all[i], item);
            world.Destroy(all[i].SceneObject);
        }
        for (int i = 0; i < 180; i++) world.Step(1f / 60f);

        // The pointer goes down on one piece and stays down.
        var gm = world.FindComponent<DecoGameManager>()!;
        var held = all[all.Count / 2].Item!;
        var screen = gm._mainCamera!.WorldToScreenPoint(held.Parent.Position + new Vector3(0f, 0.3f, 0f));
        var room = new DecoratingStress { World = world, Input = input, From = new Vector2(screen.X, screen.Y) };
        input.Press(room.From);
        world.Step(1f / 60f);
        for (int i = 0; i < 120; i++) room.DragStep();
        return room;
    }

    /// <summary>One frame with the held piece swung a little by the pointer.</summary>
    public void DragStep()
    {
        _step++;
        float t = (_step % 120) / 120f * MathF.PI * 2f;
        Input.MoveTo(From + new Vector2(MathF.Cos(t) * 40f, MathF.Sin(t) * 40f));
        World.Step(1f / 60f);
    }
}
