using System.Numerics;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>The player's worker.</summary>
public class WorkerController : Component
{
    internal Transform? _exitPosition;
    internal Transform? _idelPosition;

    /// <summary>Stores the exit point at the truck and this worker's idle spot.</summary>
    public void GetPositions(Transform? exitPos, Transform? idelPos)
    {
        _exitPosition = exitPos;
        _idelPosition = idelPos;
    }

    public void PlaceAt(Vector3 position) => Transform.Position = position;

    public void GoToIdelPosition() { }

    public void GivePlayerControl() { }
}
