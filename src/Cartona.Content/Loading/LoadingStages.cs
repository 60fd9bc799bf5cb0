using System.Numerics;
using Zemko.Cartona;
using Grab = Zemko.Cartona.PickUpItemsData.ObjectGrabType;

namespace Cartona.Content.Loading;

/// <summary>One carriable piece of a loading level: kind, place, facing, how it is held and how it flies into the truck.</summary>
public sealed record StageItem(PieceKind Kind, Vector3 Position, float Yaw = 0f, Grab Grab = Grab.Carry,
    Enums.ThrowableType Flight = Enums.ThrowableType.Straight, Enums.Angles Spin = Enums.Angles.None);

/// <summary>
/// A loading level's layout: the house's floor (centre and size on the ground) with walls at its back
/// and right, and the pieces to move. The yard, the truck's route and the waiting area are shared.
/// </summary>
public sealed record LoadingStage(string Scene, bool Tutorial, int CashPerItem, Vector2 HouseCenter, Vector2 HouseSize, StageItem[] Items);

/// <summary>The shipped loading levels, growing in house size and in the number of pieces.</summary>
public static class LoadingStages
{
    public static readonly LoadingStage[] All =
    {
        // The tutorial: six light pieces in the order the tutorial names them.
        new("Picking Level 1", true, 10, new Vector2(4f, 2.4f), new Vector2(6f, 4.4f), new StageItem[]
        {
            new(PieceKind.Tube, new Vector3(2.2f, 0f, 1.4f), Flight: Enums.ThrowableType.SpinAround, Spin: Enums.Angles.Y_Axis),
            new(PieceKind.SurfBoard, new Vector3(3.6f, 0f, 2.6f), Grab: Grab.Drag, Flight: Enums.ThrowableType.FlipHorizontal),
            new(PieceKind.Chair, new Vector3(5.0f, 0f, 1.3f)),
            new(PieceKind.Barrel, new Vector3(2.4f, 0f, 3.3f), Grab: Grab.Push, Flight: Enums.ThrowableType.SpinAround, Spin: Enums.Angles.X_Axis),
            new(PieceKind.Plates, new Vector3(4.9f, 0f, 3.3f)),
            new(PieceKind.Pot, new Vector3(6.2f, 0f, 2.3f)),
        }),
        new("Picking Level 2", false, 12, new Vector2(4.5f, 2.6f), new Vector2(7f, 4.8f), new StageItem[]
        {
            new(PieceKind.Box, new Vector3(2.0f, 0f, 1.2f)),
            new(PieceKind.Chair, new Vector3(3.4f, 0f, 1.5f)),
            new(PieceKind.Plant, new Vector3(6.9f, 0f, 1.1f)),
            new(PieceKind.Table, new Vector3(4.8f, 0f, 2.5f), Grab: Grab.Drag),
            new(PieceKind.Barrel, new Vector3(2.2f, 0f, 3.5f), Grab: Grab.Push, Flight: Enums.ThrowableType.SpinAround, Spin: Enums.Angles.X_Axis),
            new(PieceKind.Pot, new Vector3(6.6f, 0f, 3.4f)),
            new(PieceKind.Lamp, new Vector3(3.6f, 0f, 3.9f)),
            new(PieceKind.Plates, new Vector3(5.3f, 0f, 4.0f)),
        }),
        new("Picking Level 3", false, 14, new Vector2(5f, 2.8f), new Vector2(8f, 5.2f), new StageItem[]
        {
            new(PieceKind.Box, new Vector3(1.8f, 0f, 1.1f)),
            new(PieceKind.Box, new Vector3(3.0f, 0f, 1.0f)),
            new(PieceKind.Armchair, new Vector3(4.6f, 0f, 1.5f), Grab: Grab.Drag),
            new(PieceKind.Chair, new Vector3(6.3f, 0f, 1.3f)),
            new(PieceKind.Plant, new Vector3(7.9f, 0f, 1.4f)),
            new(PieceKind.Table, new Vector3(2.4f, 0f, 3.2f), Grab: Grab.Drag),
            new(PieceKind.Tube, new Vector3(4.2f, 0f, 3.3f), Flight: Enums.ThrowableType.SpinAround, Spin: Enums.Angles.Y_Axis),
            new(PieceKind.Fridge, new Vector3(6.0f, 0f, 3.6f), Grab: Grab.Push),
            new(PieceKind.Pot, new Vector3(7.7f, 0f, 3.5f)),
            new(PieceKind.Plates, new Vector3(3.3f, 0f, 4.6f)),
        }),
        new("Picking Level 4", false, 16, new Vector2(5.5f, 3f), new Vector2(9f, 5.6f), new StageItem[]
        {
            new(PieceKind.Box, new Vector3(1.6f, 0f, 1.0f)),
            new(PieceKind.Chair, new Vector3(2.9f, 0f, 1.1f)),
            new(PieceKind.Plant, new Vector3(4.2f, 0f, 1.0f)),
            new(PieceKind.Barrel, new Vector3(5.5f, 0f, 1.2f), Grab: Grab.Push, Flight: Enums.ThrowableType.SpinAround, Spin: Enums.Angles.X_Axis),
            new(PieceKind.Pot, new Vector3(6.8f, 0f, 1.1f)),
            new(PieceKind.Box, new Vector3(8.3f, 0f, 1.2f)),
            new(PieceKind.Sofa, new Vector3(2.7f, 0f, 3.3f), Grab: Grab.Drag),
            new(PieceKind.Table, new Vector3(5.2f, 0f, 3.2f), Grab: Grab.Drag),
            new(PieceKind.Fridge, new Vector3(7.4f, 0f, 3.4f), Grab: Grab.Push),
            new(PieceKind.Lamp, new Vector3(1.5f, 0f, 4.9f)),
            new(PieceKind.Plates, new Vector3(4.0f, 0f, 5.0f)),
            new(PieceKind.Tube, new Vector3(6.3f, 0f, 5.0f), Flight: Enums.ThrowableType.SpinAround, Spin: Enums.Angles.Y_Axis),
        }),
    };

    public static LoadingStage? Find(string scene)
    {
        foreach (var s in All) if (s.Scene == scene) return s;
        return null;
    }
}
