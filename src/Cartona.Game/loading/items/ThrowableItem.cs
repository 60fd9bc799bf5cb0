using System.Numerics;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;

namespace Zemko.Cartona;

/// <summary>
/// The flight of a delivered item from the worker's hands through the truck's throw points, spinning,
/// flipping or shrinking as set; on landing the truck shakes and the item's object is deactivated.
/// </summary>
public sealed class ThrowableItem : Component
{
    public const float SpinTime = 0.3f;
    public const float FlipTime = 0.4f;
    public const float ShrinkTime = 0.7f;
    public const int PathResolution = 10;
    /// <summary>The range scenes may give <see cref="ScaleDownFactor"/>.</summary>
    public const float MinScaleDown = 0.1f, MaxScaleDown = 1f;

    public Enums.ThrowableType ThrowableType;
    public Enums.Angles Angles;
    public Vector3 FlipVector;
    public bool IsShrinkable;
    public float ScaleDownFactor = 0.5f;
    private readonly Vector3[] _throwPathPoints = new Vector3[3];
    // The flight's points after the start, refilled on every throw (the path tween copies them).
    private readonly List<Vector3> _flight = new(2);
    private Transform[]? _getPointTransform;
    private float _tweenDuration = 1f;
    private Vector3 _rotateAngle;
    private Action? _landed;

    /// <summary>True from the throw until the landing.</summary>
    public bool IsFlying { get; private set; }

    // The landing handler is made with the item, not at its throw (each item flies once, mid-level).
    protected override void OnCreate() => _landed = Landed;

    protected override void OnStart()
    {
        _getPointTransform = CutSceneManager.instance?.GetItemThrowPositions();
        _tweenDuration = 1f;
        if (ThrowableType == Enums.ThrowableType.SpinAround) _rotateAngle = SpinTarget(Angles);
    }

    public static Vector3 SpinTarget(Enums.Angles axis) => axis switch
    {
        Enums.Angles.X_Axis => new Vector3(360, 0, 0),
        Enums.Angles.Y_Axis => new Vector3(0, 360, 0),
        Enums.Angles.Z_Axis => new Vector3(0, 0, 360),
        _ => Vector3.Zero,
    };

    public void ItemThrown()
    {
        // One flight per item: a second throw while it is in the air would land it twice.
        if (IsFlying) return;
        var t = Transform;
        // A truck built after this item may still hand its points out now.
        if (_getPointTransform == null || _getPointTransform.Length == 0)
            _getPointTransform = CutSceneManager.instance?.GetItemThrowPositions();
        int targets = BuildPath();
        IsFlying = true;
        if (targets == 0)
        {
            // Nowhere to fly: land on the spot so the delivery still ends the item.
            Landed();
            return;
        }

        switch (ThrowableType)
        {
            case Enums.ThrowableType.SpinAround:
                t.TweenRotateLocal(_rotateAngle, SpinTime, RotateMode.FullTurns).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetReusable();
                break;
            case Enums.ThrowableType.FlipHorizontal:
                t.TweenRotateLocal(FlipVector, FlipTime, RotateMode.Shortest).SetEase(Ease.Linear).SetReusable();
                break;
        }
        if (IsShrinkable)
        {
            // Nothing touches an item in the air, and a collider that shrank with it would be rebuilt
            // on every physics step of the flight.
            var body = GetComponent<PickUpItems>()?.itemsData.collider ?? GetComponent<BoxCollider>();
            if (body != null) body.Enabled = false;
            float factor = float.IsFinite(ScaleDownFactor) ? Math.Clamp(ScaleDownFactor, MinScaleDown, MaxScaleDown) : MaxScaleDown;
            t.TweenScale(factor, ShrinkTime).SetReusable();
        }
        // The path tween starts at the item's own position (point 0), so it is handed the rest.
        _flight.Clear();
        for (int i = 1; i <= targets; i++) _flight.Add(_throwPathPoints[i]);
        t.TweenPath(_flight, _tweenDuration, PathResolution)
            .SetEase(Ease.InOutSine).SetReusable()
            .OnComplete(_landed ??= Landed);
    }

    /// <summary>Point 0 is where the item is; then up to two throw points. Returns how many throw points were found.</summary>
    private int BuildPath()
    {
        _throwPathPoints[0] = Transform.Position;
        int n = 0;
        var points = _getPointTransform;
        if (points != null)
        {
            for (int i = 0; i < points.Length && n < 2; i++)
            {
                if (points[i] == null) continue;
                _throwPathPoints[++n] = points[i].Position;
            }
        }
        for (int i = n + 1; i < _throwPathPoints.Length; i++) _throwPathPoints[i] = _throwPathPoints[n];
        return n;
    }

    private void Landed()
    {
        IsFlying = false;
        // Ends an endless spin in the very frame the item disappears.
        Transform.KillTweens();
        CutSceneManager.instance?.ItemInTruck();
        SceneObject.SetActive(false);
    }
}
