using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tweens;

/// <summary>
/// Runs every tween of the world in scaled time, after the routines of each frame. Tweens made here
/// play at once; a tween made inside a tween callback first moves in the next frame. Kill and
/// is-tweening queries look at top-level tweens (not at children inside sequences). A tween whose
/// target object is destroyed stops quietly (its kill callback runs, its completion callback does not).
/// </summary>
public sealed class TweenManager
{
    private Tween[] _tweens = new Tween[64];
    private int _count;
    private readonly TweenPools _pools = new();
    private readonly List<Tween> _ended = new();

    internal TweenManager(World world) => World = world;

    public World World { get; }

    /// <summary>Ease of tweens that set none (sequences excepted: their timeline is linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Top-level tweens still active, delayed ones included.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (IsLiveTopLevel(_tweens[i])) n++;
            return n;
        }
    }

    internal void Update(float dt)
    {
        int n = _count;
        bool compact = false;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!IsLiveTopLevel(t)) { compact = true; continue; }
            if (t.IsPaused) continue;
            t.Advance(dt);
            if (!t.IsActive) compact = true;
        }
        if (compact) Compact();
    }

    private static bool IsLiveTopLevel(Tween t) => t.Parent == null && t.IsActive;

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var t = _tweens[r];
            if (IsLiveTopLevel(t)) _tweens[w++] = t;
            // Out of the list for good: a marked tween that ended goes back to its pool (a child placed in
            // a sequence also leaves the list here, but lives on in the sequence and has a parent).
            else if (t.Reusable && t.Parent == null) _ended.Add(t);
        }
        // Only once the whole list is through: a returned sequence resets its children, and a child still
        // further down the list must be dropped for having a parent, not kept as a fresh top-level tween.
        for (int i = 0; i < _ended.Count; i++) _pools.Return(_ended[i]);
        _ended.Clear();
        Array.Clear(_tweens, w, _count - w);
        _count = w;
    }

    private T Register<T>(T tween) where T : Tween
    {
        if (_count == _tweens.Length) Array.Resize(ref _tweens, _tweens.Length * 2);
        _tweens[_count++] = tween;
        return tween;
    }

    // ---------------------------------------------------------------- queries and kills

    /// <summary>Kills every top-level tween on <paramref name="target"/>, delayed ones too; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int n = _count; // tweens made by completion callbacks are left alone
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (IsLiveTopLevel(t) && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>Kills every top-level tween.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!IsLiveTopLevel(t)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>
    /// Whether an active top-level tween acts on <paramref name="target"/>; with
    /// <paramref name="playingOnly"/>, delayed and paused ones do not count.
    /// </summary>
    public bool IsTweening(object target, bool playingOnly = false)
    {
        for (int i = 0; i < _count; i++)
        {
            var t = _tweens[i];
            if (IsLiveTopLevel(t) && ReferenceEquals(t.Target, target) && (!playingOnly || t.IsPlaying)) return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- value tweens

    public ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(_pools.Float(this, getter, setter, end, duration));

    /// <summary>Integer tween; intermediate values round to the nearest integer.</summary>
    public ValueTween<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Register(_pools.Int(this, getter, setter, end, duration));

    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Register(new ValueTween<Vector2>(this, getter, setter, end, duration, Lerps.Vec2));

    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(new ValueTween<Vector3>(this, getter, setter, end, duration, Lerps.Vec3));

    /// <summary>Rotation tween the shortest way.</summary>
    public ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Register(new ValueTween<Quaternion>(this, getter, setter, end, duration, Lerps.Rotation));

    public ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Register(new ValueTween<Color>(this, getter, setter, end, duration, Lerps.Colour));

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="setter"/> on every update.</summary>
    public ValueTween<float> Value(float from, float to, float duration, Action<float> setter) =>
        Register(_pools.Float(this, null, setter, to, duration).SetFrom(from));

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds.</summary>
    public Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = _pools.Callback(this, callback);
        t.Delay = delay;
        return Register(t);
    }

    /// <summary>An empty sequence, playing from the next update.</summary>
    public Sequence Sequence() => Register(_pools.Sequence(this));

    // ---------------------------------------------------------------- transforms

    /// <summary>Moves to <paramref name="end"/> (world position, or local with <paramref name="local"/>), optionally on some axes only.</summary>
    public Tween Move(Transform transform, Vector3 end, float duration, bool local = false, Axes axes = Axes.All) =>
        Register(_pools.Move(this, transform, end, duration, local, axes == 0 ? Axes.All : axes));

    /// <summary>Turns to Euler angles <paramref name="endEuler"/> (degrees).</summary>
    public Tween Rotate(Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest, bool local = false) =>
        Register(_pools.Rotate(this, transform, MathUtil.Euler(endEuler), endEuler, mode, duration, local));

    /// <summary>Turns to <paramref name="end"/> the shortest way.</summary>
    public Tween Rotate(Transform transform, Quaternion end, float duration, bool local = false) =>
        Register(_pools.Rotate(this, transform, end, MathUtil.ToEuler(end), RotateMode.Shortest, duration, local));

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public Tween Scale(Transform transform, Vector3 end, float duration) =>
        Register(_pools.Scale(this, transform, end, duration));

    /// <summary>
    /// Shakes the local position, local rotation (strength in degrees) or local scale and ends exactly
    /// where it started. <paramref name="vibrato"/> is the number of vibrations, <paramref name="randomness"/>
    /// the largest turn in degrees (0–180) between one vibration's direction and the flipped previous one.
    /// </summary>
    public Tween Shake(Transform transform, TransformChannel channel, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Register(_pools.Shake(this, transform, channel, duration, ReducedMotion ? Vector3.Zero : strength, vibrato, randomness, fadeOut));

    /// <summary>
    /// The player asked for less motion: shakes and punches keep their timing and callbacks but do not
    /// move anything (set before they start), and a move that bobs back and forth for ever stands still.
    /// </summary>
    public bool ReducedMotion { get; set; }

    /// <summary>Pushes the local position, rotation or scale by <paramref name="punch"/> and swings back to rest.</summary>
    public Tween Punch(Transform transform, TransformChannel channel, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Register(new PunchTween(this, transform, channel, ReducedMotion ? Vector3.Zero : punch, duration, vibrato, elasticity));

    /// <summary>
    /// Moves along a Catmull-Rom curve from the position at the start through <paramref name="points"/>
    /// at constant speed; <paramref name="resolution"/> samples per segment make the arc-length table.
    /// </summary>
    public Tween Path(Transform transform, IReadOnlyList<Vector3> points, float duration, int resolution = 10, bool local = false)
    {
        ArgumentNullException.ThrowIfNull(points);
        return Register(_pools.Path(this, transform, points, duration, resolution, local));
    }

    // ---------------------------------------------------------------- interface and materials

    /// <summary>Fades an interface element's alpha; the element is the tween's target.</summary>
    public Tween Fade(IAlphaTarget target, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Register(new FadeTween(this, target, endAlpha, duration));
    }

    /// <summary>Tweens a material's main colour; the material is the tween's target.</summary>
    public ValueTween<Color> MaterialColor(Material material, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        var t = To(() => material.Color, c => material.Color = c, end, duration);
        t.Target = material;
        return t;
    }

    /// <summary>Tweens the alpha of a material's main colour, keeping its other channels as they are.</summary>
    public ValueTween<float> MaterialFade(Material material, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        var t = To(material.AlphaGetter, material.AlphaSetter, endAlpha, duration);
        t.Target = material;
        return t;
    }
}
