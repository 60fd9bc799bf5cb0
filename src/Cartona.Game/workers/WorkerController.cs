using System.Numerics;
using Cartona.Engine.Animation;
using Cartona.Engine.Navigation;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Time;
using Cartona.Engine.Tweens;
using Cartona.Engine.UI;

namespace Zemko.Cartona;

/// <summary>
/// The player's worker. Under the joystick it walks the house (steering in the physics step); an item
/// that comes within reach is tracked, and standing still next to it fills the gauge until the pick-up
/// starts. The short walks out of the player's hands (to the item's standing spot, to the idle spot in
/// the opening, to the truck at the end) belong to its navigation agent.
/// </summary>
public sealed partial class WorkerController : Component
{
    /// <summary>Capsule radius while walking free, and while taking or carrying an item (it squeezes past furniture).</summary>
    public const float BodyRadius = 0.3f, CarryingRadius = 0.05f;

    /// <summary>Seconds of the turns to an item and to the parked facing.</summary>
    public const float TurnTime = 0.5f;

    /// <summary>
    /// The joystick's frame is turned this many degrees of yaw against the world's. A loading level's camera
    /// stands on its -z side looking towards +z, so the stick pushed up walks the worker away from it (up the
    /// screen) and pushed right walks it towards +x.
    /// </summary>
    public const float StickYaw = 10f;

    /// <summary>Facing when the worker stands at its idle spot or at the exit: towards +z, the house.</summary>
    public static readonly Vector3 ParkedFacing = Vector3.Zero;

    public const string ValParameter = "Val", SadParameter = "Sad";

    internal float _moveSpeed = 4f;
    internal float _rotateSpeed = 8f;
    internal float _pickupTimer = 0.6f;
    internal ArmsIK? _armsIk;
    internal Worker? _worker;
    internal TriggerDetectEvent? _triggerDetect;
    internal LoadingCanvas? _loadingCanvas;
    internal Animator? _animator;
    internal NavAgent? _agent;
    internal CharacterBody? _rigidbody;
    internal CapsuleCollider? _collider;
    internal ParticleEffect? _angryParticle;
    internal Joystick? _joystick;
    internal Transform? _exitPosition;
    internal Transform? _idelPosition;
    internal Enums.PlayerControllerState _playerControllerState = Enums.PlayerControllerState.NavMesh;
    internal Enums.PlayerActionState _playerActionState = Enums.PlayerActionState.Idel;
    internal float _moveVelocity;
    internal float _ItemPickUpTimer;
    internal bool _isNearItem;
    internal bool _isGrabbed;
    internal bool _isTakingFirstSteps;
    internal bool _isTimeOut;
    internal Vector3 _direction;
    internal PickUpItems? _pickUpItemInTrigger;
    internal PickUpItems? _pickUpItems;
    internal PickUpItemsData? _itemsData;
    internal Transform? _targetPosition;

    // The colliders of pieces inside the reach volume, in the order they came in, tracked or not.
    // PERF: sized for a crowded room once; the reach adds and removes without growing it.
    private readonly List<Collider> _piecesInReach = new(16);

    // PERF: made once; every grab starts with the turn to the item.
    private Action? _facingItem;

    private static readonly Quaternion StickTurn = MathUtil.Euler(0f, StickYaw, 0f), StickUnturn = Quaternion.Inverse(StickTurn);

    public Enums.PlayerControllerState ControllerState => _playerControllerState;
    public Enums.PlayerActionState ActionState => _playerActionState;
    public PickUpItems? TrackedItem => _pickUpItems;
    public bool IsCarrying => _isGrabbed;

    /// <summary>Stores the exit point at the truck and this worker's idle spot.</summary>
    public void GetPositions(Transform? exitPos, Transform? idelPos)
    {
        _exitPosition = exitPos;
        _idelPosition = idelPos;
    }

    protected override void OnStart()
    {
        _playerActionState = Enums.PlayerActionState.Idel;
        SetRadius(BodyRadius);
        _joystick ??= CutSceneManager.Live?.GetJoyStick();
        if (_armsIk != null) _armsIk.OnItemGrabbed += OnItemGrabbed;
        if (_worker != null) _worker.OnResetNpc += OnResetNpc;
        if (_triggerDetect != null)
        {
            _triggerDetect.OnTriggerEnter_Event += OnReachEnter;
            _triggerDetect.OnTriggerExit_Event += OnReachExit;
        }
        Sound()?.DisableAudioListener();
        EnterMode(_playerControllerState);
    }

    protected override void OnEnable()
    {
        EventManager.OnAIGrabbedItem.AddListener(Instance_OnAIGrabbedItem);
        EventManager.OnAllItemsCollected.AddListener(Instance_OnAllItemsCollected);
        EventManager.OnTimeOut.AddListener(Instance_OnTimeOut);
        EventManager.OnGameStarted.AddListener(Instance_OnGameStarted);
    }

    protected override void OnDisable()
    {
        EventManager.OnAIGrabbedItem.RemoveListener(Instance_OnAIGrabbedItem);
        EventManager.OnAllItemsCollected.RemoveListener(Instance_OnAllItemsCollected);
        EventManager.OnTimeOut.RemoveListener(Instance_OnTimeOut);
        EventManager.OnGameStarted.RemoveListener(Instance_OnGameStarted);
        Sound()?.EnableAudioListener();
        if (_rigidbody != null && _rigidbody.Stage < LifeStage.Destroying) _rigidbody.Stop();
    }

    /// <summary>Puts the worker at <paramref name="position"/> at once (the truck, a fall-off reset).</summary>
    public void PlaceAt(Vector3 position)
    {
        if (_agent != null && _agent.Enabled) _agent.Warp(position);
        Transform.Position = position;
    }

    public void GoToIdelPosition()
    {
        EnterMode(Enums.PlayerControllerState.NavMesh);
        if (_idelPosition != null) _agent?.SetDestination(_idelPosition.Position);
    }

    public void GivePlayerControl() => EnterMode(Enums.PlayerControllerState.CharacterController);

    /// <summary>Whether the current pointer is over any element of the on-screen interface.</summary>
    public static bool IsPointerOverUIObject() => Helper.IsPointerOverUIObject();

    /// <summary>The world direction the stick's axes walk the worker in, before its length is clamped.</summary>
    public static Vector3 StickDirection(float horizontal, float vertical) =>
        Vector3.Transform(new Vector3(horizontal, 0f, vertical), StickTurn);

    /// <summary>The stick's axes that walk the worker along a world direction (the inverse of <see cref="StickDirection"/>).</summary>
    public static Vector2 StickTowards(Vector3 direction)
    {
        var local = Vector3.Transform(direction, StickUnturn);
        return new Vector2(local.X, local.Z);
    }

    // ------------------------------------------------------------------ steering

    protected override void OnPhysicsStep()
    {
        if (_isTimeOut || _playerControllerState != Enums.PlayerControllerState.CharacterController) return;
        float h = _joystick?.Horizontal ?? 0f;
        float v = _joystick?.Vertical ?? 0f;
        var dir = StickDirection(h, v);
        float len = dir.Length();
        if (len > 1f) { dir /= len; len = 1f; }
        _direction = dir;
        if (_rigidbody != null) _rigidbody.DesiredVelocity = dir * _moveSpeed;
        _moveVelocity = len;
        if (len < 1e-5f) return;
        var look = MathUtil.LookRotation(dir);
        if (_playerActionState == Enums.PlayerActionState.ItemPickedUp)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(_rotateSpeed * Clock.FixedStep, 0f, 1f));
        else
            Transform.Rotation = look;
    }

    protected override void OnUpdate()
    {
        if (_playerControllerState == Enums.PlayerControllerState.NavMesh) ArrivalTest();
        Gauge();
        if (_playerControllerState == Enums.PlayerControllerState.NavMesh) _moveVelocity = _agent?.Velocity.Length() ?? 0f;
        _animator?.SetFloat(ValParameter, _moveVelocity);
        if (_isGrabbed && _pickUpItems != null) _pickUpItems.ItemAnimationValue(_moveVelocity);
        if (!_isTakingFirstSteps && _joystick != null && _joystick.TapCountReached)
        {
            _isTakingFirstSteps = true;
            EventManager.OnPlayerWalking?.Invoke();
        }
    }

    private void EnterMode(Enums.PlayerControllerState mode)
    {
        _playerControllerState = mode;
        bool nav = mode == Enums.PlayerControllerState.NavMesh;
        if (_rigidbody != null)
        {
            _rigidbody.Stop();
            // The agent writes the pose while it walks; the body only follows, and takes over again under the stick.
            if (_rigidbody.Stage >= LifeStage.Created) _rigidbody.Body.IsKinematic = nav;
        }
        if (_agent != null)
        {
            if (nav && !_agent.Enabled) { _agent.Enabled = true; _agent.Warp(Transform.Position); }
            else if (!nav) _agent.Enabled = false;
        }
        if (!nav) _moveVelocity = 0f;
    }

    private void SetRadius(float radius)
    {
        if (_collider != null) _collider.Radius = radius;
        if (_rigidbody != null && _rigidbody.Stage >= LifeStage.Created) _rigidbody.Body.WakeUp();
    }

    private static SoundManager? Sound()
    {
        var s = SoundManager.Singleton;
        return s != null && s.Stage < LifeStage.Destroying ? s : null;
    }
}
