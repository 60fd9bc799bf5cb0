namespace Zemko.Cartona;

/// <summary>The level's one rest: whether an NPC worker was sent to rest, and whether the rest is over.</summary>
public sealed class WorkerRestingState
{
    /// <summary>An NPC worker has been sent to rest in this level.</summary>
    public bool IsSomeoneResting;
    /// <summary>The rest is over; no NPC worker rests again in this level.</summary>
    public bool IsRestingSequenceComplete;

    public void ResetingSequenceComplete() => IsRestingSequenceComplete = true;
}
