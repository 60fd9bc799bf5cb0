using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Cartona.Content.Decorating;

/// <summary>
/// Fades the walls that stand between the view and the region being furnished: a wall with the camera
/// on one side and the region on the other (as after turning the view round) would hide the pieces
/// behind it, so it fades to <see cref="FadedAlpha"/> and stops casting shadows, and comes back when the
/// view turns away again. Once the room is done the whole room is the subject. Only the look changes;
/// colliders, and with them hanging, stay as they are.
/// </summary>
public sealed class WallCutaway : Component
{
    /// <summary>What is left of a wall in the way: enough to see where it stands.</summary>
    public const float FadedAlpha = 0.18f;
    /// <summary>Seconds a wall takes to fade out or back in.</summary>
    public const float FadeTime = 0.25f;
    /// <summary>How far, in metres, the camera must stand outside a wall's plane before the wall fades.</summary>
    public const float Margin = 0.3f;

    private sealed class Entry
    {
        public required Vector3 Point;
        public required Vector3 Normal;
        public required MeshRenderer[] Renderers;
        public required float[] Alphas;
        public required bool[] Shadows;
        public float Fade = 1f;
    }

    private readonly List<Entry> _walls = new();

    /// <summary>The camera whose place decides which walls are in the way.</summary>
    public Transform? View;
    /// <summary>The middle of each region's floor, by region index, and of the whole room.</summary>
    public Vector3[] RegionCentres = Array.Empty<Vector3>();
    public Vector3 RoomCentre;

    private Vector3 _subject;
    private bool _regionStarted;

    // Until a region starts (the intro), the view is about the whole room.
    protected override void OnStart()
    {
        if (!_regionStarted) _subject = RoomCentre;
    }

    protected override void OnCreate()
    {
        Listen(Zemko.Cartona.Decoration.EventManager.OnRegionStart, OnRegionStart);
        Listen(Zemko.Cartona.Decoration.EventManager.OnLevelComplete, OnLevelComplete);
    }

    private void OnRegionStart(int region)
    {
        _regionStarted = true;
        _subject = region >= 0 && region < RegionCentres.Length ? RegionCentres[region] : RoomCentre;
    }

    private void OnLevelComplete() => _subject = RoomCentre;

    /// <summary>Adds a wall: its renderers get materials of their own, so it fades alone.</summary>
    public void Add(SceneObject wall)
    {
        var t = wall.Transform;
        var normal = Vector3.Transform(Vector3.UnitZ, t.Rotation) with { Y = 0f };
        if (normal.LengthSquared() < 1e-6f) return;
        normal = Vector3.Normalize(normal);
        var renderers = wall.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
        var alphas = new float[renderers.Length];
        var shadows = new bool[renderers.Length];
        for (int i = 0; i < renderers.Length; i++)
        {
            renderers[i].InstanceMaterial();
            alphas[i] = renderers[i].Material.Color.A;
            shadows[i] = renderers[i].CastShadows;
        }
        _walls.Add(new Entry { Point = t.Position, Normal = normal, Renderers = renderers, Alphas = alphas, Shadows = shadows });
    }

    public int Count => _walls.Count;

    /// <summary>Whether wall <paramref name="index"/> (in the order added) stands between the camera and the room now.</summary>
    public bool IsInTheWay(int index) => View != null && InTheWay(_walls[index], View.Position, _subject);

    /// <summary>How much of wall <paramref name="index"/> is drawn, from <see cref="FadedAlpha"/> to 1.</summary>
    public float Shown(int index) => _walls[index].Fade;

    /// <summary>The camera stands clearly on the other side of the wall's plane from what the view is about.</summary>
    private static bool InTheWay(Entry e, Vector3 camera, Vector3 subject)
    {
        float side = Vector3.Dot(subject - e.Point, e.Normal);
        float view = Vector3.Dot(camera - e.Point, e.Normal);
        return side >= 0f ? view < -Margin : view > Margin;
    }

    protected override void OnLateUpdate()
    {
        if (View == null) return;
        var camera = View.Position;
        float step = (1f - FadedAlpha) * Time.DeltaTime / FadeTime;
        for (int w = 0; w < _walls.Count; w++)
        {
            var e = _walls[w];
            float target = InTheWay(e, camera, _subject) ? FadedAlpha : 1f;
            if (e.Fade == target) continue;
            e.Fade = e.Fade < target ? MathF.Min(target, e.Fade + step) : MathF.Max(target, e.Fade - step);
            Apply(e);
        }
    }

    /// <summary>Sets every wall to its place's look at once (a cut to a new view).</summary>
    public void SnapNow()
    {
        if (View == null) return;
        foreach (var e in _walls)
        {
            e.Fade = InTheWay(e, View.Position, _subject) ? FadedAlpha : 1f;
            Apply(e);
        }
    }

    private static void Apply(Entry e)
    {
        bool solid = e.Fade >= 1f;
        for (int i = 0; i < e.Renderers.Length; i++)
        {
            var r = e.Renderers[i];
            var c = r.Material.Color;
            r.Material.Color = new Color(c.R, c.G, c.B, solid ? e.Alphas[i] : e.Alphas[i] * e.Fade);
            r.CastShadows = e.Shadows[i] && e.Fade > 0.5f;
        }
    }
}
