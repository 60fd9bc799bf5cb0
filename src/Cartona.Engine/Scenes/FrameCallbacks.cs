using System.Collections.Concurrent;
using System.Reflection;

namespace Cartona.Engine.Scenes;

/// <summary>The per-frame callbacks a component class overrides.</summary>
[Flags]
internal enum FrameCallbacks : byte
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    PhysicsStep = 4,
}

/// <summary>
/// Which per-frame callbacks each component class overrides, found once per class. The world calls every
/// started component three times a frame; most (renderers, rect transforms, images) override none of
/// them, and a call to an empty base method is skipped with no difference but its cost.
/// </summary>
internal static class FrameCallbackTable
{
    private static readonly ConcurrentDictionary<Type, FrameCallbacks> Known = new();

    public static FrameCallbacks Of(Type type) => Known.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.OnUpdate)) ? FrameCallbacks.Update : 0)
        | (Overrides(t, nameof(Component.OnLateUpdate)) ? FrameCallbacks.LateUpdate : 0)
        | (Overrides(t, nameof(Component.OnPhysicsStep)) ? FrameCallbacks.PhysicsStep : 0));

    // Anything unclear (a method hidden by another of the same name) counts as overridden: called as before.
    private static bool Overrides(Type type, string name)
    {
        try
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return method == null || method.DeclaringType != typeof(Component);
        }
        catch (AmbiguousMatchException)
        {
            return true;
        }
    }
}
