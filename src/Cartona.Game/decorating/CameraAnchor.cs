using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;

namespace Zemko.Cartona.Decoration;

/// <summary>
/// The pivot of a decorating view: turns in 45-degree steps on the rotate buttons, and on zoom glides to
/// the last accepted item while its camera's lens tightens; zoom-out returns to where it first stood.
/// </summary>
public sealed class CameraAnchor : Component
{
    [Required] public VirtualCamera _camera = null!;
    [Required] public BoolVariable _zoomInState = null!;
    [Required] public DecoratingSettings _settings = null!;

    private Vector3 _rotateAngle;
    private Vector3 _originalPosition;
    private float _originalCameraFOV;
    private Vector3 _selectedItemPosition;

    public Vector3 SelectedItemPosition => _selectedItemPosition;

    protected override void OnStart() => InitlizeValues();

    protected override void OnCreate()
    {
        Listen(EventManager.OnRotateCamera, OnRotateCamera);
        Listen(EventManager.OnItemSelected, OnItemSelected);
        Listen(EventManager.OnZoomIn, OnZoomIn);
        Listen(EventManager.OnZoomOut, OnZoomOut);
    }

    public void InitlizeValues()
    {
        _originalPosition = Transform.Position;
        _originalCameraFOV = _camera.OrthographicSize;
        _rotateAngle = new Vector3(0f, 45f, 0f);
    }

    public void OnRotateCamera(int directionMultiplier)
    {
        var target = Transform.LocalEulerAngles + _rotateAngle * directionMultiplier;
        Transform.TweenRotateLocal(target, _settings.CameraRotateDuration);
    }

    public void OnItemSelected(Vector3 position) => _selectedItemPosition = position;

    public void OnZoomIn()
    {
        _zoomInState.State = true;
        TweenCamera(_settings.CameraZoomInValue, _selectedItemPosition);
    }

    public void OnZoomOut()
    {
        _zoomInState.State = false;
        TweenCamera(_originalCameraFOV, _originalPosition);
    }

    public void TweenCamera(float FOV, Vector3 newPosition)
    {
        float duration = _settings.CameraZoomingDuration;
        var sequence = World.Tweens.Sequence();
        sequence.Append(Transform.TweenMove(newPosition, duration));
        var camera = _camera;
        if (camera != null)
            sequence.Join(World.Tweens.To(() => camera.OrthographicSize, v => camera.OrthographicSize = v, FOV, duration));
    }

    /// <summary>
    /// Scales the lens and the size zoom-out returns to, for a screen whose shape changed (a portrait
    /// screen shows less width for the same size).
    /// </summary>
    public void RescaleLens(float factor)
    {
        if (!float.IsFinite(factor) || factor <= 0f) return;
        _originalCameraFOV *= factor;
        _camera.OrthographicSize *= factor;
    }
}
