using System.Numerics;
using Cartona.Engine.Rendering;

namespace Cartona.Editor;

/// <summary>
/// The editor's free camera: it orbits a target point, pans across the ground and zooms; the top view
/// looks straight down without perspective, as a floor plan.
/// </summary>
public sealed class EditorCamera
{
    public Vector3 Target = new(0f, 0f, 2f);
    /// <summary>Degrees about y; 0 looks along +z, the way play looks at a loading level's house.</summary>
    public float Yaw;
    /// <summary>Degrees above the ground, 10 to 89.</summary>
    public float Pitch = 50f;
    public float Distance = 22f;
    public bool TopView;

    /// <summary>
    /// How far the picture is moved across the screen (fractions of its width and height), so the target
    /// sits in the middle of what the tool panel leaves free rather than under it.
    /// </summary>
    public Vector2 ViewShift;

    public void Orbit(float yawDegrees, float pitchDegrees)
    {
        Yaw = (Yaw + yawDegrees) % 360f;
        Pitch = Math.Clamp(Pitch + pitchDegrees, 10f, 89f);
    }

    /// <summary>Moves the target across the ground by a screen-relative amount (x right, y away), in metres.</summary>
    public void Pan(float right, float forward)
    {
        float r = Yaw * MathF.PI / 180f;
        var fwd = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
        var side = new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r));
        Target += side * right + fwd * forward;
    }

    public void Zoom(float steps) => Distance = Math.Clamp(Distance * MathF.Pow(0.88f, steps), 2f, 120f);

    /// <summary>Places <paramref name="camera"/> for this frame.</summary>
    public void Apply(Camera camera)
    {
        var t = camera.Transform;
        float aspect = camera.PixelHeight > 0 ? camera.Aspect : 1f;
        if (TopView)
        {
            camera.Orthographic = true;
            camera.OrthographicSize = Distance * 0.5f;
            t.Position = Target + new Vector3(0f, 60f, 0f);
            float r = Yaw * MathF.PI / 180f;
            t.LookAt(Target, new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)));
            Shift(t, camera.OrthographicSize * aspect, camera.OrthographicSize);
            return;
        }
        camera.Orthographic = false;
        camera.FieldOfView = 45f;
        float yaw = Yaw * MathF.PI / 180f, pitch = Pitch * MathF.PI / 180f;
        var back = new Vector3(-MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
        t.Position = Target + back * Distance;
        t.LookAt(Target);
        float halfHeight = Distance * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        Shift(t, halfHeight * aspect, halfHeight);
    }

    private void Shift(Cartona.Engine.Scenes.Transform t, float halfWidth, float halfHeight)
    {
        if (ViewShift == Vector2.Zero) return;
        t.Position += t.Right * (ViewShift.X * 2f * halfWidth) + t.Up * (ViewShift.Y * 2f * halfHeight);
    }

    /// <summary>Frames a level of the given extent around its middle.</summary>
    public void Frame(Vector3 middle, float extent)
    {
        Target = middle;
        Distance = Math.Clamp(extent * 1.5f + 3f, 8f, 90f);
    }
}
