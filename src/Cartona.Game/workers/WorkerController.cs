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

    public float _moveSpeed = 4f;
    public float _rotateSpeed = 8f;
    public float _pickupTimer = 0.6f;
    [Required] public ArmsIK _armsIk = null!;
    [Required] public Worker _worker = null!;
    [Required] public TriggerDetectEvent _triggerDetect = null!;
    [Required] public LoadingCanvas _loadingCanvas = null!;
    [Required] public Animator _animator = null!;
    [Required] public NavAgent _agent = null!;
    [Required] public CharacterBody _rigidbody = null!;
    [Required] public CapsuleCollider _collider = null!;
    [Required] public ParticleEffect _angryParticle = null!;
    public Joystick? _joystick;
    private Transform? _exitPosition;
    public Transform? _idelPosition;
    private Enums.PlayerControllerState _playerControllerState = Enums.PlayerControllerState.NavMesh;
    private Enums.PlayerActionState _playerActionState = Enums.PlayerActionState.Idel;
    private float _moveVelocity;
    public float _ItemPickUpTimer;
    public bool _isNearItem;
    private bool _isGrabbed;
    private bool _isTakingFirstSteps;
    private bool _isTimeOut;
    private Vector3 _direction;
    public PickUpItems? _pickUpItemInTrigger;
    public PickUpItems? _pickUpItems;
    private PickUpItemsData? _itemsData;
    private Transform? _targetPosition;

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
        _armsIk.OnItemGrabbed += OnItemGrabbed;
        _worker.OnResetNpc += OnResetNpc;
        if (_triggerDetect != null)
        {
            _triggerDetect.OnTriggerEnter_Event += OnReachEnter;
            _triggerDetect.OnTriggerExit_Event += OnReachExit;
        }
        Sound()?.DisableAudioListener();
        EnterMode(_playerControllerState);
    }

    protected override void OnCreate()
    {
        Listen(EventManager.OnAIGrabbedItem, Instance_OnAIGrabbedItem);
        Listen(EventManager.OnAllItemsCollected, Instance_OnAllItemsCollected);
        Listen(EventManager.OnTimeOut, Instance_OnTimeOut);
        Listen(EventManager.OnGameStarted, Instance_OnGameStarted);
    }

    protected override void OnDisable()
    {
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
        if (_idelPosition != null) _agent.SetDestination(_idelPosition.Position);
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
        _rigidbody.DesiredVelocity = dir * _moveSpeed;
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
        if (_playerControllerState == Enums.PlayerControllerState.NavMesh) _moveVelocity = _agent.Velocity.Length();
        _animator.SetFloat(ValParameter, _moveVelocity);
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
        _collider.Radius = radius;
        if (_rigidbody != null && _rigidbody.Stage >= LifeStage.Created) _rigidbody.Body.WakeUp();
    }

    private static SoundManager? Sound()
    {
        var s = SoundManager.Singleton;
        return s != null && s.Stage < LifeStage.Destroying ? s : null;
    }
}
