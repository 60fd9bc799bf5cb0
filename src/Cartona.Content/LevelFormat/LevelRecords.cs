using System.Numerics;
using Cartona.Content.Furniture;
using Cartona.Content.Scenes;
using Zemko.Cartona;

namespace Cartona.Content.LevelFormat;

// The records of the level format, as the loader hands them to the assembler: every value checked,
// every name resolved. Positions are world metres (left-handed, y up); yaw is degrees about y, a
// positive yaw turning +z towards +x. Fields documented in levels/README.md.

/// <summary>The play order: scene names with their files, and where play continues after the last.</summary>
public sealed record LevelSequenceFile(IReadOnlyList<SequenceEntry> Levels, int RestartIndex)
{
    public IReadOnlyList<string> SceneNames { get; } = Levels.Select(l => l.Scene).ToArray();
}

public sealed record SequenceEntry(string Scene, string File);

/// <summary>What a camera keeps in view whatever the window's shape: a width or a height of the world, in metres.</summary>
public enum FitAxis { Width, Height }

public sealed record ViewFit(FitAxis Axis, float Metres);

/// <summary>A camera view: its pose on a portrait and on a landscape screen (the same unless the file tells them apart) and its fit.</summary>
public sealed record CameraView(CameraPose Portrait, CameraPose Landscape, ViewFit Fit);

/// <summary>A box volume: centre, size (width, height, depth) and yaw.</summary>
public sealed record BoxVolume(Vector3 Center, Vector3 Size, float Yaw);

/// <summary>An opening in a wall, centred <see cref="At"/> metres along it from its middle.</summary>
public sealed record WallOpening(float At, float CenterHeight, Vector2 Size);

/// <summary>
/// A straight wall standing on <see cref="Position"/> (the middle of its foot), <see cref="Length"/>
/// along its local x after the yaw; its face is its -z side. <see cref="HangAngle"/> is the (x, y)
/// rotation a hung item takes on it.
/// </summary>
public sealed record WallLayout(Vector3 Position, float Yaw, float Length, float Height, string Paint,
    IReadOnlyList<WallOpening> Windows, IReadOnlyList<WallOpening> Doors, Vector2 HangAngle);

/// <summary>Floor boards over a <see cref="Size"/> (width, depth) centred on <see cref="Center"/> (x, z), top at y 0.02.</summary>
public sealed record FloorLayout(Vector2 Center, Vector2 Size);

/// <summary>A built piece of a kind at a position (its bottom, or for a hanging kind the middle of its back), yaw and uniform scale.</summary>
public sealed record Placement(FurnitureKind Kind, Vector3 Position, float Yaw, float Scale)
{
    /// <summary>The piece's size after the scale.</summary>
    public Vector3 Size => Kind.Size * Scale;
}

/// <summary>A pose on the ground: position (x, z) and yaw.</summary>
public sealed record GroundPose(Vector2 Position, float Yaw)
{
    public Vector3 Position3 => new(Position.X, 0f, Position.Y);
}

/// <summary>A checked level of either kind: a <see cref="LoadingLevel"/> or a <see cref="DecoratingLevel"/>.</summary>
public abstract record LevelRecord(string File);

// ---- Loading levels ----

public sealed record LoadingLevel(
    string File,
    CameraView Camera,
    int CountdownSeconds,
    int CashPerItem,
    YardLayout Yard,
    StreetLayout Street,
    HouseLayout House,
    IReadOnlyList<ItemPlacement> Items,
    IReadOnlyList<Vector2> WorkerSpots,
    BoxVolume WaitingArea,
    IReadOnlyList<BoxVolume> FallOff,
    TruckRoute Truck) : LevelRecord(File);

public sealed record YardLayout(Vector2 Lawn, IReadOnlyList<FloorLayout> Paving, IReadOnlyList<Placement> Props);

/// <summary>The street: its road and the background car that drives from one end to the other, over and over.</summary>
public sealed record StreetLayout(FloorLayout Road, CarRoute Car);

public sealed record CarRoute(Vector2 From, Vector2 To, float Seconds, float StartDelay);

/// <summary>The house: its rooms' floors, its walls, and the pieces that stay when the items are gone (props).</summary>
public sealed record HouseLayout(IReadOnlyList<RoomLayout> Rooms, IReadOnlyList<WallLayout> Walls, IReadOnlyList<Placement> Props);

public sealed record RoomLayout(string Name, FloorLayout Floor);

/// <summary>How a delivered item flies into the truck.</summary>
public sealed record FlightStyle(Enums.ThrowableType Type, Enums.Angles SpinAxis, Vector3 Flip, bool Shrink, float ScaleDownFactor)
{
    public static readonly FlightStyle Plain = new(Enums.ThrowableType.Straight, Enums.Angles.None, Vector3.Zero, false, 1f);
}

/// <summary>
/// One carriable item. <see cref="Id"/> is its id in the file (or its index as text);
/// <see cref="StackedOn"/> the index of the item it rests on, -1 when it stands on the floor.
/// </summary>
public sealed record ItemPlacement(int Index, string Id, Placement Placement, int StackedOn,
    PickUpItemsData.ObjectGrabType Grab, FlightStyle Flight);

/// <summary>
/// The truck's route: where it appears before driving in, where it parks, where it drives off to. The
/// points below are in the truck's own frame (x right, z forward from its middle), so they move with it.
/// </summary>
public sealed record TruckRoute(GroundPose Start, GroundPose Park, GroundPose Leave,
    Vector3 Exit, IReadOnlyList<Vector3> ThrowPoints, BoxVolume DeliveryTrigger, BoxVolume BoardingTrigger);

// ---- Decorating levels ----

public sealed record DecoratingLevel(
    string File,
    RoomShell Room,
    IReadOnlyList<RegionLayout> Regions,
    CameraView EndingCamera,
    IReadOnlyList<ScoreRange> ScoreRanges) : LevelRecord(File)
{
    public int CardCount => Regions.Sum(r => r.Cards.Count);
}

/// <summary>The parts of the room that belong to no region.</summary>
public sealed record RoomShell(string Name, IReadOnlyList<WallLayout> Walls, IReadOnlyList<Placement> Scenery);

/// <summary>One region: its floor (a box whose top is walked on), walls, locked-look scenery, camera view and cards.</summary>
public sealed record RegionLayout(BoxVolume Floor, IReadOnlyList<WallLayout> Walls, IReadOnlyList<SceneryPiece> Scenery,
    CameraView Camera, IReadOnlyList<CardEntry> Cards);

/// <summary>A piece of scenery with a locked and an unlocked look; an emitter also glows when unlocked.</summary>
public sealed record SceneryPiece(Placement Placement, bool Emitter);

public sealed record CardEntry(FurnitureKind Kind, DecoratingItemType Type);

/// <summary>Scores from <see cref="From"/> up to <see cref="To"/> percent give <see cref="Verdict"/>.</summary>
public sealed record ScoreRange(float From, float To, int Verdict);
