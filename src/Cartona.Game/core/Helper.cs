using System.Collections;
using Cartona.Engine;
using Cartona.Engine.Time;
using Cartona.Engine.UI;

namespace Zemko.Cartona;

/// <summary>Two small stateless utilities.</summary>
public static class Helper
{
    [ThreadStatic] private static List<Graphic>? _hits;

    /// <summary>
    /// A routine that waits <paramref name="time"/> seconds of scaled game time, then calls
    /// <paramref name="callback"/> if one was given. The caller starts it; a time of 0 still waits one frame.
    /// </summary>
    public static IEnumerator DelayCallbackCoroutine(float time, Action? callback)
    {
        yield return new WaitSeconds(time);
        callback?.Invoke();
    }

    /// <summary>True when the current pointer position is over at least one element of the on-screen interface.</summary>
    public static bool IsPointerOverUIObject()
    {
        var world = World.Current;
        if (world == null) return false;
        // The hit list is reused: this runs on every touch of the decorating level.
        var hits = _hits ??= new List<Graphic>();
        hits.Clear();
        world.UI.EventSystem.RaycastAll(world.Input.PointerPosition, hits);
        bool over = hits.Count > 0;
        hits.Clear();
        return over;
    }
}
