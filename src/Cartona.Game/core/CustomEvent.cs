using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>
/// Copy-on-write listener arrays shared by the three event objects. A list without listeners is null,
/// never an empty array, so a raise with nobody listening is one null test.
/// </summary>
internal static class ListenerList
{
    /// <summary>Appends <paramref name="listener"/>; publishes with compare-and-swap, retrying on contention.</summary>
    public static void Add<TDelegate>(ref TDelegate[]? field, TDelegate listener) where TDelegate : Delegate
    {
        while (true)
        {
            var old = Volatile.Read(ref field);
            TDelegate[] next;
            if (old == null)
            {
                next = new[] { listener };
            }
            else
            {
                next = new TDelegate[old.Length + 1];
                Array.Copy(old, next, old.Length);
                next[old.Length] = listener;
            }
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, next, old), old)) return;
        }
    }

    /// <summary>
    /// Removes the last listener equal to <paramref name="listener"/>. Delegates compare by target and
    /// method, so a fresh wrapper around the same handler removes the one added earlier.
    /// </summary>
    public static void Remove<TDelegate>(ref TDelegate[]? field, TDelegate listener) where TDelegate : Delegate
    {
        while (true)
        {
            var old = Volatile.Read(ref field);
            if (old == null) return;
            int at = -1;
            for (int i = old.Length - 1; i >= 0; i--)
            {
                if (old[i].Equals(listener)) { at = i; break; }
            }
            // Nothing to remove: the list stays as it is, which is the same as publishing it again.
            if (at < 0) return;
            TDelegate[]? next = null;
            if (old.Length > 1)
            {
                next = new TDelegate[old.Length - 1];
                Array.Copy(old, 0, next, 0, at);
                Array.Copy(old, at + 1, next, at, old.Length - at - 1);
            }
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, next, old), old)) return;
        }
    }

    public static int Count<TDelegate>(TDelegate[]? list) => list?.Length ?? 0;
}

/// <summary>
/// An event without payload. Listeners are called in subscription order on an immutable snapshot, so
/// subscribing or unsubscribing during a raise only changes later raises. Raising allocates nothing.
/// An exception from a listener ends the raise and reaches the sender.
/// </summary>
public sealed class CustomEvent : IEventObject, IEventSource<Action>
{
    private Action[]? _action;

    /// <summary>Appends a listener; the same listener may be added more than once.</summary>
    public void AddListener(Action listener)
    {
        if (listener == null) return;
        ListenerList.Add(ref _action, listener);
    }

    /// <summary>Removes the last listener equal to this one (same target, same operation).</summary>
    public void RemoveListener(Action listener)
    {
        if (listener == null) return;
        ListenerList.Remove(ref _action, listener);
    }

    public void Invoke()
    {
        var list = Volatile.Read(ref _action);
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i]();
    }

    /// <summary>Listeners now subscribed; for tests and debug views.</summary>
    public int ListenerCount => ListenerList.Count(Volatile.Read(ref _action));

    /// <summary>True while some listener has <paramref name="target"/> as its target object.</summary>
    public bool HasListenerOn(object target) => ListenerTargets.Contains(Volatile.Read(ref _action), target);

    Delegate[]? IEventObject.Listeners => Volatile.Read(ref _action);

    void IEventSource.AddListener(Delegate listener) => AddListener((Action)listener);

    void IEventSource.RemoveListener(Delegate listener) => RemoveListener((Action)listener);
}

/// <summary>An event with one payload value; see <see cref="CustomEvent"/>.</summary>
public sealed class CustomEvent<T> : IEventObject, IEventSource<Action<T>>
{
    private Action<T>[]? _action;

    public void AddListener(Action<T> listener)
    {
        if (listener == null) return;
        ListenerList.Add(ref _action, listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listener == null) return;
        ListenerList.Remove(ref _action, listener);
    }

    public void Invoke(T pram)
    {
        var list = Volatile.Read(ref _action);
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i](pram);
    }

    public int ListenerCount => ListenerList.Count(Volatile.Read(ref _action));

    public bool HasListenerOn(object target) => ListenerTargets.Contains(Volatile.Read(ref _action), target);

    Delegate[]? IEventObject.Listeners => Volatile.Read(ref _action);

    void IEventSource.AddListener(Delegate listener) => AddListener((Action<T>)listener);

    void IEventSource.RemoveListener(Delegate listener) => RemoveListener((Action<T>)listener);
}

/// <summary>An event with two payload values; see <see cref="CustomEvent"/>.</summary>
public sealed class CustomEvent<T1, T2> : IEventObject, IEventSource<Action<T1, T2>>
{
    private Action<T1, T2>[]? _action;

    public void AddListener(Action<T1, T2> listener)
    {
        if (listener == null) return;
        ListenerList.Add(ref _action, listener);
    }

    public void RemoveListener(Action<T1, T2> listener)
    {
        if (listener == null) return;
        ListenerList.Remove(ref _action, listener);
    }

    public void Invoke(T1 param1, T2 param2)
    {
        var list = Volatile.Read(ref _action);
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i](param1, param2);
    }

    public int ListenerCount => ListenerList.Count(Volatile.Read(ref _action));

    public bool HasListenerOn(object target) => ListenerTargets.Contains(Volatile.Read(ref _action), target);

    Delegate[]? IEventObject.Listeners => Volatile.Read(ref _action);

    void IEventSource.AddListener(Delegate listener) => AddListener((Action<T1, T2>)listener);

    void IEventSource.RemoveListener(Delegate listener) => RemoveListener((Action<T1, T2>)listener);
}

/// <summary>What the leak check needs of any of the three event objects besides subscribing.</summary>
internal interface IEventObject : IEventSource
{
    /// <summary>The current listener snapshot; null when there are none.</summary>
    Delegate[]? Listeners { get; }
}

internal static class ListenerTargets
{
    public static bool Contains(Delegate[]? list, object target)
    {
        if (list == null) return false;
        foreach (var d in list) if (ReferenceEquals(d.Target, target)) return true;
        return false;
    }
}
