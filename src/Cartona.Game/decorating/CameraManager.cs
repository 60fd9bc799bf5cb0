using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

/// <summary>
/// Chooses the decorating view: the intro camera, then one camera per region as the regions advance,
/// and the ending camera when the room is done. The rig shows the most recently activated camera.
/// </summary>
public sealed class CameraManager : Component
{
    [Required] public SceneObject _startinVCam = null!;
    [Required] public SceneObject _endingVCam = null!;
    [Required] public SceneObject[] _regionVCamCollection = Array.Empty<SceneObject>();
    [Required] public BoolVariable _zoomInState = null!;

    private int _currentVCamIndex;

    public int CurrentVCamIndex => _currentVCamIndex;

    protected override void OnCreate()
    {
        if (!IsStartingCutScene()) _startinVCam.SetActive(false);
        _currentVCamIndex = 0;
        Listen(EventManager.OnStartGame, OnStartGame);
        Listen(EventManager.OnItemsSet, OnItemsSet);
        Listen(EventManager.OnLevelComplete, OnLevelComplete);
    }

    protected override void OnDisable()
    {
        _zoomInState.State = false;
    }

    public void OnStartGame() => ActiaveVcam(0);

    public void ActiaveVcam(int index)
    {
        if (_startinVCam != null && _startinVCam.ActiveSelf) _startinVCam.SetActive(false);
        if (index < 0 || index >= _regionVCamCollection.Length) return;
        var cam = _regionVCamCollection[index];
        // Already on (an earlier region's camera, shown again): off and on, so it becomes the newest.
        if (cam.ActiveSelf) cam.SetActive(false);
        cam.SetActive(true);
    }

    public void OnItemsSet()
    {
        if (IsLastCamera()) return;
        _currentVCamIndex++;
        ActiaveVcam(_currentVCamIndex);
    }

    public void OnLevelComplete()
    {
        if (_endingVCam.ActiveSelf) _endingVCam.SetActive(false);
        _endingVCam.SetActive(true);
    }

    public bool IsStartingCutScene() => StoredProgress.For(World).IsStartingCutScene();

    public bool IsLastCamera() => _currentVCamIndex >= _regionVCamCollection.Length - 1;
}
