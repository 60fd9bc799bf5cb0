using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>
/// Hold-and-drag steering of a camera anchor over the ground: a held offset from the press point keeps
/// moving the anchor, faster the farther the pointer is, up to an offset of one unit. No shipped level
/// carries it yet; it is kept as one of the camera parts a loading scene may put on its objects.
/// </summary>
public sealed class CameraMovement : Component
{
    public float speed = 1f;
    public Camera? mainCam;
    public Transform? anchorCamera;
    private float leftClamp = float.NegativeInfinity, rightClamp = float.PositiveInfinity;
    private float upClamp = float.PositiveInfinity, downClamp = float.NegativeInfinity;
    private bool touchStart;
    private Vector2 pointA, pointB;
    public Vector2 direction;

    protected override void OnUpdate()
    {
        if (mainCam == null) return;
        var input = World.Input;
        if (input.PointerPressed) pointA = PointerOnCamera();
        if (input.PointerHeld)
        {
            touchStart = true;
            pointB = PointerOnCamera();
        }
        else
        {
            touchStart = false;
            direction.X = 0f;
        }
        if (!touchStart) return;

        direction = pointB - pointA;
        float length = direction.Length();
        // Caps the offset without turning it: (3, 4) has length 5 and becomes (0.6, 0.8).
        if (length > 1f) direction /= length;
        var anchor = anchorCamera ?? mainCam.Transform;
        var forward = Flat(anchor.Forward);
        var right = Flat(anchor.Right);
        // Forward is subtracted, so a positive Y offset moves backward.
        var p = Transform.Position + (right * direction.X - forward * direction.Y) * speed * Time.DeltaTime;
        // Math.Clamp throws when its minimum exceeds its maximum, so the limits are ordered first.
        p.X = Math.Clamp(p.X, MathF.Min(leftClamp, rightClamp), MathF.Max(leftClamp, rightClamp));
        p.Z = Math.Clamp(p.Z, MathF.Min(downClamp, upClamp), MathF.Max(downClamp, upClamp));
        Transform.Position = p;
    }

    /// <summary>
    /// Relies on OnUpdate's null check of mainCam.
    /// </summary>
    private Vector2 PointerOnCamera()
    {
        var screen = World.Input.PointerPosition;
        var w = mainCam!.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, mainCam.Transform.Position.Z));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>
    /// A vertical vector gives zero instead of dividing by zero, so that axis adds no movement.
    /// </summary>
    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.Zero;
    }
}
