using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Zemko.Cartona;

/// <summary>The loading level's opening and closing sequences.</summary>
// TODO: the intro, the direct start and the truck boarding come with the truck and cutscene work; the
// level flow only needs the time-out flag and the boarding start so far.
public class CutSceneManager : Component
{
    public static CutSceneManager? instance;

    /// <summary>Read by the level flow before it declares all items collected.</summary>
    public bool IsTimedOut { get; set; }

    /// <summary>Times <see cref="StartWorkerInTruckTrack"/> was called; the full version opens the truck.</summary>
    public int WorkerInTruckTrackStarts { get; private set; }

    protected override void OnCreate()
    {
        if (instance == null || instance.Stage >= LifeStage.Destroying) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The on-screen joystick of the level; the HUD watches its taps.</summary>
    public Joystick? _joystick;

    /// <summary>Play starts: announces it on the hub.</summary>
    public void GameStarted() => EventManager.OnGameStarted.Invoke();

    public void StartWorkerInTruckTrack() => WorkerInTruckTrackStarts++;
}
