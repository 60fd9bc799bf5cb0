namespace Zemko.Cartona;

/// <summary>
/// A component's hub subscriptions, recorded as they are made so that one call takes back exactly the
/// same handlers. The owner listens in its enable callback and calls <see cref="RemoveAll"/> in its
/// disable callback:
/// <code>
/// protected override void OnEnable() => _hub.Listen(EventManager.OnItemPicked, OnItemPicked);
/// protected override void OnDisable() => _hub.RemoveAll();
/// </code>
/// A handler that removes itself while it runs (a one-shot) may do so on the event directly; taking it
/// back again later finds nothing and does nothing.
/// </summary>
public sealed class HubSubscriptions
{
    private readonly List<(IEventObject Event, Delegate Listener)> _made = new();

    /// <summary>Subscriptions made and not yet taken back.</summary>
    public int Count => _made.Count;

    public HubSubscriptions Listen(CustomEvent hubEvent, Action listener)
    {
        if (!Usable(hubEvent, listener)) return this;
        hubEvent.AddListener(listener);
        return Record(hubEvent, listener);
    }

    public HubSubscriptions Listen<T>(CustomEvent<T> hubEvent, Action<T> listener)
    {
        if (!Usable(hubEvent, listener)) return this;
        hubEvent.AddListener(listener);
        return Record(hubEvent, listener);
    }

    public HubSubscriptions Listen<T1, T2>(CustomEvent<T1, T2> hubEvent, Action<T1, T2> listener)
    {
        if (!Usable(hubEvent, listener)) return this;
        hubEvent.AddListener(listener);
        return Record(hubEvent, listener);
    }

    /// <summary>Removes every recorded listener, newest first, and forgets them.</summary>
    public void RemoveAll()
    {
        for (int i = _made.Count - 1; i >= 0; i--) _made[i].Event.RemoveListener(_made[i].Listener);
        _made.Clear();
    }

    // Senders treat a missing event object as one without listeners; a subscriber does the same.
    private static bool Usable(IEventObject? hubEvent, Delegate? listener) => hubEvent != null && listener != null;

    private HubSubscriptions Record(IEventObject hubEvent, Delegate listener)
    {
        _made.Add((hubEvent, listener));
        return this;
    }
}
