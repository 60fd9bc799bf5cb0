using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>Turns its object to face the screen the way the main camera does, once or every frame.</summary>
public sealed class CamerLookAt : Component
{
    private Camera? cameraToLookAt;
    public bool _isContinous;

    protected override void OnStart()
    {
        cameraToLookAt ??= CutSceneManager.instance?.GetMainCam() ?? World.Rendering.MainCamera;
        LookAtCamera();
    }

    protected override void OnUpdate()
    {
        if (_isContinous) LookAtCamera();
    }

    public void LookAtCamera()
    {
        if (cameraToLookAt != null) Transform.Rotation = cameraToLookAt.Transform.Rotation;
    }
}
