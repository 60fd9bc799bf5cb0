namespace Zemko.Cartona;

/// <summary>How the player's worker wakes a resting NPC worker it bumps into.</summary>
public interface IWorker
{
    /// <summary>When resting: gets up and returns true; otherwise false and nothing changes.</summary>
    bool CheckIfWorkerIdel();
}
