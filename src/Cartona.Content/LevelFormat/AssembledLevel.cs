using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Zemko.Cartona;

namespace Cartona.Content.LevelFormat;

/// <summary>
/// What a loading level's file became: the record and the objects built from it, so the play that
/// attaches to them (the truck's drive, the background car, the triggers) finds them in one place.
/// </summary>
public sealed class AssembledLoadingLevel : Component
{
    public LoadingLevel Level = null!;
    public IReadOnlyList<SceneObject> Items = Array.Empty<SceneObject>();
    public SceneObject Truck = null!;
    /// <summary>The truck's route: before the drive in, parked, and where it leaves to.</summary>
    public Transform TruckStart = null!, TruckPark = null!, TruckLeave = null!;
    public TruckData TruckData = null!;
    public BoxCollider DeliveryTrigger = null!, BoardingTrigger = null!, WaitingArea = null!;
    /// <summary>The pad over the delivery volume and the carrying player's arrow; made with the truck's workings.</summary>
    public DeliveryGuide? DeliveryGuide;
    public IReadOnlyList<BoxCollider> FallOff = Array.Empty<BoxCollider>();
    public SceneObject Car = null!;
    /// <summary>The two ends of the car's stretch of street.</summary>
    public Transform[] CarRoute = Array.Empty<Transform>();
}

/// <summary>What a decorating level's file became: the record and each region's built parts.</summary>
public sealed class AssembledDecoratingLevel : Component
{
    public DecoratingLevel Level = null!;
    /// <summary>Per region: its floor's collider (on the ground layer).</summary>
    public IReadOnlyList<BoxCollider> Floors = Array.Empty<BoxCollider>();
    /// <summary>Per region: its walls' root objects.</summary>
    public IReadOnlyList<IReadOnlyList<SceneObject>> Walls = Array.Empty<IReadOnlyList<SceneObject>>();
    /// <summary>Per region: its locked-look scenery.</summary>
    public IReadOnlyList<IReadOnlyList<SceneObject>> Scenery = Array.Empty<IReadOnlyList<SceneObject>>();
    /// <summary>Per region: the virtual camera of its view, inactive until the level switches to it.</summary>
    public IReadOnlyList<VirtualCamera> RegionViews = Array.Empty<VirtualCamera>();
    public VirtualCamera EndingView = null!;
}
