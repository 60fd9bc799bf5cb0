using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>
/// Shows where pieces go: the pad drawn over the truck's delivery volume glows softly, and brighter in a
/// slow pulse while the player's worker carries; meanwhile an arrow on the ground beside the worker points
/// the way to it. The arrow hides while the hands are empty, while delivery is closed, and once the
/// worker stands on the pad.
/// </summary>
public sealed class DeliveryGuide : Component
{
    /// <summary>Pad opacity when idle, and the top of its pulse while the player carries.</summary>
    public const float PadAlpha = 0.35f, PadPulseAlpha = 0.7f;

    /// <summary>Seconds of one pulse of the pad.</summary>
    public const float PulseSeconds = 1.2f;

    /// <summary>Metres from the worker's feet to the arrow's middle.</summary>
    public const float Lead = 1.25f;

    [Required] public PlayerRefrence _playerRefrence = null!;
    [Required] public SceneObject _deliveryZone = null!;
    [Required] public SceneObject _arrow = null!;
    [Required] public Material _padMaterial = null!;
    private float _pulse;
    /// <summary>Half the volume's footprint in its own frame (x, z): inside it the arrow has nowhere left to point.</summary>
    public Vector2 _zoneHalfSize = new(1f, 1f);

    public bool IsShowing => _arrow != null && _arrow.ActiveSelf;

    protected override void OnStart() => Show(false);

    protected override void OnUpdate()
    {
        var player = _playerRefrence.WorkerController;
        var zone = _deliveryZone;
        bool carrying = player != null && player.IsCarrying && player.SceneObject.ActiveInHierarchy;
        Glow(carrying);
        if (_arrow == null || player == null || zone == null || !carrying || !zone.ActiveInHierarchy
            || Inside(zone.Transform, player.Transform.Position))
        {
            Show(false);
            return;
        }
        var at = player.Transform.Position;
        var to = zone.Transform.Position - at;
        to.Y = 0f;
        float length = to.Length();
        if (length < 1e-3f) { Show(false); return; }
        var dir = to / length;
        _arrow.Transform.SetPositionAndRotation(new Vector3(at.X, at.Y, at.Z) + dir * Lead, MathUtil.LookRotation(dir));
        Show(true);
    }

    private void Glow(bool carrying)
    {
        float alpha = PadAlpha;
        // Reduced motion: the pad shows its brightest, steady, while something is carried.
        if (carrying && World.Tweens.ReducedMotion) alpha = PadPulseAlpha;
        else if (carrying)
        {
            _pulse = (_pulse + Time.DeltaTime / PulseSeconds) % 1f;
            alpha += (PadPulseAlpha - PadAlpha) * 0.5f * (1f - MathF.Cos(_pulse * 2f * MathF.PI));
        }
        else _pulse = 0f;
        _padMaterial.Color = _padMaterial.Color.WithAlpha(alpha);
    }

    private bool Inside(Transform zone, Vector3 point)
    {
        var local = zone.InverseTransformPoint(point);
        return MathF.Abs(local.X) <= _zoneHalfSize.X && MathF.Abs(local.Z) <= _zoneHalfSize.Y;
    }

    private void Show(bool on)
    {
        if (_arrow != null && _arrow.ActiveSelf != on) _arrow.SetActive(on);
    }
}
