using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

/// <summary>The HUD's zoom-in and zoom-out buttons; exactly one shows when they are toggled.</summary>
public struct ZoomButtons
{
    public SceneObject? ZoomIn;
    public SceneObject? ZoomOut;

    public readonly void DisableButtons()
    {
        ZoomIn?.SetActive(false);
        ZoomOut?.SetActive(false);
    }

    public readonly void ToggleButtons(bool state)
    {
        ZoomIn?.SetActive(state);
        ZoomOut?.SetActive(!state);
    }
}
