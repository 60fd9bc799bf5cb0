/*
 * Switches the decorating HUD's parts on and off in answer to game events and button presses.
 * OnEnable hides the controls, and StartingUI brings up the tray, rotate and settings buttons, at
 * once when there is no cut scene or after a delay when play starts. Presses go out as
 * EventManager events, so the camera and level logic are reached only through those. The zoom
 * buttons follow the shared _zoomInState, which is read here but not written.
 */
using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;
using Cartona.Engine.UI;

namespace Zemko.Cartona.Decoration;

/// <summary>
/// The decorating HUD: the card tray, Done and Next, the camera rotate and zoom buttons, the settings
/// button and the wrong-place message. It follows the cards (tray while cards remain, Next or Done when
/// the tray is empty) and hides itself when the room is done.
/// </summary>
public sealed class UI_DecoratingCanvas : Component, IDecoratingCanvas
{
    /// <summary>Seconds after the start of play before the tray and its buttons show.</summary>
    public const float StartingUIDelay = 1f;

    [Required] public CanvasGroup _canvasGroup = null!;
    [Required] public SceneObject _settingsButton = null!;
    [Required] public Button _doneButton = null!;
    [Required] public Button _nextButton = null!;
    [Required] public SceneObject _rotateButtons = null!;
    [Required] public SceneObject _itemsPanel = null!;
    public ZoomButtons _zoomButtons;
    [Required] public Text _wrongArea_text = null!;
    [Required] public BoolVariable _zoomInState = null!;
    [Required] public DecoratingSettings _settings = null!;

    /// <summary>
    /// A missing variable counts as zoomed out.
    /// </summary>
    private bool ZoomedIn => _zoomInState != null && _zoomInState.State;

    protected override void OnCreate()
    {
        // Done and Next share one handler, and OnItemsSet carries no argument, so its listeners
        // are not told which was pressed.
        Listen(_doneButton.OnClick, OnDoneButtonPress);
        Listen(_nextButton.OnClick, OnDoneButtonPress);
        Listen(EventManager.OnStartGame, OnStartGame);
        Listen(EventManager.OnNoCutScene, OnNoCutScene);
        Listen(EventManager.OnItemSelected, OnItemSelected);
        Listen(EventManager.OnItemPlaced, OnItemPlaced);
        Listen(EventManager.OnItemRemoved, OnItemRemoved);
        Listen(EventManager.OnItemInWrongPlace, OnItemInWrongPlace);
        Listen(EventManager.OnLevelComplete, OnLevelComplete);
    }

    protected override void OnEnable()
    {
        ToggleDoneButton(false);
        ToggleNextButton(false);
        ToogleItemPanel(false);
        ToggleRotateButton(false);
        _settingsButton.SetActive(false);
    }

    // ------------------------------------------------------------ the parts the cards switch

    public void ToogleItemPanel(bool state) => Toggle(_itemsPanel, state);

    public void ToggleDoneButton(bool state) => Toggle(_doneButton.SceneObject, state);

    public void ToggleNextButton(bool state) => Toggle(_nextButton.SceneObject, state);

    public void ToggleRotateButton(bool state) => Toggle(_rotateButtons, state);

    private static void Toggle(SceneObject? obj, bool state)
    {
        if (obj != null && obj.ActiveSelf != state) obj.SetActive(state);
    }

    // ------------------------------------------------------------ hub

    public void OnStartGame() => StartRoutine(Helper.DelayCallbackCoroutine(StartingUIDelay, StartingUI));

    public void OnNoCutScene() => StartingUI();

    public void StartingUI()
    {
        ToogleItemPanel(true);
        ToggleRotateButton(true);
        _settingsButton.SetActive(true);
    }

    public void OnItemSelected(Vector3 position)
    {
        // While zoomed in, the zoom buttons are left as they stand.
        if (!ZoomedIn) _zoomButtons.ZoomIn?.SetActive(true);
    }

    public void OnItemPlaced() => FollowZoomState();

    public void OnItemRemoved(Template card, DecorateItem item) => FollowZoomState();

    /// <summary>
    /// Zoomed out, both zoom buttons go. Zoomed in, ToggleButtons(false) hides zoom-in and shows
    /// zoom-out, so the player keeps a way back.
    /// </summary>
    private void FollowZoomState()
    {
        if (!ZoomedIn) _zoomButtons.DisableButtons();
        else _zoomButtons.ToggleButtons(false);
    }

    public void OnItemInWrongPlace() => TweenWrongPlace();

    public void OnLevelComplete() => ToogleCanvasGroup(false);

    // ------------------------------------------------------------ controls

    public void OnDoneButtonPress()
    {
        // The buttons are hidden before the event goes out, so a listener that shows one during
        // OnItemsSet is not overruled here.
        ToggleDoneButton(false);
        ToggleNextButton(false);
        ToggleRotateButton(false);
        EventManager.OnItemsSet.Invoke();
    }

    /// <summary>
    /// Passes the direction on unchanged, then hides the tray and rotate buttons for
    /// CameraRotateDuration seconds, which keeps these buttons from starting a second turn midway.
    /// </summary>
    public void RotateButton(int direction)
    {
        EventManager.OnRotateCamera.Invoke(direction);
        ToogleItemPanel(false);
        ToggleRotateButton(false);
        StartRoutine(Helper.DelayCallbackCoroutine(_settings.CameraRotateDuration, DoneRotating));
    }

    private void DoneRotating()
    {
        // Only Done is tested: after a turn on a region whose Next shows, the (empty) tray comes back.
        if (_doneButton == null || !_doneButton.SceneObject.ActiveSelf) ToogleItemPanel(true);
        ToggleRotateButton(true);
    }

    public void ZoomIn()
    {
        EventManager.OnZoomIn.Invoke();
        _zoomButtons.ZoomIn?.SetActive(false);
        _zoomButtons.ZoomOut?.SetActive(true);
    }

    public void ZoomOut()
    {
        EventManager.OnZoomOut.Invoke();
        _zoomButtons.ZoomIn?.SetActive(true);
        _zoomButtons.ZoomOut?.SetActive(false);
    }

    /// <summary>
    /// The flag is the zoom wanted, the reverse of what ToggleButtons takes: true raises OnZoomIn,
    /// then hides zoom-in and shows zoom-out.
    /// </summary>
    public void ZoomButtons(bool state)
    {
        if (state) EventManager.OnZoomIn.Invoke();
        else EventManager.OnZoomOut.Invoke();
        _zoomButtons.ToggleButtons(!state);
    }

    /// <summary>
    /// Alpha alone would leave an invisible canvas catching presses, so raycasts switch with it.
    /// The objects themselves stay active.
    /// </summary>
    public void ToogleCanvasGroup(bool state)
    {
        _canvasGroup.Alpha = state ? 1f : 0f;
        _canvasGroup.BlocksRaycasts = state;
    }

    private void TweenWrongPlace()
    {
        var text = _wrongArea_text;
        if (text == null) return;
        // The previous showing faded the text to alpha 0, so it must be made opaque again first.
        text.Color = text.Color.WithAlpha(1f);
        text.SceneObject.SetActive(true);
        var sequence = World.Tweens.Sequence();
        sequence.Append(text.Transform.TweenScale(1.2f, 1f));
        // Runs alongside the one-second growth: 0.5 s of waiting plus 0.5 s of fading ends both at
        // 1 s.
        sequence.Join(text.TweenFade(0f, 0.5f).SetDelay(0.5f));
        sequence.OnComplete(() =>
        {
            text.SceneObject.SetActive(false);
            // Without this reset the next message would start at 1.2 and show no growth.
            text.Transform.LocalScale = Vector3.One;
        });
    }
}
