using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>An NPC worker steered over the navigation grid.</summary>
// TODO: states, item fetching and upgrades come with the NPC worker work.
public class NpcNavigation : Component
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
