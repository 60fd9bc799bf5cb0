using System.Numerics;
using Cartona.Content;
using Cartona.Engine;
using Cartona.Engine.Input;
using Cartona.Engine.Scenes;
using Zemko.Cartona;

namespace Cartona.Game.Tests.Play;

/// <summary>
/// A shipped loading level with its intro seen and no lesson, play started: the player's worker is
/// steered by the stick's axes (a gamepad, as a desk player's stick), in world directions.
/// </summary>
internal sealed class LevelPlay : IDisposable
{
    public LevelPlay(string level, int workers = 1)
    {
        var store = new Cartona.Engine.Storage.MemoryKeyValueStore();
        store.SetInt("WorkersCountValue", workers);
        store.SetInt("Cash", 0);
        Run = new GameRun(store, new GameLaunchSettings { Level = level, OverrideCutscene = true, OverrideOnboarding = -1 });
        Run.Frames(3);
        Assert.Equal(level, Run.Scene);
        Cut = CutSceneManager.instance!;
        Cut.GameStarted();
        Run.Frames(2);
        Player = World.FindComponent<WorkerController>()!;
        Run.Host.Input.SetGamepadConnected(true);
    }

    public GameRun Run { get; }
    public Cartona.Engine.World World => Run.World;
    public CutSceneManager Cut { get; }
    public WorkerController Player { get; }

    /// <summary>The first piece a worker may take (not under another one).</summary>
    public PickUpItems FirstFreeItem() => ItemsManager.instance!.FreeItems.First(i => i.ItemType != Enums.ItemType.BottomItem);

    /// <summary>Holds the stick towards a world direction (zero lets go).</summary>
    public void Stick(Vector3 worldDirection)
    {
        var d = new Vector3(worldDirection.X, 0f, worldDirection.Z);
        if (d.LengthSquared() > 1e-6f) d = Vector3.Normalize(d);
        var stick = WorkerController.StickTowards(d);
        Run.Host.Input.SetAxis(GamepadAxis.LeftX, stick.X).SetAxis(GamepadAxis.LeftY, stick.Y);
    }

    /// <summary>Walks straight towards a point until within <paramref name="near"/> or out of time; true when reached.</summary>
    public bool WalkTo(Vector3 goal, float near = 0.15f, float seconds = 8f)
    {
        for (float t = 0f; t < seconds; t += 1f / 60f)
        {
            var at = Player.Transform.Position;
            var d = new Vector3(goal.X - at.X, 0f, goal.Z - at.Z);
            if (d.Length() < near) { Stick(Vector3.Zero); return true; }
            Stick(d);
            Run.Frames(1);
        }
        Stick(Vector3.Zero);
        return false;
    }

    /// <summary>
    /// Puts the worker on a piece's standing spot, lets go of the stick, and waits until it carries the
    /// piece. The reach is handed the piece as its volume would on walking up: teleported, the worker's
    /// reach sees pieces it jumped past leave, and any piece leaving ends the tracking.
    /// </summary>
    public void PickUp(PickUpItems item)
    {
        var spot = item.itemsData.StandingPosition!.Position;
        Player.PlaceAt(new Vector3(spot.X, Player.Transform.Position.Y, spot.Z));
        Stick(Vector3.Zero);
        for (int i = 0; i < 60 && Player.ActionState == Enums.PlayerActionState.Idel; i++)
        {
            if (Player.TrackedItem != item)
            {
                Player._pickUpItemInTrigger = item;
                Player._pickUpItems = item.GetItem();
                item.ItemNearPlayer();
                Player._isNearItem = true;
            }
            Run.Frames(1);
        }
        Assert.True(Run.Host.RunUntil(() => Player.IsCarrying, 6f), $"the worker never lifted {item.Name} (state {Player.ActionState}, tracked {Player.TrackedItem?.Name}, item {item.ItemState} {item.ItemType} at {item.Transform.Position}, spot {spot}, worker at {Player.Transform.Position})");
    }

    public void Dispose() => Run.Dispose();
}
