using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>
/// A trigger volume of the truck or of the waiting area. It turns workers' arrivals into boardings,
/// deliveries and arrivals at the waiting spots; anything without a <see cref="Worker"/> is ignored.
/// </summary>
public sealed class TriggerNpc : Component
{
    public enum TriggerType { WorkerInTruck = 0, ObjectInTruck = 1, WorkerStack = 2, OutlineEnable = 3 }

    public TriggerType triggerType;
    private int npcBackInTruckCount;

    protected override void OnTriggerEnter(Collider other)
    {
        var worker = other.SceneObject.GetComponent<Worker>();
        if (worker != null) Board(worker);
    }

    /// <summary>A worker has come into the volume.</summary>
    public void Board(Worker worker)
    {
        var cutScene = CutSceneManager.Live;
        switch (triggerType)
        {
            case TriggerType.WorkerInTruck:
                npcBackInTruckCount++;
                var hide = worker.PlayerControllerState == Enums.PlayerControllerState.NavMesh
                    ? worker.SceneObject
                    : worker.Transform.Parent?.SceneObject ?? worker.SceneObject;
                hide.SetActive(false);
                // Counted against the crew actually in the level: a stored count the scene could not
                // spawn (too few spots) must not keep the truck waiting for ever.
                if (cutScene != null && npcBackInTruckCount == cutScene.WorkersToBoard()) cutScene.AllWorkerInTruck();
                break;
            case TriggerType.ObjectInTruck:
                if (!worker.IsGrabbed) return;
                worker.ResetNpc();
                EventManager.OnItemPicked?.Invoke();
                break;
            case TriggerType.WorkerStack:
                if (worker.IsGrabbed || worker.IsAssigned) return;
                var status = cutScene?.cutSceneStatus ?? Enums.CutSceneStatus.None;
                // Before the start press the crew waits: a retry wakes it inside this volume, and work
                // handed out then would start before the clock.
                if (status == Enums.CutSceneStatus.None && (cutScene == null || cutScene.IsGameStarted)) worker.SearchForItem();
                else if (status == Enums.CutSceneStatus.Starting) cutScene!.StandingOnIdel();
                break;
        }
    }
}

/// <summary>A marker on the truck's volumes: a counter and a trigger type, with no behaviour.</summary>
public sealed class WorkerInTruckCount : Component
{
    public enum TriggerType { WorkerInTruck = 0, ObjectInTruck = 1, WorkerStack = 2 }

    public int Count;
    public TriggerType Type;
}
