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

    public HubSubscriptions Listen(CustomEvent hubEvent, Action listener) => Add(hubEvent, listener);

    public HubSubscriptions Listen<T>(CustomEvent<T> hubEvent, Action<T> listener) => Add(hubEvent, listener);

    public HubSubscriptions Listen<T1, T2>(CustomEvent<T1, T2> hubEvent, Action<T1, T2> listener) => Add(hubEvent, listener);

    /// <summary>Removes every recorded listener, newest first, and forgets them.</summary>
    public void RemoveAll()
    {
        for (int i = _made.Count - 1; i >= 0; i--) _made[i].Event.RemoveListener(_made[i].Listener);
        _made.Clear();
    }

    private HubSubscriptions Add(IEventObject? hubEvent, Delegate? listener)
    {
        // Senders treat a missing event object as one without listeners; a subscriber does the same.
        if (hubEvent == null || listener == null) return this;
        hubEvent.AddListener(listener);
        _made.Add((hubEvent, listener));
        return this;
    }
}
