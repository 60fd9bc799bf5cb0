using System.Numerics;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>An NPC worker steered over the navigation grid.</summary>
public class NpcNavigation : Component
{
    internal Transform? _exitPosition;
    internal Transform? _idelPosition;

    public bool isReturningToIdel { get; set; }

    internal Transform? idelPosition => _idelPosition;

    /// <summary>Stores the exit point at the truck and this worker's idle spot.</summary>
    public void GetPositions(Transform? exitPos, Transform? idelPos)
    {
        _exitPosition = exitPos;
        _idelPosition = idelPos;
    }

    public void PlaceAt(Vector3 position) => Transform.Position = position;

    public void Move(Transform gotoPos) { _ = gotoPos; }
}
