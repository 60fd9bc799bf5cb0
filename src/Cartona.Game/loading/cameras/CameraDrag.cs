using System.Numerics;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;

namespace Zemko.Cartona;

/// <summary>
/// Drag to pan a camera inside limits, the grabbed point staying under the finger; at the end of the
/// level dragging stops and the object glides to its end position. No shipped level carries it yet; it is
/// kept as one of the camera parts a loading scene may put on its objects.
/// </summary>
public sealed class CameraDrag : Component
{
    public const float GlideTime = 1f;

    private Vector3 touchStart;
    public Camera? inputCam;
    public Transform? targetCam;
    public float groundZ;
    public float leftClamp = float.NegativeInfinity, rightClamp = float.PositiveInfinity;
    public float upClamp = float.NegativeInfinity, downClamp = float.PositiveInfinity;
    public Transform? endPos;
    public bool isLevelEnding;

    protected override void OnCreate() => Listen(EventManager.OnAllItemsCollected, OnAllItemsCollected);

    protected override void OnUpdate()
    {
        if (isLevelEnding || inputCam == null || targetCam == null) return;
        var input = World.Input;
        if (input.PointerPressed) touchStart = PointUnderPointer();
        if (!input.PointerHeld) return;
        var now = PointUnderPointer();
        var p = targetCam.Position + (touchStart - now);
        // The lower limit is whichever of the two is smaller, so limits given either way round still hold.
        p.X = Clamp(p.X, leftClamp, rightClamp);
        p.Y = Clamp(p.Y, upClamp, downClamp);
        targetCam.Position = p;
    }

    private void OnAllItemsCollected()
    {
        isLevelEnding = true;
        if (endPos != null) Transform.TweenMove(endPos.Position, GlideTime).SetEase(Ease.InOutSine);
    }

    /// <summary>The pointer's ray meets the plane z = <see cref="groundZ"/>; without a hit, the ray's origin.</summary>
    internal Vector3 PointUnderPointer()
    {
        var ray = inputCam!.ScreenPointToRay(World.Input.PointerPosition);
        float dz = ray.Direction.Z;
        if (MathF.Abs(dz) > 1e-6f)
        {
            float t = (groundZ - ray.Origin.Z) / dz;
            if (t >= 0f) return ray.Origin + ray.Direction * t;
        }
        return ray.Origin;
    }

    private static float Clamp(float v, float a, float b) => Math.Clamp(v, MathF.Min(a, b), MathF.Max(a, b));
}
