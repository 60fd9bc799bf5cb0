using System.Numerics;

namespace Cartona.Content.Decorating;

// What a decorating room is made of, as the scene assembly reads it: regions furnished one after the
// other, each with floors, walls, scenery that shows whether it is the active region, a camera view and
// the cards of the pieces that belong there. Positions are metres on the floor plane (x, z) unless a
// height is part of the value.

/// <summary>A whole decorating level.</summary>
public sealed record DecoratingRoomLayout
{
    public required string Scene { get; init; }
    public required DecoratingRegionLayout[] Regions { get; init; }
    /// <summary>The view of the finished room.</summary>
    public required DecoratingView Ending { get; init; }
    /// <summary>Percent ranges, min and max inclusive, of the verdicts 0, 1 and 2; above the last max is verdict 3.</summary>
    public Vector2 VeryNegative { get; init; } = new(0f, 35f);
    public Vector2 Negative { get; init; } = new(35f, 60f);
    public Vector2 Positive { get; init; } = new(60f, 90f);
    public float CameraRotateDuration { get; init; } = 0.6f;
    /// <summary>Orthographic size of the zoomed-in view.</summary>
    public float CameraZoomInValue { get; init; } = 2.2f;
    public float CameraZoomingDuration { get; init; } = 0.5f;
    /// <summary>Where the truck parks, outside the open side of the room; it drives in from the side.</summary>
    public Vector3 TruckStop { get; init; } = new(-9f, 0f, -5.5f);
    public float TruckYaw { get; init; } = 90f;
    /// <summary>The first decorating level shows the drag and drop hints.</summary>
    public bool Tutorial { get; init; }
}

/// <summary>One region of the room.</summary>
public sealed record DecoratingRegionLayout
{
    public string Name { get; init; } = "";
    public required DecoratingFloor[] Floors { get; init; }
    public DecoratingWall[] Walls { get; init; } = Array.Empty<DecoratingWall>();
    public DecoratingScenery[] Scenery { get; init; } = Array.Empty<DecoratingScenery>();
    public required DecoratingView View { get; init; }
    public required DecoratingCard[] Cards { get; init; }
}

/// <summary>A floor rectangle between two corners (x, z); kind "wood", "tiles" or "carpet".</summary>
public sealed record DecoratingFloor(Vector2 Min, Vector2 Max, string Kind = "wood");

/// <summary>A wall from one end to the other (x, z), standing on the side away from the region's floor.</summary>
public sealed record DecoratingWall(Vector2 From, Vector2 To, float Height = 2.6f, string Paint = "peach", bool Window = false);

/// <summary>
/// A piece of region scenery with a locked and an unlocked look: "rug" (a round rug), "lamp" (a ceiling
/// light over the floor), "plantbox" (a window box). At (x, y, z).
/// </summary>
public sealed record DecoratingScenery(string Kind, Vector3 At, float Size = 1f);

/// <summary>
/// A view of the room: the point it centres, its heading (degrees about the vertical, 0 looks along +z),
/// its pitch down, and the half width and half height in metres it must keep on screen.
/// </summary>
public sealed record DecoratingView(Vector3 Target, float Yaw = 0f, float Pitch = 45f, float HalfWidth = 2.8f, float HalfHeight = 3.2f);

/// <summary>A card of the region: the kind of piece, and where the piece waits (x, z) until its card is dragged.</summary>
public sealed record DecoratingCard(string Kind, Vector2? Waiting = null);
