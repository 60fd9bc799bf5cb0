using System.Numerics;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>
/// Points the loading level's camera rig at one of its set-ups on the level's events: the truck, the
/// eagle view over the whole house during an overview, or the camera that follows the player's worker.
/// A set-up frames the view by being the most recently activated live one.
/// </summary>
public sealed class CameraManager : Component
{
    [Required] public SceneObject _VcamTruck = null!;
    [Required] public SceneObject _VcamEagleView = null!;
    [Required] public SceneObject _vCamFollow = null!;
    [Required] public Transform _lookAtTarget = null!;

    protected override void OnCreate()
    {
        Listen(EventManager.OnMainWorkerAvailable, OnMainWorkerAvailable);
        Listen(EventManager.OnSwitchPlayerCamera, OnSwitchPlayerCamera);
        Listen(EventManager.OnAllItemsCollected, OnAllItemsCollected);
        Listen(EventManager.OnHighlighObjects, OnHighlighObjects);
        Listen(EventManager.OnDisableHighlights, OnDisableHighlights);
    }

    private void OnMainWorkerAvailable(WorkerController worker)
    {
        if (_lookAtTarget == null || worker == null) return;
        _lookAtTarget.SetParent(worker.Transform, keepWorld: false);
        _lookAtTarget.LocalPosition = Vector3.Zero;
    }

    private void OnSwitchPlayerCamera()
    {
        // Off first, then on: the set-up switched on last is the one that frames the view.
        _VcamTruck.SetActive(false);
        _VcamEagleView.SetActive(false);
        _vCamFollow.SetActive(true);
    }

    private void OnAllItemsCollected()
    {
        _vCamFollow.SetActive(false);
        _VcamEagleView.SetActive(false);
        _VcamTruck.SetActive(true);
    }

    private void OnHighlighObjects()
    {
        _vCamFollow.SetActive(false);
        _VcamEagleView.SetActive(true);
    }

    private void OnDisableHighlights()
    {
        _VcamEagleView.SetActive(false);
        _vCamFollow.SetActive(true);
    }
}
