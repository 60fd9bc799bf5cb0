using System.Collections;
using System.Numerics;
using Cartona.Engine.Animation;
using Cartona.Engine.Audio;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Time;
using Cartona.Engine.Tweens;
using Zemko.Cartona.Platform;

namespace Zemko.Cartona;

/// <summary>
/// The company truck: drives up to the house with its doors shut, opens them when the opening dialog
/// ends, shakes as furniture lands in it, and closes up and drives off when the crew is aboard.
/// </summary>
public sealed class TruckController : Component
{
    /// <summary>The parked pose a level's truck is authored for; every landing shake starts from it.</summary>
    public static readonly Vector3 ParkedRotation = new(0f, 270f, 0f);

    public const string OpenParameter = "Open";

    /// <summary>Seconds the truck waits, doors shut, before it drives off.</summary>
    public const float LeaveDelay = 2f;

    public TruckData _truckData = new();
    [Required] public Transform StartingPosition = null!;
    [Required] public Transform stoppingPos = null!;
    [Required] public Transform leavingPos = null!;
    [Required] public Animator animator = null!;
    public float durationSpeed = 3f;
    public Vector3 shakeRotation = new(0f, 0f, 3f);
    public Vector3 itemShakeRotation = new(0f, 0f, 4f);
    public float truckArriveDelay = 0.5f;
    [Required] public SceneObject confettiParticle = null!;
    [Required] public ParticleEffect _truckSmoke = null!;
    [Required] public AudioClip[] _itemHitClips = Array.Empty<AudioClip>();
    [Required] public AudioSource _audioSource = null!;
    public int _itemClipIndex;
    /// <summary>The local rotation the truck stands in when parked; a scene parking it another way sets it.</summary>
    public Vector3 _parkedRotation = ParkedRotation;

    private Tween? _drive;
    private bool _doorsOpenedForDialog;

    public TruckData GetTruckData() => _truckData;

    /// <summary>True while the truck drives in or out.</summary>
    public bool IsDriving => _drive is { IsActive: true };

    protected override void OnCreate() => Listen(EventManager.OnDialogEnd, GetOutOfTruck);

    public void StartInitialCutscene()
    {
        Sound()?.TruckStartAudio();
        SetDoors(false, 1f);
        if (StartingPosition != null) Transform.Position = StartingPosition.Position;
        _truckSmoke?.Play();
        if (stoppingPos == null)
        {
            TruckStopped();
            return;
        }
        Drive(stoppingPos.Position, truckArriveDelay, TruckStopped);
    }

    /// <summary>The shortened opening: parked, doors opening quickly.</summary>
    public void TruckInPlace() => SetDoors(true, 4f);

    public void TruckLeaving()
    {
        _truckSmoke?.Play();
        SetDoors(false, 1f);
        if (leavingPos != null) Drive(leavingPos.Position, LeaveDelay, null);
        confettiParticle?.SetActive(true);
        Sound()?.TruckStartAudio();
        StartRoutine(Helper.DelayCallbackCoroutine(LeaveDelay, StopEngine));
    }

    /// <summary>A thrown item has landed: the truck rocks on its springs and a thud plays.</summary>
    public void ItemInTruck()
    {
        // A landing during a drive leaves the drive alone: killing it would strand the truck mid-road.
        if (!IsDriving)
        {
            Transform.KillTweens();
            Transform.LocalEulerAngles = _parkedRotation;
            Transform.TweenShakeRotation(1f, itemShakeRotation, 10, 90f, true).SetReusable();
        }
        if (StoredProgress.For(World).Get(StoredKeys.Sound) != 1 || _itemHitClips.Length == 0) return;
        var clip = _itemHitClips[_itemClipIndex % _itemHitClips.Length];
        _audioSource?.PlayOneShot(clip, 0.3f);
        _itemClipIndex++;
    }

    private void Drive(Vector3 to, float delay, Action? arrived)
    {
        Transform.TweenShakeRotation(durationSpeed, shakeRotation, 10, 90f, true).SetDelay(delay).SetEase(Ease.InOutSine);
        _drive = Transform.TweenMove(to, durationSpeed).SetDelay(delay).SetEase(Ease.InOutSine).OnComplete(arrived);
    }

    private void TruckStopped()
    {
        Sound()?.TruckStopAudio();
        _truckSmoke?.Stop();
        EventManager.OnTruckStopped?.Invoke();
    }

    /// <summary>The opening dialog is over: doors open and the crew gets out, once per visit.</summary>
    private void GetOutOfTruck()
    {
        if (_doorsOpenedForDialog) return;
        _doorsOpenedForDialog = true;
        SetDoors(true, animator?.Speed ?? 1f);
        CutSceneManager.Live?.SpawnFromTruck();
    }

    private void StopEngine()
    {
        Sound()?.TruckStopAudio();
        _truckSmoke?.Stop();
    }

    private void SetDoors(bool open, float speed)
    {
        if (animator == null) return;
        animator.Speed = speed;
        animator.SetBool(OpenParameter, open);
    }

    private static SoundManager? Sound()
    {
        var s = SoundManager.Singleton;
        return s != null && s.Stage < LifeStage.Destroying ? s : null;
    }
}
