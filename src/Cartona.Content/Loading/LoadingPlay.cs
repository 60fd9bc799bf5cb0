using System.Numerics;
using Cartona.Content.Hud;
using Cartona.Content.LevelFormat;
using Cartona.Content.Look;
using Cartona.Content.Onboarding;
using Cartona.Content.Scenes;
using Cartona.Content.Systems;
using Cartona.Engine;
using Cartona.Engine.Navigation;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;
using Zemko.Cartona;

namespace Cartona.Content.Loading;

/// <summary>
/// The play that joins an assembled loading level: solid ground and the walkable area, the truck's
/// workings, the waiting area and fall-off volumes, the street's car, the stick, the dialogs and the
/// level's managers.
/// </summary>
internal static class LoadingPlay
{
    /// <summary>The tutorial level: no NPC worker rests there, and its dialogs run the onboarding.</summary>
    public const string TutorialScene = "Picking Level 1";

    /// <summary>Metres of walkable yard kept round everything the workers use.</summary>
    private const float WalkMargin = 4f;

    /// <summary>Walkers go round a solid wall's panels.</summary>
    public static SceneObject Solid(SceneObject wall)
    {
        foreach (var collider in wall.GetComponentsInChildren<BoxCollider>())
            if (collider.SceneObject.GetComponent<NavBlocker>() == null) collider.SceneObject.AddComponent<NavBlocker>();
        return wall;
    }

    public static void Attach(World world, GameAssets assets, LoadingLevel level, AssembledLoadingLevel layout, CutSceneManager cut,
        Camera camera, List<Transform> positions, bool tutorial)
    {
        Ground(world, level, layout, positions);
        var truck = TruckBuilder.Attach(world, assets.Sounds, layout);

        layout.WaitingArea.SceneObject.AddComponent<TriggerNpc>().triggerType = TriggerNpc.TriggerType.WorkerStack;
        layout.WaitingArea.SceneObject.AddComponent<WorkerInTruckCount>().Type = WorkerInTruckCount.TriggerType.WorkerStack;
        foreach (var fall in layout.FallOff)
            if (positions.Count > 0) fall.SceneObject.AddComponent<FallOffReset>()._spawnPosition = positions[0];

        if (layout.CarRoute.Length >= 2)
        {
            var car = layout.Car.AddComponent<CarTweener>();
            car._positions = layout.CarRoute;
            car._carSpeed = level.Street.Car.Seconds;
            car._carStartDelay = level.Street.Car.StartDelay;
        }

        // The overlay owns the stick and the start: its button, or the stick's first tap, starts play.
        var hud = LoadingHud.Build(world, assets, tutorial);
        var joystick = hud.Joystick;
        if (tutorial) TutorialSetup.Build(world, hud, TutorialItems(layout));

        cut._mainCam = camera;
        cut._joystick = joystick;
        cut.truck = truck;
        cut.itemTrigger = layout.DeliveryTrigger.SceneObject;
        cut.workerTrigger = layout.BoardingTrigger.SceneObject;
        cut._npcList = assets.NpcList;
        cut._idelPositions = assets.IdelPositions;
        cut._playerRefrence = assets.PlayerRefrence;
        if (layout.DeliveryGuide != null) layout.DeliveryGuide._playerRefrence = assets.PlayerRefrence;

        RestingHint(world, assets);
        DialogOverlay.Build(world, tutorial, assets.OnBoardingSettings);
    }

    /// <summary>Under the countdown: the one-time hint that a resting helper wakes when bumped into.</summary>
    private static void RestingHint(World world, GameAssets assets)
    {
        var canvas = Ui.CreateCanvas(world, "Resting Hint Canvas", RestingHintSortOrder);
        canvas.SceneObject.AddComponent<RectTransform>().Fill();
        var panel = Ui.CreateImage(canvas, "Resting Hint", UiShapes.Pill, Palette.Dark.WithAlpha(0.8f));
        panel.RaycastTarget = false;
        panel.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -375f), new Vector2(660f, 76f)).Pivot = new Vector2(0.5f, 1f);
        var text = Ui.CreateText(panel, "Text", Zemko.Cartona.RestingHint.Text, 30f);
        text.Color = Palette.Yellow;
        text.RectTransform.Fill(8f);
        panel.SceneObject.SetActive(false);
        var hint = canvas.SceneObject.AddComponent<Zemko.Cartona.RestingHint>();
        hint._npcList = assets.NpcList;
        hint._hint = panel.SceneObject;
    }

    /// <summary>Over the play area and the countdown, under the dialogs.</summary>
    private const int RestingHintSortOrder = 10;

    /// <summary>The level's pieces in file order, the order the tutorial names them in.</summary>
    private static PickUpItems?[] TutorialItems(AssembledLoadingLevel layout)
    {
        var items = new PickUpItems?[layout.Items.Count];
        for (int i = 0; i < items.Length; i++) items[i] = layout.Items[i].GetComponent<PickUpItems>();
        return items;
    }

    /// <summary>A solid ground under the lawn and the walkable area round the house, the spots and the truck.</summary>
    private static void Ground(World world, LoadingLevel level, AssembledLoadingLevel layout, List<Transform> positions)
    {
        var ground = world.CreateObject("Ground");
        ground.Layer = Layers.Ground;
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(level.Yard.Lawn.X, 1f, level.Yard.Lawn.Y) });

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Take(Vector3 p)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        foreach (var room in level.House.Rooms)
        {
            var f = room.Floor;
            Take(new Vector3(f.Center.X - f.Size.X * 0.5f, 0f, f.Center.Y - f.Size.Y * 0.5f));
            Take(new Vector3(f.Center.X + f.Size.X * 0.5f, 0f, f.Center.Y + f.Size.Y * 0.5f));
        }
        foreach (var p in positions) Take(p.Position);
        foreach (var item in layout.Items) Take(item.Transform.Position);
        Take(layout.TruckPark.Position);
        Take(layout.Truck.Transform.TransformPoint(level.Truck.Exit));
        var walk = world.CreateObject("Walkable");
        walk.Transform.Position = new Vector3((min.X + max.X) * 0.5f, 0f, (min.Y + max.Y) * 0.5f);
        walk.AddComponent<NavSurface>().Size = new Vector3(max.X - min.X + 2f * WalkMargin, 0f, max.Y - min.Y + 2f * WalkMargin);
    }
}
