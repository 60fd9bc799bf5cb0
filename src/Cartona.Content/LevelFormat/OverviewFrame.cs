using System.Numerics;
using Cartona.Content.Scenes;

namespace Cartona.Content.LevelFormat;

/// <summary>
/// The overview's framing: a nearly overhead camera placed as close as it can stand while every corner of
/// the house (floors, walls to their tops, items) and of the parked truck with its loading ramp lands on
/// the screen, clear of the banner and the countdown at the top, for a tall and for a wide window.
/// </summary>
public static class OverviewFrame
{
    public const float FieldOfView = 50f;

    /// <summary>Degrees the view leans from straight down towards the level view's side, per shape.</summary>
    public const float PortraitTilt = 12f, LandscapeTilt = 18f;

    /// <summary>Share of the screen's height kept clear at the top (banner, countdown) and the bottom, and of its width at each side.</summary>
    public const float PortraitTop = 0.22f, LandscapeTop = 0.17f, Bottom = 0.05f, Side = 0.04f;

    private const float PortraitAspect = 9f / 16f, LandscapeAspect = 16f / 9f;

    /// <summary>The truck's outline around its own origin: body, cab and bumper ahead, the ramp and the loading spot behind.</summary>
    public static readonly Vector3 TruckMin = new(-1.2f, 0f, -3.6f), TruckMax = new(1.2f, 2.9f, 3.5f);

    public static CameraView For(LoadingLevel level)
    {
        var points = Points(level);
        var back = ItemPlay.Back(level.Camera);
        var portrait = Frame(points, back, PortraitTilt, PortraitAspect, PortraitTop);
        var landscape = Frame(points, back, LandscapeTilt, LandscapeAspect, LandscapeTop);
        // A window narrower than the tall shape widens the lens to keep the same width in view.
        float width = 2f * MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f) * PortraitAspect * Vector3.Distance(portrait.Position, portrait.LookAt);
        return new CameraView(portrait, landscape, new ViewFit(FitAxis.Width, width));
    }

    /// <summary>Every point the overview must show, in world metres.</summary>
    public static List<Vector3> Points(LoadingLevel level)
    {
        var points = new List<Vector3>();
        foreach (var room in level.House.Rooms)
        {
            var c = room.Floor.Center;
            var h = room.Floor.Size * 0.5f;
            foreach (var (sx, sz) in Corners)
                points.Add(new Vector3(c.X + sx * h.X, 0f, c.Y + sz * h.Y));
        }
        foreach (var wall in level.House.Walls)
        {
            var along = Turn(new Vector3(wall.Length * 0.5f, 0f, 0f), wall.Yaw);
            foreach (float s in new[] { -1f, 1f })
            {
                var end = wall.Position + along * s;
                points.Add(end with { Y = 0f });
                points.Add(end with { Y = wall.Height });
            }
        }
        foreach (var item in level.Items)
        {
            var p = item.Placement.Position;
            points.Add(p);
            points.Add(p + new Vector3(0f, item.Placement.Size.Y, 0f));
        }
        var park = level.Truck.Park;
        foreach (var (sx, sz) in Corners)
            foreach (float y in new[] { TruckMin.Y, TruckMax.Y })
            {
                var local = new Vector3(sx < 0 ? TruckMin.X : TruckMax.X, y, sz < 0 ? TruckMin.Z : TruckMax.Z);
                points.Add(park.Position3 + Turn(local, park.Yaw));
            }
        return points;
    }

    private static readonly (float, float)[] Corners = [(-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f)];

    /// <summary>A positive yaw turns +z towards +x.</summary>
    private static Vector3 Turn(Vector3 v, float yawDegrees)
    {
        float a = yawDegrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector3(v.X * c + v.Z * s, v.Y, -v.X * s + v.Z * c);
    }

    /// <summary>
    /// The closest pose looking along a fixed direction that keeps every point inside the screen's free
    /// part. With the direction fixed, each point's screen bounds are linear in the camera's position, so
    /// the closest depth is found by halving and the position across the view is the middle of what fits.
    /// </summary>
    public static CameraPose Frame(IReadOnlyList<Vector3> points, Vector3 back, float tiltDegrees, float aspect, float top)
    {
        float tilt = tiltDegrees * MathF.PI / 180f;
        var f = Vector3.Normalize(-(Vector3.UnitY * MathF.Cos(tilt) + back * MathF.Sin(tilt)));
        var u = Vector3.Normalize(Vector3.UnitY - f * Vector3.Dot(f, Vector3.UnitY));
        var r = Vector3.Normalize(Vector3.Cross(u, f));
        float tanV = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        float kx = tanV * aspect * (1f - 2f * Side), kTop = tanV * (1f - 2f * top), kBottom = -tanV * (1f - 2f * Bottom);

        float nearest = float.MaxValue;
        foreach (var p in points) nearest = MathF.Min(nearest, Vector3.Dot(p, f));
        float far = nearest - 1000f, close = nearest - 0.5f;
        if (!Fits(points, f, r, u, kx, kTop, kBottom, close, out _, out _))
        {
            for (int i = 0; i < 50; i++)
            {
                float mid = (far + close) * 0.5f;
                if (Fits(points, f, r, u, kx, kTop, kBottom, mid, out _, out _)) far = mid; else close = mid;
            }
            close = far;
        }
        Fits(points, f, r, u, kx, kTop, kBottom, close, out float across, out float up);
        var position = r * across + u * up + f * close;
        float depth = 0f;
        foreach (var p in points) depth += Vector3.Dot(p, f) - close;
        depth = MathF.Max(1f, depth / Math.Max(1, points.Count));
        return new CameraPose(position, position + f * depth, FieldOfView);
    }

    /// <summary>Whether a camera at depth <paramref name="along"/> on the view's axis can place itself across the view so every point shows.</summary>
    private static bool Fits(IReadOnlyList<Vector3> points, Vector3 f, Vector3 r, Vector3 u, float kx, float kTop, float kBottom, float along,
        out float across, out float up)
    {
        float loX = float.MinValue, hiX = float.MaxValue, loY = float.MinValue, hiY = float.MaxValue;
        foreach (var p in points)
        {
            float z = Vector3.Dot(p, f) - along;
            float x = Vector3.Dot(p, r), y = Vector3.Dot(p, u);
            loX = MathF.Max(loX, x - kx * z);
            hiX = MathF.Min(hiX, x + kx * z);
            loY = MathF.Max(loY, y - kTop * z);
            hiY = MathF.Min(hiY, y - kBottom * z);
        }
        across = (loX + hiX) * 0.5f;
        up = (loY + hiY) * 0.5f;
        return loX <= hiX && loY <= hiY;
    }
}
