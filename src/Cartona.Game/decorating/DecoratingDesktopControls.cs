using Cartona.Engine.Input;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

/// <summary>
/// Keyboard, mouse and gamepad shortcuts of the decorating level on the desktop: R, the right mouse
/// button or the pad's west button turn the selected item; Delete, Backspace or the east button send it
/// back; the wheel zooms; Q and E turn the view while its buttons show. With a pad connected the stick
/// moves the pointer and the south button presses, so cards and items are dragged the finger's way.
/// </summary>
public sealed class DecoratingDesktopControls : Component
{
    [Required] public GameManager _gameManager = null!;
    [Required] public UI_DecoratingCanvas _canvas = null!;
    [Required] public BoolVariable _zoomInState = null!;
    /// <summary>The HUD's rotate buttons: the view turns by key only while they show.</summary>
    [Required] public SceneObject _rotateButtons = null!;

    protected override void OnEnable() => World.Input.StickDrivesPointer = true;

    protected override void OnDisable() => World.Input.StickDrivesPointer = false;

    protected override void OnUpdate()
    {
        if (_gameManager == null || _gameManager.IsGameOver) return;
        var input = World.Input;
        var item = _gameManager.CurrentItem as DecorateItem;
        if (item != null && item.IsMeshActive && item.ItemState.IsSelected())
        {
            if (input.GetKeyDown(Key.R) || input.SecondaryPressed || input.GetButtonDown(GamepadButton.West))
                item.RotateObject();
            else if (input.GetKeyDown(Key.Delete) || input.GetKeyDown(Key.Backspace) || input.GetButtonDown(GamepadButton.East))
                item.RemoveItem();
        }

        bool zoomed = _zoomInState != null && _zoomInState.State;
        // Over the tray the wheel scrolls the cards instead.
        if (input.Scroll != 0f && !Helper.IsPointerOverUIObject())
        {
            if (input.Scroll > 0f && !zoomed) _canvas.ZoomButtons(true);
            else if (input.Scroll < 0f && zoomed) _canvas.ZoomButtons(false);
        }

        if (_rotateButtons != null && _rotateButtons.ActiveInHierarchy)
        {
            if (input.GetKeyDown(Key.Q) || input.GetButtonDown(GamepadButton.LeftShoulder)) _canvas.RotateButton(-1);
            else if (input.GetKeyDown(Key.E) || input.GetButtonDown(GamepadButton.RightShoulder)) _canvas.RotateButton(1);
        }
    }
}
