using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;
using Cartona.Engine.UI;

namespace Zemko.Cartona;

/// <summary>
/// The gauge above a worker's head: a small world-space canvas with a fill image. The player's worker
/// fills it with its standing time before a pick-up; an NPC worker's rig fills it over its lifting pause.
/// </summary>
public sealed class LoadingCanvas : Component
{
    [Required] public Canvas _canvas = null!;
    [Required] public Image _fillImage = null!;

    // The fill's getter and setter, made once per gauge image rather than on every fill.
    private Image? _fillFor;
    private Func<float>? _getFill;
    private Action<float>? _setFill;
    private Action? _resetFill;
    [Required] public CamerLookAt _cameraLookAt = null!;
    private bool _IsFilling;

    public bool IsFilling => _IsFilling;

    public float FillAmount => _fillImage.FillAmount;

    protected override void OnCreate()
    {
        _canvas.Enabled = false;
    }

    /// <summary>Shows the gauge at <paramref name="fill"/> (saturating at 0 and 1).</summary>
    public void FillRealtime(float fill)
    {
        if (_canvas != null && !_canvas.Enabled) { FaceCamera(); _canvas.Enabled = true; }
        _IsFilling = true;
        _fillImage.FillAmount = Math.Clamp(fill, 0f, 1f);
    }

    /// <summary>Shows the gauge and fills it over <paramref name="fillTime"/> seconds, then hides it; ignored while showing.</summary>
    public void StartTweenFilling(float fillTime)
    {
        if (_IsFilling) return;
        FaceCamera();
        _IsFilling = true;
        _canvas.Enabled = true;
        var image = _fillImage;
        if (_fillFor != image)
        {
            _fillFor = image;
            _getFill = () => image.FillAmount;
            _setFill = v => image.FillAmount = v;
        }
        World.Tweens.To(_getFill!, _setFill!, 1f, fillTime)
            .SetTarget(image).SetReusable().OnComplete(_resetFill ??= ResetFillCanvas);
    }

    /// <summary>Hides and empties the gauge; nothing while it is hidden.</summary>
    public void ResetFillCanvas()
    {
        if (!_IsFilling) return;
        World.Tweens.Kill(_fillImage);
        _IsFilling = false;
        _canvas.Enabled = false;
        _fillImage.FillAmount = 0f;
    }

    // The gauge is flat: it turns to the camera whenever it appears, so it reads square-on.
    private void FaceCamera()
    {
        if (_cameraLookAt != null) { _cameraLookAt.LookAtCamera(); return; }
        var camera = World.Rendering.MainCamera;
        if (camera == null || _canvas == null) return;
        _canvas.Transform.Rotation = camera.Transform.Rotation;
    }
}
