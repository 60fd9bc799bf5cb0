using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>The loading level's opening and closing sequences.</summary>
// TODO: the intro, the direct start and the truck boarding come with the truck and cutscene work; the
// level flow only needs the time-out flag and the boarding start so far.
public class CutSceneManager : Component
{
    public static CutSceneManager? instance;

    /// <summary>Read by the level flow before it declares all items collected.</summary>
    public bool IsTimedOut { get; set; }

    /// <summary>Times <see cref="StartWorkerInTruckTrack"/> was called; the full version opens the truck.</summary>
    public int WorkerInTruckTrackStarts { get; private set; }

    protected override void OnCreate()
    {
        if (instance == null || instance.Stage >= LifeStage.Destroying) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void StartWorkerInTruckTrack() => WorkerInTruckTrackStarts++;

    internal Camera? _mainCam;
    internal TruckData? _truckData;

    /// <summary>Items that landed in the truck; the full version shakes the truck on each.</summary>
    public int ItemsInTruck { get; private set; }

    public Camera? GetMainCam() => _mainCam;

    /// <summary>The points a thrown item flies through; empty without a truck.</summary>
    public Transform[] GetItemThrowPositions() => _truckData?.ThrowPositions ?? Array.Empty<Transform>();

    /// <summary>A thrown item finished its flight.</summary>
    public void ItemInTruck() => ItemsInTruck++;
}
