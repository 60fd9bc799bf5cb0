using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>A volume below the level's edges that puts a fallen player's worker back on its spawn point.</summary>
public sealed class FallOffReset : Component
{
    [Required] public Transform _spawnPosition = null!;

    protected override void OnTriggerEnter(Collider other) => PlaceIfPlayer(other);

    public void PlaceIfPlayer(Collider other)
    {
        var player = other.SceneObject.GetComponentInParent<WorkerController>();
        if (player == null) return;
        player.PlaceAt(_spawnPosition.Position);
    }
}
