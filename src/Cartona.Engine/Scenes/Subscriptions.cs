namespace Cartona.Engine.Scenes;

/// <summary>
/// The events one component hears, declared once with their handlers. The world subscribes the whole
/// list when the component is enabled and takes it back when it is disabled, so a component never
/// pairs an add with a remove by hand and a re-enable makes no new handler.
/// </summary>
internal sealed class Subscriptions
{
    private readonly List<(IEventSource Source, Delegate Handler)> _declared = new();

    /// <summary>True between the enable that subscribed the list and the disable that took it back.</summary>
    public bool Live { get; private set; }

    public int Count => _declared.Count;

    public void Declare(IEventSource source, Delegate handler, Component owner)
    {
        if (IndexOf(source, handler) >= 0)
            throw new InvalidOperationException($"{owner} already listens with {handler.Method.Name}; call Listen once, from OnCreate.");
        _declared.Add((source, handler));
        if (Live) source.AddListener(handler);
    }

    public void Forget(IEventSource source, Delegate handler)
    {
        int at = IndexOf(source, handler);
        if (at < 0) return;
        var made = _declared[at].Handler;
        _declared.RemoveAt(at);
        if (Live) source.RemoveListener(made);
    }

    public void Subscribe()
    {
        if (Live) return;
        Live = true;
        for (int i = 0; i < _declared.Count; i++) _declared[i].Source.AddListener(_declared[i].Handler);
    }

    /// <summary>Takes every handler back, newest first; the list stays for the next enable.</summary>
    public void TakeBack()
    {
        if (!Live) return;
        Live = false;
        for (int i = _declared.Count - 1; i >= 0; i--) _declared[i].Source.RemoveListener(_declared[i].Handler);
    }

    public void Clear()
    {
        TakeBack();
        _declared.Clear();
    }

    private int IndexOf(IEventSource source, Delegate handler)
    {
        for (int i = 0; i < _declared.Count; i++)
            if (ReferenceEquals(_declared[i].Source, source) && _declared[i].Handler.Equals(handler)) return i;
        return -1;
    }
}
