using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tweens;

/// <summary>Fluent settings for any tween; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween { tween.Delay = seconds; return tween; }
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween { tween.Ease = ease; return tween; }

    /// <summary>Total plays (-1 forever) and how each next play runs.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops;
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Reduced motion holds this endless back-and-forth still at <paramref name="fraction"/> of a play (see <see cref="Tween.StillAt"/>).</summary>
    public static T SetStill<T>(this T tween, float fraction = 0f) where T : Tween { tween.StillAt = fraction; return tween; }

    /// <summary>Marks the tween <see cref="Tween.Reusable"/>: its maker keeps no handle to it past its end.</summary>
    public static T SetReusable<T>(this T tween) where T : Tween { tween.Reusable = true; return tween; }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween { tween.Target = target; return tween; }
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween { tween.StartCallback = callback; return tween; }
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween { tween.UpdateCallback = callback; return tween; }

    /// <summary>Runs once on natural completion (or a kill that completes), after the end value is set.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween { tween.CompleteCallback = callback; return tween; }

    public static T OnKill<T>(this T tween, Action? callback) where T : Tween { tween.KillCallback = callback; return tween; }

    /// <summary>Runs at the end of every play, the last one included.</summary>
    public static T OnLoopComplete<T>(this T tween, Action? callback) where T : Tween { tween.LoopCallback = callback; return tween; }
}

/// <summary>Tweens of a transform through its world's tween module; the transform is the target.</summary>
public static class TransformTweenExtensions
{
    private static TweenManager Tweens(Transform t) => t.SceneObject.World.Tweens;

    public static Tween TweenMove(this Transform t, Vector3 end, float duration) => Tweens(t).Move(t, end, duration);
    public static Tween TweenMoveLocal(this Transform t, Vector3 end, float duration) => Tweens(t).Move(t, end, duration, local: true);
    public static Tween TweenMoveX(this Transform t, float x, float duration) => Tweens(t).Move(t, new Vector3(x, 0, 0), duration, false, Axes.X);
    public static Tween TweenMoveY(this Transform t, float y, float duration) => Tweens(t).Move(t, new Vector3(0, y, 0), duration, false, Axes.Y);
    public static Tween TweenMoveZ(this Transform t, float z, float duration) => Tweens(t).Move(t, new Vector3(0, 0, z), duration, false, Axes.Z);
    public static Tween TweenMoveLocalX(this Transform t, float x, float duration) => Tweens(t).Move(t, new Vector3(x, 0, 0), duration, true, Axes.X);
    public static Tween TweenMoveLocalY(this Transform t, float y, float duration) => Tweens(t).Move(t, new Vector3(0, y, 0), duration, true, Axes.Y);
    public static Tween TweenMoveLocalZ(this Transform t, float z, float duration) => Tweens(t).Move(t, new Vector3(0, 0, z), duration, true, Axes.Z);

    /// <summary>Turns the world rotation to Euler degrees <paramref name="euler"/>.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Tweens(t).Rotate(t, euler, duration, mode);

    public static Tween TweenRotate(this Transform t, Quaternion rotation, float duration) => Tweens(t).Rotate(t, rotation, duration);

    /// <summary>Turns the local rotation to Euler degrees <paramref name="euler"/>; <see cref="RotateMode.FullTurns"/> spins a 360° target once.</summary>
    public static Tween TweenRotateLocal(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Tweens(t).Rotate(t, euler, duration, mode, local: true);

    public static Tween TweenRotateLocal(this Transform t, Quaternion rotation, float duration) => Tweens(t).Rotate(t, rotation, duration, local: true);

    public static Tween TweenScale(this Transform t, Vector3 end, float duration) => Tweens(t).Scale(t, end, duration);
    public static Tween TweenScale(this Transform t, float uniform, float duration) => Tweens(t).Scale(t, new Vector3(uniform), duration);

    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens(t).Shake(t, TransformChannel.Position, duration, strength, vibrato, randomness, fadeOut);

    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation; strength is in degrees per axis.</summary>
    public static Tween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens(t).Shake(t, TransformChannel.Rotation, duration, strength, vibrato, randomness, fadeOut);

    public static Tween TweenShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens(t).Shake(t, TransformChannel.Scale, duration, strength, vibrato, randomness, fadeOut);

    public static Tween TweenShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens(t).Punch(t, TransformChannel.Position, punch, duration, vibrato, elasticity);

    public static Tween TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens(t).Punch(t, TransformChannel.Rotation, punch, duration, vibrato, elasticity);

    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens(t).Punch(t, TransformChannel.Scale, punch, duration, vibrato, elasticity);

    /// <summary>Moves in world space along a Catmull-Rom curve through <paramref name="points"/>.</summary>
    public static Tween TweenPath(this Transform t, IReadOnlyList<Vector3> points, float duration, int resolution = 10) =>
        Tweens(t).Path(t, points, duration, resolution);

    public static Tween TweenPathLocal(this Transform t, IReadOnlyList<Vector3> points, float duration, int resolution = 10) =>
        Tweens(t).Path(t, points, duration, resolution, local: true);

    /// <summary>Kills every tween on this transform, delayed ones too.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens(t).Kill(t, complete);

    public static bool IsTweening(this Transform t) => Tweens(t).IsTweening(t);
}

/// <summary>Fades of interface elements.</summary>
public static class AlphaTweenExtensions
{
    /// <summary>
    /// Fades through the world of the element when it is a component, else through the ambient world.
    /// </summary>
    public static Tween TweenFade(this IAlphaTarget target, float endAlpha, float duration)
    {
        var world = target is Component c ? c.World : World.Current
            ?? throw new InvalidOperationException("No world to run the fade in: the element is not a component and no world is current.");
        return world.Tweens.Fade(target, endAlpha, duration);
    }
}
