using System.Globalization;
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Content.Systems;
using Zemko.Cartona;

namespace Cartona.Content.Scenes;

/// <summary>
/// Minimal scenes that let the level cycle run end to end: a loading scene with its game manager, worker
/// spots and worker templates, and a decorating scene that only waits for the level-passed request.
/// </summary>
// TODO: replaced by the assembled level layouts as the loading and decorating levels are built.
public static class PlaceholderScenes
{
    /// <summary>Items a placeholder loading level pretends to hold.</summary>
    public const int PlaceholderItems = 3;

    /// <summary>Worker spots per loading scene; at least the most workers an upgrade can buy.</summary>
    public const int Spots = 6;

    public const int MoneyPerItem = 10;

    public static void Register(World world, GameAssets assets)
    {
        var npc = NpcWorkerTemplate();
        var main = MainWorkerTemplate();
        var puff = PuffTemplate();
        foreach (var name in LevelSequence.Names)
        {
            if (name.StartsWith(AnalyticalEventNames.PickingLevelCheck, StringComparison.Ordinal))
                world.Scenes.Register(name, w => BuildLoading(w, assets, npc, main, puff));
            else
                world.Scenes.Register(name, w => BuildDecorating(w, assets));
        }
    }

    public static Template NpcWorkerTemplate() => new("Worker", w =>
    {
        var obj = w.CreateObject("Worker");
        obj.SetActive(false); // the cutscene wakes the workers it places
        obj.AddComponent<MeshRenderer>().Mesh = Mesh.Capsule;
        obj.AddComponent<NpcNavigation>();
        return obj;
    });

    public static Template MainWorkerTemplate() => new("Main Worker", w =>
    {
        var obj = w.CreateObject("Main Worker");
        obj.AddComponent<MeshRenderer>().Mesh = Mesh.Capsule;
        obj.AddComponent<WorkerController>();
        return obj;
    });

    public static Template PuffTemplate() => new("Puff", w =>
    {
        var obj = w.CreateObject("Puff");
        obj.AddComponent<ParticleEffect>().ApplyPreset(ParticlePreset.Puff);
        return obj;
    });

    private static void BuildLoading(World world, GameAssets assets, Template npc, Template main, Template puff)
    {
        SceneKit.AddCameraAndLight(world, new Vector3(0f, 8f, -8f), Vector3.Zero);
        SceneKit.AddSoundManager(world, assets);
        world.CreateObject("Cut Scene Manager").AddComponent<CutSceneManager>();

        // The item registry sets this from the items it finds; the placeholder has none to find.
        assets.TotalItemsCount.Value = PlaceholderItems;

        var spots = world.CreateObject("Spots");
        var positions = new List<Transform>();
        for (int i = 0; i < Spots; i++)
        {
            var spot = world.CreateObject("Spot " + i.ToString(CultureInfo.InvariantCulture), spots.Transform);
            spot.Transform.Position = new Vector3(i * 1.2f - 3f, 0f, 0f);
            positions.Add(spot.Transform);
        }
        var exit = world.CreateObject("Exit");
        exit.Transform.Position = new Vector3(0f, 0f, 6f);

        var gm = world.CreateObject("Game Manager").AddComponent<GameManager>();
        gm._moneyPerItem = MoneyPerItem;
        gm.worker = npc;
        gm._mainWorkerTemplate = main;
        gm.positions = positions;
        gm.exitPosition = exit.Transform;
        gm.poofParticle = puff;
        gm._npcList = assets.NpcList;
        gm._idelPositions = assets.IdelPositions;
        gm._playerRefrence = assets.PlayerRefrence;
        gm._totalItemsCount = assets.TotalItemsCount;
        gm._cashPerItem = assets.CashPerItem;
    }

    private static void BuildDecorating(World world, GameAssets assets)
    {
        SceneKit.AddCameraAndLight(world, new Vector3(0f, 10f, -6f), Vector3.Zero);
        SceneKit.AddSoundManager(world, assets);
        var floor = world.CreateObject("Room Floor");
        floor.AddComponent<MeshRenderer>().Mesh = Mesh.Plane;
        floor.Transform.LocalScale = new Vector3(6f, 1f, 6f);
    }
}
