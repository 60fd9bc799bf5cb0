using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>The player's worker.</summary>
// TODO: joystick steering, picking and carrying come with the player worker work.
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
}
