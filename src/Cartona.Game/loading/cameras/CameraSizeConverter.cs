using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>
/// Keeps a second camera's orthographic size equal to the first's, every frame. No shipped level carries it
/// yet; it is kept as one of the camera parts a loading scene may put on its objects.
/// </summary>
public sealed class CameraSizeConverter : Component
{
    public Camera? _cameraToCopy;
    public Camera? _cameraToPaste;

    protected override void OnUpdate()
    {
        if (_cameraToCopy != null && _cameraToPaste != null) _cameraToPaste.OrthographicSize = _cameraToCopy.OrthographicSize;
    }
}
