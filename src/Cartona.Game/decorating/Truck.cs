using Cartona.Engine.Animation;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;

namespace Zemko.Cartona.Decoration;

/// <summary>
/// The truck that brings the furniture: on the first visit it drives to its end point and opens its
/// doors, which starts the intro dialog; later it stands ready and play starts at once.
/// </summary>
public sealed class Truck : Component
{
    /// <summary>Seconds the truck waits before it drives in.</summary>
    public const float StartDelay = 1f;

    [Required] public Transform _truckEndPoint = null!;
    public float _tweenDuration = 3f;
    [Required] public Animator _truckAnimation = null!;
    public string _open = "Open";

    protected override void OnStart()
    {
        if (IsStartingCutScene()) StartTruck();
        else
        {
            TruckSnapToPosition();
            EventManager.OnNoCutScene.Invoke();
        }
    }

    public void StartTruck()
    {
        SoundManager.Singleton?.TruckStartAudio();
        EventManager.OnStartingCutScene.Invoke();
        _truckAnimation.SetBool(_open, false);
        if (_truckEndPoint == null)
        {
            TruckStopped();
            return;
        }
        Transform.TweenMove(_truckEndPoint.Position, _tweenDuration).SetDelay(StartDelay).SetEase(Ease.InOutSine).OnComplete(TruckStopped);
    }

    public void TruckStopped()
    {
        SoundManager.Singleton?.TruckStopAudio();
        _truckAnimation.SetBool(_open, true);
        EventManager.OnTruckStopped.Invoke();
    }

    public void TruckSnapToPosition()
    {
        Transform.Position = _truckEndPoint.Position;
    }

    public bool IsStartingCutScene() => StoredProgress.For(World).IsStartingCutScene();
}
