using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;

namespace Zemko.Cartona;

/// <summary>A background car that drives the same stretch of street over and over.</summary>
public sealed class CarTweener : Component
{
    [Required] public Transform[] _positions = Array.Empty<Transform>();
    /// <summary>Seconds of one run along the stretch.</summary>
    public float _carSpeed = 6f;
    public float _carStartDelay;

    protected override void OnStart()
    {
        if (_positions.Length < 2 || _positions[0] == null || _positions[1] == null) return;
        Transform.Position = _positions[0].Position;
        Transform.TweenMove(_positions[1].Position, _carSpeed).SetDelay(_carStartDelay).SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDestroy() => Transform.KillTweens();
}
