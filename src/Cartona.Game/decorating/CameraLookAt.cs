using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

/// <summary>Keeps its object turned like the main camera, so it always faces the screen.</summary>
public sealed class CameraLookAt : Component
{
    public SceneCamera? sceneCamera;

    protected override void OnUpdate()
    {
        var camera = sceneCamera?.Camera;
        if (camera != null) Transform.Rotation = camera.Transform.Rotation;
    }
}
