using System.Reflection;

namespace Zemko.Cartona;

/// <summary>Marks a static class whose public static fields are event objects, so the leak check reads it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class EventHubAttribute : Attribute { }

/// <summary>
/// The hubs the leak check covers: every class of the game marked <see cref="EventHubAttribute"/>, and
/// any other registered by hand.
/// </summary>
public static class EventHubs
{
    private static readonly object Gate = new();
    private static readonly List<Type> Registered = new();
    private static Type[]? _marked;

    /// <summary>Every covered hub: the marked ones in name order, then the registered ones.</summary>
    public static IReadOnlyList<Type> All
    {
        get
        {
            lock (Gate)
            {
                _marked ??= typeof(EventHubs).Assembly.GetTypes()
                    .Where(t => t.GetCustomAttribute<EventHubAttribute>() != null)
                    .OrderBy(t => t.FullName, StringComparer.Ordinal)
                    .ToArray();
                return _marked.Concat(Registered.Except(_marked)).ToArray();
            }
        }
    }

    /// <summary>Adds a hub from outside the game's assembly (a test's own hub, say).</summary>
    public static void Register(Type hub)
    {
        ArgumentNullException.ThrowIfNull(hub);
        lock (Gate) if (!Registered.Contains(hub)) Registered.Add(hub);
    }

    public static void Unregister(Type hub)
    {
        lock (Gate) Registered.Remove(hub);
    }

    /// <summary>Each event object of each covered hub, named "Hub.Field", in declaration order.</summary>
    internal static IEnumerable<(string Name, IEventObject Event)> Events()
    {
        foreach (var hub in All)
            foreach (var f in hub.GetFields(BindingFlags.Public | BindingFlags.Static))
                if (f.GetValue(null) is IEventObject e) yield return ($"{hub.FullName}.{f.Name}", e);
    }
}
